/*
 * Animates one value, held as a start and an end Vector4 whatever the type of the target.
 * CaptureFrom has to run before the first Apply, since it fills in From and may rewrite To; from
 * then on EaseAt turns progress into a blend factor and Apply writes the blend to the member that
 * Kind selects. Tween objects are reused, so Reset raises Version, and a TweenHandle compares that
 * number with its own copy before it touches the tween.
 */
using System.Numerics;
using RagBrawl.Engine.UI;

namespace RagBrawl.Engine.Tweening;

public enum LoopType { Restart, Yoyo, Incremental }
public enum RotateMode { Fast, FastBeyond360 }

/// <summary>
/// Selects what Read and Apply work on, so the matching target field or getter and setter pair must
/// be filled in for the kind. Delay has neither: it reads as zero and applies nothing.
/// </summary>
internal enum TweenKind
{
    Position, LocalPosition, AnchoredPosition, Scale, Rotation, LocalRotation,
    GraphicColor, GraphicAlpha, GroupAlpha, Fill, Float, Int, Color, Vector3, Delay,
}

/// <summary>One running tween. Pooled: never keep one, keep its <see cref="TweenHandle"/>.</summary>
public sealed class Tween
{
    internal TweenSystem? Owner;
    /// <summary>
    /// Grows by one on each Reset, which cuts off the handles given out for the previous use.
    /// </summary>
    internal int Version;
    internal bool Active;
    internal TweenKind Kind;
    /// <summary>
    /// Used by TargetGone to tell whether the target still exists; reading and writing go through
    /// the typed fields and delegates below.
    /// </summary>
    internal object? Target;
    internal Transform? TransformTarget;
    internal RectTransform? RectTarget;
    internal Graphic? GraphicTarget;
    internal Image? ImageTarget;
    internal CanvasGroup? GroupTarget;
    internal Func<float>? GetFloat;
    internal Action<float>? SetFloat;
    internal Func<int>? GetInt;
    internal Action<int>? SetInt;
    internal Func<Color4>? GetColor;
    internal Action<Color4>? SetColor;
    internal Func<Vector3>? GetVector;
    internal Action<Vector3>? SetVector;
    /// <summary>
    /// Vectors and angles fill X, Y and Z, colours fill all four parts as R, G, B, A, and single
    /// numbers sit in X.
    /// </summary>
    internal Vector4 From, To;
    internal bool FromGiven;
    internal bool HasPunchOffset;
    private Vector4 punchOffset;
    /// <summary>
    /// Setting it also raises the flag, so an offset of zero still counts as a punch and
    /// CaptureFrom derives To from it.
    /// </summary>
    internal Vector4 PunchOffset { get => punchOffset; set { punchOffset = value; HasPunchOffset = true; } }
    /// <summary>
    /// Scale obeys this mask too, while rotations, colours and the Vector3 kind ignore it.
    /// </summary>
    internal int AxisMask = 7; // x, y, z bits for positions
    internal RotateMode RotateMode;
    internal bool Started;
    internal float Duration, Delay, Elapsed, DelayLeft;
    internal Ease Ease;
    internal int PunchSwings = 1;
    internal float PunchDamping;
    internal bool RealTime;
    internal int Loops = 1, LoopIndex;
    internal LoopType LoopType;
    internal Action? Completed;
    internal Action? Updated;

    internal void Reset()
    {
        // Dropping the references below keeps an idle tween from holding on to its targets and
        // callbacks. Kind and Owner keep their old values, so Kind must be set again on reuse. A
        // new field has to be cleared here as well, or it leaks into the next use.
        Version++;
        Active = false;
        Target = null; TransformTarget = null; RectTarget = null; GraphicTarget = null; ImageTarget = null; GroupTarget = null;
        GetFloat = null; SetFloat = null; GetInt = null; SetInt = null; GetColor = null; SetColor = null; GetVector = null; SetVector = null;
        From = To = default;
        FromGiven = false; HasPunchOffset = false; punchOffset = default; AxisMask = 7; RotateMode = RotateMode.Fast; Started = false;
        Duration = Delay = Elapsed = DelayLeft = 0f;
        Ease = Ease.OutQuad; PunchSwings = 1; PunchDamping = 0f; RealTime = false;
        Loops = 1; LoopIndex = 0; LoopType = LoopType.Restart;
        Completed = null; Updated = null;
    }

    /// <summary>
    /// False when Target is null or is neither a Component nor a GameObject, so a tween on plain
    /// delegates never counts as gone.
    /// </summary>
    internal bool TargetGone => Target is Component c ? c.IsDestroyed : Target is GameObject g && g.IsDestroyed;

