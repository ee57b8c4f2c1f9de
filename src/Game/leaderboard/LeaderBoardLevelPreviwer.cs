/*
 * Fills the header of the round-end scene and plays its level-up changes. Start limits the stage
 * first, then writes the texts, picks the stage picture and fills one GrantSlot per prize, while
 * LeaderBoard sends in the round's score through SetPlayerScore. UnlockMap advances the stage,
 * drops the lock and starts the coin and goin flights, which use the amount texts that
 * SetUnlockedItems bound. StartUpdatingUnlockItemsRoutine swaps the prizes with an animation.
 * Prizes and their pictures are matched by position, so grantData and the result of
 * GetUnlockableItems must share one order.
 */
using System.Collections;
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.Tweening;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Leaderboard;

/// <summary>
/// The leaderboard scene's header: the player's level, this round's coins and score, the picture of the
/// current stage, the prizes of the next level-up, and the unlock animation when a level-up happens.
/// </summary>
public sealed class LeaderBoardLevelPreviwer : Behaviour
{
    public const string LevelPrefix = "级别 ";
    public const string LeaderboardPanelName = "Leaderboard Panel";
    /// <summary>
    /// Stages stop at 10 so that index 11, the last picture, is left for the finished game.
    /// </summary>
    public const int MaxPreviewStage = 10;

    public Text? expectedScoreText, playerScoreText, earnedCoinText, levelName, levelText;
    public Image? previewImage;
    public Text? previewCaption;
    public RectTransform? lockImage;
    public Sprite? openenLockSprite;
    /// <summary>
    /// Looked up by stage, from 400 at stage 0 to 600000 at stage 10; a new stage needs its own
    /// entry, or the clamp repeats the last one.
    /// </summary>
    public int[] expectedScores = { 400, 900, 1500, 2400, 3500, 5000, 8000, 15000, 40000, 120000, 600000 };
    public string[] expectedLevelNames = { "Lighthouse", "篮球", "体育场", "训练", "F117", "起重机", "船", "筒仓", "空中客车", "卡车" };
    /// <summary>The stage pictures by stage (0 .. 10), the last one the finished game's.</summary>
    public Color4[] previews =
    {
        Color4.FromHex("#7FB3E6"), Color4.FromHex("#A8D5C8"), Color4.FromHex("#F3B8C4"), Color4.FromHex("#F8C43F"),
        Color4.FromHex("#F2665A"), Color4.FromHex("#8FD151"), Color4.FromHex("#33B7AD"), Color4.FromHex("#538FEA"),
        Color4.FromHex("#A77BDB"), Color4.FromHex("#FF883E"), Color4.FromHex("#5A6470"), Color4.FromHex("#FFC23D"),
    };
    /// <summary>
    /// Parallel to previews: DisplayPreview picks one index from the colours and uses it for the
    /// name too, so an entry added to one array belongs in the other.
    /// </summary>
    public string[] previewNames =
    {
        "Hospital", "Hospital", "Apartment", "气球", "Lighthouse", "篮球", "体育场", "训练", "F117", "起重机", "船", "Champion",
    };
    public int playerStage;
    public RectTransform? canvas;
    public Ease dropEase = Ease.InQuad;
    public LeaderBoard? leaderBoard;
    public GrantSlot[] grantImages = Array.Empty<GrantSlot>();
    public GrantManager? grantManager;
    public GrantCollectionVFX? grantCollectionVfx;

    /// <summary>
    /// A slowed or stopped clock carried in from elsewhere would hold up whatever runs on game time
    /// in this scene.
    /// </summary>
    protected override void Awake() => Time.TimeScale = 1f;

    protected override void Start()
    {
        // Needed before SetUnlockedItems, because BindFlyIn skips the binding while
        // grantCollectionVfx is null.
        if (grantManager != null) grantCollectionVfx ??= grantManager.GetComponent<GrantCollectionVFX>();
        // Set before the display calls, which read the field. Without GameData the header shows
        // stage 0.
        playerStage = Math.Clamp(GameData.instance?.GetPlayerStage() ?? 0, 0, MaxPreviewStage);
        DisplayExpectedScore();
        DisplayPreview();
        bool won = GameData.instance?.isWon ?? true;
        if (won) Invoke(PlayWinConfetti, 0.5f);
        else SoundManager.instance?.Play("Lose");
        SetUnlockedItems();
    }

