/*
 * Builds the layer of claim pop-ups and fills the preview they share. Build creates the shade,
 * both cards and the preview, and stores them in the PanelManager, whose methods also serve as the
 * button handlers. The shade and the cards start inactive, so showing a pop-up takes both the
 * shade and one card. ShowWeapon and ShowSkin then turn an item id into a picture and a caption,
 * with coins as the fallback, and hand both to Show.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Tweening;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Ui;

/// <summary>A claim pop-up opens the cover that closed for it as soon as it shows.</summary>
public sealed class ClaimPanels : Behaviour
{
    protected override void OnEnable() => LevelLoader.instance?.DisactiveLoading();
}

/// <summary>What a claim pop-up offers, in its middle: the weapon or the skin with its name, or the coins in their place.</summary>
public sealed class ClaimPreview : Behaviour
{
    public const string HeroTitle = "HERO SKIN!", SkinTitle = "FREE SKIN!";

    public Image? picture;
    public Text? caption, skinTitle;
    public Sprite? weaponSprite, coinSprite;

    public void ShowWeapon(int id, int coinsInstead)
    {
        // A negative id means there is no item, so the lookup is skipped; an id without a template
        // ends the same way, with the coin picture and the coin amount. Weapons share one sprite,
        // and only the caption tells them apart.
        var template = id >= 0 ? GlobalData.Live?.GetTemplate(id) : null;
        Show(template != null ? weaponSprite : coinSprite, template?.DisplayName, coinsInstead);
    }

    public void ShowSkin(int id, int coinsInstead, bool hero)
    {
        // The title belongs to the skin card, not to the preview, so Build has to pass it in; it
        // is rewritten on each call because the same card serves hero and ordinary skins.
        if (skinTitle != null) skinTitle.Value = hero ? HeroTitle : SkinTitle;
        var template = id >= 0 ? GlobalData.Live?.GetTemplate(id) : null;
        var look = template?.Look;
        Show(look != null ? PortraitPainter.Paint(look, template!.DisplayName) : coinSprite, template?.DisplayName, coinsInstead);
    }

    private void Show(Sprite? sprite, string? name, int coinsInstead)
    {
        if (picture != null)
        {
            picture.Sprite = sprite;
            picture.Transform.LocalScale = new Vector3(0.6f);
            // Showing again within 0.45 seconds would leave two tweens driving one scale. Kill
            // finds the earlier one through the SetTarget call below, so the two must keep naming
            // the same transform.
            Tweens.Kill(picture.Transform);
            Tweens.Scale(picture.Transform, 1f, 0.45f).SetEase(Ease.OutBack).SetRealTime().SetTarget(picture.Transform);
        }
        // Only a null name gives way to the coin text; an empty name would be shown as it is.
        if (caption != null) caption.Value = name ?? ("+" + ScreenStyle.Number(coinsInstead) + " coins");
    }

    /// <summary>
    /// The pop-ups' layer: a shade with the weapon card and the skin card (one shows at a time) and the preview
    /// between their title and their buttons.
    /// </summary>
    public static void Build(Transform root, PanelManager panels)
    {
        var middle = new Vector2(0.5f, 0.5f);
        var shade = UIFactory.CreateStretched("Popups Panel", root);
        // Switched off before ClaimPanels is added, so that its OnEnable waits for a real showing
        // and does not open the loading cover during the build.
        shade.GameObject.SetActive(false);
        UIFactory.AddImage(shade, new Color4(0f, 0f, 0f, 0.6f));
        shade.GameObject.AddComponent<ClaimPanels>();
        panels.popupsPanel = shade.GameObject;

        // The weapon title never changes, so its text is discarded; the skin card hands its title
        // out for ShowSkin to rewrite.
        panels.weaponPopupPanel = Card("Weapon Popup", shade.Transform, "FREE WEAPON!", "Claim", panels.WeaponClaimButtonClicked, panels.ClosePopupPanels, out var weaponButton, out _);
        panels.weaponClaimButton = weaponButton.Transform;
        panels.skinPopupPanel = Card("Skin Popup", shade.Transform, SkinTitle, "Claim", panels.SkinClaimButtonClicked, panels.ClosePopupPanels, out var skinButton, out var skinTitle);
        panels.skinClaimButton = skinButton.Transform;

        // A sibling of the cards and not a child of either, so one preview serves both and appears
        // with the shade.
        var holder = UIFactory.CreateElement("Claim Character", shade.Transform, middle, new Vector2(0f, 150f), new Vector2(480f, 480f));
        var glow = UIFactory.AddImage(UIFactory.CreateStretched("Glow", holder.Transform), ScreenStyle.PanelLight, ImageShape.Circle);
        glow.RaycastTarget = false;
        var pictureRt = UIFactory.CreateElement("Picture", holder.Transform, middle, Vector2.Zero, new Vector2(340f, 340f));
        var preview = holder.GameObject.AddComponent<ClaimPreview>();
        // The cast selects the sprite overload; the picture stays empty until ShowWeapon or
        // ShowSkin fills it.
        preview.picture = UIFactory.AddImage(pictureRt, (Sprite?)null);
        preview.picture.RaycastTarget = false;
        var caption = UIFactory.AddText(UIFactory.CreateElement("Name", holder.Transform, new Vector2(0.5f, 0f), new Vector2(0f, -40f), new Vector2(800f, 90f)), "", 64f, ScreenStyle.Cream);
        caption.OutlineWidth = 3f;
        caption.RaycastTarget = false;
        preview.caption = caption;
        preview.skinTitle = skinTitle;
        preview.weaponSprite = Resources.Load<Sprite>(GiftSprites.Weapon);
        preview.coinSprite = Resources.Load<Sprite>(FlyInBuilder.CoinIcon);
        panels.claimCharacter = holder.GameObject;
    }

    private static GameObject Card(string name, Transform shade, string title, string claim, Action onClaim, Action onDecline, out Button claimButton, out Text titleText)
    {
        var card = ScreenStyle.Panel(name, shade, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(900f, 1200f), ScreenStyle.PanelBlue, 60f);
        card.GameObject.SetActive(false);
        var c = card.Transform;
        titleText = UIFactory.AddText(UIFactory.CreateElement("Title", c, new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(820f, 120f)), title, 88f, ScreenStyle.Gold);
        titleText.OutlineWidth = 4f;
        titleText.RaycastTarget = false;
        claimButton = ScreenStyle.ChunkyButton(claim, c, new Vector2(0.5f, 0f), new Vector2(0f, 230f), new Vector2(560f, 150f),
            ScreenStyle.Go, ScreenStyle.GoDark, "CLAIM", 66f, ScreenStyle.Cream, onClaim);
        // Has to follow ChunkyButton, which makes the button's own content: AdButtonLook treats
        // the last child as the waiting mark.
        AdButtonLook.AddWaitingMark(claimButton.Transform, 90f);
        UIFactory.CreateButton(MenuBot.DeclineName, c, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(360f, 80f),
            Color4.Clear, "No thanks", 46f, ScreenStyle.Muted, onDecline);
        return card.GameObject;
    }
}
