/*
 * Runs the rating prompt from the first star press to handing control on. Build assembles the
 * hidden panel and wires the stars, while Start loads missing sprites and wires the rate and later
 * buttons. A star press stores playerRate and repaints the row; five stars, or the rate button,
 * lead to RateButtonClicked, which saves the state, shows the thanks and starts CloseLater. After
 * the delay that routine calls ClosePanel, which the later button reaches directly. ClosePanel
 * either hands over to the loader for an ad or moves the panel manager to its next panel.
 */
using System.Collections;
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Leaderboard;

/// <summary>
/// Asks for a star rating after some rounds. Five stars would send the player to the store page; a desktop game
/// has none to open, so the address is logged and the player thanked instead, and the panel closes as if the
/// player had come back from the store.
/// </summary>
public sealed class RatingPanel : Behaviour
{
    public const string StorePrefix = "market://details?id=";
    public const string AppId = "org.ragbrawl.game";
    /// <summary>
    /// Seconds the thanks stay up before ClosePanel runs, counted in real time.
    /// </summary>
    public const float CloseDelay = 2f;
    public const string StarSprite = "_Icons/Star", EmptyStarSprite = "_Icons/StarEmpty";

    public Transform? starsPanel;
    public Button? rateButton, laterButton;
    public GameObject? thanksMessage, character;
    public Sprite? goldenStar, defaultSprite;
    public PanelManager? panelManager;
    public int playerRate;

    /// <summary>The store address the last five-star rating would have opened.</summary>
    public string? OpenedStorePage { get; private set; }

    /// <summary>
    /// Set by the first accepted rating and not cleared in this class, so one panel instance takes
    /// a single rating.
    /// </summary>
    private bool closing;

    protected override void Start()
    {
        // Sprites assigned beforehand are kept; the load fills in just the missing ones.
        goldenStar ??= Resources.Load<Sprite>(StarSprite);
        defaultSprite ??= Resources.Load<Sprite>(EmptyStarSprite);
        rateButton?.OnClick.AddListener(RateButtonClicked);
        laterButton?.OnClick.AddListener(() => ClosePanel(false));
    }

    /// <summary>Star <paramref name="n"/> (1 to 5) pressed: it and the stars before it turn gold; five stars rate at once.</summary>
    public void StarButtonClicked(int n)
    {
        // Clamping keeps the value usable as a count of gold stars: 7 becomes 5, and 0 paints the
        // whole row empty.
        playerRate = Math.Clamp(n, 0, 5);
        // Without a star row the rating is still stored, but the method ends before the automatic
        // submit for five stars.
        if (starsPanel == null) return;
        for (int i = 0; i < starsPanel.ChildCount; i++)
        {
            var image = starsPanel.GetChild(i).GameObject.GetComponent<Image>();
            // The child index doubles as the star's number less one: for a rating of 3, children
            // 0, 1 and 2 turn gold and 3 and 4 go back to the empty sprite. Children without an
            // Image are skipped but still use up an index.
            if (image != null) image.Sprite = i < playerRate ? goldenStar : defaultSprite;
        }
        if (playerRate == 5) RateButtonClicked();
    }

    /// <summary>
    /// Submits the current playerRate, whether the rate button or a fifth star triggered it. No
    /// star needs to be chosen first: the rating is then still 0 and takes the same path as a low
    /// one.
    /// </summary>
    public void RateButtonClicked()
    {
        // Ignores a second press during the delay, which would otherwise start another CloseLater
        // and close the panel twice.
        if (closing) return;
        closing = true;
        rateButton?.GameObject.SetActive(false);
        laterButton?.GameObject.SetActive(false);
        starsPanel?.GameObject.SetActive(false);
        BrixUtility.Singleton<SaveData>.Instance.SaveRateState(true);
        var toast = MessageContainer.FindOrCreate();
        toast.SetMessage(2);
        toast.ShowMessage();
        thanksMessage?.SetActive(true);
        // StarButtonClicked caps the rating at 5, so through the stars this means exactly five.
        if (playerRate > 4)
        {
            OpenedStorePage = StorePrefix + AppId;
            Log.Info("rating: five stars, the store page would open: " + OpenedStorePage);
        }
        // back from the store page, or past the thanks: the chain goes on
        StartRoutine(CloseLater(playerRate > 4));
    }