    /// <summary>Reads the start value from the target.</summary>
    internal void CaptureFrom()
    {
        if (!FromGiven) From = Read();
        // The end depends on the start, so this must follow the read. With the Punch ease the
        // value peaks around From plus the offset and comes back to From.
        if (HasPunchOffset) To = From + punchOffset;
        // Turning from 350 to 10 makes To 370, so the blend goes 20 degrees forward instead of 340
        // back. FastBeyond360 keeps To as given, which allows full turns.
        if ((Kind == TweenKind.Rotation || Kind == TweenKind.LocalRotation) && RotateMode == RotateMode.Fast)
        {
            // take the short way round on each axis
            To = new Vector4(
                From.X + MathUtil.DeltaAngle(From.X, To.X),
                From.Y + MathUtil.DeltaAngle(From.Y, To.Y),
                From.Z + MathUtil.DeltaAngle(From.Z, To.Z), 0f);
        }
    }

    /// <summary>
    /// Must pack values the same way Apply unpacks them, so a new kind needs a case in both.
    /// </summary>
    private Vector4 Read()
    {
        return Kind switch
        {
            TweenKind.Position => V(TransformTarget!.Position),
            TweenKind.LocalPosition => V(TransformTarget!.LocalPosition),
            TweenKind.AnchoredPosition => V(new Vector3(RectTarget!.AnchoredPosition, 0f)),
            TweenKind.Scale => V(TransformTarget!.LocalScale),
            TweenKind.Rotation => V(TransformTarget!.EulerAngles),
            TweenKind.LocalRotation => V(TransformTarget!.LocalEulerAngles),
            TweenKind.GraphicColor => C(GraphicTarget!.Color),
            TweenKind.GraphicAlpha => new Vector4(GraphicTarget!.Color.A, 0, 0, 0),
            TweenKind.GroupAlpha => new Vector4(GroupTarget!.Alpha, 0, 0, 0),
            TweenKind.Fill => new Vector4(ImageTarget!.FillAmount, 0, 0, 0),
            TweenKind.Float => new Vector4(GetFloat!(), 0, 0, 0),
            TweenKind.Int => new Vector4(GetInt!(), 0, 0, 0),
            TweenKind.Color => C(GetColor!()),
            TweenKind.Vector3 => V(GetVector!()),
            _ => default,
        };
    }

    /// <summary>Sets the target to the blend <paramref name="k"/> (0 = start, 1 = end).</summary>
    internal void Apply(float k)
    {
        // The factor is not clamped, so Back and Elastic can carry the value past either end.
        var v = From + (To - From) * k;
        switch (Kind)
        {
            case TweenKind.Position: TransformTarget!.Position = Masked(TransformTarget.Position, v); break;
            case TweenKind.LocalPosition: TransformTarget!.LocalPosition = Masked(TransformTarget.LocalPosition, v); break;
            case TweenKind.AnchoredPosition:
                var a = Masked(new Vector3(RectTarget!.AnchoredPosition, 0f), v);
                RectTarget.AnchoredPosition = new Vector2(a.X, a.Y);
                break;
            case TweenKind.Scale: TransformTarget!.LocalScale = Masked(TransformTarget.LocalScale, v); break;
            case TweenKind.Rotation: TransformTarget!.EulerAngles = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.LocalRotation: TransformTarget!.LocalEulerAngles = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.GraphicColor: GraphicTarget!.Color = new Color4(v.X, v.Y, v.Z, v.W); break;
            // Takes the current colour afresh each time and replaces only its alpha, so changes
            // others make to red, green and blue survive.
            case TweenKind.GraphicAlpha: GraphicTarget!.Color = GraphicTarget.Color.WithAlpha(v.X); break;
            case TweenKind.GroupAlpha: GroupTarget!.Alpha = v.X; break;
            case TweenKind.Fill: ImageTarget!.FillAmount = v.X; break;
            case TweenKind.Float: SetFloat!(v.X); break;
            // Rounds to the nearest whole number, with halves going to the even one: 2.5 gives 2
            // and 3.5 gives 4.
            case TweenKind.Int: SetInt!((int)MathF.Round(v.X)); break;
            case TweenKind.Color: SetColor!(new Color4(v.X, v.Y, v.Z, v.W)); break;
            case TweenKind.Vector3: SetVector!(new Vector3(v.X, v.Y, v.Z)); break;
        }
    }

