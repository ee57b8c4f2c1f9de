using System.Collections;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Effects;

/// <summary>
/// The coin fly-ins of the round's end, the lucky box's coin prize and the coin adverts. Only the gift pays
/// (saving first, then flying); the others show coins their caller has saved. A second set of images, the gems,
/// springs out of its own holder with every burst and flies into its own target with every collection; it pays
/// nothing and the landing waits for the slower of the two sets.
/// </summary>
public sealed class UICollectionVFX : FlyInVfx
{
    public const string WinPanelName = "WinPanel";
    public const float TripleDelay = 1.2f;

    public string objectName = "";
    public bool isTripleX;
    public Text? headerCoinText;
    public RectTransform? tripleXTarget, tripleXVfxParent;
    public RectTransform? GemsTargetRect, GemsvfxImageParent;
    public readonly List<RectTransform> GemsVfxImages = new();

    /// <summary>What the screens do once the images land: the result menu's count-down, the triple-coin
    /// advert's count-up, the shop advert's count-up.</summary>
    public Action? GiftLanded, TripleLanded, ShopCoinsLanded;

    private int landing; // 0 nothing, 1 gift, 2 triple
    private int giftPrize;
    private Routine? counting, tripleWait;
    private Action[] hideGem = Array.Empty<Action>();
    private bool gemsCollected;

    protected override void Start()
    {
        base.Start();
        CollectGemImages();
    }

    /// <summary>Takes the gem holder's children as the gem images; safe to call again once they are known.</summary>
    public void CollectGemImages()
    {
        if (gemsCollected || GemsvfxImageParent == null) return;
        gemsCollected = true;
        ChildRects(GemsvfxImageParent, GemsVfxImages);
        hideGem = HideActions(GemsVfxImages);
    }

    protected override void BurstMore()
    {
        CollectGemImages();
        BurstSet(GemsvfxImageParent, GemsVfxImages);
    }

    protected override float CollectMore(float collectTime) =>
        GemsVfxImages.Count == 0 ? 0f : CollectSet(GemsVfxImages, GemsTargetRect, hideGem, collectTime);

    /// <summary>The round's coins springing out at the end of a level; they are not collected.</summary>
    public void PlayUICollectVfx(int prize)
    {
        if (objectName == WinPanelName) SetVfxParent(this.Rect());
        landing = 0;
        BurstOnly();
    }

    /// <summary>The lucky box's coin prize: saved now, shown counting up once the coins land.</summary>
    public void GiftInit(int prize)
    {
        VfxManager.SaveCoins(prize);
        Fly(-1f);
        giftPrize = prize;
        landing = 1;
    }

    /// <summary>The coin adverts: after a moment the coins burst from the triple-x holder into its target.</summary>
    public void StartCollectingTriple3(bool isTripleX)
    {
        this.isTripleX = isTripleX;
        StopRoutine(tripleWait);
        tripleWait = StartRoutine(Triple());
    }

    private IEnumerator Triple()
    {
        yield return new WaitForSecondsRealtime(TripleDelay);
        SetVfxParent(tripleXVfxParent);
        if (tripleXTarget != null) TargetRect = tripleXTarget;
        Fly(-1f);
        landing = 2;
    }

    protected override void OnCutShort() => OnLanded();

    protected override void OnLanded()
    {
        int what = landing;
        landing = 0;
        if (what == 1)
        {
            int balance = StoredValues.IntOrWrite(SaveData.SCORED_COINS, 0);
            var counter = TargetRect?.GameObject.GetComponentInChildren<Text>() ?? headerCoinText;
            StopRoutine(counting);
            counting = StartRoutine(CounterRoll.Run(counter, balance - giftPrize, balance));
            GiftLanded?.Invoke();
        }
        else if (what == 2)
        {
            if (isTripleX) TripleLanded?.Invoke();
            else ShopCoinsLanded?.Invoke();
        }
    }
}