    private IEnumerator CloseLater(bool rated)
    {
        // Real time keeps the wait running even when the game's clock is slowed or stopped.
        yield return new WaitForSecondsRealtime(CloseDelay);
        ClosePanel(rated);
    }

    /// <summary>
    /// Ends the prompt. isRated is true just for a five-star rating; Later and lower ratings pass
    /// false.
    /// </summary>
    public void ClosePanel(bool isRated)
    {
        var ads = AdManager.instance;
        var loader = LevelLoader.instance;
        // The ad path needs the stored flag at 1 and both the ad manager and the loader present.
        // Clearing the flag below means the next call takes the ordinary path until something sets
        // it to 1 again.
        if (PlayerPrefs.GetInt(AdManager.IS_IT_FIRST_TIME) == 1 && ads != null && loader.IsAlive())
        {
            ads.fromRatingPanel = true;
            PlayerPrefs.SetInt(AdManager.IS_IT_FIRST_TIME, 0);
            // The load type is set before loading is switched on, so the loader already knows the
            // reason when it starts.
            loader!.loadType = LoadType.RatingAd;
            loader.ActiveLoading(true);
            return;
        }
        // After a rating of 3, for example, this replaces the true that RateButtonClicked saved
        // earlier; five stars leave it in place.
        if (!isRated) BrixUtility.Singleton<SaveData>.Instance.SaveRateState(false);
        GameData.instance?.SetUIPanelState(3);
        (panelManager ?? PanelManager.InstanceOrNull)?.ActiveEligiblePanel();
        character?.SetActive(false);
    }

    /// <summary>The panel in the leaderboard scene: a question, five stars, rate and later.</summary>
    public static RatingPanel Build(Transform root, PanelManager panels)
    {
        var rt = UIFactory.CreateStretched("Rating Panel", root);
        // Kept inactive during assembly, because Start reads the rate and later buttons, which are
        // assigned further down.
        rt.GameObject.SetActive(false);
        UIFactory.AddImage(rt, ScreenStyle.Ink.WithAlpha(0.85f));
        var panel = rt.GameObject.AddComponent<RatingPanel>();
        panel.panelManager = panels;
        var card = ScreenStyle.Panel("Card", rt.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(940f, 820f), ScreenStyle.PanelBlue, 56f);
        var title = UIFactory.AddText(UIFactory.CreateElement("Title", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(880f, 110f)),
            "Enjoying the brawl?", 76f, ScreenStyle.Gold);
        title.OutlineWidth = 4f;
        title.OutlineColor = ScreenStyle.GoldDark;
        UIFactory.AddText(UIFactory.CreateElement("Ask", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -220f), new Vector2(860f, 80f)),
            "Tap a star to rate us", 48f, ScreenStyle.Cream);

        panel.rateButton = ScreenStyle.ChunkyButton("Rate", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 230f), new Vector2(480f, 140f),
            ScreenStyle.Go, ScreenStyle.GoDark, "RATE", 66f, Color4.White);
        panel.laterButton = UIFactory.CreateButton("Later", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(360f, 80f),
            Color4.Clear, "Later", 46f, ScreenStyle.Muted);
        // Holds nothing but the stars, since StarButtonClicked treats each child's index as its
        // place in the row.
        var stars = UIFactory.CreateElement("Stars", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(860f, 170f));
        panel.starsPanel = stars.Transform;
        var empty = Resources.Load<Sprite>(EmptyStarSprite);
        for (int i = 0; i < 5; i++)
        {
            // A copy per pass: the click handler captures the variable itself, and capturing i
            // would leave all the stars reporting the loop's final value.
            int n = i + 1;
            // Centres fall at -340, -170, 0, 170 and 340, so stars 150 wide stand 20 apart.
            var star = UIFactory.CreateElement("Star" + n, stars.Transform, new Vector2(0.5f, 0.5f), new Vector2(-340f + 170f * i, 0f), new Vector2(150f, 150f));
            UIFactory.AddImage(star, empty);
            star.GameObject.AddComponent<Button>().OnClick.AddListener(() => panel.StarButtonClicked(n));
        }
        // Shares the stars' position on the card; RateButtonClicked hides the stars before showing
        // this.
        var thanks = UIFactory.AddText(UIFactory.CreateElement("Thanks", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(860f, 120f)),
            MessageContainer.rateMessage, 64f, ScreenStyle.Cream);
        thanks.GameObject.SetActive(false);
        panel.thanksMessage = thanks.GameObject;
        return panel;
    }
}