    /// <summary>
    /// Axes outside the mask keep their present value, so separate tweens can move x and y of one
    /// target: a mask of 2 changes y alone.
    /// </summary>
    private Vector3 Masked(Vector3 current, Vector4 v) => new(
        (AxisMask & 1) != 0 ? v.X : current.X,
        (AxisMask & 2) != 0 ? v.Y : current.Y,
        (AxisMask & 4) != 0 ? v.Z : current.Z);

    internal static Vector4 V(Vector3 v) => new(v.X, v.Y, v.Z, 0f);
    internal static Vector4 C(Color4 c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Punch bypasses Evaluate because that would use one undamped swing and ignore this tween's
    /// settings.
    /// </summary>
    internal float EaseAt(float t) => Ease == Ease.Punch ? Easing.Punch(t, PunchSwings, PunchDamping) : Easing.Evaluate(Ease, t);
}

/// <summary>
/// A tween as its creator holds it: settings chain from it, and once the tween has finished (or was
/// killed and its slot reused) every call on the handle does nothing.
/// </summary>
public readonly struct TweenHandle
{
    private readonly Tween? tween;
    private readonly int version;

    /// <summary>
    /// Copies the version as it is now, so a handle must be made after the Reset for the new use.
    /// </summary>
    internal TweenHandle(Tween tween) { this.tween = tween; version = tween.Version; }

    /// <summary>
    /// Gate for the handle's members: null for a default handle, for a reused tween and for one
    /// that is not active. Settings chained before Active is set are therefore dropped.
    /// </summary>
    private Tween? Live => tween != null && tween.Version == version && tween.Active ? tween : null;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => Live != null;
    public float Elapsed => Live?.Elapsed ?? 0f;
    public float Duration => Live?.Duration ?? 0f;

    public TweenHandle SetEase(Ease ease) { if (Live is { } t) t.Ease = ease; return this; }

    /// <summary>Punch shape: half-wave count and damping (only for <see cref="Ease.Punch"/>).</summary>
    public TweenHandle SetPunch(int swings, float damping = 0f)
    {
        // Switches the ease as well, so a later SetEase with another curve turns the punch shape
        // off.
        if (Live is { } t) { t.Ease = Ease.Punch; t.PunchSwings = Math.Max(1, swings); t.PunchDamping = damping; }
        return this;
    }

    /// <summary>
    /// Sets the remaining wait along with the full delay, so a call during the wait starts it over;
    /// negative values become 0.
    /// </summary>
    public TweenHandle SetDelay(float seconds) { if (Live is { } t) { t.Delay = t.DelayLeft = MathF.Max(0f, seconds); } return this; }

    /// <summary>Runs on real time, so it goes on while the time scale is 0.</summary>
    public TweenHandle SetRealTime(bool realTime = true) { if (Live is { } t) t.RealTime = realTime; return this; }

    /// <summary>Plays <paramref name="count"/> times (-1 for ever); yoyo goes back and forth (a pulse).</summary>
    public TweenHandle SetLoops(int count, LoopType type = LoopType.Restart)
    {
        // A count of 0 is taken as a single play.
        if (Live is { } t) { t.Loops = count == 0 ? 1 : count; t.LoopType = type; }
        return this;
    }

    /// <summary>
    /// Changes only the object TargetGone checks; Apply goes on writing to the target the tween was
    /// made with.
    /// </summary>
    public TweenHandle SetTarget(object target) { if (Live is { } t) t.Target = target; return this; }
    public TweenHandle SetRotateMode(RotateMode mode) { if (Live is { } t) t.RotateMode = mode; return this; }

    /// <summary>Starts from <paramref name="value"/> instead of the target's value when the tween begins.</summary>
    public TweenHandle From(float value) { if (Live is { } t) { t.From = new Vector4(value, 0, 0, 0); t.FromGiven = true; } return this; }
    public TweenHandle From(Vector3 value) { if (Live is { } t) { t.From = Tween.V(value); t.FromGiven = true; } return this; }
    public TweenHandle From(Color4 value) { if (Live is { } t) { t.From = Tween.C(value); t.FromGiven = true; } return this; }

    /// <summary>Called once when the tween reaches its end (not when killed without completing).</summary>
    public TweenHandle OnComplete(Action callback) { if (Live is { } t) t.Completed += callback; return this; }
    public TweenHandle OnUpdate(Action callback) { if (Live is { } t) t.Updated += callback; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to the end and calls its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } t) TweenSystem.Of(t)?.Kill(t, complete);
    }

    public void Complete() => Kill(true);
}
