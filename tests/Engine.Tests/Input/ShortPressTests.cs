/*
 * Puts a press and its release into the simulated input before the runtime steps at all, then
 * steps by hand to see in which frame each half arrives. Each Step is one frame, so the order of
 * the calls is the test: both halves go in first, then events or key states are read after each
 * step.
 */
using System.Numerics;
using RagBrawl.Engine.Input;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Engine.Tests.Input;

/// <summary>Input that comes and goes between two frames still reaches the game.</summary>
public sealed class ShortPressTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void A_finger_down_and_up_between_frames_goes_down_one_frame_and_up_the_next()
    {
        Screen.SetHeadlessSize(540, 960);
        using var rt = new Runtime(1);
        var input = InputSystem.Of(rt);
        var events = new List<string>();
        input.FingerDown += f => events.Add("down " + f.ScreenPosition);
        input.FingerUp += f => events.Add("up " + f.ScreenPosition);

        int id = input.Simulated.Press(new Vector2(100, 200));
        input.Simulated.Release(id);
        rt.Step(Dt);
        Assert.Equal(new[] { "down " + new Vector2(100, 200) }, events);
        rt.Step(Dt);
        Assert.Equal(new[] { "down " + new Vector2(100, 200), "up " + new Vector2(100, 200) }, events);
        Assert.True(input.Fingers[0].IsTap);
        // The finger is still listed in the frame of its up, where IsTap is read, and goes one
        // frame later without a further event.
        rt.Step(Dt);
        Assert.Empty(input.Fingers);
        Assert.Equal(2, events.Count);
    }

    [Fact]
    public void A_key_tapped_between_frames_is_down_for_one_frame()
    {
        using var rt = new Runtime(1);
        var input = InputSystem.Of(rt);
        input.Simulated.HoldKey(KeyCode.Escape);
        input.Simulated.ReleaseKey(KeyCode.Escape);
        rt.Step(Dt);
        Assert.True(input.GetKeyDown(KeyCode.Escape));
        rt.Step(Dt);
        Assert.False(input.GetKey(KeyCode.Escape));
        Assert.True(input.GetKeyUp(KeyCode.Escape));
        rt.Step(Dt);
        Assert.False(input.GetKeyUp(KeyCode.Escape));
    }
}