    public void DisplayExpectedScore()
    {
        var data = GameData.instance;
        if (levelText != null) levelText.Value = LevelPrefix + ((data?.GetBarSession() ?? 0) + 1);
        if (earnedCoinText != null) earnedCoinText.Value = ScreenStyle.Number(data?.earnedCoins ?? 0);
        bool won = data?.isWon ?? true;
        // SetPlayerScore writes the same text, so the later of the two calls decides what is
        // shown. A lost round shows 0 in both.
        if (playerScoreText != null) playerScoreText.Value = won ? ScreenStyle.Number(SaveData.Instance.GetPreviousScore() + 1) : "0";
        if (expectedScoreText != null) expectedScoreText.Value = ScreenStyle.Number(expectedScores[Math.Clamp(playerStage, 0, expectedScores.Length - 1)]);
    }

    public void DisplayPreview()
    {
        // Only GAME_FINISHED is checked here, not NEW_GAME_PLUS as in LeaderBoard.IsFinished, so
        // the last picture also stays during a new game plus. Otherwise the stage is the index:
        // stage 4 gives "Lighthouse".
        int i = PlayerPrefs.GetInt(LeaderBoard.GAME_FINISHED) == 1 ? previews.Length - 1 : Math.Clamp(playerStage, 0, previews.Length - 1);
        if (previewImage != null) previewImage.Color = previews[i];
        if (previewCaption != null) previewCaption.Value = previewNames[Math.Clamp(i, 0, previewNames.Length - 1)];
        if (levelName != null) levelName.Value = previewNames[Math.Clamp(i, 0, previewNames.Length - 1)];
    }

    /// <summary>
    /// Plays the sound and makes the stage picture bounce; Start delays it by half a second after a
    /// won round.
    /// </summary>
    public void PlayWinConfetti()
    {
        SoundManager.instance?.Play("Win");
        if (previewImage != null) Tweens.PunchScale(previewImage.Transform, new Vector3(0.12f), 0.6f).SetRealTime().SetTarget(this);
    }

    /// <summary>
    /// Expects the points gained in this round, not the total: LeaderBoard subtracts the previous
    /// score before calling.
    /// </summary>
    public void SetPlayerScore(int score)
    {
        bool won = GameData.instance?.isWon ?? true;
        if (playerScoreText != null) playerScoreText.Value = won ? ScreenStyle.Number(score) : "0";
    }

    /// <summary>The shown amount of a prize: how many new items a count prize unlocks, or the amount itself.</summary>
    public static int ShownAmount(string key, int amount)
    {
        // With a reference count of 5, an amount of 8 shows 3, the difference. An amount equal to
        // the count is shown whole, so 5 shows 5 and not 0. A count of 0 leaves the amount
        // unchanged.
        int c = GrantManager.ReferenceCount(key);
        return amount == c ? amount : Math.Abs(amount - c);
    }

    public void SetUnlockedItems()
    {
        if (grantManager == null) return;
        var prizes = grantManager.GetUnlockableItems();
        // Slots are hidden first because there may be fewer prizes than slots, and a leftover slot
        // would keep its old prize.
        for (int i = 0; i < grantImages.Length; i++) grantImages[i].GameObject.SetActive(false);
        int slot = 0;
        foreach (var (key, amount) in grantManager.grantData)
        {
            if (slot >= grantImages.Length) break;
            var g = grantImages[slot];
            // An amount of 0 becomes null, which makes Show hide the number instead of printing 0.
            // The picture comes from the prize at the same position as the slot.
            g.Show(prizes.GetAt(slot).Key, key, amount == 0 ? null : ShownAmount(key, amount));
            g.GameObject.SetActive(true);
            BindFlyIn(key, g);
            slot++;
        }
    }

