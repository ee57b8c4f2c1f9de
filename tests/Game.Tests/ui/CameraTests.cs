/*
 * Tests the follow camera, the second camera that takes over for a throw, and the label that turns
 * with the main camera. Build makes the shared rig inside each ScreenBed's set-up callback, so a
 * test may read the rig only after its bed exists. The tests then move the target, change the time
 * scale or raise game events, step frames, and read the cameras' transforms, priorities and
 * lenses. The yaw rule is checked by itself first, with no scene.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Tests.ui;

/// <summary>The level camera's lag and yaw rule, the slowed throw view and the billboard rule.</summary>
public class CameraTests
{
    private sealed class Rig
    {
        public FollowCamera Follow = null!;
        public FallOffCamera FallOff = null!;
        public VirtualCamera FallOffVcm = null!;
        public Transform Target = null!;
        public Camera Main = null!;
    }

    private static Rig Build(Vector3 targetAt)
    {
        var rig = new Rig();
        var main = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        rig.Main = main.AddComponent<Camera>();
        rig.Target = new GameObject("Player").Transform;
        rig.Target.Position = targetAt;

        var second = new GameObject("FallOff VCM");
        second.Transform.Position = new Vector3(3f, 6f, -20f);
        rig.FallOffVcm = second.AddComponent<VirtualCamera>();
        rig.FallOffVcm.Priority = FollowCamera.FallOffPriorityOff;
        rig.FallOff = second.AddComponent<FallOffCamera>();

        var first = new GameObject("Main VCM");
        first.Transform.Rotation = MathUtil.FromEulerDegrees(40f, 0f, 0f);
        first.AddComponent<VirtualCamera>();
        // The object stays off while FollowCamera is added and given its second camera and target,
        // so both fields are filled before it becomes active.
        first.SetActive(false);
        rig.Follow = first.AddComponent<FollowCamera>();
        rig.Follow.fallOffEventVCM = rig.FallOffVcm;
        rig.Follow.target = rig.Target;
        first.SetActive(true);
        return rig;
    }

    [Theory]
    [InlineData(-5f, 10f)]
    [InlineData(5f, -10f)]
    [InlineData(0f, 0f)]
    [InlineData(2.5f, -5f)]
    [InlineData(-9f, 10f)]
    [InlineData(12f, -10f)]
    public void Yaw_runs_from_the_left_limit_to_the_right_one(float x, float yaw)
    {
        // X from -5 to 5 maps in a straight line to yaw from 10 to -10: at 2.5 the target is three
        // quarters across, giving 10 - 0.75 * 20 = -5. Beyond either limit the yaw stays at the
        // end value, as for -9 and 12.
        Assert.Equal(yaw, FollowCamera.YawAt(x, -5f, 5f, -10f, 10f), 4);
    }

    /// <summary>
    /// The expected yaws follow the same line as the rule above: -4 is a tenth of the way across,
    /// giving 10 - 2 = 8, and 3 is eight tenths, giving 10 - 16 = -6.
    /// </summary>
    [Theory]
    [InlineData(-4f, 8f)]
    [InlineData(3f, -6f)]
    public void The_camera_settles_behind_and_above_its_target_with_the_yaw_of_its_place_and_its_pitch_kept(float targetX, float yaw)
    {
        Rig rig = null!;
        using var bed = new ScreenBed(_ => rig = Build(new Vector3(targetX, 1f, 2f)), withAds: false);
        var cam = rig.Follow;
        Assert.True(cam.follow);
        Assert.Equal(4f, cam.followSpeed);
        bed.Runtime.Time.TimeScale = 1f;
        rig.Target.Position += new Vector3(0f, 0f, -3f);
        bed.Seconds(0.1f);
        Assert.True(cam.Transform.Position.Z > -13f + 0.5f);
        // Puts the target back at Z = 2, so the settled position can be worked out from the place
        // given to Build.
        rig.Target.Position += new Vector3(0f, 0f, 3f);
        bed.Seconds(6f);
        var p = cam.Transform.Position;
        Assert.Equal(targetX, p.X, 2);
        Assert.Equal(1f + cam.yOffset, p.Y, 2);
        Assert.Equal(2f - cam.zOffset, p.Z, 2);
        var euler = MathUtil.ToEulerDegrees(cam.Transform.Rotation);
        Assert.Equal(yaw, MathUtil.DeltaAngle(0f, euler.Y), 2);
        Assert.Equal(40f, euler.X, 2);

        // a lag, not a jump: one frame covers followSpeed x dt of the gap
        rig.Target.Position += new Vector3(0f, 0f, 10f);
        bed.Runtime.StepFrames(1);
        // The gap is 10, so one frame of a sixtieth of a second at speed 4 closes 10 * 4 / 60,
        // about 0.67 of it.
        Assert.Equal(2f - cam.zOffset + 10f * 4f / 60f, cam.Transform.Position.Z, 2);

        // after a death zone stops the follow, the camera stays where it is
        cam.follow = false;
        var stay = cam.Transform.Position;
        rig.Target.Position += new Vector3(5f, 0f, 5f);
        bed.Seconds(1f);
        Assert.Equal(stay, cam.Transform.Position);
    }

    [Fact]
    public void A_throw_runs_the_game_at_a_third_of_its_speed_for_two_real_seconds_on_the_second_camera()
    {
        Rig rig = null!;
        using var bed = new ScreenBed(_ => rig = Build(new Vector3(0f, 1f, 0f)), withAds: false);
        GameEvents.Instance.BeginLevelIntro();
        bed.Runtime.StepFrames(1);
        var thrown = new GameObject("Thrown").Transform;
        thrown.Position = new Vector3(2f, 1f, 4f);

        double scaledAtStart = bed.Runtime.Time.TimeSinceStart;
        rig.Follow.SwitchToFallOffEventCamera(thrown);
        Assert.Equal(0.35f, bed.Runtime.Time.TimeScale);
        Assert.Equal(100, rig.FallOffVcm.Priority);
        Assert.Same(thrown, rig.FallOffVcm.Follow);
        Assert.Same(thrown, rig.FallOffVcm.LookAt);
        Assert.Same(thrown, rig.FallOff.target);
        Assert.True(rig.Follow.InFallOffView);

        // The bed counts real seconds here: 1.95 of them at a scale of 0.35 advance game time by
        // only about 0.68. This stops just short of the two-second end.
        bed.Seconds(1.95f);
        Assert.Equal(0.35f, bed.Runtime.Time.TimeScale);
        Assert.InRange(bed.Runtime.Time.TimeSinceStart - scaledAtStart, 1.95 * 0.35 - 0.001, 1.95 * 0.35 + 0.001);
        Assert.True(rig.FallOffVcm.IsLive);
        // the second camera trails the flyer at its own height
        Assert.Equal(6f, rig.FallOff.Transform.Position.Y, 3);
        // The camera began at X = 3 and the flyer is at X = 2, so a smaller X shows that it has
        // moved towards the flyer.
        Assert.True(rig.FallOff.Transform.Position.X < 3f);

        // Brings the total to 2.05 real seconds, past the end of the view, which must restore the
        // speed and drop all references to the thrown body.
        bed.Seconds(0.1f);
        Assert.Equal(1f, bed.Runtime.Time.TimeScale);
        Assert.Equal(-100, rig.FallOffVcm.Priority);
        Assert.Null(rig.FallOffVcm.Follow);
        Assert.Null(rig.FallOffVcm.LookAt);
        Assert.Null(rig.FallOff.target);
    }

    [Fact]
    public void A_throw_view_ending_under_the_revive_offer_leaves_the_world_frozen()
    {
        Rig rig = null!;
        using var bed = new ScreenBed(_ => rig = Build(Vector3.Zero), withAds: false);
        GameEvents.Instance.BeginLevelIntro();
        // Turned off beforehand so that the later check proves the end of the throw view switches
        // following back on.
        rig.Follow.follow = false;
        rig.Follow.SwitchToFallOffEventCamera(new GameObject("Thrown").Transform);
        bed.Seconds(1f);
        // Freezes time halfway through the view. The next 1.5 seconds carry it past its two-second
        // end, so the view must close on real time and leave the scale at 0 instead of setting it
        // to 1.
        bed.Runtime.Time.TimeScale = 0f;
        bed.Seconds(1.5f);
        Assert.Equal(0f, bed.Runtime.Time.TimeScale);
        Assert.True(rig.Follow.follow);
        Assert.Equal(-100, rig.FallOffVcm.Priority);
    }

    [Fact]
    public void Both_cameras_fix_their_near_plane_when_the_round_ends()
    {
        Rig rig = null!;
        using var bed = new ScreenBed(_ => rig = Build(Vector3.Zero), withAds: false);
        // Both lenses start from 0.05, so the 0.3 read later can only have been set after this
        // point.
        rig.Follow.GetComponent<VirtualCamera>()!.Lens.NearClipPlane = 0.05f;
        rig.FallOffVcm.Lens.NearClipPlane = 0.05f;
        bed.Runtime.StepFrames(1);
        GameEvents.Instance.PlayerWin();
        Assert.Equal(0.3f, rig.Follow.GetComponent<VirtualCamera>()!.Lens.NearClipPlane);
        Assert.Equal(0.3f, rig.FallOffVcm.Lens.NearClipPlane);
    }

    [Fact]
    public void A_billboard_faces_the_way_the_main_camera_looks()
    {
        Rig rig = null!;
        LookAtCamera label = null!;
        using var bed = new ScreenBed(_ =>
        {
            rig = Build(Vector3.Zero);
            label = new GameObject("Label").AddComponent<LookAtCamera>();
        }, withAds: false);
        bed.Runtime.StepFrames(3);
        var want = rig.Main.Transform.Forward;
        // The label copies the camera's direction and does not aim at its position, so the two
        // forward vectors must match wherever the label stands.
        Assert.True(Vector3.Distance(want, label.Transform.Forward) < 1e-3f);
    }
}
