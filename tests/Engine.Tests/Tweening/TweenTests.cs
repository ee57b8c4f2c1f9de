/*
 * Checks the easing curves as plain functions, then the tweens that a Runtime or a UiBed drives
 * frame by frame. A typical test starts a tween through Tweens, steps a fixed number of frames and
 * compares the target with the value due at that moment. The frame counts rest on 60 frames to the
 * second of unscaled time, so 30 frames are half a second. Tweens belong to the runtime in use,
 * which is why the runtime is created before the objects and disposed at the end of the test.
 */
using System.Numerics;
using RagBrawl.Engine.Tweening;
using RagBrawl.Engine.UI;

namespace RagBrawl.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// The midpoint tells the curves apart, as all of them share the ends 0 and 1. An In curve and
    /// its Out curve are mirrored, so their halves add up to 1: 0.25 and 0.75 for Quad, -0.0876975
    /// and 1.0876975 for Back. The InOut curves therefore cross at 0.5.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.29289f)]
    [InlineData(Ease.OutSine, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.InElastic, -0.015625f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.5f)]
    public void Eases_start_at_0_end_at_1_and_pass_their_midpoint(Ease ease, float half)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(half, Easing.Evaluate(ease, 0.5f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    /// <summary>
    /// The expected values fit sin(swings * pi * t) * (1 - damping * t). Three swings at t = 0.5
    /// give sin(1.5 pi) = -1; with damping 1 at t = 1/6 the sine is 1 and the damping leaves
    /// 0.83333.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 0.5f, 1f)]
    [InlineData(3, 0f, 0.5f, -1f)]
    [InlineData(2, 0f, 0.25f, 1f)]
    [InlineData(3, 1f, 1f / 6f, 0.83333f)]
    public void Punch_goes_out_and_comes_back(int swings, float damping, float t, float expected)
    {
        Assert.Equal(0f, Easing.Punch(0f, swings, damping));
        Assert.Equal(0f, Easing.Punch(1f, swings, damping), 5);
        Assert.Equal(expected, Easing.Punch(t, swings, damping), 4);
    }

    /// <summary>
    /// Half a second passes on a one second move of 100 units. At scale 0.5 only a quarter of a
    /// second counts, which gives 25, while a real time tween ignores the scale and reaches 50.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f)]   // scaled time frozen: nothing moves
    [InlineData(true, 0f, 50f)]   // real time runs on
    [InlineData(false, 1f, 50f)]
    [InlineData(false, 0.5f, 25f)]
    public void Real_time_tweens_run_while_the_time_scale_is_zero(bool realTime, float timeScale, float expectedX)
    {
        using var runtime = new Runtime(1);
        var go = new GameObject("Mover");
        runtime.Time.TimeScale = timeScale;
        Tweens.Move(go.Transform, new Vector3(100, 0, 0), 1f).SetEase(Ease.Linear).SetRealTime(realTime);
        runtime.StepFrames(30); // half a second of real time
        Assert.Equal(expectedX, go.Transform.Position.X, 1);
    }

    [Fact]
    public void Completion_runs_once_at_the_exact_end_value()
    {
        using var runtime = new Runtime(1);
        var go = new GameObject("Grower");
        int completed = 0;
        var h = Tweens.Scale(go.Transform, 2f, 0.25f).SetEase(Ease.OutBack).OnComplete(() => completed++);
        // The tween needs 15 frames; the other 25 would show a second completion call or a drift
        // after the end.
        runtime.StepFrames(40);
        Assert.Equal(1, completed);
        // OutBack runs past its goal before it settles, so exact equality holds only if the last
        // step writes the end value itself.
        Assert.Equal(new Vector3(2f), go.Transform.LocalScale);
        Assert.False(h.IsActive);
    }

    [Theory]
    [InlineData(false, 0, 0f)]
    [InlineData(true, 1, 1f)]
    public void Killing_by_target_stops_the_tween_and_completes_it_only_when_asked(bool complete, int expectedCalls, float expectedFill)
    {
        using var bed = new UI.UiBed();
        var image = UIFactory.AddImage(UIFactory.CreateElement("Bar", bed.Root, new(0.5f, 0.5f), Vector2.Zero, new(100, 10)), Color4.Green);
        image.FillAmount = 0f;
        int calls = 0;
        var h = Tweens.Fill(image, 1f, 10f).OnComplete(() => calls++);
        Tweens.Move(image.Transform, new Vector3(5, 5, 0), 10f); // another target, untouched
        bed.Frame(1);
        // The count is 1 because the move targets image.Transform and not the image, so the kill
        // must leave it running.
        Assert.Equal(1, Tweens.Kill(image, complete));
        bed.Frame(10);
        Assert.Equal(expectedCalls, calls);
        // One frame of a ten second fill leaves a small amount above 0, which rounding to one
        // decimal takes away. The completed case must hit 1 without that help.
        Assert.Equal(expectedFill, complete ? image.FillAmount : MathF.Round(image.FillAmount, 1), 3);
        Assert.False(h.IsActive);
        Assert.True(Tweens.IsTweening(image.Transform));
    }

    /// <summary>
    /// The first tween lasts 3 frames, so its slot is free when the second one starts. The stale
    /// handle must not match the new tween; if it did, Kill(true) would finish that one at once and
    /// fresh would no longer be active.
    /// </summary>
    [Fact]
    public void A_handle_to_a_finished_tween_does_not_reach_the_tween_that_reuses_its_slot()
    {
        using var runtime = new Runtime(1);
        var a = new GameObject("A");
        var b = new GameObject("B");
        var old = Tweens.MoveLocalY(a.Transform, 10f, 0.05f);
        runtime.StepFrames(10);
        var fresh = Tweens.MoveLocalY(b.Transform, 10f, 1f);
        old.Kill(true);
        Assert.True(fresh.IsActive);
        runtime.StepFrames(70);
        Assert.Equal(10f, b.Transform.LocalPosition.Y, 3);
    }

    /// <summary>
    /// The delay takes 30 frames and a leg also takes 30. Frame 45 is therefore half way through
    /// the first leg and frame 75 half way through the second, both at 1.5. Four legs end at frame
    /// 150, before the last check at frame 165.
    /// </summary>
    [Fact]
    public void Yoyo_loops_pulse_and_delays_hold_the_start()
    {
        using var runtime = new Runtime(1);
        var go = new GameObject("Pulse");
        var values = new List<float>();
        Tweens.Float(() => go.Transform.LocalScale.X, v => go.Transform.LocalScale = new Vector3(v), 2f, 0.5f)
            .SetEase(Ease.Linear).SetLoops(4, LoopType.Yoyo).SetDelay(0.5f).OnUpdate(() => values.Add(go.Transform.LocalScale.X));
        runtime.StepFrames(29);
        Assert.Empty(values); // still waiting
        runtime.StepFrames(16);
        Assert.Equal(1.5f, go.Transform.LocalScale.X, 1); // half way out
        runtime.StepFrames(30);
        Assert.Equal(1.5f, go.Transform.LocalScale.X, 1); // half way back
        runtime.StepFrames(90);
        Assert.Equal(1f, go.Transform.LocalScale.X, 3); // an even number of legs ends where it began
        // A frame moves the value by about 0.033, so the sample nearest the peak may fall a little
        // short of 2.
        Assert.InRange(values.Max(), 1.95f, 2f);
    }

    [Fact]
    public void A_punch_scale_swings_out_and_settles_back_on_the_start()
    {
        using var runtime = new Runtime(1);
        var go = new GameObject("Coin");
        var seen = new List<float>();
        Tweens.PunchScale(go.Transform, new Vector3(0.5f), 0.5f).OnUpdate(() => seen.Add(go.Transform.LocalScale.X));
        runtime.StepFrames(40);
        // The 40 frames outlast the 30 of the punch, and the start scale must come back exactly,
        // without rounding.
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        Assert.True(seen.Max() > 1.2f && seen.Min() < 0.95f, "it overshoots both ways");
    }

    /// <summary>
    /// From 350 to 10 the short way is 20 degrees forward, so half way is 360, the same as 0; the
    /// long way would pass 180. FastBeyond360 keeps the full turn from 0 to 360, which the short
    /// way would reduce to no turn at all.
    /// </summary>
    [Fact]
    public void Rotations_take_the_short_way_unless_told()
    {
        using var runtime = new Runtime(1);
        var shortWay = new GameObject("Short");
        var longWay = new GameObject("Long");
        shortWay.Transform.LocalEulerAngles = new Vector3(0, 0, 350);
        Tweens.RotateLocal(shortWay.Transform, new Vector3(0, 0, 10), 1f).SetEase(Ease.Linear);
        Tweens.RotateLocal(longWay.Transform, new Vector3(0, 0, 360), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        runtime.StepFrames(30);
        // DeltaAngle makes 359.9 and 0.1 count as equally close to 0.
        Assert.Equal(0f, MathUtil.DeltaAngle(0, shortWay.Transform.LocalEulerAngles.Z), 0);
        Assert.Equal(180f, longWay.Transform.LocalEulerAngles.Z, 0);
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_end_quietly()
    {
        using var runtime = new Runtime(1);
        var go = new GameObject("Doomed");
        bool completed = false;
        var h = Tweens.Scale(go.Transform, 3f, 1f).OnComplete(() => completed = true);
        runtime.StepFrames(2);
        GameObject.Destroy(go);
        // The 80 frames go beyond the tween's one second, so a completion that was still pending
        // would have shown up.
        runtime.StepFrames(80);
        Assert.False(completed);
        Assert.False(h.IsActive);
        Assert.Equal(0, runtime.ExceptionCount);
    }

    [Fact]
    public void Running_tweens_allocate_nothing()
    {
        using var runtime = new Runtime(1);
        var system = TweenSystem.For(runtime);
        var objects = new GameObject[40];
        for (int i = 0; i < objects.Length; i++)
        {
            objects[i] = new GameObject("T" + i);
            Tweens.Move(objects[i].Transform, new Vector3(i, 1, 0), 100f).SetLoops(-1, LoopType.Yoyo);
            Tweens.Scale(objects[i].Transform, 2f, 0.1f).SetLoops(-1, LoopType.Yoyo).SetRealTime();
        }
        // The first frames run before the measurement, so one-time allocations do not count.
        runtime.StepFrames(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calling the tween system directly keeps the rest of the runtime's frame out of the
        // measurement, and on the thread whose bytes are counted.
        for (int i = 0; i < 200; i++) system.Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Two endless tweens on each of 40 objects make 80; a lower count would mean the loop had
        // measured less work.
        Assert.Equal(80, system.ActiveCount);
    }
}
