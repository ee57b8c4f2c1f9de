using RagBrawl.Engine;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Missions;

/// <summary>One row of the missions screen: the mission's text, its done mark, claim and re-roll.</summary>
public sealed class MissionUI : Behaviour, IMissionUI
{
    public const int DailyGoins = 50, WeeklyGoins = 300, SecretGoins = 1500;
    public const string SecretHiddenText = "???";

    public Text? missionText;
    public Button? RerollBtn;
    public Button? ClaimBtn;
    public Button? TempBtn;
    public GameObject? CheckedDoneImage;
    public PlayerMission? RepresentedMission;

    public Sprite? dailyClaimSprite, weeklyClaimSprite, secretClaimSprite;
    public Sprite? dailyState, weeklyState, secretState;

    private bool listening;

    public static int GoinsFor(MissionType type) => type switch
    {
        MissionType.Weekly => WeeklyGoins,
        MissionType.Secret => SecretGoins,
        _ => DailyGoins,
    };

    public void OnCreate()
    {
        var m = RepresentedMission;
        if (m == null) return;
        bool secret = m.missionType == MissionType.Secret;
        if (missionText != null) missionText.Value = secret && !m.Completed ? SecretHiddenText : m.missionText + ":";
        CheckedDoneImage?.SetActive(m.Completed);

        // claim only once done; re-roll until claimed, never for the secret mission
        bool claimed = IsClaimed(m);
        SetInteractable(ClaimBtn, m.Completed && !claimed);
        SetInteractable(RerollBtn, !secret && !claimed);
        SetInteractable(TempBtn, !secret && !claimed);

        var claimImage = ClaimBtn?.GetComponent<Image>();
        if (claimImage != null)
        {
            var sprite = m.missionType switch
            {
                MissionType.Weekly => weeklyClaimSprite,
                MissionType.Secret => secretClaimSprite,
                _ => dailyClaimSprite,
            };
            if (sprite != null) claimImage.Sprite = sprite;
        }

        if (listening) return;
        listening = true;
        ClaimBtn?.OnClick.AddListener(OnClaimButtonClicked);
        RerollBtn?.OnClick.AddListener(WatchRVToReRoll);
        TempBtn?.OnClick.AddListener(OnReRollButtonClicked);
    }

    // A claim belongs to the period it was made in: a mission drawn again later may keep the flag in memory
    // until it is done again, so only a done mission's claim counts.
    private static bool IsClaimed(PlayerMission m) => m.Completed && m.Claimed;

    private const float DisabledAlpha = 0.4f;

    // The drawn buttons have their face on a child, so a button that cannot be pressed is faded as a whole.
    private static void SetInteractable(Button? button, bool value)
    {
        if (button == null) return;
        button.Interactable = value;
        var group = button.GetComponent<CanvasGroup>() ?? button.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = value ? 1f : DisabledAlpha;
    }

    public void OnClaimButtonClicked()
    {
        var m = RepresentedMission;
        if (m == null || !m.Completed || IsClaimed(m)) return;
        int goins = GoinsFor(m.missionType);
        MissionManager.Live?.MissionClaimed(m);
        if (!m.Claimed)
        {
            // no manager in this run: still mark and save, so the goins cannot be taken twice
            m.Claimed = true;
            MissionStates.Instance.SaveMissionClaimed(m.MissionId);
        }
        MissionUIManager.Instance.OnClaim(Transform.Position, goins);
        SetInteractable(ClaimBtn, false);
        SetInteractable(RerollBtn, false);
        SetInteractable(TempBtn, false);
    }

    public void WatchRVToReRoll()
    {
        var m = RepresentedMission;
        if (m == null || m.missionType == MissionType.Secret || IsClaimed(m)) return;
        var ads = AdManager.instance;
        if (ads.IsAlive()) ads!.ShowRewardedVideoToReRoll(this);
    }

    public void OnReRollButtonClicked()
    {
        var m = RepresentedMission;
        var manager = MissionManager.Live;
        if (m == null || manager == null || m.missionType == MissionType.Secret || IsClaimed(m) || !m.Active) return;
        manager.MissionRerolled(m);
        GameObject.Destroy(GameObject);
    }
}
