/*
 * Keeps a shop button's look in step with its locked, owned (Aquired), selected and equipped
 * flags. Awake sets the starting look, and Start hooks the click to one of two item maps, which
 * receive the button itself; after that the public methods change the look. DisableSelected reads
 * the current background colour back as state, so the background colours must stay distinct from
 * one another. Being owned overrides both the lock and the price plate, and nothing in this class
 * clears Aquired again.
 */
using System.Globalization;
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Shop;

/// <summary>
/// One item button of a shop page (or of the room shop): price and level texts, the lock, the "new" badge, the
/// price plate and the selected and equipped looks. The item model it carries grows and shrinks with it.
/// </summary>
public sealed class UIShopButton : Behaviour
{
    public const float SelectedScale = 1.2f;
    public const string GoldenLevelText = "专属";
    public const string LevelTextPrefix = "级别 ";

    public bool MagazineButton;
    public bool Locked;
    public Text? priceAmountText;
    public Text? unlockLevelText;
    public Color4 normalBackground = Color4.FromHex("#3D4F9A");
    public Color4 selectedBackground = Color4.FromHex("#FFC23D");
    public Color4 equipedBackground = Color4.FromHex("#3DCB6C");
    public Color4 aquiredBackground = Color4.FromHex("#5C6FB8");
    public Sprite? coinIcon;
    public Sprite? goinIcon;
    public Color4 goinColor = Color4.FromHex("#3DCB6C");
    public GameObject? newImageObj;
    public GameObject? priceBgObj;
    public GameObject? lockObj;
    public GameObject? equipedTickObj;
    public Image? bgImage;
    public Image? coinGoinImage;
    public GameObject? MyObj;
    public bool onExotic;
    public bool Aquired;
    public bool selected;
    public bool equiped;

    /// <summary>
    /// Sets the flag only, without resizing or repainting. EnableSelected and DisableSelected test
    /// this flag before they resize, so setting it beforehand makes them skip the size change.
    /// </summary>
    public bool Selected { get => selected; set => selected = value; }

    /// <summary>
    /// The setter moves the flag and the tick but leaves the background alone; ChangeToEquiped and
    /// the selection methods repaint it.
    /// </summary>
    public bool Equiped
    {
        get => equiped;
        set
        {
            equiped = value;
            equipedTickObj?.SetActive(value);
        }
    }

    /// <summary>Which of the four backgrounds shows now (the look's state, read by the selection rules).</summary>
    public Color4 Background => bgImage?.Color ?? normalBackground;

    public bool LockShown => lockObj != null && lockObj.ActiveSelf;
    public bool NewShown => newImageObj != null && newImageObj.ActiveSelf;
    public bool PriceShown => priceBgObj != null && priceBgObj.ActiveSelf;

    private bool wired;

    protected override void Awake()
    {
        newImageObj?.SetActive(false);
        if (equiped) SetBackground(aquiredBackground);
    }

    protected override void Start()
    {
        // Guards against adding a second click listener, which would handle one click twice.
        // MagazineButton is read here once, so it has to be set before Start.
        if (wired) return;
        wired = true;
        var button = GameObject.GetComponent<Button>();
        if (button == null) return;
        if (MagazineButton)
        {
            button.OnClick.AddListener(() => MagazineItemMaps.Instance.CheckClickedItem(this));
            if (coinGoinImage != null)
            {
                if (goinIcon != null) coinGoinImage.Sprite = goinIcon;
                else coinGoinImage.Color = goinColor;
            }
        }
        else button.OnClick.AddListener(() => ShopItemMaps.Instance.CheckClickedItem(this));
    }

    public void SetPrice(int price, int unlockLevel, bool golden)
    {
        if (priceAmountText != null) priceAmountText.Value = price.ToString(CultureInfo.InvariantCulture);
        if (unlockLevelText != null)
            unlockLevelText.Value = golden ? GoldenLevelText : LevelTextPrefix + unlockLevel.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// An equipped button returns before anything changes. Otherwise the request is applied first
    /// and then undone if the "new" badge shows or the item is owned, so ControlLock(true) on an
    /// owned item ends unlocked.
    /// </summary>
    public void ControlLock(bool active)
    {
        if (Equiped) return;
        Locked = active;
        lockObj?.SetActive(active);
        // a gift or an owned item is never behind a lock
        if (NewShown || Aquired)
        {
            Locked = false;
            lockObj?.SetActive(false);
        }
    }

    public void RestrictNewImage(bool active)
    {
        newImageObj?.SetActive(active);
        // The badge must already be showing or hidden when ControlLock runs, because it reads
        // NewShown. Hiding the badge does not bring the lock back.
        if (active) ControlLock(false);
    }

    public void ChangeToEquiped()
    {
        Equiped = true;
        Aquired = true;
        Locked = false;
        lockObj?.SetActive(false);
        SetBackground(aquiredBackground);
        DisablePriceBg();
    }

    public void EnableSelected()
    {
        if (!selected) Resize(true);
        Selected = true;
        SetBackground(Equiped ? equipedBackground : selectedBackground);
        DisablePriceBg();
    }

    public void DisableSelected()
    {
        if (selected) Resize(false);
        Selected = false;
        var bg = Background;
        // A button already in its resting colour needs no repaint. An unowned button at the normal
        // colour also leaves here with its price plate untouched; one coming from the selected
        // colour goes on, turns normal and gets its plate back unless onExotic is set.
        if ((bg == normalBackground && !Aquired) || (bg == aquiredBackground && Equiped)) return;
        SetBackground(Equiped ? aquiredBackground : normalBackground);
        if (!onExotic && !Aquired) priceBgObj?.SetActive(true);
    }

    public void EnablePriceBg()
    {
        if (Equiped || Aquired) return;
        priceBgObj?.SetActive(true);
    }

    public void DisablePriceBg() => priceBgObj?.SetActive(false);

    /// <summary>
    /// Multiplies the current scale, so calls must come in pairs: 1.2 and then 1 / 1.2 return to
    /// the start, while two enlargements in a row give 1.44. The selected checks in the callers
    /// keep that pairing.
    /// </summary>
    public void Resize(bool enlarge)
    {
        float k = enlarge ? SelectedScale : 1f / SelectedScale;
        Transform.LocalScale *= k;
        if (MyObj != null && !MyObj.IsDestroyed) MyObj.Transform.LocalScale *= k;
    }

    /// <summary>Kept for the scene's bindings; the background no longer tells whether an item is affordable.</summary>
    public void SetBgColor(bool canBuy) { _ = canBuy; }

    private void SetBackground(Color4 color)
    {
        if (bgImage != null) bgImage.Color = color;
    }

    /// <summary>The button's centre in window pixels.</summary>
    public Vector2 ScreenCenter => GameObject.Rect().WorldRect.Center;
}
