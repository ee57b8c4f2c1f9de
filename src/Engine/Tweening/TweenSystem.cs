/*
 * Runs value animations from creation to reuse. The static factories rent a tween from the current
 * runtime's system, fill in its end value and target, and hand back a handle. Each frame the
 * system steps the tweens in its list through delay, capture of the start value, looping and
 * easing, then completes them. Completing, killing and failing all end in Finish, which only marks
 * the tween inactive; Compact later takes it off the list, resets it and puts it in the pool. A
 * tween object therefore serves many animations in turn, and its Version number tells one use from
 * the next.
 */
using System.Numerics;
using RagBrawl.Engine.UI;

namespace RagBrawl.Engine.Tweening;

/// <summary>
/// Advances the tweens of one runtime after Update (scaled time, or real time for tweens that ignore
/// the time scale). Finished tweens go back to a pool, so running tweens allocate nothing.
/// </summary>
public sealed class TweenSystem : IFrameSystem
{
    /// <summary>
    /// Holds finished tweens as well until Compact runs, so a loop over it must check Active before
    /// using an entry.
    /// </summary>
    private readonly List<Tween> active = new();
    private readonly Stack<Tween> pool = new();
    /// <summary>
    /// Set by Finish and cleared by Compact, so a frame in which nothing ended skips the sweep.
    /// </summary>
    private bool needsCompaction;

    public static TweenSystem For(Runtime runtime) => runtime.GetSystem<TweenSystem>() ?? runtime.AddSystem(new TweenSystem());

    internal static TweenSystem? Of(Tween t) => t.Owner;

    /// <summary>Tweens running or waiting for their delay.</summary>
    public int ActiveCount
    {
        get
        {
            // Counts by flag because the list may still hold finished tweens that await
            // compaction; its Count could be too high.
            int n = 0;
            for (int i = 0; i < active.Count; i++) if (active[i].Active) n++;
            return n;
        }
    }

    public int PooledCount => pool.Count;

    /// <summary>
    /// Lets a factory reach the tween behind the handle it just received. It is good only until the
    /// next Rent, so read it straight after Make.
    /// </summary>
    internal Tween LastRented { get; private set; } = null!;

    /// <summary>
    /// A pooled tween was already reset by Compact, so only the fields that identify this use are
    /// set here. The tween is listed at once, but no value is captured or applied until a later
    /// Advance or Complete.
    /// </summary>
    internal Tween Rent(TweenKind kind, object? target, float duration)
    {
        var t = pool.Count > 0 ? pool.Pop() : new Tween();
        t.Owner = this;
        t.Active = true;
        t.Kind = kind;
        t.Target = target;
        // A negative duration becomes 0, which Advance treats as complete on its first step once
        // the delay is over.
        t.Duration = MathF.Max(0f, duration);
        active.Add(t);
        LastRented = t;
        return t;
    }

    public void Frame()
    {
        var time = Runtime.Current.Time;
        float scaled = time.FrameDeltaTime, real = time.UnscaledDeltaTime;
        int count = active.Count; // tweens made during this pass start next frame
        for (int i = 0; i < count; i++)
        {
            var t = active[i];
            if (!t.Active) continue;
            try { Advance(t, t.RealTime ? real : scaled); }
            catch (Exception e)
            {
                // One failing setter or callback must not stop the other tweens. If the completion
                // callback threw, the tween is already finished and the Finish below does nothing;
                // otherwise it ends the tween without running Completed.
                Runtime.Current.ReportException(e, "tween");
                Finish(t);
            }
        }
        // Compacting waits until the loop is over because it moves entries to lower indices, which
        // would make the loop skip some.
        if (needsCompaction) Compact();
    }

