using System.Collections;
using System.Globalization;
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Tweening;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Effects;

/// <summary>
/// The shared burst-and-collect of the currency fly-ins. The images are the children of
/// <see cref="vfxImageParent"/>, made once and reused by every fly-in, so a flight allocates nothing per frame.
/// All waits and tweens run on real time: the world may be frozen while rewards land.
/// </summary>
public abstract class FlyInVfx : Behaviour
{
    public const int MinSpreadRadius = 300, MaxSpreadRadius = 500;

    public RectTransform? vfxImageParent;
    public readonly List<RectTransform> VfxImages = new();
    public RectTransform? TargetRect;
    public float minTimeToSpread = 0.3f, maxTimeToSpread = 0.6f;
    public Ease type = Ease.OutQuad;
    public float flowDelay;

    private Action[] hideImage = Array.Empty<Action>();
    private readonly Action collect, land;
    private float collectSeconds;
    private bool collected;

    protected FlyInVfx()
    {
        collect = Collect;
        land = Land;
    }

    /// <summary>True from a burst until its landing actions have run.</summary>
    public bool Flying { get; private set; }

    protected override void Start() => CollectImages();

    /// <summary>Takes the parent's children as the images; safe to call again once they are known.</summary>
    public void CollectImages()
    {
        if (collected || vfxImageParent == null) return;
        collected = true;
        flowDelay = maxTimeToSpread;
        ChildRects(vfxImageParent, VfxImages);
        hideImage = HideActions(VfxImages);
    }

