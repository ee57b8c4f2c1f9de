/*
 * Builds the touch hint from UI shapes and takes it away at the first finger press. Build creates
 * the hierarchy, starts its endless animation and returns the component, so the caller can show or
 * hide its object. While that object is active the component listens to TouchInput.FingerDown; a
 * press deactivates the object, which makes the engine run OnDisable and ends the listening.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Input;
using RagBrawl.Engine.Tweening;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Ui;

/// <summary>The hint overlay: hidden by the first finger that touches the screen; it listens only while shown.</summary>
public sealed class UITutorial : Behaviour
{
    private Action<Finger>? onFingerDown;

    protected override void OnEnable()
    {
        onFingerDown ??= DisableTutorial;
        TouchInput.FingerDown += onFingerDown;
    }

    protected override void OnDisable()
    {
        // Without this the event would keep the hidden hint referenced and go on calling it at
        // later presses.
        if (onFingerDown != null) TouchInput.FingerDown -= onFingerDown;
    }

    public void DisableTutorial(Finger finger) => GameObject.SetActive(false);

    /// <summary>A band near the bottom with a hand that drags a stick knob back and forth.</summary>
    public static UITutorial Build(Transform parent)
    {
        var rt = UIFactory.CreateElement("TutorialCanvas", parent, new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(1080f, 520f));
        var tutorial = rt.GameObject.AddComponent<UITutorial>();
        var band = UIFactory.CreateStretched("Band", rt.Transform, 60f, 0f, 60f, 0f);
        // The shapes opt out of raycasts so that they don't catch presses meant for controls
        // beneath them.
        UIFactory.AddImage(band, new Color4(0.08f, 0.1f, 0.2f, 0.55f), ImageShape.RoundedRectangle, 60f).RaycastTarget = false;
        var label = UIFactory.AddText(UIFactory.CreateElement("Label", rt.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(900f, 90f)),
            "Drag to move", 60f, Color4.White);
        label.OutlineWidth = 3f;
        label.OutlineColor = ScreenStyle.Ink;

        var stick = UIFactory.CreateElement("Stick", rt.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(240f, 240f));
        var ring = UIFactory.AddImage(stick, new Color4(1f, 1f, 1f, 0.15f), ImageShape.Circle);
        ring.OutlineWidth = 6f;
        ring.OutlineColor = new Color4(1f, 1f, 1f, 0.6f);
        ring.RaycastTarget = false;
        var knob = UIFactory.CreateElement("Knob", stick.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110f, 110f));
        UIFactory.AddImage(knob, new Color4(1f, 1f, 1f, 0.85f), ImageShape.Circle).RaycastTarget = false;
        // As a child of the knob the hand, and the finger under it, follow its motion without
        // tweens of their own.
        var hand = UIFactory.CreateElement("Hand", knob.Transform, new Vector2(0.5f, 0.5f), new Vector2(30f, -70f), new Vector2(80f, 120f));
        UIFactory.AddImage(hand, Color4.FromHex("#FFD7B5"), ImageShape.RoundedRectangle, 36f).RaycastTarget = false;
        var finger = UIFactory.CreateElement("Finger", hand.Transform, new Vector2(0.5f, 1f), new Vector2(-16f, 30f), new Vector2(34f, 90f));
        UIFactory.AddImage(finger, Color4.FromHex("#FFD7B5"), ImageShape.RoundedRectangle, 17f).RaycastTarget = false;
        // The start must be set before the tween: from -70 to 70 in 0.9 s, then back, so one full
        // swing takes 1.8 s.
        knob.AnchoredPosition = new Vector2(-70f, 0f);
        Tweens.AnchoredX(knob, 70f, 0.9f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).SetRealTime();
        return tutorial;
    }
}
