using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Shop;

/// <summary>On wide screens the shop's button row and pages move up, so the pages stay clear of the screen's foot.</summary>
public sealed class UIShopOnRatio : Behaviour
{
    public const float WideAspect = 0.7f;
    public static readonly Vector2 WideButtonPanel = new(0f, 290f);
    public static readonly Vector2 WideScrollViews = new(0f, 680f);

    public RectTransform? ButtonPanel;
    public readonly List<RectTransform> ScrollViews = new();

    protected override void Start()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        float aspect = (float)camera.PixelWidth / Math.Max(1, camera.PixelHeight);
        if (aspect <= WideAspect) return;
        if (ButtonPanel != null) ButtonPanel.AnchoredPosition = WideButtonPanel;
        for (int i = 0; i < ScrollViews.Count; i++) ScrollViews[i].AnchoredPosition = WideScrollViews;
    }
}
