/*
 * Checks three stage pieces: a rotation that swings out and back, a preview object that shrinks
 * itself on creation, and a trigger that carries a character to a point. Each test builds its own
 * bed and adds the component from code. The swing is judged by sampling its yaw frame by frame,
 * the preview straight after it is added, and the trigger by calling its callback directly and
 * then letting time run.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Game.Tests.characters;

namespace RagBrawl.Game.Tests.level;

public sealed class StageMotionTests
{
    private static float Yaw(Transform t) => MathUtil.ToEulerDegrees(t.LocalRotation).Y;

    [Fact]
    public void A_swing_reaches_its_angle_then_comes_back_to_where_it_started_and_goes_again()
    {
        StageRotationHelper? swing = null;
        // The build callback has to run inside the constructor, because swing is read right after
        // it.
        using var bed = new CharacterBed(build: _ =>
        {
            var arm = new GameObject("CraneArm");
            arm.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, 10f, 0f);
            swing = arm.AddComponent<StageRotationHelper>();
            swing.angle = 70f;
            swing.speed = 1f;
            swing.delay = 0.5f;
        });
        var t = swing!.Transform;
        // one cycle is the delay, the swing out and the swing back: watch two of them
        float high = float.MinValue, low = float.MaxValue;
        int peaks = 0;
        bool wasHigh = false;
        for (int frame = 0; frame < 60 * 6; frame++)
        {
            bed.Frames(1);
            float yaw = Yaw(t);
            high = MathF.Max(high, yaw);
            low = MathF.Min(low, yaw);
            // Counts crossings, not frames: yaw lingering between 65 and 70 adds one peak, and the
            // next needs a drop to 65 or below first.
            bool isHigh = yaw > 65f;
            if (isHigh && !wasHigh) peaks++;
            wasHigh = isHigh;
        }
        Assert.Equal(70f, high, 1f);
        Assert.Equal(10f, low, 1f);
        Assert.True(peaks >= 2, "swung out " + peaks + " times");
    }

    [Fact]
    public void A_preview_object_waits_at_zero_scale_and_remembers_its_own()
    {
        using var bed = new CharacterBed();
        var go = new GameObject("Preview");
        go.Transform.LocalScale = new Vector3(2f, 3f, 4f);
        var preview = go.AddComponent<StagePreview>();
        Assert.Equal(Vector3.Zero, go.Transform.LocalScale);
        Assert.Equal(new Vector3(2f, 3f, 4f), preview.PreviewScale);
    }

    [Fact]
    public void A_character_entering_twice_is_carried_to_the_point_once()
    {
        using var bed = new CharacterBed();
        var root = CharacterBuilder.Build(new CharacterOptions { Name = "Dummy", Position = new Vector3(0f, 0f, 0f) });
        bed.Frames(2);
        var brain = CharacterBed.BrainOf<Brain>(root);
        var zone = new GameObject("Trigger").AddComponent<TweenTrigger>();
        var point = new GameObject("Point");
        point.Transform.Position = new Vector3(5f, 3f, 0f);
        zone.point = point.Transform;
        zone.speed = 0.5f;
        var capsule = brain.GameObject.GetComponent<CapsuleCollider>()!;
        zone.OnTriggerEnter(capsule);
        zone.OnTriggerEnter(capsule);
        Assert.Single(zone.triggeredBrainsList);
        // The point is about 5.8 units away, so speed 0.5 cannot mean units per second here: the
        // carry has to be finished within 0.6 s for the exact comparison below.
        bed.Seconds(0.6f);
        Assert.Equal(point.Transform.Position, brain.Transform.Position);
        Assert.True(brain.GameObject.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Null(brain.GameObject.GetComponent<SphereCollider>());
    }
}
