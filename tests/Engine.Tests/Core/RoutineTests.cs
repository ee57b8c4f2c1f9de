/*
 * Exercises routines and delayed calls that run on a component, with the Runtime stepped by hand.
 * A test starts iterators or actions on an empty Host, steps a known number of frames and reads
 * the flags, counters or list they changed. StartRoutine runs an iterator up to its first yield
 * before it returns, so a ticking counter stands one ahead of the frames stepped. Frames last 1/60
 * s, so 60 of them make one second.
 */
using System.Collections;
using RagBrawl.Engine;

namespace RagBrawl.Engine.Tests.Core;

public sealed class RoutineTests
{
    private sealed class Host : Behaviour { }

    /// <summary>
    /// Runs done only once the given wait has ended, so a flag set there tells whether the wait is
    /// over.
    /// </summary>
    private static IEnumerator After(YieldInstruction wait, Action done)
    {
        yield return wait;
        done();
    }

    [Theory]
    [InlineData("real", 0f, true)]      // real seconds pass while the world is frozen
    [InlineData("scaled", 0f, false)]   // scaled seconds do not
    [InlineData("scaled", 1f, true)]
    [InlineData("fixed", 0f, false)]    // no physics step at time scale 0
    [InlineData("fixed", 1f, true)]
    public void Waits_under_time_scale(string kind, float timeScale, bool expectDone)
    {
        using var rt = new Runtime(1);
        rt.Time.TimeScale = timeScale;
        var host = new GameObject("h").AddComponent<Host>();
        YieldInstruction wait = kind switch
        {
            "real" => new WaitForSecondsRealtime(0.5f),
            "scaled" => new WaitForSeconds(0.5f),
            _ => WaitForFixedUpdate.Instance,
        };
        bool done = false;
        host.StartRoutine(After(wait, () => done = true));
        // One second is twice the half-second waits, so a flag still false means that the wait's
        // clock stood still, not that time was short.
        rt.StepFrames(60);
        Assert.Equal(expectDone, done);
    }

    [Fact]
    public void Scaled_wait_ends_after_its_time_not_before()
    {
        using var rt = new Runtime(1);
        var host = new GameObject("h").AddComponent<Host>();
        bool done = false;
        host.StartRoutine(After(new WaitForSeconds(0.5f), () => done = true));
        // 29 frames are about 0.483 s, still short of the wait. The two further frames reach about
        // 0.517 s, which keeps rounding near frame 30 from deciding the result.
        rt.StepFrames(29);
        Assert.False(done);
        rt.StepFrames(2);
        Assert.True(done);
    }

    [Fact]
    public void Null_yield_resumes_next_frame_not_the_same_one()
    {
        using var rt = new Runtime(1);
        var host = new GameObject("h").AddComponent<Host>();
        int steps = 0;
        host.StartRoutine(Count());
        Assert.Equal(1, steps); // runs to its first yield at once
        rt.Step(1f / 60f);
        Assert.Equal(2, steps);
        rt.Step(1f / 60f);
        Assert.Equal(3, steps);

        IEnumerator Count()
        {
            while (true) { steps++; yield return null; }
        }
    }

    [Fact]
    public void Routines_stop_with_stop_calls_and_with_their_object()
    {
        using var rt = new Runtime(1);
        var go = new GameObject("h");
        var host = go.AddComponent<Host>();
        int a = 0, b = 0, c = 0;
        var ra = host.StartRoutine(Tick(() => a++));
        host.StartRoutine(Tick(() => b++));
        var other = new GameObject("o").AddComponent<Host>();
        other.StartRoutine(Tick(() => c++));
        rt.Step(1f / 60f);

        // Both counters stand at 2 here. Only the routine behind this handle stops, so a stays at
        // 2 while b goes on to 3 on the same component.
        host.StopRoutine(ra);
        rt.Step(1f / 60f);
        Assert.Equal(2, a); // first run + one frame
        Assert.Equal(3, b);

        go.SetActive(false);
        rt.Step(1f / 60f);
        Assert.Equal(3, b);

        GameObject.Destroy(other.GameObject);
        rt.Step(1f / 60f);
        // Destroy takes effect at the end of the frame, so the routine may still tick in that
        // step. The count is therefore taken afterwards and must not move again.
        int cAfterDestroy = c;
        rt.StepFrames(3);
        Assert.Equal(cAfterDestroy, c);

        static IEnumerator Tick(Action step)
        {
            while (true) { step(); yield return null; }
        }
    }

