using System.Collections;
using System.Globalization;
using System.Numerics;
using BrixUtility;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.UI;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Game.Missions;

/// <summary>The goin fly-in of a claim: coins spread from a point and call back once they have arrived.</summary>
public interface IGoinFlyIn
{
    void Spread(Vector3 from, int amount, Action arrived);
}

/// <summary>
/// The missions screen: renews expired missions, lists the current ones under their kind's header and pays
/// claims into the goin balance.
/// </summary>
public sealed class MissionUIManager : Singleton<MissionUIManager>
{
    public const string UI_DIR = "UI/NotificationCanvas";
    public const int CountStep = 3;

    /// <summary>How long the goins take to arrive when the scene has no fly-in.</summary>
    public const float PlainFlyInSeconds = 0.8f;

    public GameObject? UIMissionTemplate;
    public Transform? Content;
    public GameObject? daily, weekly, secret;
    public Text? playerCurrentGoin, playerCurrentCoin;
    public Button? backButton;
    public IGoinFlyIn? GoinVfxHandler;
    public int currentGoinsCount;
    public ScrollRect? verticalScrollBar;
    public GameObject? missionManager;

    private Routine? countUp;
    private bool started;

    public readonly List<MissionUI> Rows = new();

    protected override void Start()
    {
        if (started) return;
        started = true;
        Time.TimeScale = 1f;
        if (verticalScrollBar != null) verticalScrollBar.VerticalNormalizedPosition = 1f;

        if (MissionManager.MissionsUnlocked && MissionManager.Live == null)
        {
            if (missionManager != null) GameObject.Instantiate(missionManager);
            else new GameObject("MissionManager").AddComponent<MissionManager>();
        }
        // a manager made just now has loaded already; one from an earlier scene renews what expired meanwhile
        var manager = MissionManager.Live;
        if (manager != null) manager.LoadActiveMissionOnUI();

        backButton?.OnClick.AddListener(LoadHomeScene);
        if (playerCurrentCoin != null) playerCurrentCoin.Value = Coins().ToString(CultureInfo.InvariantCulture);
        currentGoinsCount = Goins();
        ShowGoins(currentGoinsCount);

        var notifications = Resources.Load<GameObject>(UI_DIR);
        if (notifications != null) GameObject.Instantiate(notifications);
    }

    private static int Goins() => GameData.instance.IsAlive() ? GameData.instance!.GetGoin()
        : StoredValues.HasInt(GameData.GOIN) ? PlayerPrefs.GetInt(GameData.GOIN) : 0;

    private static int Coins() => StoredValues.HasInt(SaveData.SCORED_COINS) ? PlayerPrefs.GetInt(SaveData.SCORED_COINS) : 0;

    private void ShowGoins(int value)
    {
        if (playerCurrentGoin != null) playerCurrentGoin.Value = value.ToString(CultureInfo.InvariantCulture);
    }

    // Home is the level the match starter picks, behind the loader's cover; without a loader (the screen
    // opened on its own) the boot scene brings one.
    private static void LoadHomeScene()
    {
        var loader = LevelLoader.instance;
        if (loader.IsAlive()) loader!.LoadHomeScene();
        else SceneManager.LoadScene(SceneCatalog.BootScene);
    }

    /// <summary>A row for <paramref name="playerMission"/>, placed first under its kind's header.</summary>
    public void CreateMissionUi(PlayerMission playerMission)
    {
        if (UIMissionTemplate == null || Content == null) return;
        for (int i = Rows.Count - 1; i >= 0; i--)
        {
            if (!Rows[i].IsAlive() || Rows[i].GameObject.DestroyPending) Rows.RemoveAt(i);
            else if (ReferenceEquals(Rows[i].RepresentedMission, playerMission)) return;
        }

        var rowObject = GameObject.Instantiate(UIMissionTemplate, Content);
        rowObject.SetActive(true);
        var row = rowObject.GetComponent<MissionUI>() ?? rowObject.AddComponent<MissionUI>();
        row.RepresentedMission = playerMission;
        row.OnCreate();
        Rows.Add(row);

        var header = playerMission.missionType switch
        {
            MissionType.Weekly => weekly,
            MissionType.Secret => secret,
            _ => daily,
        };
        if (header != null && ReferenceEquals(header.Transform.Parent, Content))
            rowObject.Transform.SetSiblingIndex(header.Transform.GetSiblingIndex() + 1);
    }

    public void OnClaim(Vector3 claimBtnPos, int GoinCount)
    {
        // The claim is already saved, so the goins are saved now too: leaving mid-flight must not lose them.
        SaveGoins(GoinCount);
        if (GoinVfxHandler != null) GoinVfxHandler.Spread(claimBtnPos, GoinCount, () => ShowArrivedGoins(GoinCount));
        else StartRoutine(ArriveLater(GoinCount));
    }

    private IEnumerator ArriveLater(int goins)
    {
        yield return new WaitForSecondsRealtime(PlainFlyInSeconds);
        ShowArrivedGoins(goins);
    }

    /// <summary>Counts the shown goins up and adds them to the saved balance.</summary>
    public void AddUpToGoins(int goinCount)
    {
        SaveGoins(goinCount);
        ShowArrivedGoins(goinCount);
    }

    private void ShowArrivedGoins(int goinCount)
    {
        StopRoutine(countUp);
        countUp = StartRoutine(CountUp(currentGoinsCount, currentGoinsCount + goinCount));
        currentGoinsCount += goinCount;
    }

    private static void SaveGoins(int goinCount)
    {
        if (GameData.instance.IsAlive()) GameData.instance!.UpdateGoin(goinCount);
        else StoredValues.Add(GameData.GOIN, goinCount);
    }

    private IEnumerator CountUp(int from, int to)
    {
        for (int shown = from; shown < to; shown += CountStep)
        {
            ShowGoins(shown);
            yield return null;
        }
        ShowGoins(to);
    }
}