    private void Advance(Tween t, float dt)
    {
        // Checked before anything reads or writes the target. The tween ends quietly: no final
        // value is applied and Completed is not called.
        if (t.TargetGone) { Finish(t); return; }
        if (t.DelayLeft > 0f)
        {
            t.DelayLeft -= dt;
            if (t.DelayLeft > 0f) return;
            // Time left over from the delay goes to the animation. With 0.05 s of delay left and a
            // step of 0.08 s, DelayLeft becomes -0.03 and the tween advances 0.03 s in this same
            // frame.
            dt = -t.DelayLeft;
            t.DelayLeft = 0f;
        }
        if (!t.Started)
        {
            // Capturing here rather than at creation lets a delayed tween start from whatever
            // value the target has when the delay ends.
            t.Started = true;
            t.CaptureFrom();
        }
        if (t.Kind == TweenKind.Delay)
        {
            // A pure delay has nothing to apply, so it skips looping and Updated and takes no
            // notice of Loops.
            t.Elapsed += dt;
            if (t.Elapsed >= t.Duration) Complete(t);
            return;
        }
        t.Elapsed += dt;
        // One long step can cross several passes: with duration 1, Elapsed 2.5 and endless loops,
        // it leaves LoopIndex 2 and Elapsed 0.5. Negative Loops means endless, while 0 and 1 both
        // play once. The Duration test keeps an endless tween of zero length from spinning here
        // forever.
        while (t.Duration > 0f && t.Elapsed >= t.Duration && (t.Loops < 0 || t.LoopIndex < t.Loops - 1))
        {
            t.Elapsed -= t.Duration;
            t.LoopIndex++;
            if (t.LoopType == LoopType.Incremental)
            {
                // Each pass begins where the last one ended: 0 to 10 becomes 10 to 20, then 20 to
                // 30.
                var step = t.To - t.From;
                t.From = t.To;
                t.To += step;
            }
        }
        if (t.Duration <= 0f || t.Elapsed >= t.Duration)
        {
            Complete(t);
            return;
        }
        t.Apply(Blend(t, t.Elapsed / t.Duration));
        t.Updated?.Invoke();
    }

    private static float Blend(Tween t, float progress)
    {
        // Odd passes of a yoyo run the ease in reverse, so progress 0.25 is drawn as 0.75. A yoyo
        // of two loops ends on LoopIndex 1, where progress 1 gives EaseAt(0), back at the start.
        bool backwards = t.LoopType == LoopType.Yoyo && (t.LoopIndex & 1) == 1;
        return backwards ? t.EaseAt(1f - progress) : t.EaseAt(progress);
    }

    private void Complete(Tween t)
    {
        if (t.Kind != TweenKind.Delay)
        {
            // A tween killed with complete during its delay has not read its start value yet, and
            // the blend below needs it.
            if (!t.Started) { t.Started = true; t.CaptureFrom(); }
            t.Apply(Blend(t, 1f));
            t.Updated?.Invoke();
        }
        // The tween is finished before its callback runs, so the callback sees it as inactive, can
        // start a follow-up on the same target, and killing it again does nothing.
        var callback = t.Completed;
        Finish(t);
        callback?.Invoke();
    }

    private void Finish(Tween t)
    {
        if (!t.Active) return;
        t.Active = false;
        // Outdates existing handles at once, though the object itself is not reused until Compact
        // has pooled it.
        t.Version++;
        needsCompaction = true;
    }

    internal void Kill(Tween t, bool complete)
    {
        if (!t.Active) return;
        if (complete) Complete(t);
        else Finish(t);
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/> (a transform, an image, a group, or a target set on the tween).</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        // Count is read anew on each turn, so tweens added by completion callbacks during the loop
        // are visited too. Targets match by reference, not by equality.
        for (int i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (t.Active && ReferenceEquals(t.Target, target)) { Kill(t, complete); n++; }
        }
        return n;
    }

    /// <summary>Kills the tweens of <paramref name="go"/> and of every component on it.</summary>
    public int KillObject(GameObject go, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (!t.Active) continue;
            // Catches tweens aimed at the object itself and at a component on it, but not those on
            // its children.
            bool match = ReferenceEquals(t.Target, go) || (t.Target is Component c && ReferenceEquals(c.GameObject, go));
            if (match) { Kill(t, complete); n++; }
        }
        return n;
    }

    public void KillAll()
    {
        // Uses Finish, not Complete, so values stay where they are and no completion callbacks
        // run.
        for (int i = 0; i < active.Count; i++) if (active[i].Active) Finish(active[i]);
        Compact();
    }

    public bool IsTweening(object target)
    {
        for (int i = 0; i < active.Count; i++)
            if (active[i].Active && ReferenceEquals(active[i].Target, target)) return true;
        return false;
    }

    private void Compact()
    {
        needsCompaction = false;
        int write = 0;
        // Running tweens slide down over the finished ones and keep their order: A, finished, C
        // becomes A, C, and the one spare slot at the end is cut off. write never passes read, so
        // no unread entry is overwritten.
        for (int read = 0; read < active.Count; read++)
        {
            var t = active[read];
            if (t.Active) active[write++] = t;
            else
            {
                int version = t.Version;
                t.Reset();
                t.Version = version; // handles taken before stay dead
                t.Owner = null;
                pool.Push(t);
            }
        }
        active.RemoveRange(write, active.Count - write);
    }
}

