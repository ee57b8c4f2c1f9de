using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Sandboxes;

/// <summary>
/// `--sandbox gifts`: the lucky keys and boxes on a timeline in real seconds. Level 1 with two keys saved: the
/// round starts at 0.5 s and is won at 1 s; the third key grows and flies in (to about 2.5 s), the slots merge into
/// the gift box (about 3.2 s); at 4.5 s the gift scene, whose boxes 1, 5 and 9 open at 5.5, 6.2 and 6.9 s. Then the
/// leaderboard scene's prizes: the mystery box at 8.5 s, opened at 9 s; the skin claim pop-up at 12 s.
/// </summary>
public static class GiftsSandbox
{
    public const string Name = "gifts";

    public static ISceneBuilder Create(int buildIndex) => new Builder(buildIndex);

    private sealed class Builder(int buildIndex) : ISceneBuilder
    {
        public int BuildIndex { get; } = buildIndex;
        public string Name => "GiftsSandbox";

        public void Build(Scene scene)
        {
            GameResources.Install(Runtime.Current.Resources);
            if (GameData.instance == null) BootManagers.Add();
            PlayerPrefs.SetInt(SaveData.KEY, 2);
            var timeline = new GameObject("Timeline");
            timeline.AddComponent<Timeline>();
            GameObject.DontDestroyOnLoad(timeline);
            new HospitalLevel().Build(scene);
        }
    }

    private sealed class Timeline : Behaviour, IUpdate
    {
        private float t;
        private int step;

        public void Update()
        {
            t += Time.UnscaledDeltaTime;
            switch (step)
            {
                case 0 when t >= 0.5f:
                    GameObject.FindObjectOfType<LevelStartPanel>()?.StartLevel();
                    step++;
                    break;
                case 1 when t >= 1f:
                    GameEvents.Instance.PlayerWin();
                    step++;
                    break;
                case 2 when t >= 1.2f:
                    // the sandbox goes straight to the boxes instead of the leaderboard
                    var keys = UIManager.InstanceOrNull?.keyCollection;
                    if (keys != null) keys.Continue = static () => { };
                    step++;
                    break;
                case 3 when t >= 4.5f:
                    SceneManager.LoadScene(SceneCatalog.GiftScene);
                    step++;
                    break;
                case 4 when t >= 5.5f: Open(0); break;
                case 5 when t >= 6.2f: Open(4); break;
                case 6 when t >= 6.9f: Open(8); break;
                case 7 when t >= 8f:
                    // nothing of the leaderboard's own panels: the prizes alone
                    PlayerPrefs.SetInt(GameData.STATE, 0);
                    SceneManager.LoadScene(SceneCatalog.LeaderboardScene);
                    step++;
                    break;
                case 8 when t >= 8.5f:
                    if (PanelManager.InstanceOrNull is { } panels)
                    {
                        panels.isMisteryBox = true;
                        GameData.instance?.SetUIPanelState(3);
                        panels.ActiveEligiblePanel();
                    }
                    step++;
                    break;
                case 9 when t >= 9f:
                    PanelManager.InstanceOrNull?.misteryBoxPanel?.GetComponent<GrantPanelSetup>()?.regularOpenButton?.OnClick.Invoke();
                    step++;
                    break;
                case 10 when t >= 12f:
                    if (PanelManager.InstanceOrNull is { } chain)
                    {
                        chain.misteryBoxPanel?.SetActive(false);
                        chain.LoadSkinClaimPopup();
                    }
                    step++;
                    break;
            }
        }

        private void Open(int i)
        {
            step++;
            var panel = GameObject.FindObjectOfType<LuckyBoxPanel>();
            var boxes = panel?.luckyBoxParent;
            if (boxes == null || i >= boxes.ChildCount) return;
            boxes.GetChild(i).GameObject.GetComponent<Button>()?.OnClick.Invoke();
        }
    }
}
