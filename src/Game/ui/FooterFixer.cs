using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Ui;

/// <summary>On screens wider than a phone's (width over height above 0.57) the footer is lifted clear of the bottom edge.</summary>
public sealed class FooterFixer : Behaviour
{
    public const float WideRatio = 0.57f;
    public static readonly Vector2 LiftedPosition = new(0f, 200f);

    public RectTransform? rectTransform;

    protected override void Awake()
    {
        rectTransform ??= GameObject.GetComponent<RectTransform>();
        if (rectTransform != null && Screen.Ratio > WideRatio) rectTransform.AnchoredPosition = LiftedPosition;
    }
}
