using System.Collections;
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Core;

/// <summary>
/// Moves the player between scenes behind a circular cover: the target scene loads in the background with its
/// activation held back, the cover closes, and once it is closed the loaded scene is let in and the cover opens.
/// The same cover switches panels without a scene change; <see cref="loadType"/> picks what happens.
/// </summary>
public sealed class LevelLoader : Behaviour
{
    public static LevelLoader? instance { get => Persistent<LevelLoader>.Instance; set => Persistent<LevelLoader>.Instance = value; }

    public const string GIFT_SCENE = "GiftScene";
    public const string SHOP_SCENE = "ShopScene";
    public const string LEADERBOARD_SCENE = "LeaderboardScene";
    public const string ActivateSceneRoutine = "ActivateScene";

    public bool ManualLevelLoading;
    public bool VideoCapture;
    public int LevelIndex;
    public LoadType loadType = LoadType.Scene;
    public GameObject? loadingPanel;
    public CircleCover? effectAnim;
    public int Level;
    public int Index;
    public int PreviousIndex;
    public SceneLoadOperation? operation;

    private Routine? activating;

    protected override void Awake()
    {
        if (!Persistent.Register(this)) return;
        if (Transform.ChildCount > 0)
        {
            loadingPanel = Transform.GetChild(0).GameObject;
            if (loadingPanel.Transform.ChildCount > 0)
                effectAnim = loadingPanel.Transform.GetChild(0).GameObject.GetComponent<CircleCover>();
        }
    }

    protected override void Start()
    {
        // the copy that scene 0 brings again when the player goes home is on its way out
        if (!ReferenceEquals(instance, this)) return;
        // a level run on its own brings the managers with it; it is already the match
        if (SceneManager.ActiveSceneBuildIndex != Scenes.SceneCatalog.BootScene) return;
        if (ManualLevelLoading) ManualLevelLoad(LevelIndex);
        else LoadLeaderboardScene();
    }

    public void SetIndex(int index)
    {
        PreviousIndex = Index;
        Index = index;
    }

    public void LoadLevel(bool loadingActivation)
    {
        if (loadingActivation) ActiveLoading(true);
        StartBackgroundLoad(ManualLevelLoading ? LevelIndex : Index);
    }

    // A request while one is pending is dropped: the pending scene is the one the cover lets in.
    private void StartBackgroundLoad(int index)
    {
        if (operation != null) return;
        if (!Runtime.Current.Scenes.HasScene(index)) return;
        var op = SceneManager.LoadSceneAsync(index);
        op.AllowSceneActivation = false;
        operation = op;
    }

    public void ActiveLoading(bool effect)
    {
        loadingPanel?.SetActive(true);
        if (effect) effectAnim?.Play(CircleCover.CircleIn);
    }

    public void DisactiveLoading() => StartRoutine(OpenNextFrame());

    private IEnumerator OpenNextFrame()
    {
        yield return null;
        effectAnim?.Play(CircleCover.CircleOut);
    }

    public void StartActivateSceneRoutine()
    {
        // one waiting routine is enough; a second start would activate the same load twice
        if (activating is { IsRunning: true }) return;
        activating = StartRoutine(ActivateScene());
    }

    /// <summary>True while the activation routine waits for a load to reach 0.9.</summary>
    public bool WaitingToActivate => activating is { IsRunning: true };

    private IEnumerator ActivateScene()
    {
        while (true)
        {
            var op = operation;
            if (op != null && op.Progress >= 0.9f)
            {
                op.AllowSceneActivation = true;
                operation = null;
                effectAnim?.Play(CircleCover.CircleOut);
                yield break;
            }
            yield return null;
        }
    }

    public void ManualLevelLoad(int index)
    {
        if (!Runtime.Current.Scenes.HasScene(index)) return;
        SceneManager.LoadScene(index);
    }

    public bool GiftScene() => BrixUtility.Singleton<SaveData>.Instance.GetKeysCount() > 2;

    public void LoadHomeScene() => LoadLeaderboardScene();

    public void LoadLeaderboardScene()
    {
        if (PanelLoader.instance.IsAlive()) PanelLoader.instance!.FindEligibileScene(true);
    }