    [Fact]
    public void A_switched_off_component_keeps_its_routines_until_its_object_goes_inactive()
    {
        using var rt = new Runtime(1);
        var go = new GameObject("h");
        var host = go.AddComponent<Host>();
        int ticks = 0;
        host.StartRoutine(Tick(() => ticks++));
        host.Enabled = false;
        rt.StepFrames(3);
        Assert.Equal(4, ticks); // first run + three frames, switched off or not

        // one started while switched off runs too
        int late = 0;
        // Only the component is off while its object is still active, so the start is accepted:
        // one run at once and two frames give 3. The first routine reaches 6 meanwhile.
        Assert.NotNull(host.StartRoutine(Tick(() => late++)));
        rt.StepFrames(2);
        Assert.Equal(3, late);

        // already switched off, its routines still end with the object's activity
        go.SetActive(false);
        rt.StepFrames(2);
        // Activating the object again does not bring its routines back, so both counters keep
        // their values.
        go.SetActive(true);
        rt.StepFrames(2);
        Assert.Equal(6, ticks);
        Assert.Equal(3, late);
        go.SetActive(false);
        // On an inactive object the start is refused with null, not with an exception.
        Assert.Null(host.StartRoutine(Tick(() => late++)));

        static IEnumerator Tick(Action step)
        {
            while (true) { step(); yield return null; }
        }
    }

    [Fact]
    public void Wait_until_and_nested_routines()
    {
        using var rt = new Runtime(1);
        var host = new GameObject("h").AddComponent<Host>();
        bool flag = false;
        var order = new List<string>();
        host.StartRoutine(Outer());
        rt.StepFrames(3);
        Assert.Equal(new[] { "outer", "inner" }, order);
        flag = true;
        // Once the flag is set, Inner has to finish before Outer can go on; two frames leave room
        // for both.
        rt.StepFrames(2);
        Assert.Equal(new[] { "outer", "inner", "inner done", "outer done" }, order);

        IEnumerator Outer()
        {
            order.Add("outer");
            // Yielding an iterator runs it as a nested routine, and this one resumes only after
            // that has ended.
            yield return Inner();
            order.Add("outer done");
        }

        IEnumerator Inner()
        {
            order.Add("inner");
            yield return new WaitUntil(() => flag);
            order.Add("inner done");
        }
    }

    [Fact]
    public void Scheduled_calls_delay_repeat_and_cancel()
    {
        using var rt = new Runtime(1);
        var host = new GameObject("h").AddComponent<Host>();
        int once = 0, repeat = 0, cancelled = 0;
        host.Invoke(() => once++, 0.5f);
        host.InvokeRepeating(() => repeat++, 0.1f, 0.25f);
        // Kept in a variable because cancelling needs the same delegate again; a second lambda
        // with the same body would not be equal to it.
        Action c = () => cancelled++;
        host.Invoke(c, 0.2f);
        host.CancelInvoke(c);
        rt.StepFrames(60); // one second
        Assert.Equal(1, once);
        Assert.InRange(repeat, 3, 4); // 0.1, 0.35, 0.6, 0.85
        Assert.Equal(0, cancelled);
        // Without an argument it cancels whatever is still pending on the component, here the
        // repeating call.
        host.CancelInvoke();
        int before = repeat;
        rt.StepFrames(60);
        Assert.Equal(before, repeat);
    }

    [Fact]
    public void Realtime_invoke_runs_while_frozen()
    {
        using var rt = new Runtime(1);
        rt.Time.TimeScale = 0;
        var host = new GameObject("h").AddComponent<Host>();
        int scaled = 0, real = 0;
        host.Invoke(() => scaled++, 0.2f);
        host.InvokeRealtime(() => real++, 0.2f);
        // Half a second of real time is more than the 0.2 s delay, and the count of 1 shows that
        // the call does not repeat.
        rt.StepFrames(30);
        Assert.Equal(0, scaled);
        Assert.Equal(1, real);
    }
}
