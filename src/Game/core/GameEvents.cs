using System.Collections;
using BrixUtility;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Core;

/// <summary>
/// The life of a round: frozen until the intro, the win check, death reports, the single revive offer with its
/// hidden clone, and the one result (win or loss). Components subscribe when they start and never unsubscribe;
/// the events die with the level scene.
/// </summary>
public sealed class GameEvents : Singleton<GameEvents>
{
    public const string RevivedRootName = "---RevivedPlayer-Root";
    public const float RevivePanelDelay = 1.2f;
    public const float CloneInputDelay = 0.5f;
    public const float SlowMotionScale = 0.2f;
    public const float SlowMotionSeconds = 3f;
    public static readonly string[] RoundUpgradeKeys = { "INCOME_VIDEO", "HITPOWER_VIDEO", "INCOME_COUNTER", "HITPOWER_COUNTER" };

    public event Action? LevelIntroEvent;
    public event Action? LevelStartEvent;
    public event Action? WinEvent;
    public event Action? LoseEvent;
    public event Action<Brain>? PlayerReviveEvent;

    /// <summary>Set once the round is won or lost; every screen, opponent and hazard tests it.</summary>
    public bool RoundIsOver;

    /// <summary>The player's brain in play: the one of the scene, then the revive clone once revived.</summary>
    public Brain? playerBrain;

    public readonly List<AiBrain> availableRoundBrains = new();
    public bool[] DeadAiInfo = Array.Empty<bool>();
    public readonly Dictionary<AiBrain, bool> BrainDeathInfoDictionary = new();
    public int playerKillsThisRound;
    public bool onRevivePanelEvents;
    public bool revivedOnce;
    public bool won, lost;
    public bool introBegun;

    /// <summary>Brains whose death has been reported, in order (opponents and practice dummies).</summary>
    public readonly List<Brain> deathReports = new();

    /// <summary>
    /// Set by a level scene: its round freezes until the intro, keeps a revive clone and checks for the win. A copy
    /// made on demand (a playground, a test bed) only relays the events and ends the round when told to.
    /// </summary>
    public bool freezeUntilIntro;

    private PlayerBrain? _playerBrain;
    private PlayerBrain? _playerClone;
    private bool _canRevive;
    private WaitForSecondsRealtime? realWait;
    private Routine? winCheck, slowMotion;

    public PlayerBrain? PlayerClone => _playerClone;
    public bool CanRevive => _canRevive;

    protected override void Awake()
    {
        base.Awake();
        var brains = GameObject.FindObjectsOfType<AiBrain>();
        for (int i = 0; i < brains.Count; i++)
        {
            availableRoundBrains.Add(brains[i]);
            BrainDeathInfoDictionary[brains[i]] = false;
        }
        DeadAiInfo = new bool[availableRoundBrains.Count];
        _playerBrain = GameObject.FindObjectOfType<PlayerBrain>();
        playerBrain = _playerBrain;
        realWait = new WaitForSecondsRealtime(3f);
        if (freezeUntilIntro) Time.TimeScale = 0f;
        _canRevive = true;
    }

    protected override void Start()
    {
        if (SkinApplier.InstanceOrNull?.InMenu == true || !freezeUntilIntro) return;
        CreateReviveClone();
    }

    // Taken while the world is frozen, so the copy holds the player's start state. The copy is made under a
    // switched-off holder so that nothing of it wakes before the revive; the player itself keeps running (switching
    // it off would end its routines, its health regeneration among them).
    private void CreateReviveClone()
    {
        if (_playerBrain == null || _playerClone != null) return;
        var root = _playerBrain.Root.GameObject;
        var holder = new GameObject(RevivedRootName, root.Transform.Parent);
        holder.SetActive(false);
        var copy = GameObject.Instantiate(root, holder.Transform);
        copy.SetActive(false);
        copy.Transform.SetParent(root.Transform.Parent, worldPositionStays: true);
        GameObject.Destroy(holder);
        copy.Name = RevivedRootName;
        _playerClone = copy.GetComponentInChildren<PlayerBrain>(true);
        // the copy starts without the original's handlers: its puppet reports to its own brain
        var puppet = copy.GetComponentInChildren<Engine.Puppet.Puppet>(true);
        if (puppet != null && _playerClone != null)
        {
            puppet.OnLoseBalance += _playerClone.OnBalanceLose;
            puppet.OnStartGettingUp += _playerClone.OnStartGetUp;
            puppet.OnRegainBalance += _playerClone.OnRegainBalance;
        }
    }

