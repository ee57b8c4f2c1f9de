/*
 * Shows a one-line notice that drops in over the screen and leaves by itself. Callers get the
 * toast from FindOrCreate, set its text, then call ShowMessage; the slide's completion starts a
 * timed wait, and the wait ends in HideMessage. Showing and hiding share one parked height, one
 * transform and one wait handle, so each cancels the other's pending work before it moves
 * anything.
 */
using System.Collections;
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Tweening;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Ui;

/// <summary>The toast: slides down from above the screen with a fixed message, stays 2 real seconds, slides back.</summary>
public sealed class MessageContainer : Behaviour
{
    public const string errorMessage = "Sorry !\n There was a problem loading advertisement.";
    public const string rateMessage = "Thank you for rating !!";
    public const string NotificationCanvasName = "NotificationCanvas";
    public const float SlideDistance = 510f;
    public const float SlideSeconds = 0.5f;
    public const float StaySeconds = 2f;

    public Ease type = Ease.OutBack;
    public Text? messageText;
    /// <summary>
    /// The parked height, overwritten by the first ReadDefault, so a value assigned before that is
    /// lost.
    /// </summary>
    public float defaultY;

    private bool hasDefault;
    private Routine? stay;
    private Action? onArrived;

    /// <summary>True from the moment it starts sliding in until it starts sliding back.</summary>
    public bool IsShown { get; private set; }

    protected override void Start() => ReadDefault();

    /// <summary>
    /// Reads the height once only. A second read during a slide would take a lowered position as
    /// the parked one, and the toast would no longer return to its place.
    /// </summary>
    private void ReadDefault()
    {
        if (hasDefault) return;
        defaultY = Transform.LocalPosition.Y;
        hasDefault = true;
    }

    /// <summary>
    /// Any id other than 1 or 2 leaves the current text as it is.
    /// </summary>
    public void SetMessage(int messageID)
    {
        if (messageText == null) return;
        if (messageID == 1) messageText.Value = errorMessage;
        else if (messageID == 2) messageText.Value = rateMessage;
    }

    public void SetCustomMessage(string message)
    {
        if (messageText != null) messageText.Value = message;
    }

    public void ShowMessage()
    {
        // A toast can be shown right after it is created, before Start has read the height.
        ReadDefault();
        // A wait left from an earlier show would otherwise hide this message too early.
        StopRoutine(stay);
        stay = null;
        IsShown = true;
        Tweens.Kill(Transform);
        onArrived ??= OnArrived;
        // The target is counted from the parked height, not the current one, so repeated shows do
        // not add up: a defaultY of 600 always gives 90. Real time keeps the slide going while the
        // time scale is 0.
        Tweens.MoveLocalY(Transform, defaultY - SlideDistance, SlideSeconds).SetEase(type).SetRealTime().OnComplete(onArrived);
    }

    public void HideMessage()
    {
        ReadDefault();
        StopRoutine(stay);
        stay = null;
        IsShown = false;
        Tweens.Kill(Transform);
        Tweens.MoveLocalY(Transform, defaultY, SlideSeconds).SetEase(type).SetRealTime();
    }

    private void OnArrived()
    {
        // On an inactive toast no wait starts, and IsShown stays true until HideMessage is called.
        if (IsActiveAndEnabled) stay = StartRoutine(StayThenHide());
    }

    private IEnumerator StayThenHide()
    {
        yield return new WaitForSecondsRealtime(StaySeconds);
        // Cleared first, so that HideMessage does not stop the very routine that is calling it.
        stay = null;
        HideMessage();
    }

    /// <summary>The toast of the loaded scenes, or a new notification canvas with one.</summary>
    public static MessageContainer FindOrCreate()
    {
        var found = GameObject.FindObjectOfType<MessageContainer>();
        return found ?? CreateNotificationCanvas().GetComponentInChildren<MessageContainer>()!;
    }

    /// <summary>The notification canvas: a top-most canvas holding the toast, parked above the top edge.</summary>
    public static Canvas CreateNotificationCanvas()
    {
        // 4000 sorts above the pause menu's canvas at 1500.
        var canvas = UIFactory.CreateCanvas(NotificationCanvasName, 4000);
        var toast = UIFactory.CreateElement("Message", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(0f, 250f), new Vector2(960f, 220f));
        var shadow = UIFactory.CreateStretched("Shadow", toast.Transform, -4f, -14f, -4f, 4f);
        // Every graphic here ignores raycasts, so presses on them reach what lies beneath.
        UIFactory.AddImage(shadow, ScreenStyle.Shade, ImageShape.RoundedRectangle, 56f).RaycastTarget = false;
        var face = UIFactory.AddImage(UIFactory.CreateStretched("Face", toast.Transform), ScreenStyle.Cream, ImageShape.RoundedRectangle, 52f);
        face.OutlineWidth = 6f;
        face.OutlineColor = ScreenStyle.Danger;
        face.RaycastTarget = false;
        var badge = UIFactory.CreateElement("Badge", toast.Transform, new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(120f, 120f));
        UIFactory.AddImage(badge, ScreenStyle.Danger, ImageShape.Circle).RaycastTarget = false;
        UIFactory.AddImage(UIFactory.CreateElement("Stem", badge.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 12f), new Vector2(18f, 52f)),
            Color4.White, ImageShape.RoundedRectangle, 9f).RaycastTarget = false;
        UIFactory.AddImage(UIFactory.CreateElement("Dot", badge.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -32f), new Vector2(20f, 20f)),
            Color4.White, ImageShape.Circle).RaycastTarget = false;
        var text = UIFactory.AddText(UIFactory.CreateStretched("Text", toast.Transform, 200f, 20f, 40f, 20f), errorMessage, 50f, ScreenStyle.Ink, TextAnchor.MiddleLeft);
        text.Wrap = true;
        text.BestFit = true;
        text.MinSize = 30f;
        text.MaxSize = 50f;
        var container = toast.GameObject.AddComponent<MessageContainer>();
        container.messageText = text;
        return canvas;
    }
}
