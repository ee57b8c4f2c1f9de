using System.Collections;
using RagBrawl.Engine;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Ui;

/// <summary>
/// The result panel: the coins and lucky keys the round earned, the triple-coins advert, and next or home. The
/// round's coins count down into the balance before the panel moves on.
/// </summary>
public sealed class ResultPanelManager : Behaviour, IResultPanelManager
{
    public Text? currentCoinsText, totalCoinText;
    public GameObject? threeKeysBox;
    public Image[] keys = Array.Empty<Image>();
    public Sprite? goldenKey;
    public Button? nextButton, homeButton;
    public Transform? tripleButton;
    public bool isRewardedAdWatched { get; set; }
    public int earnedCoins;
    /// <summary>The lucky box's coin prize lands here (its count-down then moves the panel on).</summary>
    public UICollectionVFX? coinFlyIn;
    /// <summary>The round's coins flying into the balance when next or home is pressed.</summary>
    public LandingFlyIn? leaveFlyIn;

    /// <summary>The pulse of a key image (or of the full box).</summary>
    public GameObject? pulsing;

    private Routine? reduce;

    protected override void Start()
    {
        SetTexts();
        UpdateEarnedKeysUI();
        if (coinFlyIn != null) coinFlyIn.GiftLanded = StartReducingNumber;
    }

    public void SetTexts()
    {
        earnedCoins = GameData.instance?.earnedCoins ?? 0;
        if (currentCoinsText != null) currentCoinsText.Value = ScreenStyle.Number(earnedCoins);
        if (totalCoinText != null) totalCoinText.Value = ScreenStyle.Number(SaveData.Instance.GetCurrentScoredCoins());
    }

    public void UpdateEarnedKeysUI()
    {
        int k = SaveData.Instance.GetKeysCount();
        pulsing = null;
        if (k <= 0) return;
        for (int i = 0; i < keys.Length && i < Math.Min(k, 3); i++) keys[i].Sprite = goldenKey;
        if (k > 3) pulsing = threeKeysBox;
        else if (k - 1 < keys.Length) pulsing = keys[k - 1].GameObject;
        if (pulsing != null)
            Engine.Tweening.Tweens.PunchScale(pulsing.Transform, new System.Numerics.Vector3(0.15f), 0.8f).SetLoops(-1).SetRealTime().SetTarget(this);
    }

    public void NextButtonClicked() => Leave(false);

    public void HomeButtonClicked() => Leave(true);

    private void Leave(bool home)
    {
        var data = GameData.instance;
        if (data != null) data.goingHome = home;
        if (nextButton != null) nextButton.Interactable = false;
        if (homeButton != null) homeButton.Interactable = false;
        earnedCoins = data?.earnedCoins ?? 0;
        if (earnedCoins == 0) { ContinueAfterPanel(); return; }
        if (leaveFlyIn == null) { StartReducingNumber(); return; }
        // the coins are already in the bank: the fly-in only shows them going there
        leaveFlyIn.Landed = StartReducingNumber;
        leaveFlyIn.Play();
    }

    public void WatchTripeXRewardedVideo() => AdManager.instance?.ShowRewardedVideo(3);

    public void StartReducingNumber()
    {
        StopRoutine(reduce);
        reduce = StartRoutine(Reduce());
    }

    private IEnumerator Reduce()
    {
        yield return CounterRoll.Run(currentCoinsText, earnedCoins, 0);
        if (currentCoinsText != null) currentCoinsText.Value = "0";
        yield return new WaitForSecondsRealtime(0.25f);
        ContinueAfterPanel();
    }

    public void ContinueAfterPanel()
    {
        var loader = LevelLoader.instance;
        bool gift = loader.IsAlive() && loader!.GiftScene() && Scenes.SceneCatalog.HasContent(Scenes.SceneCatalog.GiftScene);
        if (isRewardedAdWatched)
        {
            if (gift) loader!.LoadGiftScene();
            else loader?.StartActivateSceneRoutine();
            return;
        }
        if (gift) { loader!.LoadGiftScene(); return; }
        if (GameData.instance is { goingHome: true } && loader.IsAlive())
        {
            loader!.SetIndex(Scenes.SceneCatalog.BootScene);
            loader.LoadLevel(true);
            return;
        }
        GameObject.SetActive(false);
        GameData.instance?.SetUIPanelState(3);
        PanelManager.InstanceOrNull?.ActiveEligiblePanel();
    }
}
