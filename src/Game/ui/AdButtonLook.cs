/*
 * Switches a button between its normal content and a waiting mark purely by child order: the last
 * child is the mark, and the children before it are the content. AddWaitingMark has to run after
 * the button's other children exist, because Active and Disactive find the mark by position, not
 * by name. A null or childless button is left alone.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Tweening;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Ui;

/// <summary>The shared look of an advert button: content hidden behind its last child (a waiting mark) while the advert runs.</summary>
public static class AdButtonLook
{
    public static void Active(Transform? button)
    {
        if (button == null) return;
        int n = button.ChildCount;
        for (int i = 0; i < n; i++) button.GetChild(i).GameObject.SetActive(true);
        // The loop has just shown the mark too, so it is hidden again here; with children label,
        // icon and mark, only index 2 ends up off.
        if (n > 0) button.GetChild(n - 1).GameObject.SetActive(false);
    }

    public static void Disactive(Transform? button)
    {
        if (button == null) return;
        int n = button.ChildCount;
        for (int i = 0; i < n; i++) button.GetChild(i).GameObject.SetActive(false);
        if (n > 0) button.GetChild(n - 1).GameObject.SetActive(true);
    }

    /// <summary>Adds the waiting mark as the button's last child, hidden: a spinning arc.</summary>
    public static void AddWaitingMark(Transform button, float size)
    {
        var mark = UIFactory.CreateElement("Waiting", button, new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), new Vector2(size, size));
        var track = UIFactory.AddImage(mark, new Color4(1f, 1f, 1f, 0.25f), ImageShape.Circle);
        track.RaycastTarget = false;
        var arc = UIFactory.AddImage(UIFactory.CreateStretched("Arc", mark.Transform), Color4.White, ImageShape.Circle);
        arc.Type = ImageType.Filled;
        arc.FillMethod = FillMethod.Radial360;
        arc.FillAmount = 0.3f;
        arc.RaycastTarget = false;
        UIFactory.AddImage(UIFactory.CreateStretched("Hole", mark.Transform, size * 0.18f, size * 0.18f, size * 0.18f, size * 0.18f),
            ScreenStyle.GoDark, ImageShape.Circle).RaycastTarget = false;
        // A turn of 360 degrees ends where it began, so FastBeyond360 is needed to make it spin
        // the whole way round; the endless loop runs on real time, which keeps it turning while
        // the game is slowed.
        Tweens.RotateLocal(arc.Transform, new Vector3(0f, 0f, -360f), 1f, RotateMode.FastBeyond360).SetLoops(-1).SetRealTime();
        mark.GameObject.SetActive(false);
    }
}
