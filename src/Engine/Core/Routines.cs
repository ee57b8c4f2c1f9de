using System.Collections;

namespace RagBrawl.Engine;

/// <summary>Something a routine can yield to wait on. Instances may be cached and reused.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits a number of scaled seconds: frozen while the time scale is 0.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public float Seconds { get; set; }
    public WaitForSeconds(float seconds) => Seconds = seconds;
}

/// <summary>Waits a number of real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public float Seconds { get; set; }
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
}

/// <summary>Resumes after the next fixed (physics) step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Resumes at the end of the frame, after LateUpdate.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes on the first frame the condition holds (checked once per frame).</summary>
public sealed class WaitUntil : YieldInstruction
{
    public Func<bool> Condition { get; }
    public WaitUntil(Func<bool> condition) => Condition = condition;
}

public sealed class WaitWhile : YieldInstruction
{
    public Func<bool> Condition { get; }
    public WaitWhile(Func<bool> condition) => Condition = condition;
}

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Routine
{
    internal Component? Owner;
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal RoutineWait Wait;
    internal double ResumeAt;
    internal Func<bool>? Condition;
    internal bool ConditionValue;
    internal Routine? Awaited;
    internal long YieldFrame;
    internal long YieldStep;

    public bool IsRunning { get; internal set; }
}

internal enum RoutineWait { NextFrame, ScaledTime, RealTime, FixedStep, EndOfFrame, Condition, Routine }

/// <summary>Runs component routines: resumed after Update, after each fixed step, and at the end of the frame.</summary>
internal sealed class RoutineRunner
{
    private readonly Runtime runtime;
    private readonly List<Routine> running = new();
    private readonly List<Routine> fresh = new();
    private int passDepth;

    public RoutineRunner(Runtime runtime) => this.runtime = runtime;

    public int Count => running.Count + fresh.Count;

    public Routine? Start(Component owner, IEnumerator body)
    {
        if (owner.IsDestroyed || !owner.Awoken || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: {owner} is inactive.");
            return null;
        }
        var routine = new Routine();
        routine.Owner = owner;
        routine.IsRunning = true;
        routine.Stack.Clear();
        routine.Stack.Push(body);
        routine.Awaited = null;
        routine.Condition = null;
        // The body runs to its first yield at once.
        Advance(routine);
        if (routine.IsRunning)
        {
            if (passDepth > 0) fresh.Add(routine);
            else running.Add(routine);
        }
        return routine;
    }

    public void Stop(Routine routine)
    {
        routine.IsRunning = false;
    }

    public void StopAll(Component owner)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].Owner == owner) running[i].IsRunning = false;
        for (int i = 0; i < fresh.Count; i++)
            if (fresh[i].Owner == owner) fresh[i].IsRunning = false;
    }

    public void ResumeFrame() => Pass(RoutineWait.NextFrame);
    public void ResumeFixed() => Pass(RoutineWait.FixedStep);
    public void ResumeEndOfFrame() => Pass(RoutineWait.EndOfFrame);

    private void Pass(RoutineWait phase)
    {
        passDepth++;
        try
        {
            for (int i = 0; i < running.Count; i++)
            {
                var r = running[i];
                if (!r.IsRunning) continue;
                if (IsReady(r, phase)) Advance(r);
            }
        }
        finally
        {
            passDepth--;
        }
        if (passDepth == 0) Sweep();
    }

    private bool IsReady(Routine r, RoutineWait phase)
    {
        switch (r.Wait)
        {
            case RoutineWait.FixedStep: return phase == RoutineWait.FixedStep && runtime.FixedStepCount > r.YieldStep;
            case RoutineWait.EndOfFrame: return phase == RoutineWait.EndOfFrame;
            default:
                // Frame waits never resume in the frame they were made in.
                if (phase != RoutineWait.NextFrame || runtime.Time.FrameCount <= r.YieldFrame) return false;
                if (r.Wait == RoutineWait.Routine) return r.Awaited == null || !r.Awaited.IsRunning;
                return r.Wait switch
                {
                    RoutineWait.NextFrame => true,
                    RoutineWait.ScaledTime => runtime.Time.TimeSinceStart >= r.ResumeAt,
                    RoutineWait.RealTime => runtime.Time.RealtimeSinceStartup >= r.ResumeAt,
                    RoutineWait.Condition => SafeCondition(r) == r.ConditionValue,
                    _ => true,
                };
        }
    }

    private bool SafeCondition(Routine r)
    {
        try { return r.Condition!(); }
        catch (Exception e)
        {
            runtime.ReportException(e, "routine condition of " + r.Owner);
            r.IsRunning = false;
            return !r.ConditionValue;
        }
    }

    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                runtime.ReportException(e, "routine of " + r.Owner);
                r.IsRunning = false;
                return;
            }
            if (!r.IsRunning) return;   // stopped from inside its own body
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { r.IsRunning = false; return; }
                continue;               // the parent resumes in the same frame, as nested routines do
            }
            if (Schedule(r, top.Current)) return;
        }
    }

    /// <summary>Sets the routine's wait from what it yielded; false when it should continue at once (a nested body).</summary>
    private bool Schedule(Routine r, object? yielded)
    {
        r.YieldFrame = runtime.Time.FrameCount;
        r.YieldStep = runtime.FixedStepCount;
        switch (yielded)
        {
            case null: r.Wait = RoutineWait.NextFrame; return true;
            case WaitForSeconds s: r.Wait = RoutineWait.ScaledTime; r.ResumeAt = runtime.Time.TimeSinceStart + s.Seconds; return true;
            case WaitForSecondsRealtime s: r.Wait = RoutineWait.RealTime; r.ResumeAt = runtime.Time.RealtimeSinceStartup + s.Seconds; return true;
            case WaitForFixedUpdate: r.Wait = RoutineWait.FixedStep; return true;
            case WaitForEndOfFrame: r.Wait = RoutineWait.EndOfFrame; return true;
            case WaitUntil u: r.Wait = RoutineWait.Condition; r.Condition = u.Condition; r.ConditionValue = true; return !SatisfiedNow(r);
            case WaitWhile w: r.Wait = RoutineWait.Condition; r.Condition = w.Condition; r.ConditionValue = false; return !SatisfiedNow(r);
            case Routine other: r.Wait = RoutineWait.Routine; r.Awaited = other; return other.IsRunning;
            case IEnumerator nested: r.Stack.Push(nested); return false;
            default: r.Wait = RoutineWait.NextFrame; return true;
        }
    }

    // A condition that already holds does not cost a frame.
    private bool SatisfiedNow(Routine r) => SafeCondition(r) == r.ConditionValue && r.IsRunning;

    private void Sweep()
    {
        int w = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsRunning) running[w++] = r;
            else Recycle(r);
        }
        running.RemoveRange(w, running.Count - w);
        for (int i = 0; i < fresh.Count; i++)
        {
            if (fresh[i].IsRunning) running.Add(fresh[i]);
            else Recycle(fresh[i]);
        }
        fresh.Clear();
    }

    private static void Recycle(Routine r)
    {
        // Handles are never reused: a finished handle someone still holds must keep reading as finished.
        r.Owner = null;
        r.Stack.Clear();
        r.Condition = null;
        r.Awaited = null;
    }
}
