/*
 * Advances a stored level bar after a round and pays out when it fills. Initializing seeds the
 * stored values and finds its helpers; StartProcess then reloads the stored progress, works out
 * the new target, animates the fill and ends in Completed. Completed saves the result and, on a
 * full bar, runs the level-up steps and empties the bar. Progress is stored twice, as points and
 * as a fill fraction, and the two have to be written together.
 */
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.Tweening;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Ui;

/// <summary>
/// The level bar of the leaderboard screen: a won round moves it two points, a lost one one point; a full bar
/// is a level-up that unlocks the next map, pays the level's grants and reports the level-up missions.
/// </summary>
public sealed class ProgressbarManager : Behaviour
{
    public const string PROGRESS_BAR_VALUE = "PROGRESS_BAR_VALUE";
    public const string PROGRESS_START_VALUE = "PROGRESS_START_VALUE";
    public const string BAR_START_POINT = "BAR_START_POINT";
    public const int FinalStage = 13;

    public Image? progressBar;
    public Image? progressBarHalfAlpha;
    public GameObject? lockImage;
    /// <summary>
    /// Points collected towards barMax, not a fraction; valueToGo is the fraction from 0 to 1.
    /// </summary>
    public float progressBarValue;
    public float valueToGo;
    public float barMax = 8f;
    public bool isFreeLevel;
    public LeaderBoard? leaderboard;
    public LeaderBoardLevelPreviwer? leaderBoardLevelPreviwer;
    public GrantManager? grantManager;
    public Ease ease = Ease.OutQuad;

    /// <summary>Raised once per level-up, after its grants are applied.</summary>
    public event Action? StageUp;

    /// <summary>
    /// Points for this round, chosen in SetTarget and added to the stored total in Completed.
    /// </summary>
    private int points;
    private Action? completed;

    protected override void Awake() => Initializing();

    public void Initializing()
    {
        var data = GameData.instance;
        // StartProcess doesn't read this again, so a changed bar length takes effect only after
        // another Initializing.
        barMax = data != null ? data.GetBarMax() : 2f;
        leaderboard ??= GetComponentInParent<LeaderBoard>(true);
        leaderBoardLevelPreviwer ??= GetComponent<LeaderBoardLevelPreviwer>();
        if (!StoredValues.HasFloat(PROGRESS_BAR_VALUE)) PlayerPrefs.SetFloat(PROGRESS_BAR_VALUE, 0f);
        if (!StoredValues.HasFloat(PROGRESS_START_VALUE)) PlayerPrefs.SetFloat(PROGRESS_START_VALUE, 0f);
        SetTarget();
        SetStartValue();
    }

    private void SetStartValue()
    {
        var data = GameData.instance;
        int stage = data != null ? data.GetPlayerStage() : 0;
        // At the last stage the bar is shown full and unlocked, and the stored progress is not
        // read.
        if (leaderboard != null && leaderboard.newRealRank == ScoreData.Places && stage >= FinalStage)
        {
            lockImage?.SetActive(false);
            if (progressBar != null) progressBar.FillAmount = 1f;
            progressBarValue = 1f;
            return;
        }
        progressBarValue = ReadFloat(PROGRESS_BAR_VALUE);
        if (progressBar != null) progressBar.FillAmount = ReadFloat(PROGRESS_START_VALUE);
    }

    private void SetTarget()
    {
        bool won = GameData.instance?.isWon ?? true;
        points = won ? 2 : 1;
        // With 3 points, a win and a bar of 8, the target is 5 / 8 = 0.625. With 7 points, 9 / 8
        // is clamped to 1, and the extra point is lost when Completed resets the bar.
        valueToGo = isFreeLevel ? 1f : Math.Clamp((progressBarValue + points) / barMax, 0f, 1f);
        if (progressBarHalfAlpha != null) progressBarHalfAlpha.FillAmount = valueToGo;
    }

    // a damaged value reads as an empty bar
    private static float ReadFloat(string key)
    {
        if (!StoredValues.HasFloat(key)) return 0f;
        float v = PlayerPrefs.GetFloat(key);
        // Math.Clamp lets NaN through, so an unchecked one would be added to and stored back round
        // after round.
        return float.IsFinite(v) ? v : 0f;
    }

    /// <summary>
    /// Makes the next SetTarget aim for a full bar whatever the points, so call it before
    /// StartProcess.
    /// </summary>
    public void SetFreeLevel() => isFreeLevel = true;

    public void SetNewUnlockItems() => leaderBoardLevelPreviwer?.SetUnlockedItems();

    /// <summary>Fills the bar to its target over <paramref name="time"/> seconds of real time, then books it.</summary>
    public void StartProcess(float time)
    {
        // The stored points have to be loaded first, because SetTarget adds this round's points to
        // them. Each completed run books the points again, so call this once per round.
        SetStartValue();
        SetTarget();
        completed ??= Completed;
        // Stops an earlier fill, which would otherwise book the round as well.
        Tweens.Kill(this);
        if (progressBar == null)
        {
            // Without a bar image the same time still passes and the round is still booked.
            Tweens.Delay(time, completed, realTime: true, target: this);
            return;
        }
        Tweens.Fill(progressBar, valueToGo, time).SetEase(ease).SetRealTime().SetTarget(this).OnComplete(completed);
    }

    private void Completed()
    {
        PlayerPrefs.SetFloat(PROGRESS_START_VALUE, valueToGo);
        PlayerPrefs.SetFloat(PROGRESS_BAR_VALUE, progressBarValue + points);
        // Exact comparison works because both the clamp and a free level give exactly 1.
        if (valueToGo != 1f) return;
        leaderBoardLevelPreviwer?.UnlockMap();
        grantManager?.GrantItems();
        var data = GameData.instance;
        data?.UpdateBarSession();
        data?.UpdateMisteryCounter();
        var missions = MissionsReportListener.Instance;
        missions.ReceiveReportOnMission(Mission.DailyLevelUp);
        missions.ReceiveReportOnMission(Mission.WeeklyLevelUp);
        // Overwrites the full values saved above, before StageUp is raised, so listeners already
        // find an empty bar in the store.
        PlayerPrefs.SetFloat(PROGRESS_START_VALUE, 0f);
        PlayerPrefs.SetFloat(PROGRESS_BAR_VALUE, 0f);
        StageUp?.Invoke();
    }
}
