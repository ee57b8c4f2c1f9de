using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.Tweening;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Ui;

/// <summary>The four faces an upgrade button can show.</summary>
public enum UpgradeLook { Normal, Advert, Grey, Max }

/// <summary>
/// One of the home menu's two upgrade buttons. The twins differ only in stage, price table, keys and advert
/// request; the look (price, free by advert, greyed out, "Max") is decided with the twin after every change, so
/// that a player cannot buy the same upgrade over and over in one round.
/// </summary>
public abstract class UpgradeButtonV2 : Behaviour, IAdButtonScreen
{
    public const int MaxStage = 14;
    public const string MaxText = "Max";
    public const int BurstParticles = 5;

    public Button? button;
    /// <summary>0 pays with coins, 1 asks for an advert; back to 0 only when an upgrade advert pays.</summary>
    public int state { get; set; }
    public int currentCoins;
    public GameObject? adIcon, coinImage, arrowIcon;
    public Text? currentCoinText, expextedCoinsText, levelText;
    /// <summary>Dimmed while the button cannot be pressed.</summary>
    public CanvasGroup? content;

    /// <summary>The look chosen by the last decision (for the bot and the screens' tests).</summary>
    public UpgradeLook Look { get; private set; } = UpgradeLook.Normal;

    protected abstract UpgradeButtonV2? Twin { get; }
    protected abstract int Stage { get; }
    protected abstract int[] PriceTable { get; }
    protected abstract string InARowKey { get; }
    protected abstract int AdvertNumber { get; }
    protected abstract void RaiseStage();

    protected override void Start()
    {
        if (button != null) button.OnClick.AddListener(Pressed);
        Upgrade();
    }

    public void Pressed() => Purchase();

    /// <summary>Price of the next stage from stage <paramref name="stage"/>.</summary>
    public int PriceAt(int stage)
    {
        var table = PriceTable;
        // without the progress data there is nothing to buy: no price can be paid
        return table.Length == 0 ? int.MaxValue : table[Math.Clamp(stage, 0, Math.Min(13, table.Length - 1))];
    }

    public int ExpectedCost => PriceAt(Stage);

    public bool HasEverUpgraded() => GameData.instance is { } data && (data.GetCoinStage() > 1 || data.GetHitPowerStage() > 1);

    public bool IsUpgradeAtMax() => Stage >= MaxStage;

    public bool CanPlayerAffordIt() => Bank() >= ExpectedCost;

    public bool HasRVEverWatched() => PlayerPrefs.GetInt(UIManager.RV_WATCHED) > 0;

    public void SetRVHasWatched() => PlayerPrefs.SetInt(UIManager.RV_WATCHED, 1);

    protected bool BoughtTwiceInARow() => PlayerPrefs.GetInt(InARowKey) > 1;

    protected void AddTimesInARow() => PlayerPrefs.SetInt(InARowKey, PlayerPrefs.GetInt(InARowKey) + 1);

    protected void ResetTimesInARow() => PlayerPrefs.SetInt(InARowKey, 0);

    private static int Bank() => BrixUtility.Singleton<SaveData>.Instance.GetCurrentScoredCoins();

    /// <summary>Decides this button's look (and, when the cheaper offer is the twin's, lets the twin take the advert).</summary>
    public void Upgrade()
    {
        SetToNormalUpgradable();
        bool affordable = CanPlayerAffordIt();
        if (!HasEverUpgraded())
        {
            if (affordable) Normal(); else TurnIntoGrey();
            return;
        }
        if (IsUpgradeAtMax())
        {
            SetMaxState();
            return;
        }
        if (affordable)
        {
            if (!BoughtTwiceInARow()) Normal();
            else if (HasRVEverWatched()) TurnIntoGrey();
            else ChangeToRVState();
            return;
        }
        if (HasRVEverWatched())
        {
            TurnIntoGrey();
            return;
        }
        var twin = Twin;
        if (twin == null || twin.IsUpgradeAtMax() || twin.ExpectedCost >= ExpectedCost)
        {
            ChangeToRVState();
            return;
        }
        twin.Upgrade();
        TurnIntoGrey();
    }

    private void Dim(bool dim)
    {
        if (content != null) content.Alpha = dim ? 0.55f : 1f;
    }

    private void Normal()
    {
        Dim(false);
        BackToNormal();
        if (button != null) button.Interactable = true;
        if (arrowIcon != null) arrowIcon.SetActive(true);
        Look = UpgradeLook.Normal;
    }

    public void SetToNormalUpgradable()
    {
        if (levelText != null) levelText.Value = ScreenStyle.Number(Stage);
        if (expextedCoinsText != null) expextedCoinsText.Value = ScreenStyle.Number(ExpectedCost);
        adIcon?.SetActive(false);
        if (currentCoinText != null) currentCoinText.Value = ScreenStyle.Number(Bank());
    }

    public void ChangeToRVState()
    {
        state = 1;
        if (button != null) button.Interactable = true;
        Dim(false);
        expextedCoinsText?.GameObject.SetActive(false);
        coinImage?.SetActive(false);
        adIcon?.SetActive(true);
        Look = UpgradeLook.Advert;
    }