/// <summary>
/// Starting tweens in the current runtime. Each call returns a handle to chain settings on:
/// <c>Tweens.Scale(t, Vector3.One * 1.2f, 0.3f).SetEase(Ease.OutBack).SetRealTime().OnComplete(done)</c>.
/// The start value is read from the target when the tween starts (after its delay).
/// </summary>
public static class Tweens
{
    /// <summary>
    /// Looked up on every use, so a tween belongs to whichever runtime is current at the call; the
    /// system is created on first need.
    /// </summary>
    private static TweenSystem S => TweenSystem.For(Runtime.Current);

    /// <summary>
    /// The mask has one bit per axis: 1 for X, 2 for Y, 4 for Z. The default 7 takes all three, and
    /// Anchored passes 3 for X and Y.
    /// </summary>
    private static TweenHandle Make(TweenKind kind, object? target, Vector4 to, float duration, int mask = 7)
    {
        var t = S.Rent(kind, target, duration);
        t.To = to;
        t.AxisMask = mask;
        switch (target)
        {
            case Transform tr: t.TransformTarget = tr; break;
            case RectTransform rt: t.RectTarget = rt; break;
            // An image fills both fields, so colour and alpha tweens can treat it as any other
            // graphic while Fill gets the Image itself.
            case Image image: t.ImageTarget = image; t.GraphicTarget = image; break;
            case Graphic g: t.GraphicTarget = g; break;
            case CanvasGroup group: t.GroupTarget = group; break;
        }
        return new TweenHandle(t);
    }

    public static TweenHandle Move(Transform t, Vector3 to, float duration) => Make(TweenKind.Position, t, Tween.V(to), duration);
    public static TweenHandle MoveX(Transform t, float x, float duration) => Make(TweenKind.Position, t, new Vector4(x, 0, 0, 0), duration, 1);
    public static TweenHandle MoveY(Transform t, float y, float duration) => Make(TweenKind.Position, t, new Vector4(0, y, 0, 0), duration, 2);
    public static TweenHandle MoveZ(Transform t, float z, float duration) => Make(TweenKind.Position, t, new Vector4(0, 0, z, 0), duration, 4);
    public static TweenHandle MoveLocal(Transform t, Vector3 to, float duration) => Make(TweenKind.LocalPosition, t, Tween.V(to), duration);
    public static TweenHandle MoveLocalX(Transform t, float x, float duration) => Make(TweenKind.LocalPosition, t, new Vector4(x, 0, 0, 0), duration, 1);
    public static TweenHandle MoveLocalY(Transform t, float y, float duration) => Make(TweenKind.LocalPosition, t, new Vector4(0, y, 0, 0), duration, 2);

    public static TweenHandle Anchored(RectTransform rt, Vector2 to, float duration) => Make(TweenKind.AnchoredPosition, rt, new Vector4(to.X, to.Y, 0, 0), duration, 3);
    public static TweenHandle AnchoredX(RectTransform rt, float x, float duration) => Make(TweenKind.AnchoredPosition, rt, new Vector4(x, 0, 0, 0), duration, 1);
    public static TweenHandle AnchoredY(RectTransform rt, float y, float duration) => Make(TweenKind.AnchoredPosition, rt, new Vector4(0, y, 0, 0), duration, 2);

    public static TweenHandle Scale(Transform t, Vector3 to, float duration) => Make(TweenKind.Scale, t, Tween.V(to), duration);
    public static TweenHandle Scale(Transform t, float to, float duration) => Make(TweenKind.Scale, t, Tween.V(new Vector3(to)), duration);