    // the granted coins and goins fly out of their own prize slot
    private void BindFlyIn(string key, GrantSlot slot)
    {
        // The binding follows the slot the prize landed in, so it depends on the order of
        // grantData. Keys other than coins and goins have no flight to bind.
        if (grantCollectionVfx == null) return;
        if (key == GrantManager.COIN_KEY) grantCollectionVfx.grantCoinText = slot.amount;
        else if (key == GrantManager.GOIN_KEY) grantCollectionVfx.grantGoinText = slot.amount;
    }

    public void StartUpdatingUnlockItemsRoutine() => StartRoutine(UpdateUnlockItems());

    private IEnumerator UpdateUnlockItems()
    {
        if (grantManager == null) yield break;
        var prizes = grantManager.GetUnlockableItems();
        for (int i = 0; i < grantImages.Length; i++)
            Tweens.Scale(grantImages[i].Transform, 0f, 0.3f).SetEase(Ease.OutQuad).SetRealTime().SetTarget(grantImages[i]);
        // Waits 0.1 seconds longer than the shrinking takes, so the slots are deactivated only
        // after they have vanished.
        yield return new WaitForSecondsRealtime(0.4f);
        for (int i = 0; i < grantImages.Length; i++) grantImages[i].GameObject.SetActive(false);
        int slot = 0;
        // The loop pauses between prizes with its enumeration still open, so grantData should not
        // change until the routine ends. Slots come back at scale 0 and grow one after another:
        // three prizes start at about 0.4, 0.6 and 0.8 seconds.
        foreach (var (key, amount) in grantManager.grantData)
        {
            if (slot >= grantImages.Length) break;
            var g = grantImages[slot];
            g.Show(prizes.GetAt(slot).Key, key, amount == 0 ? null : ShownAmount(key, amount));
            g.GameObject.SetActive(true);
            Tweens.Scale(g.Transform, 1f, 0.3f).SetRealTime().SetTarget(g);
            slot++;
            yield return new WaitForSecondsRealtime(0.2f);
        }
    }

    /// <summary>The bar filled: one more unlocked stage, the lock falls off and granted coins and goins fly in.</summary>
    public void UnlockMap()
    {
        // The stage has to be advanced before it is read back. The value is not limited to
        // MaxPreviewStage here; the display methods clamp it again when they use it. The texts and
        // the picture are not redrawn by this call.
        GameData.instance?.UpdateUnlockStage();
        playerStage = GameData.instance?.GetPlayerStage() ?? 0;
        DropLock();
        PlayVfx();
    }

    private void DropLock()
    {
        if (lockImage == null) return;
        // A lock that sits directly in the panel with this name is left where it is, without a
        // picture change or a fall.
        var parent = lockImage.Transform.Parent;
        if (parent != null && parent.GameObject.Name == LeaderboardPanelName) return;
        var lockPicture = lockImage.GameObject.GetComponent<Image>();
        if (lockPicture != null && openenLockSprite != null) lockPicture.Sprite = openenLockSprite;
        lockImage.Rotation = -30f;
        if (canvas != null)
        {
            // Moving the lock to the canvas as its last child frees it from its old parent and
            // draws it over its new siblings while it falls.
            lockImage.Transform.SetParent(canvas.Transform, true);
            lockImage.Transform.SetAsLastSibling();
        }
        // The start height is read after the change of parent, since an anchored position is
        // relative to the parent. The lock drops 1500 units in two seconds.
        Tweens.AnchoredY(lockImage, lockImage.AnchoredPosition.Y - 1500f, 2f).SetEase(dropEase).SetRealTime().SetTarget(lockImage);
    }

    public void PlayVfx()
    {
        if (grantManager == null || grantCollectionVfx == null) return;
        // A flight starts only when its prize is among the granted ones, so a level-up without
        // coins or goins plays nothing.
        if (grantManager.grantData.ContainsKey(GrantManager.COIN_KEY)) grantCollectionVfx.StartPlayGrantedCoinsCollectVfx();
        if (grantManager.grantData.ContainsKey(GrantManager.GOIN_KEY)) grantCollectionVfx.StartPlayGrantedGoinsCollectVfx();
    }