    public void TurnIntoGrey()
    {
        if (button != null) button.Interactable = false;
        Dim(true);
        adIcon?.SetActive(false);
        expextedCoinsText?.GameObject.SetActive(true);
        coinImage?.SetActive(true);
        Look = UpgradeLook.Grey;
    }

    public void SetMaxState()
    {
        if (button != null) button.Interactable = false;
        Dim(false);
        arrowIcon?.SetActive(false);
        coinImage?.SetActive(false);
        adIcon?.SetActive(false);
        expextedCoinsText?.GameObject.SetActive(true);
        if (expextedCoinsText != null) expextedCoinsText.Value = MaxText;
        Look = UpgradeLook.Max;
    }

    public void BackToNormal()
    {
        expextedCoinsText?.GameObject.SetActive(true);
        coinImage?.SetActive(true);
        adIcon?.SetActive(false);
    }

    private void Purchase()
    {
        if (state == 1)
        {
            var ads = AdManager.instance;
            if (ads != null) ads.ShowRewardedVideo(AdvertNumber);
            return;
        }
        if (state != 0) return;
        // a press that slipped through after the look changed must not buy what cannot be paid for
        if (IsUpgradeAtMax() || !CanPlayerAffordIt()) return;
        AddTimesInARow();
        int price = ExpectedCost;
        var save = BrixUtility.Singleton<SaveData>.Instance;
        currentCoins = save.GetCurrentScoredCoins() - price;
        save.SaveScoredCoins(currentCoins);
        if (currentCoinText != null) currentCoinText.Value = ScreenStyle.Number(currentCoins);
        RaiseStage();
        if (levelText != null) levelText.Value = ScreenStyle.Number(Stage);
        if (expextedCoinsText != null) expextedCoinsText.Value = ScreenStyle.Number(ExpectedCost);
        PlayVfx();
        Twin?.Upgrade();
        Upgrade();
        UIStartMenu.InstanceOrNull?.SetBalances();
    }

    public void PlayVfx()
    {
        Tweens.Kill(Transform);
        Transform.LocalScale = Vector3.One;
        Tweens.PunchScale(Transform, new Vector3(0.12f), 0.4f).SetRealTime();
        UpgradeBurst.Emit(Transform, BurstParticles);
    }

    public void ActiveButtonContent() => AdButtonLook.Active(Transform);

    public void DisactiveButtonContent() => AdButtonLook.Disactive(Transform);
}

/// <summary>The hit-power upgrade: raises the damage of the player's punches.</summary>
public sealed class HitPowerUpgradeButtonV2 : UpgradeButtonV2, IHitPowerUpgradeButtonV2
{
    public IncomeUpgradeButtonV2? incomeUpgradeButtonV2;
    public int hitPowerStage => GameData.instance?.GetHitPowerStage() ?? 1;
    public int expectedHitPowerUpgradeCost => ExpectedCost;

    protected override UpgradeButtonV2? Twin => incomeUpgradeButtonV2;
    protected override int Stage => hitPowerStage;
    protected override int[] PriceTable => GameData.instance?.hitPowerMultiplyCost ?? Array.Empty<int>();
    protected override string InARowKey => UIManager.TIMES_IN_A_ROW_POWER;
    protected override int AdvertNumber => 6;
    protected override void RaiseStage() => GameData.instance?.UpdateHitPowerStage();

    public void UpgradePower() => Pressed();
    public int GetPowerExpectedCost() => ExpectedCost;
    public bool TimesInARowPower() => BoughtTwiceInARow();
    public void AddTimesInARowPower() => AddTimesInARow();
    public void ResetTimesInARowPower() => ResetTimesInARow();
}

/// <summary>The income upgrade: raises the coins every round pays.</summary>
public sealed class IncomeUpgradeButtonV2 : UpgradeButtonV2, IIncomeUpgradeButtonV2
{
    public HitPowerUpgradeButtonV2? hitPowerUpgradeButtonV2;
    public int incomeStage => GameData.instance?.GetCoinStage() ?? 1;
    public int expectedIncomeUpgradeCost => ExpectedCost;

    protected override UpgradeButtonV2? Twin => hitPowerUpgradeButtonV2;
    protected override int Stage => incomeStage;
    protected override int[] PriceTable => GameData.instance?.incomeMultiplyCost ?? Array.Empty<int>();
    protected override string InARowKey => UIManager.TIMES_IN_A_ROW_INCOME;
    protected override int AdvertNumber => 5;
    protected override void RaiseStage() => GameData.instance?.UpdateCoinStage();

    public void UpgradeIncome() => Pressed();
    public int GetIncomeExpectedCost() => ExpectedCost;
    public bool TimesInARowIncome() => BoughtTwiceInARow();
    public void AddTimesInARowIncome() => AddTimesInARow();
    public void ResetTimesInARowIncome() => ResetTimesInARow();
}