    /// <summary>Turns to world Euler angles (degrees); the short way unless the mode says otherwise.</summary>
    public static TweenHandle Rotate(Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast)
    {
        var h = Make(TweenKind.Rotation, t, Tween.V(euler), duration);
        return h.SetRotateMode(mode);
    }

    public static TweenHandle RotateLocal(Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast)
    {
        var h = Make(TweenKind.LocalRotation, t, Tween.V(euler), duration);
        return h.SetRotateMode(mode);
    }

    public static TweenHandle Color(Graphic g, Color4 to, float duration) => Make(TweenKind.GraphicColor, g, Tween.C(to), duration);
    /// <summary>
    /// Single-number tweens carry their end value in the X component.
    /// </summary>
    public static TweenHandle Fade(Graphic g, float alpha, float duration) => Make(TweenKind.GraphicAlpha, g, new Vector4(alpha, 0, 0, 0), duration);
    public static TweenHandle Fade(CanvasGroup group, float alpha, float duration) => Make(TweenKind.GroupAlpha, group, new Vector4(alpha, 0, 0, 0), duration);
    public static TweenHandle Fill(Image image, float amount, float duration) => Make(TweenKind.Fill, image, new Vector4(amount, 0, 0, 0), duration);

    /// <summary>Any float through a getter and a setter; <paramref name="target"/> is what <see cref="Kill"/> finds it by.</summary>
    public static TweenHandle Float(Func<float> getter, Action<float> setter, float to, float duration, object? target = null)
    {
        var h = Make(TweenKind.Float, target, new Vector4(to, 0, 0, 0), duration);
        // The delegates can be attached after Make because nothing calls them before the tween is
        // first advanced or completed.
        var t = S.LastRented; t.GetFloat = getter; t.SetFloat = setter;
        return h;
    }

    /// <summary>Any integer (the blend is rounded to the nearest whole number).</summary>
    public static TweenHandle Int(Func<int> getter, Action<int> setter, int to, float duration, object? target = null)
    {
        // The end value is stored as a float, which is exact for whole numbers up to 16,777,216.
        var h = Make(TweenKind.Int, target, new Vector4(to, 0, 0, 0), duration);
        var t = S.LastRented; t.GetInt = getter; t.SetInt = setter;
        return h;
    }

    public static TweenHandle Color(Func<Color4> getter, Action<Color4> setter, Color4 to, float duration, object? target = null)
    {
        var h = Make(TweenKind.Color, target, Tween.C(to), duration);
        var t = S.LastRented; t.GetColor = getter; t.SetColor = setter;
        return h;
    }

    public static TweenHandle Vector(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration, object? target = null)
    {
        var h = Make(TweenKind.Vector3, target, Tween.V(to), duration);
        var t = S.LastRented; t.GetVector = getter; t.SetVector = setter;
        return h;
    }

    /// <summary>Scale out by <paramref name="punch"/> and back with <paramref name="swings"/> half-waves.</summary>
    public static TweenHandle PunchScale(Transform t, Vector3 punch, float duration, int swings = 3, float damping = 1f)
    {
        // The end value stays zero; the size of the swing travels in PunchOffset instead.
        var h = Make(TweenKind.Scale, t, default, duration);
        S.LastRented.PunchOffset = Tween.V(punch);
        return h.SetPunch(swings, damping);
    }

    public static TweenHandle PunchLocalPosition(Transform t, Vector3 punch, float duration, int swings = 3, float damping = 1f)
    {
        var h = Make(TweenKind.LocalPosition, t, default, duration);
        S.LastRented.PunchOffset = Tween.V(punch);
        return h.SetPunch(swings, damping);
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/>.</summary>
    public static TweenHandle Delay(float seconds, Action callback, bool realTime = false, object? target = null)
    {
        // Even a delay of 0 seconds does not call back at once but waits for a coming Frame.
        var h = Make(TweenKind.Delay, target, default, seconds);
        return h.OnComplete(callback).SetRealTime(realTime);
    }

    public static int Kill(object target, bool complete = false) => S.Kill(target, complete);
    public static int KillObject(GameObject go, bool complete = false) => S.KillObject(go, complete);
    public static bool IsTweening(object target) => S.IsTweening(target);
}