    /// <summary>
    /// Tries the falling lock alone: the stage is logged but not advanced, and no flight starts.
    /// </summary>
    public void TestLock()
    {
        DebugLog.ShowLog("Stage: ", playerStage.ToString(System.Globalization.CultureInfo.InvariantCulture));
        DropLock();
    }
}

/// <summary>One prize of the next level-up in the header: its picture (or a drawn badge) and its amount.</summary>
public sealed class GrantSlot : Behaviour
{
    public Image? icon;
    public Text? badge, amount;

    public void Show(string picture, string key, int? shownAmount)
    {
        // A picture that cannot be loaded turns the slot into a drawn badge: the icon becomes a
        // coloured rounded tile and the label appears. With a picture, the tint is white and the
        // label is emptied, which also clears what an earlier prize left in a reused slot.
        var sprite = Resources.Load<Sprite>(picture);
        if (icon != null)
        {
            icon.Sprite = sprite;
            icon.Color = sprite != null ? Color4.White : BadgeColor(key);
            icon.Shape = sprite != null ? ImageShape.Rectangle : ImageShape.RoundedRectangle;
        }
        if (badge != null) badge.Value = sprite != null ? "" : BadgeLabel(key);
        if (amount != null)
        {
            // null means there is no number to show, so the text is both emptied and deactivated.
            // A 0 passed in would be printed.
            amount.Value = shownAmount is int a ? ScreenStyle.Number(a) : "";
            amount.GameObject.SetActive(shownAmount != null);
        }
    }

    /// <summary>
    /// Used only when the picture is missing. Keys without an entry, such as the coin key, get an
    /// empty label and so appear as a plain tile.
    /// </summary>
    public static string BadgeLabel(string key) => key switch
    {
        LockItems.STAGE_ID => "MAP",
        LockItems.WEAPON_ID => "WPN",
        LockItems.PEOPLE_SKIN_ID or LockItems.MONSTER_SKIN_ID or LockItems.HERO_SKIN_ID or LockItems.FOOTBALL_SKIN_ID => "SKIN",
        LockItems.DECORATION_ID => "DECO",
        LockItems.MISSIONS_ID => "TASK",
        LockItems.ROOM_ID => "ROOM",
        GrantManager.MISTERY_BOX_KEY => "?",
        _ => "",
    };

    /// <summary>
    /// Skins and missions have a label in BadgeLabel but no colour of their own, so they share the
    /// default one.
    /// </summary>
    public static Color4 BadgeColor(string key) => key switch
    {
        LockItems.STAGE_ID => ScreenStyle.Go,
        LockItems.WEAPON_ID => ScreenStyle.Danger,
        GrantManager.MISTERY_BOX_KEY => Color4.FromHex("#A77BDB"),
        LockItems.DECORATION_ID or LockItems.ROOM_ID => Color4.FromHex("#33B7AD"),
        _ => Color4.FromHex("#538FEA"),
    };

    public static GrantSlot Create(Transform parent, Vector2 position)
    {
        var rt = UIFactory.CreateElement("Grant", parent, new Vector2(0.5f, 0.5f), position, new Vector2(110f, 110f));
        var slot = rt.GameObject.AddComponent<GrantSlot>();
        slot.icon = UIFactory.AddImage(rt, ScreenStyle.PanelLight, ImageShape.RoundedRectangle, 26f);
        slot.icon.RaycastTarget = false;
        slot.badge = UIFactory.AddText(UIFactory.CreateStretched("Badge", rt.Transform, 6f, 6f, 6f, 6f), "", 34f, Color4.White);
        slot.badge.OutlineWidth = 2f;
        // Anchored to the slot's bottom edge by its own top edge, so the number hangs 8 units
        // below the picture instead of covering it.
        var amount = UIFactory.CreateElement("Amount", rt.Transform, new Vector2(0.5f, 0f), new Vector2(0f, -8f), new Vector2(140f, 50f), new Vector2(0.5f, 1f));
        slot.amount = UIFactory.AddText(amount, "", 36f, Color4.White);
        slot.amount.OutlineWidth = 2f;
        // Starts hidden, since the slot has no prize yet; SetUnlockedItems activates it after Show
        // has filled it.
        rt.GameObject.SetActive(false);
        return slot;
    }
}
