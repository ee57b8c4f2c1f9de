/*
 * Exercises how the main camera takes its position, field of view and direction from competing
 * virtual cameras. Rig builds a configured rig; the tests then change priority, enabled state or
 * target and call Step on the Runtime, because the camera is read after a step has applied the
 * change. The Runtime is created before the game objects and disposed when the test ends.
 */
using System.Numerics;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Engine.Tests.Rendering;

public sealed class VirtualCameraTests
{
    private static VirtualCamera Rig(string name, Vector3 at, int priority, float fov = 60f)
    {
        var v = new GameObject(name).AddComponent<VirtualCamera>();
        v.Transform.Position = at;
        v.Priority = priority;
        v.Lens.FieldOfView = fov;
        return v;
    }

    [Fact]
    public void Highest_enabled_priority_drives_the_main_camera()
    {
        using var rt = new Runtime(1);
        var cam = new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var follow = Rig("follow", new Vector3(0, 5, -10), 10, fov: 50f);
        var fallOff = Rig("fall off", new Vector3(7, 2, 0), -100, fov: 35f);
        rt.Step(1f / 60f);
        Assert.Equal(new Vector3(0, 5, -10), cam.Transform.Position);
        Assert.Equal(50f, cam.FieldOfView);
        Assert.True(follow.IsLive);

        fallOff.Priority = 100;
        rt.Step(1f / 60f);
        Assert.Equal(new Vector3(7, 2, 0), cam.Transform.Position);
        Assert.Equal(35f, cam.FieldOfView);
        Assert.True(fallOff.IsLive);

        // The controller keeps moving the live rig; the camera follows every frame.
        fallOff.Transform.Position = new Vector3(8, 2, 1);
        rt.Step(1f / 60f);
        Assert.Equal(new Vector3(8, 2, 1), cam.Transform.Position);

        fallOff.Priority = -100;
        rt.Step(1f / 60f);
        Assert.Equal(new Vector3(0, 5, -10), cam.Transform.Position);

        // With follow disabled, the rig at -100 is the one enabled rig left, so a low priority
        // still qualifies when nothing better competes.
        follow.Enabled = false;
        rt.Step(1f / 60f);
        Assert.True(fallOff.IsLive);
    }

    [Fact]
    public void On_equal_priority_the_latest_enabled_wins()
    {
        using var rt = new Runtime(1);
        new GameObject("cam").AddComponent<Camera>();
        var a = Rig("a", Vector3.Zero, 10);
        var b = Rig("b", Vector3.One, 10);
        rt.Step(1f / 60f);
        Assert.True(b.IsLive);
        // Both rigs hold priority 10, so toggling a makes it the latest enabled and the tie passes
        // from b to a.
        a.Enabled = false;
        a.Enabled = true;
        rt.Step(1f / 60f);
        Assert.True(a.IsLive);
    }

    [Fact]
    public void A_blend_moves_between_rigs_over_the_blend_time_in_real_time()
    {
        using var rt = new Runtime(1);
        var cam = new GameObject("cam").AddComponent<Camera>();
        RenderSettings.CameraBlendTime = 1f;
        Rig("a", Vector3.Zero, 10);
        var b = Rig("b", new Vector3(10, 0, 0), 0);
        rt.Step(0.1f);
        b.Priority = 20;
        rt.Time.TimeScale = 0f;   // the blend runs while the world is frozen
        rt.Step(0.5f);
        float x = cam.Transform.Position.X;
        // Half of the one-second blend has run, so x lies between 0 and 10, and the wide range
        // leaves the easing curve open. The next 0.6 brings the total to 1.1 seconds, past the
        // end, so x must be 10.
        Assert.InRange(x, 2f, 8f);
        rt.Step(0.6f);
        Assert.Equal(10f, cam.Transform.Position.X, 3);
    }

    [Fact]
    public void Aiming_rig_turns_towards_its_look_at_target()
    {
        using var rt = new Runtime(1);
        var cam = new GameObject("cam").AddComponent<Camera>();
        var target = new GameObject("target").Transform;
        target.Position = new Vector3(0, 0, 10);
        var v = Rig("aim", new Vector3(0, 10, 0), 10);
        v.LookAt = target;
        v.AimAtLookAt = true;
        rt.Step(1f / 60f);
        var forward = cam.Transform.Forward;
        // The target lies 10 down and 10 ahead, so the unit direction has Y = -10/√200, about
        // -0.707.
        Assert.Equal(Vector3.Normalize(new Vector3(0, -10, 10)).Y, forward.Y, 3);
    }
}