    public void LoadShopScene() { SetIndex(14); LoadLevel(true); }

    public void LoadRoomScene()
    {
        GameData.instance?.SetItemNotificationOn(4, 0, (int)Item.none);
        SetIndex(14);
        LoadLevel(true);
    }

    public void LoadGiftScene() { SetIndex(15); LoadLevel(true); }

    public void LoadHomeLeaderboard()
    {
        GameData.instance?.SetUIPanelState(4);
        SetIndex(16);
        LoadLevel(true);
    }

    public void LoadMagazineScene() { SetIndex(17); LoadLevel(true); }

    public void LoadWeaponScene()
    {
        GameData.instance?.SetItemNotificationOn(2, 0, (int)Item.none);
        SetIndex(18);
        LoadLevel(true);
    }

    public void LoadSkinScene()
    {
        GameData.instance?.SetItemNotificationOn(1, 0, (int)Item.none);
        SetIndex(19);
        LoadLevel(true);
    }

    public void LoadMissionScene()
    {
        GameData.instance?.SetItemNotificationOn(3, 0, (int)Item.none);
        SetIndex(20);
        LoadLevel(true);
    }

    public void ExitGiftScene()
    {
        if (GameData.instance != null) GameData.instance.popupPermission = false;
        BrixUtility.Singleton<SaveData>.Instance.ResetLuckyKeys();
        if (GameData.instance is { goingHome: true })
        {
            SetIndex(0);
            LoadLevel(true);
        }
        else LoadLeaderboardScene();
    }

    /// <summary>Builds the loader with its cover: canvas root, overlay panel, and the circle that plays the two animations.</summary>
    public static LevelLoader Create()
    {
        var canvas = UIFactory.CreateCanvas(nameof(LevelLoader), 1000);
        canvas.GameObject.SetActive(false);
        var panel = UIFactory.CreateStretched("LoadingPanel", canvas.Transform);
        var circle = UIFactory.CreateElement("Circle", panel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var image = UIFactory.AddImage(circle, new Color4(0.08f, 0.07f, 0.12f, 1f), ImageShape.Circle);
        image.RaycastTarget = false;
        circle.GameObject.AddComponent<CircleCover>();
        circle.GameObject.AddComponent<LoadingBG>();
        var loader = canvas.GameObject.AddComponent<LevelLoader>();
        canvas.GameObject.SetActive(true);
        return loader;
    }
}

/// <summary>The cover's background: told when "CircleIn" has closed, it runs the loader's current load type.</summary>
public sealed class LoadingBG : Behaviour
{
    public void ActivateScene()
    {
        var loader = LevelLoader.instance;
        if (!loader.IsAlive()) return;
        var type = loader!.loadType;
        // reset first: an action may set up the next cover itself
        loader.loadType = LoadType.Scene;
        var panels = PanelManager.InstanceOrNull;
        switch (type)
        {
            case LoadType.WeaponPanel: panels?.LoadWeaponClaimPopup(); loader.DisactiveLoading(); break;
            case LoadType.SkinPanel: panels?.LoadSkinClaimPopup(); loader.DisactiveLoading(); break;
            case LoadType.HeroSkinPanel: panels?.LoadHeroSkinClaimPopup(); loader.DisactiveLoading(); break;
            case LoadType.RatingPanel: panels?.LoadRatingPanel(); loader.DisactiveLoading(); break;
            case LoadType.AD:
                GameData.instance?.SetUIPanelState(2);
                loader.SetIndex(16);
                loader.LoadLevel(false);
                loader.StartActivateSceneRoutine();
                break;
            case LoadType.RatingAd:
                var ads = AdManager.instance;
                if (ads != null && ads.fromRatingPanel)
                {
                    GameData.instance?.SetUIPanelState(3);
                    if (panels != null) panels.ActiveEligiblePanel();
                    else loader.DisactiveLoading(); // nothing to switch to: do not leave the screen covered
                }
                else loader.StartActivateSceneRoutine();
                if (ads != null) ads.fromRatingPanel = false;
                break;
            default: loader.StartActivateSceneRoutine(); break;
        }
    }
}
