using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Tweening;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Core;

/// <summary>
/// The loader's cover animation: a dark circle that grows from the middle of the screen until it covers it
/// ("CircleIn") and shrinks away again ("CircleOut"). Runs in real time, since levels wait frozen behind it.
/// The end of "CircleIn" calls <see cref="LoadingBG.ActivateScene"/> on the same object.
/// </summary>
public sealed class CircleCover : Behaviour
{
    public const string CircleIn = "CircleIn";
    public const string CircleOut = "CircleOut";
    public const float DefaultSeconds = 0.4f;

    /// <summary>Length of each of the two animations in seconds.</summary>
    public float seconds = DefaultSeconds;
    /// <summary>Diameter that covers any canvas shape (the reference canvas diagonal is about 2200).</summary>
    public float coveredSize = 4200f;

    private RectTransform? rect;
    private TweenHandle running;
    private Func<float>? getSize;
    private Action<float>? setSize;
    private Action? inDone;

    /// <summary>The state last started, or null before any.</summary>
    public string? State { get; private set; }
    /// <summary>True while an animation runs.</summary>
    public bool Playing => running.IsActive;
    /// <summary>0 with the screen open, 1 with it covered.</summary>
    public float Cover => rect == null || coveredSize <= 0f ? 0f : rect.SizeDelta.X / coveredSize;

    protected override void Awake()
    {
        rect = GameObject.GetComponent<RectTransform>();
        getSize = () => rect == null ? 0f : rect.SizeDelta.X;
        setSize = v => { if (rect != null) rect.SizeDelta = new Vector2(v, v); };
        inDone = () => GameObject.GetComponent<LoadingBG>()?.ActivateScene();
        SetCover(0f);
    }

    /// <summary>Plays a state from its beginning; unknown names do nothing.</summary>
    public void Play(string state)
    {
        bool closing = state == CircleIn;
        if (!closing && state != CircleOut) return;
        if (rect == null) Awake();
        running.Kill();
        State = state;
        SetCover(closing ? 0f : 1f);
        running = Tweens.Float(getSize!, setSize!, closing ? coveredSize : 0f, seconds, this)
            .SetEase(closing ? Ease.InQuad : Ease.OutQuad)
            .SetRealTime();
        if (closing) running.OnComplete(inDone!);
    }

    private void SetCover(float amount) { if (rect != null) rect.SizeDelta = new Vector2(amount * coveredSize, amount * coveredSize); }

    protected override void OnDestroy() => running.Kill();
}
