/*
 * Builds the icon sets that the fly-ins burst and collect. Build makes a holder full of hidden
 * icons, adds the fly-in component to that holder and gives it the target; AddGems then equips a
 * UICollectionVFX with a second set in the same way. Both rest on Holder, which finishes the icons
 * before the fly-in collects them.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Effects;

/// <summary>Makes a fly-in on a canvas: a holder with its hidden icons and the counter they fly into.</summary>
public static class FlyInBuilder
{
    public const int DefaultIcons = 12;
    public const float IconSize = 90f;
    public const string CoinIcon = "_Icons/Coin", GoinIcon = "_Icons/Goin";

    public static T Build<T>(string name, Transform canvasRoot, RectTransform target, string sprite, int icons = DefaultIcons)
        where T : FlyInVfx, new()
    {
        var holder = Holder(name, canvasRoot, Vector2.Zero, sprite, icons);
        var vfx = holder.GameObject.AddComponent<T>();
        vfx.vfxImageParent = holder;
        vfx.TargetRect = target;
        // Needs the holder set first, since CollectImages returns early without one, and takes the
        // children only once, so icons added later stay out of the flight.
        vfx.CollectImages();
        return vfx;
    }

    /// <summary>Gives a coin fly-in its second set: gem icons in a holder of their own at <paramref name="at"/>.</summary>
    public static void AddGems(UICollectionVFX vfx, Transform parent, Vector2 at, RectTransform target, int icons = DefaultIcons)
    {
        vfx.GemsvfxImageParent = Holder(vfx.GameObject.Name + "Gems", parent, at, GoinIcon, icons);
        vfx.GemsTargetRect = target;
        vfx.CollectGemImages();
    }

    private static RectTransform Holder(string name, Transform parent, Vector2 at, string sprite, int icons)
    {
        var holder = UIFactory.CreateElement(name, parent, new Vector2(0.5f, 0.5f), at, new Vector2(IconSize, IconSize));
        var icon = Resources.Load<Sprite>(sprite);
        for (int i = 0; i < icons; i++)
        {
            var rt = UIFactory.CreateElement("Icon", holder.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(IconSize, IconSize));
            // A sprite that does not load gives a coloured circle instead, so the flight keeps its
            // icon count.
            var image = icon != null ? UIFactory.AddImage(rt, icon) : UIFactory.AddImage(rt, Color4.FromHex("#FFC83D"), ImageShape.Circle);
            image.RaycastTarget = false;
            rt.GameObject.SetActive(false);
        }
        return holder;
    }
}