    /// <summary>The start button of the opening panel (or the home menu): releases everyone and starts play.</summary>
    public void BeginLevelIntro()
    {
        // the opening panel and the home menu may both ask; the round starts once
        if (introBegun) return;
        introBegun = true;
        UIManager.InstanceOrNull?.HideTutorial();
        LevelIntroEvent?.Invoke();
        StartGame();
    }

    public void StartGame()
    {
        LevelStartEvent?.Invoke();
        StopRoutine(winCheck);
        if (freezeUntilIntro) winCheck = StartRoutine(CheckWin());
        SoundManager.instance?.Play("Ring");
        Time.TimeScale = 1f;
    }

    private IEnumerator CheckWin()
    {
        while (AliveAiInGame()) yield return null;
        yield return null;
        PlayerWin();
    }

    /// <summary>True while at least one opponent's death has not been reported.</summary>
    public bool AliveAiInGame()
    {
        foreach (var dead in BrainDeathInfoDictionary.Values)
            if (!dead) return true;
        return false;
    }

    /// <summary>An opponent died; repeats and strangers are ignored.</summary>
    public void ReceiveDeathReport(AiBrain aiBrain, bool killedByPlayer)
    {
        if (!BrainDeathInfoDictionary.TryGetValue(aiBrain, out bool dead) || dead) return;
        if (killedByPlayer) playerKillsThisRound++;
        BrainDeathInfoDictionary[aiBrain] = true;
        int index = availableRoundBrains.IndexOf(aiBrain);
        if (index >= 0) DeadAiInfo[index] = true;
        if (!deathReports.Contains(aiBrain)) deathReports.Add(aiBrain);
        UIIconManager.InstanceOrNull?.CrossOutIcon(aiBrain);
    }

    /// <summary>A brain that is not an opponent of the round (a practice dummy) died: it only leaves play.</summary>
    public void ReceiveDeathReport(Brain brain)
    {
        if (brain is AiBrain ai)
        {
            ReceiveDeathReport(ai, ai.myKiller != null && ai.myKiller == AiManager.InstanceOrNull?.GetPlayerBrainAsTarget());
            return;
        }
        if (!deathReports.Contains(brain)) deathReports.Add(brain);
        BrainFinder.Instance.RemoveBrainFromGame(brain);
    }

    /// <summary>The player's Dead went from false to true (called before the flag is stored).</summary>
    public void HandlePlayerDeath()
    {
        if (onRevivePanelEvents) return;
        if (freezeUntilIntro && !AliveAiInGame())
        {
            PlayerWin();
            return;
        }
        UIManager.InstanceOrNull?.ShowJoystick(false);
        if (!_canRevive || revivedOnce || _playerClone == null)
        {
            Vibration.Instance.HandheldVibrate();
            PlayerLose();
            return;
        }
        Invoke(RevivePanelWithDelay, RevivePanelDelay);
    }

    private void RevivePanelWithDelay()
    {
        if (RoundIsOver || !AliveAiInGame()) return;
        onRevivePanelEvents = true;
        revivedOnce = true;
        Time.TimeScale = 0f;
        UIManager.Instance.ActiveRevivePanel();
    }