    /// <summary>The children of <paramref name="parent"/> that are rectangles, in order.</summary>
    protected static void ChildRects(RectTransform parent, List<RectTransform> into)
    {
        into.Clear();
        var t = parent.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var rt = t.GetChild(i).GameObject.GetComponent<RectTransform>();
            if (rt != null) into.Add(rt);
        }
    }

    /// <summary>One hiding action per image, made once so that a landing allocates nothing.</summary>
    protected static Action[] HideActions(List<RectTransform> images)
    {
        var hide = new Action[images.Count];
        for (int i = 0; i < hide.Length; i++)
        {
            var go = images[i].GameObject;
            hide[i] = () => go.SetActive(false);
        }
        return hide;
    }

    /// <summary>
    /// Stops a fly-in still under way (its landing is run at once so nothing is lost), springs the images out of
    /// the parent and collects them after <see cref="flowDelay"/>. A negative collection time means each image
    /// takes its own random time and the landing waits for the longest.
    /// </summary>
    protected void Fly(float collectTime)
    {
        CollectImages();
        if (Flying)
        {
            Tweens.Kill(this);
            Flying = false;
            OnCutShort();
        }
        Burst();
        Flying = true;
        collectSeconds = collectTime;
        Tweens.Delay(flowDelay, collect, realTime: true, target: this);
    }

    /// <summary>Springs the images out and leaves them there; a fly-in under way lands at once.</summary>
    protected void BurstOnly()
    {
        CollectImages();
        if (Flying)
        {
            Tweens.Kill(this);
            Flying = false;
            OnCutShort();
        }
        Burst();
    }

    /// <summary>Moves the resting images under another holder, which the next burst starts from.</summary>
    public void SetVfxParent(RectTransform? newParent)
    {
        if (newParent == null) return;
        CollectImages();
        vfxImageParent = newParent;
        for (int i = 0; i < VfxImages.Count; i++) VfxImages[i].Transform.SetParent(newParent.Transform, false);
    }

    private void Burst()
    {
        BurstSet(vfxImageParent, VfxImages);
        BurstMore();
    }

    /// <summary>Springs one set of images out of <paramref name="parent"/>.</summary>
    protected void BurstSet(RectTransform? parent, List<RectTransform> images)
    {
        if (parent == null) return;
        for (int i = 0; i < images.Count; i++)
        {
            var img = images[i];
            Tweens.Kill(img);
            img.Transform.SetParent(parent.Transform, false);
            img.AnchoredPosition = Vector2.Zero;
            img.GameObject.SetActive(true);
            img.Transform.SetAsLastSibling();
            var graphic = img.GameObject.GetComponent<Image>();
            if (graphic != null) graphic.Color = Color4.White;
            var offset = GameRandom.InsideUnitCircle * GameRandom.Range(MinSpreadRadius, MaxSpreadRadius);
            Tweens.Anchored(img, offset, GameRandom.Range(minTimeToSpread, maxTimeToSpread)).SetEase(type).SetRealTime().SetTarget(img);
        }
    }

    private void Collect()
    {
        float longest = MathF.Max(CollectSet(VfxImages, TargetRect, hideImage, collectSeconds), CollectMore(collectSeconds));
        Tweens.Delay(longest, land, realTime: true, target: this);
    }

    /// <summary>Flies one set of images into <paramref name="target"/>; answers how long the slowest takes.</summary>
    protected float CollectSet(List<RectTransform> images, RectTransform? target, Action[] hide, float collectTime)
    {
        bool ownTimes = collectTime < 0f;
        float longest = ownTimes ? 0f : collectTime;
        for (int i = 0; i < images.Count; i++)
        {
            var img = images[i];
            Tweens.Kill(img);
            if (target != null) img.Transform.SetParent(target.Transform, true);
            float t = ownTimes ? GameRandom.Range(minTimeToSpread, maxTimeToSpread) : collectTime;
            if (t > longest) longest = t;
            Tweens.Anchored(img, Vector2.Zero, t).SetEase(type).SetRealTime().SetTarget(img).OnComplete(hide[i]);
        }
        return longest;
    }

    /// <summary>A member with a second set of images springs it out here, with the first.</summary>
    protected virtual void BurstMore() { }

    /// <summary>A member with a second set of images collects it here; answers how long its slowest takes.</summary>
    protected virtual float CollectMore(float collectTime) => 0f;

    private void Land()
    {
        if (!Flying) return;
        Flying = false;
        OnLanded();
    }

    /// <summary>What the images landing does; runs once per fly-in.</summary>
    protected abstract void OnLanded();

    /// <summary>A new fly-in replaced this one before it landed.</summary>
    protected virtual void OnCutShort() { }

    /// <summary>The distance in window pixels between the burst point and the counter.</summary>
    protected float DistanceToTarget()
    {
        if (vfxImageParent == null || TargetRect == null) return 0f;
        var a = vfxImageParent.Transform.Position;
        var b = TargetRect.Transform.Position;
        return Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }

    /// <summary>Counts a number shown in <paramref name="text"/> over a second of real time.</summary>
    public static IEnumerator CountTo(Text? text, int from, int to) => CounterRoll.Run(text, from, to);
}

/// <summary>The counters of the reward screens: the rounded-up linear blend each frame, the exact end value last.</summary>
public static class CounterRoll
{
    public const float Seconds = 1f;

    /// <summary>The value shown after <paramref name="elapsed"/> seconds.</summary>
    public static int ValueAt(int from, int to, float elapsed)
    {
        if (elapsed >= Seconds) return to;
        if (elapsed <= 0f) return from;
        return (int)Math.Ceiling(from + (to - (double)from) * (elapsed / Seconds));
    }

    public static IEnumerator Run(Text? text, int from, int to)
    {
        float elapsed = 0f;
        int shown = int.MinValue;
        while (elapsed < Seconds)
        {
            Show(text, ValueAt(from, to, elapsed), ref shown);
            yield return null;
            elapsed += Time.UnscaledDeltaTime;
        }
        Show(text, to, ref shown);
    }

    private static void Show(Text? text, int value, ref int shown)
    {
        if (value == shown || text == null || text.IsDestroyed) return;
        shown = value;
        text.Value = value.ToString(CultureInfo.InvariantCulture);
    }
}
