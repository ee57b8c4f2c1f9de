using System.Numerics;
using BrixUtility;
using RagBrawl.Engine;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Shop;

/// <summary>Objects carrying it are hidden on the magazine's small display copies (a big preview may show them).</summary>
public sealed class MagazinePreviewDisabler : Component
{
}

/// <summary>Turns its object slowly about the vertical, so a preview shows every side.</summary>
public sealed class PreviewSpin : Behaviour, IUpdate
{
    public float degreesPerSecond = 30f;

    public void Update() =>
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * MathUtil.Deg2Rad * Time.DeltaTime) * Transform.LocalRotation;
}

/// <summary>
/// The magazine's catalogue: its children are the room items' big previews; it sorts them by price and gives each a
/// button with a small copy of the item on it. A tap shows that item's big preview.
/// </summary>
public sealed class MagazineItemPlacer : Behaviour
{
    public GameObject? v3PlaceHolderTemplate;
    public Transform? ContentParent;
    public Transform? itemClonesParent;
    public RectTransform? viewport;
    public readonly List<MagazineItem> itemsList = new();
    public GameObject? lastObject;

    protected override void Awake()
    {
        var destructibles = new List<DestructibleRoomItem>();
        GameObject.GetComponentsInChildren(destructibles, true);
        foreach (var d in destructibles) GameObject.Destroy(d);
        var grabbables = new List<GrabbableRoomItem>();
        GameObject.GetComponentsInChildren(grabbables, true);
        foreach (var g in grabbables) GameObject.Destroy(g);

        itemsList.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var item = Transform.GetChild(i).GameObject.GetComponent<MagazineItem>();
            if (item != null) itemsList.Add(item);
        }
        var sorted = itemsList.OrderBy(static i => i.Price).ToList();
        itemsList.Clear();
        itemsList.AddRange(sorted);
        for (int i = 0; i < itemsList.Count; i++)
        {
            itemsList[i].OrderId = i;
            itemsList[i].UnlockLevel = 1;
            itemsList[i].Transform.SetSiblingIndex(i);
        }

        var maps = MagazineItemMaps.Instance;
        foreach (var item in itemsList) Place(item, maps);

        _ = SaveData.Instance.GetUnlockedCount_MagazineItems();
        for (int i = 0; i < maps.shopButtons.Count; i++) maps.shopButtons[i].ControlLock(false);
    }

    private void Place(MagazineItem item, MagazineItemMaps maps)
    {
        var preview = item.GameObject;
        var bodies = new List<Rigidbody>();
        preview.GetComponentsInChildren(bodies, true);
        foreach (var body in bodies) body.IsKinematic = true;
        if (v3PlaceHolderTemplate == null || ContentParent == null) return;

        var buttonObject = GameObject.Instantiate(v3PlaceHolderTemplate, ContentParent);
        buttonObject.Name = preview.Name;
        var button = buttonObject.GetComponent<UIShopButton>()!;
        button.MagazineButton = true;
        buttonObject.SetActive(true);

        var copyObject = GameObject.Instantiate(preview, itemClonesParent);
        copyObject.Name = preview.Name + "_Display";
        var copy = copyObject.GetComponent<MagazineItem>()!;
        copy.CopyFrom(item);
        var anchor = new GameObject(preview.Name + "_Anchor", itemClonesParent).AddComponent<ButtonWorldAnchor>();
        anchor.button = button;
        anchor.model = copyObject;
        anchor.viewport = viewport;
        copy.targetButtonTransform = anchor.Transform;
        copyObject.SetActive(true);
        var rotator = copyObject.GetComponent<PreviewSpin>();
        if (rotator != null) GameObject.Destroy(rotator);
        GameObject.Destroy(item);

        buttonObject.GetComponent<Button>()?.OnClick.AddListener(() => ShowPreview(preview));
        maps.LoadMagazineItemsData(copy, button);
        var hidden = new List<MagazinePreviewDisabler>();
        copyObject.GetComponentsInChildren(hidden, true);
        foreach (var h in hidden) h.GameObject.SetActive(false);
    }

    public void ShowPreview(GameObject preview)
    {
        if (lastObject != null && !lastObject.IsDestroyed) lastObject.SetActive(false);
        preview.SetActive(true);
        lastObject = preview;
    }

    protected override void Start()
    {
        MagazineItemMaps.Instance.DisableButtons();
        // the stage is never empty: the cheapest item stands there until another is tapped
        if (lastObject == null && Transform.ChildCount > 0) ShowPreview(Transform.GetChild(0).GameObject);
    }
}

/// <summary>The magazine's own buttons: back to the room, and an advert for 100 goins.</summary>
public sealed class UIMagazine : Singleton<UIMagazine>, IUIMagazine
{
    public const int GoinAdvertRequest = 12;

    public Button? goinButton;
    public Button? backBtn;

    private bool wired;

    protected override void Start()
    {
        Time.TimeScale = 1f;
        if (wired) return;
        wired = true;
        backBtn?.OnClick.AddListener(ShopNavigation.Room);
        goinButton?.OnClick.AddListener(Watch100PlusGoinRewardedVideo);
    }

    public void Watch100PlusGoinRewardedVideo()
    {
        var ads = AdManager.instance;
        if (ads.IsAlive()) ads!.ShowRewardedVideo(GoinAdvertRequest);
    }

    public void DisactiveButtonContent() => AdButtonLook.Disactive(goinButton?.Transform);

    public void ActiveButtonContent()
    {
        AdButtonLook.Active(goinButton?.Transform);
        // the advert's goins are saved right after this call: the purse reads them a frame later
        StartRoutine(RefreshPurse());
    }

    private static System.Collections.IEnumerator RefreshPurse()
    {
        yield return null;
        Bank.InstanceOrNull?.RaiseGoinChange();
    }
}