    /// <summary>The revive panel's answer: true brings the clone in, false ends the round as lost.</summary>
    public void CanPlayerRevive(bool canRevive)
    {
        _canRevive = canRevive;
        onRevivePanelEvents = false;
        if (!canRevive)
        {
            var dead = playerBrain;
            if (dead != null && !dead.Dead) dead.Dead = true;
            Vibration.Instance.HandheldVibrate();
            PlayerLose();
            _canRevive = false;
            return;
        }
        var clone = _playerClone;
        if (clone == null) return;
        var deadRoot = (playerBrain ?? _playerBrain)?.Root.GameObject;
        deadRoot?.SetActive(false);
        UIManager.InstanceOrNull?.ShowJoystick(true);

        var cloneRoot = clone.Root;
        var spawn = PuppetsManager.Instance.GetRandomSpawnPosition() + new System.Numerics.Vector3(0f, 1f, 0f);
        cloneRoot.Position = spawn;
        cloneRoot.GameObject.SetActive(true);
        var move = clone.GetComponent<PlayerMove>();
        if (move != null)
        {
            var rb = move.rb ?? move.GetComponent<Rigidbody>();
            if (rb != null) rb.IsKinematic = false;
        }
        VfxManager.Instance.RegisterPlayerCloneVfx(clone);
        Invoke(ActivateCloneInputWithDelay, CloneInputDelay);
        Time.TimeScale = 1f;
        var camera = FollowCamera.InstanceOrNull;
        if (camera != null)
        {
            camera.target = clone.Transform;
            camera.follow = true;
        }
        playerBrain = clone;
        PlayerReviveEvent?.Invoke(clone);
        var missions = MissionsReportListener.Instance;
        missions.ReceiveReportOnMission(Mission.DailyRevive);
        missions.ReceiveReportOnMission(Mission.WeeklyRevive);
    }

    private void ActivateCloneInputWithDelay()
    {
        var move = _playerClone?.GetComponent<PlayerMove>();
        if (move != null) move.Enabled = true;
    }

    public void PlayerWin()
    {
        if (RoundIsOver) return;
        CheckMissionsOnWin();
        RoundIsOver = true;
        won = true;
        var save = SaveData.Instance;
        save.AddLuckyKey();
        save.SaveLevel();
        UIScoreCoin.InstanceOrNull?.ScoreOnPlayerWin();
        ResetRoundUpgradeKeys();
        WinEvent?.Invoke();
    }

    public void PlayerLose()
    {
        if (RoundIsOver) return;
        RoundIsOver = true;
        lost = true;
        UIScoreCoin.InstanceOrNull?.ScoreOnPlayerLose();
        ResetRoundUpgradeKeys();
        LoseEvent?.Invoke();
    }

    private void CheckMissionsOnWin()
    {
        var missions = MissionsReportListener.Instance;
        missions.ReceiveReportOnMission(Mission.DailyWin);
        missions.ReceiveReportOnMission(Mission.WeeklyWin);
        string scene = SceneManager.ActiveSceneName;
        if (scene == "Level_7_Train") missions.ReceiveReportOnMission(Mission.DailyWinTrain);
        if (scene == "Level_13_Balloon") missions.ReceiveReportOnMission(Mission.DailyWinBalloon);
        if (playerKillsThisRound == 1) missions.ReceiveReportOnMission(Mission.DailyWinWithOnlyOneKill);
        if (scene == "Level_11_F117" && playerKillsThisRound == 4) missions.ReceiveReportOnMission(Mission.DailyF117KillAll);
        var catalogue = GlobalData.instance;
        if (catalogue != null && catalogue.ExoticUniqueIds.Contains(SaveData.Instance.GetCurrentSkin()))
            missions.ReceiveReportOnMission(Mission.SecretKillWearingHeroSkin);
    }

    private static void ResetRoundUpgradeKeys()
    {
        for (int i = 0; i < RoundUpgradeKeys.Length; i++) PlayerPrefs.SetInt(RoundUpgradeKeys[i], 0);
    }

    /// <summary>A spell of slow motion: 0.2 for 3 real seconds, replacing one already running.</summary>
    public void GoToSlowMotion()
    {
        StopRoutine(slowMotion);
        slowMotion = StartRoutine(SlowMotion());
    }

    private IEnumerator SlowMotion()
    {
        Time.TimeScale = SlowMotionScale;
        yield return realWait;
        Time.TimeScale = 1f;
        slowMotion = null;
    }
}
