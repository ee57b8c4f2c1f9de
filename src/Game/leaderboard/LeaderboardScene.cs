/*
 * Builds the whole screen in code and wires its components together through their public fields.
 * Build creates the shared managers first, then has one helper per panel create its elements, add
 * the panel's component and return it or its object for the managers to hold. The leaderboard must
 * come first: its helper stores the coin text, level previewer and progress bar on the
 * LeaderBoard, and the later panels read them from there. Data passes between helpers only through
 * these references and the returned objects, as the class keeps no state besides three anchor
 * constants. Buttons are bound to methods of the component they belong to, so that component has
 * to exist before its buttons are made.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Leaderboard;

/// <summary>
/// Scene 16, "LeaderboardScene": the header with the level preview and the progress bar, the leaderboard with
/// its buttons, the result panel, the new-stage and mystery box panels and the congratulation, under one
/// panel manager that picks what shows.
/// </summary>
public sealed class LeaderboardScene : ISceneBuilder
{
    /// <summary>
    /// Index and name both come from the same SceneCatalog constant, so they cannot drift apart if
    /// the catalog is renumbered.
    /// </summary>
    public int BuildIndex => SceneCatalog.LeaderboardScene;
    public string Name => SceneCatalog.NameOf(SceneCatalog.LeaderboardScene);

    /// <summary>
    /// Anchors are fractions of the parent, with y = 1 at its top edge. Offsets are measured from
    /// the anchor with y pointing up, so a Top element at y = -100 sits 100 units below the top
    /// edge and a Bottom element at y = 150 sits 150 above the bottom one.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f), Middle = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);

    /// <summary>
    /// Creates everything once, in dependency order. When adding a panel, create it after whatever
    /// it reads and before the manager object is switched on at the end, so that the manager starts
    /// with its reference in place.
    /// </summary>
    public void Build(Scene scene)
    {
        LevelKit.EnsureBootManagers();
        new GameObject(nameof(MissionsReportListener)).AddComponent<MissionsReportListener>();
        new GameObject(nameof(ItemClaim)).AddComponent<ItemClaim>();
        var canvas = UIFactory.CreateCanvas("LeaderboardCanvas", 10);
        var root = canvas.Transform;
        // The first child of the root, so the panels created after it are drawn over it. It is not
        // a raycast target, so it cannot take pointer hits.
        UIFactory.AddImage(UIFactory.CreateStretched("Background", root), ScreenStyle.Night).RaycastTarget = false;

        var managerObject = new GameObject(nameof(PanelManager));
        // The object stays inactive while its components are added and their fields filled. It is
        // activated in the last statement of this method, when the panel references assigned here
        // are set.
        managerObject.SetActive(false);
        var panels = managerObject.AddComponent<PanelManager>();
        var search = new GameObject(nameof(SearchPanel)).AddComponent<SearchPanel>();
        panels.search = search;
        var grants = new GameObject(nameof(GrantManager)).AddComponent<GrantManager>();
        // The two managers refer to each other, so both have to be created before either link can
        // be set.
        grants.panelManager = panels;
        panels.grantManager = grants;

        // Has to run before the new-stage and box panels: they copy
        // board.leaderBoardLevelPreviwer, and the box panels also aim their fly-ins at
        // board.totalCoinText. Both are assigned inside this call.
        var board = BuildLeaderboard(root, panels, grants, search);
        panels.mainPanel = BuildResultPanel(root, panels);
        panels.newStagePanel = BuildNewStagePanel(root, board, panels).GameObject;
        // One roll component serves both box panels. It sits on the still inactive manager object,
        // so it is activated together with the PanelManager, after both panel setups have been
        // assigned to it.
        var box = managerObject.AddComponent<MisteryBox>();
        panels.misteryBox = box;
        var regular = BuildBoxPanel(root, board, box, golden: false);
        var golden = BuildBoxPanel(root, board, box, golden: true);
        box.regularGrantPanelSetup = regular;
        box.goldenGrantPanelSetup = golden;
        panels.misteryBoxPanel = regular.GameObject;
        panels.goldenMisteryBoxPanel = golden.GameObject;
        ClaimPreview.Build(root, panels);
        var congrat = BuildCongratPanel(root, panels);
        panels.congratPanel = congrat;
        panels.homeLeaderboardPanel = HomeLeaderboard.Build(root).GameObject;
        panels.ratingPanel = RatingPanel.Build(root, panels).GameObject;
        // The congratulation object is shared: the panel manager, the board and the trophy
        // character all get the same instance, so it must be built before these lines.
        board.congratPanel = congrat;
        board.uiTrophyCharacter = UITrophyCharacter.AddTo(congrat, panels);
        // Keep this last. Any reference assigned after it would be missing while the PanelManager
        // and MisteryBox are being activated.
        managerObject.SetActive(true);
    }

    /// <summary>
    /// Creates a text element that is not a raycast target, so a label lying over a button or panel
    /// does not intercept its pointer input. The text is returned so that callers can keep it in a
    /// component field or set its outline.
    /// </summary>
    private static Text Label(string name, Transform parent, Vector2 anchor, Vector2 at, Vector2 size, string value, float fontSize, Color4 color,
        TextAnchor align = TextAnchor.MiddleCenter)
    {
        var text = UIFactory.AddText(UIFactory.CreateElement(name, parent, anchor, at, size), value, fontSize, color, align);
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// Creates a square image, using size for both width and height, with a sprite loaded by its
    /// resource path. Like a label it ignores pointer input.
    /// </summary>
    private static Image Icon(string name, Transform parent, Vector2 anchor, Vector2 at, float size, string sprite)
    {
        var rt = UIFactory.CreateElement(name, parent, anchor, at, new Vector2(size, size));
        var image = UIFactory.AddImage(rt, Resources.Load<Sprite>(sprite));
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Builds the main panel and fills the LeaderBoard's fields, calling BuildHeader partway
    /// through. The header needs the coin text made above it, and the fly-ins at the end need the
    /// header's texts and the list holders, so these steps cannot be swapped freely.
    /// </summary>
    private static LeaderBoard BuildLeaderboard(Transform root, PanelManager panels, GrantManager grants, SearchPanel search)
    {
        var panelRt = UIFactory.CreateStretched(LeaderBoardLevelPreviwer.LeaderboardPanelName, root);
        var panel = panelRt.GameObject;
        // Hidden before LeaderBoard is added, so that the component is attached and wired on an
        // inactive object. The other panels built in this class follow the same order.
        panel.SetActive(false);
        panels.leaderboardPanel = panel;
        var board = panel.AddComponent<LeaderBoard>();
        board.panelManager = panels;
        board.searchPanel = search;
        panels.leaderBoard = board;

        // balances
        Icon("CoinIcon", panelRt.Transform, new Vector2(0f, 1f), new Vector2(90f, -80f), 80f, FlyInBuilder.CoinIcon);
        var coins = Label("Coins", panelRt.Transform, new Vector2(0f, 1f), new Vector2(290f, -80f), new Vector2(300f, 80f), "0", 58f, ScreenStyle.Gold, TextAnchor.MiddleLeft);
        coins.OutlineWidth = 2f;
        board.totalCoinText = coins;
        Icon("KeyIcon", panelRt.Transform, new Vector2(1f, 1f), new Vector2(-260f, -80f), 80f, "_Icons/Key");
        board.totalKeyText = Label("Keys", panelRt.Transform, new Vector2(1f, 1f), new Vector2(-110f, -80f), new Vector2(200f, 80f), "0 / 3", 52f, ScreenStyle.Cream);

        // result banner
        var green = ScreenStyle.Panel("GreenHeader", panelRt.Transform, Top, new Vector2(0f, -200f), new Vector2(720f, 110f), ScreenStyle.Go, 40f);
        // The red and green banners occupy the same rectangle and both start hidden, so showing
        // both at once would stack them.
        var red = ScreenStyle.Panel("RedHeader", panelRt.Transform, Top, new Vector2(0f, -200f), new Vector2(720f, 110f), ScreenStyle.Danger, 40f);
        board.greenHeader = green.GameObject;
        board.redHeader = red.GameObject;
        // The result text is a sibling of the two banners and not their child. Hiding a banner
        // therefore does not hide the text, and the one label serves both outcomes, starting with
        // the winning text.
        var result = Label("Result", panelRt.Transform, Top, new Vector2(0f, -196f), new Vector2(700f, 100f), LeaderBoard.WonText, 72f, ScreenStyle.Cream);
        result.OutlineWidth = 3f;
        board.resultText = result;

        // Called here because it takes the coin text as a fly-in target and reads
        // board.panelManager, both set above. The returned previewer supplies the starting points
        // of the fly-ins below.
        var header = BuildHeader(panelRt.Transform, root, board, grants, coins);

        // the list: a clipped view with the moving rows and the player's fixed holder on top
        var view = UIFactory.CreateElement("Board", panelRt.Transform, Top, new Vector2(0f, -770f), new Vector2(1000f, 9 * RecordView.Height + 24f), Top);
        UIFactory.AddImage(view, ScreenStyle.PanelBlue, ImageShape.RoundedRectangle, 36f).RaycastTarget = false;
        // The insets make the viewport fit whole rows: the height 9 * RecordView.Height + 24 loses
        // 12 at the top and bottom, which leaves exactly nine rows, and the width 1000 loses 20 on
        // each side, which leaves the 960 used by the two holders. Change the insets and these
        // sizes together.
        var viewport = UIFactory.CreateStretched("Viewport", view.Transform, 20f, 12f, 20f, 12f);
        UIFactory.AddImage(viewport, Color4.Clear).RaycastTarget = false;
        viewport.GameObject.AddComponent<RectMask>();
        var list = UIFactory.CreateElement("List", viewport.Transform, Top, Vector2.Zero, new Vector2(960f, 0f), Top);
        // Same width, anchor and starting position as the list, so rows in either holder share one
        // coordinate origin. It is created after the list and so lies over it, and as a child of
        // the viewport it is clipped by the same mask.
        var mask = UIFactory.CreateElement("PlayerHolder", viewport.Transform, Top, Vector2.Zero, new Vector2(960f, 0f), Top);
        board.generalParent = list;
        board.maskParent = mask;
        board.scoreBG = view.GameObject;
        board.scoreBG = null;

        // the buttons
        var triple = ScreenStyle.ChunkyButton("TripleScore", panelRt.Transform, Bottom, new Vector2(0f, 150f), new Vector2(620f, 140f),
            ScreenStyle.Go, ScreenStyle.GoDark, "x3 SCORE", 62f, ScreenStyle.Cream, board.WatchTripleScoreRewardedVideo);
        // The mark has to stay the button's last child, so do not parent anything else to this
        // button after this call.
        AdButtonLook.AddWaitingMark(triple.Transform, 90f);
        board.nextButton = triple;
        board.adButton = triple.Transform;
        var thanks = UIFactory.CreateButton("NoThanks", panelRt.Transform, Bottom, new Vector2(0f, 42f), new Vector2(360f, 70f),
            Color4.Clear, "No thanks", 46f, ScreenStyle.Muted, board.NoThansButtonClicked);
        board.thanksButton = thanks;
        panels.leaderboardNoThanksBtn = thanks.GameObject;
        var next = ScreenStyle.ChunkyButton("Next", panelRt.Transform, Bottom, new Vector2(0f, 130f), new Vector2(520f, 150f),
            ScreenStyle.Gold, ScreenStyle.GoldDark, "NEXT", 66f, ScreenStyle.Ink, board.LoseMenuNextButtonClicked);
        board.loseNextButton = next;
        // each shows when its step comes
        triple.GameObject.SetActive(false);
        // The buttons and banners have already been handed to the board, which can show them later
        // through those references.
        thanks.GameObject.SetActive(false);
        next.GameObject.SetActive(false);
        green.GameObject.SetActive(false);
        red.GameObject.SetActive(false);

        // the fly-ins, on top of the panel
        var collection = panel.AddComponent<LeaderboardCollectionVFX>();
        board.leaderboardCollection = collection;
        collection.headerCoinText = coins;
        // Set by BuildHeader, so the header must be finished before this block. The same holds for
        // the null-forgiving uses of its two texts below.
        collection.levelCoinText = header.earnedCoinText;
        collection.playerLevelScoreText = header.playerScoreText;
        collection.loseNextButton = next.GameObject;
        collection.nextButton = triple.GameObject;
        collection.noThanksButton = thanks.GameObject;
        collection.coinFlyIn = FlyInBuilder.Build<LandingFlyIn>("CoinFlyIn", header.earnedCoinText!.Transform, coins.Rect(), FlyInBuilder.CoinIcon);
        // Score flies from the round's score to the player's holder, whereas coins fly to the
        // balance at the top of the panel.
        collection.xpFlyIn = FlyInBuilder.Build<LandingFlyIn>("ScoreFlyIn", header.playerScoreText!.Transform, mask, "_Icons/Star", 10);
        // beside the advert button, not in it: the button's last child is its waiting mark
        var burst = UIFactory.CreateElement("TripleScoreBurst", panelRt.Transform, Bottom, new Vector2(0f, 150f), new Vector2(10f, 10f));
        // The burst point has the same anchor and offset (0, 150) as the advert button, so the
        // stars appear to leave the button. If the button moves, move this point too.
        collection.rewardedXpFlyIn = FlyInBuilder.Build<LandingFlyIn>("TripleScoreFlyIn", burst.Transform, mask, "_Icons/Star", 14);
        return board;
    }

    /// <summary>
    /// Builds the level card and puts both the previewer and the progress bar manager on its
    /// object. It also links them to the board, the grants and the panel manager, then returns the
    /// previewer with its text fields filled, which the caller relies on.
    /// </summary>
    private static LeaderBoardLevelPreviwer BuildHeader(Transform panel, Transform root, LeaderBoard board, GrantManager grants, Text coins)
    {
        var header = ScreenStyle.Panel("Header", panel, Top, new Vector2(0f, -510f), new Vector2(1000f, 480f), ScreenStyle.PanelBlue, 44f);
        var h = header.Transform;
        var preview = header.GameObject.AddComponent<LeaderBoardLevelPreviwer>();
        preview.leaderBoard = board;
        preview.grantManager = grants;
        preview.canvas = root.GameObject.Rect();
        board.leaderBoardLevelPreviwer = preview;

        var tile = UIFactory.CreateElement("Preview", h, new Vector2(0f, 1f), new Vector2(150f, -150f), new Vector2(230f, 230f));
        preview.previewImage = UIFactory.AddImage(tile, ScreenStyle.Gold, ImageShape.RoundedRectangle, 36f);
        preview.previewImage.RaycastTarget = false;
        preview.previewCaption = Label("Caption", tile.Transform, Middle, Vector2.Zero, new Vector2(220f, 80f), "", 42f, ScreenStyle.Cream);
        preview.previewCaption.OutlineWidth = 3f;

        preview.levelText = Label("Level", h, new Vector2(0f, 1f), new Vector2(470f, -55f), new Vector2(300f, 70f), "级别 1", 54f, ScreenStyle.Cream, TextAnchor.MiddleLeft);
        preview.expectedScoreText = Label("Expected", h, new Vector2(1f, 1f), new Vector2(-160f, -55f), new Vector2(260f, 60f), "0", 40f, ScreenStyle.Muted, TextAnchor.MiddleRight);

        // the bar: its back, where it is going (half transparent), the fill, and the lock at its end
        var bar = UIFactory.CreateElement("Bar", h, new Vector2(0f, 1f), new Vector2(620f, -125f), new Vector2(620f, 56f));
        UIFactory.AddImage(bar, ScreenStyle.Ink, ImageShape.RoundedRectangle, 28f).RaycastTarget = false;
        // The projected part and the real fill use the same insets, so equal fill amounts end at
        // the same place. The 620 x 56 bar with 6 taken off each side leaves 608 x 44, and the
        // corner radius 22 is half of that height, just as 28 is half of 56. The fill is created
        // second and covers this one where they overlap.
        var half = UIFactory.AddImage(UIFactory.CreateStretched("Half", bar.Transform, 6f, 6f, 6f, 6f), new Color4(0.24f, 0.8f, 0.42f, 0.45f), ImageShape.RoundedRectangle, 22f);
        half.Type = ImageType.Filled;
        // Both images start at 0, so the bar is empty until something sets its progress.
        half.FillAmount = 0f;
        half.RaycastTarget = false;
        var fill = UIFactory.AddImage(UIFactory.CreateStretched("Fill", bar.Transform, 6f, 6f, 6f, 6f), ScreenStyle.Go, ImageShape.RoundedRectangle, 22f);
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        var lockIcon = Icon("Lock", bar.Transform, new Vector2(1f, 0.5f), new Vector2(20f, 6f), 96f, "_Icons/Lock");
        // The previewer gets the lock's rectangle and the progress bar manager gets its object.
        // Both act on the same icon, so a change made by one is seen by the other.
        preview.lockImage = lockIcon.Rect();
        preview.openenLockSprite = Resources.Load<Sprite>("_Icons/LockOpen");

        var progress = header.GameObject.AddComponent<ProgressbarManager>();
        progress.progressBar = fill;
        progress.progressBarHalfAlpha = half;
        progress.lockImage = lockIcon.GameObject;
        progress.grantManager = grants;
        progress.leaderboard = board;
        progress.leaderBoardLevelPreviwer = preview;
        board.progressbarManager = progress;
        // Uses the registered PanelManager if there is one, and otherwise the one BuildLeaderboard
        // stored on the board before calling this method. If neither exists the links are skipped
        // and the header is still built.
        var panels = PanelManager.InstanceOrNull ?? board.panelManager;
        if (panels != null)
        {
            panels.progressbarManager = progress;
            panels.leaderBoardLevelPreviwer = preview;
            panels.levelText = preview.levelText;
        }

        // the next level's prizes
        Label("PrizesCaption", h, new Vector2(0f, 1f), new Vector2(440f, -185f), new Vector2(240f, 50f), "Next level:", 36f, ScreenStyle.Muted, TextAnchor.MiddleLeft);
        var slots = new GrantSlot[6];
        // Slots are spaced 118 units apart: i = 0 gives x = -130, i = 1 gives -12 and i = 5 gives
        // 460. Adding a slot extends the row to the right, the next one being at 578.
        for (int i = 0; i < slots.Length; i++) slots[i] = GrantSlot.Create(h, new Vector2(-130f + 118f * i, -35f));
        preview.grantImages = slots;

        // this round: coins and score
        Icon("RoundCoinIcon", h, new Vector2(0f, 0f), new Vector2(330f, 45f), 60f, FlyInBuilder.CoinIcon);
        preview.earnedCoinText = Label("RoundCoins", h, new Vector2(0f, 0f), new Vector2(470f, 45f), new Vector2(200f, 60f), "0", 46f, ScreenStyle.Gold, TextAnchor.MiddleLeft);
        Icon("RoundScoreIcon", h, new Vector2(0f, 0f), new Vector2(620f, 45f), 60f, "_Icons/Star");
        preview.playerScoreText = Label("RoundScore", h, new Vector2(0f, 0f), new Vector2(780f, 45f), new Vector2(240f, 60f), "0", 46f, ScreenStyle.Cream, TextAnchor.MiddleLeft);

        // Added to the GrantManager's object and not to the header, so hiding the leaderboard
        // panel does not deactivate this component.
        var grantVfx = grants.GameObject.AddComponent<GrantCollectionVFX>();
        grantVfx.headerCoinText = coins;
        // The first two slots serve as fixed starting points, so the slot array must keep at least
        // two entries. Both kinds of prize land on the header's coin number, as the next line uses
        // the same target.
        grantVfx.coinFlyIn = FlyInBuilder.Build<LandingFlyIn>("GrantCoinFlyIn", slots[0].Transform, coins.Rect(), FlyInBuilder.CoinIcon);
        grantVfx.goinFlyIn = FlyInBuilder.Build<LandingFlyIn>("GrantGoinFlyIn", slots[1].Transform, coins.Rect(), FlyInBuilder.GoinIcon);
        preview.grantCollectionVfx = grantVfx;
        return preview;
    }

    /// <summary>
    /// Builds the round reward card and returns its hidden shade, which is the object to switch on.
    /// On the way it gives the panel manager the round's coin text and the triple-coin effect, so
    /// both belong to this panel.
    /// </summary>
    private static GameObject BuildResultPanel(Transform root, PanelManager panels)
    {
        var shade = UIFactory.CreateStretched("Result Panel", root);
        shade.GameObject.SetActive(false);
        UIFactory.AddImage(shade, new Color4(0f, 0f, 0f, 0.55f));
        var card = ScreenStyle.Panel("Card", shade.Transform, Middle, new Vector2(0f, 60f), new Vector2(900f, 1000f), ScreenStyle.PanelBlue, 60f);
        var c = card.Transform;
        var manager = shade.GameObject.AddComponent<ResultPanelManager>();
        Label("Title", c, Top, new Vector2(0f, -100f), new Vector2(800f, 110f), "ROUND REWARD", 72f, ScreenStyle.Gold).OutlineWidth = 3f;
        Icon("CoinIcon", c, Top, new Vector2(-150f, -280f), 130f, FlyInBuilder.CoinIcon);
        manager.currentCoinsText = Label("Coins", c, Top, new Vector2(80f, -280f), new Vector2(300f, 120f), "0", 96f, ScreenStyle.Gold);
        manager.currentCoinsText.OutlineWidth = 3f;
        manager.totalCoinText = Label("Total", c, Top, new Vector2(0f, -400f), new Vector2(600f, 60f), "0", 44f, ScreenStyle.Muted);
        // All three keys start with the empty sprite. The golden sprite is only stored on the
        // manager, ready to replace it for each key that is held.
        var keySprite = Resources.Load<Sprite>("_Icons/KeyEmpty");
        manager.goldenKey = Resources.Load<Sprite>("_Icons/Key");
        manager.keys = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            // Keys stand 160 apart at x = -160, 0 and 160. Being 130 wide, they leave gaps of 30.
            var rt = UIFactory.CreateElement("Key" + i, c, Top, new Vector2(-160f + 160f * i, -540f), new Vector2(130f, 130f));
            manager.keys[i] = UIFactory.AddImage(rt, keySprite);
        }
        // A plain element with no image, placed on the same centre as the key row. The keys are
        // children of the card and not of this box, so switching the box off leaves them visible.
        manager.threeKeysBox = UIFactory.CreateElement("KeysBox", c, Top, new Vector2(0f, -540f), new Vector2(520f, 170f)).GameObject;
        var triple = ScreenStyle.ChunkyButton("TripleCoins", c, Bottom, new Vector2(0f, 300f), new Vector2(640f, 150f),
            ScreenStyle.Go, ScreenStyle.GoDark, "x3 COINS", 62f, ScreenStyle.Cream, manager.WatchTripeXRewardedVideo);
        AdButtonLook.AddWaitingMark(triple.Transform, 90f);
        manager.tripleButton = triple.Transform;
        manager.nextButton = ScreenStyle.ChunkyButton("Next", c, Bottom, new Vector2(150f, 120f), new Vector2(360f, 140f),
            ScreenStyle.Gold, ScreenStyle.GoldDark, "NEXT", 60f, ScreenStyle.Ink, manager.NextButtonClicked);
        manager.homeButton = ScreenStyle.ChunkyButton("Home", c, Bottom, new Vector2(-220f, 120f), new Vector2(260f, 140f),
            ScreenStyle.PanelLight, ScreenStyle.Ink, "HOME", 54f, ScreenStyle.Cream, manager.HomeButtonClicked);
        // These coins go from the round's number down to the total, while the tripled coins below
        // end on the round's number. The two effects therefore chain: tripling raises the round
        // amount first, and leaving carries it to the total.
        manager.leaveFlyIn = FlyInBuilder.Build<LandingFlyIn>("CoinFlyIn", manager.currentCoinsText.Transform, manager.totalCoinText.Rect(), FlyInBuilder.CoinIcon);
        // the tripled coins burst beside the advert button and land in the round's coin number
        var tripleFrom = UIFactory.CreateElement("TripleCoinsBurst", c, Bottom, new Vector2(0f, 300f), new Vector2(10f, 10f));
        var tripleFlyIn = FlyInBuilder.Build<UICollectionVFX>("TripleCoinsFlyIn", tripleFrom.Transform, manager.currentCoinsText.Rect(), FlyInBuilder.CoinIcon);
        // The burst point and the target are passed to Build and also stored in the effect's own
        // fields. Keep the two pairs the same when changing either end.
        tripleFlyIn.tripleXVfxParent = tripleFrom;
        tripleFlyIn.tripleXTarget = manager.currentCoinsText.Rect();
        panels.uICollectionVFX = tripleFlyIn;
        panels.levelCoinsText = manager.currentCoinsText;
        return shade.GameObject;
    }

    /// <summary>
    /// Builds the stage unlock card and returns its setup component, whose object the caller gives
    /// to the panel manager. The board's previewer must already be set, because its reference is
    /// copied here.
    /// </summary>
    private static GrantPanelSetup BuildNewStagePanel(Transform root, LeaderBoard board, PanelManager panels)
    {
        var shade = UIFactory.CreateStretched(GrantPanelSetup.NewStagePanelName, root);
        shade.GameObject.SetActive(false);
        UIFactory.AddImage(shade, new Color4(0f, 0f, 0f, 0.6f));
        var card = ScreenStyle.Panel("Card", shade.Transform, Middle, new Vector2(0f, 40f), new Vector2(900f, 1060f), ScreenStyle.PanelBlue, 60f);
        var c = card.Transform;
        var setup = shade.GameObject.AddComponent<GrantPanelSetup>();
        setup.grantType = 0;
        setup.leaderBoard = board;
        setup.leaderBoardLevelPreviwer = board.leaderBoardLevelPreviwer;
        Label("Title", c, Top, new Vector2(0f, -100f), new Vector2(820f, 110f), "NEW STAGE!", 84f, ScreenStyle.Gold).OutlineWidth = 3f;
        var picture = UIFactory.CreateElement("Stage", c, Middle, new Vector2(0f, 60f), new Vector2(560f, 460f));
        // Starts as a plain gold tile, with the open lock as its child at the upper right corner.
        // Hiding the tile's object hides the lock too.
        setup.itemImage = UIFactory.AddImage(picture, ScreenStyle.Gold, ImageShape.RoundedRectangle, 60f);
        Icon("Open", picture.Transform, new Vector2(1f, 1f), new Vector2(-40f, -40f), 130f, "_Icons/LockOpen");
        setup.detailText = Label("Detail", c, Middle, new Vector2(0f, -260f), new Vector2(820f, 100f), "", 70f, ScreenStyle.Cream);
        setup.detailText.OutlineWidth = 3f;
        setup.regularOkButton = ScreenStyle.ChunkyButton("Great", c, Bottom, new Vector2(0f, 120f), new Vector2(480f, 150f),
            ScreenStyle.Go, ScreenStyle.GoDark, "GREAT!", 66f, ScreenStyle.Cream, setup.NewStagePanelGreatButtonClicked);
        _ = panels;
        return setup;
    }

    /// <summary>
    /// Builds either box panel. The golden flag picks the title, colours, splash sprite and set of
    /// buttons, while the layout, prize sprites and coin effects are shared. Only the buttons of
    /// the chosen kind are created, so the other kind's button fields are not assigned here.
    /// </summary>
    private static GrantPanelSetup BuildBoxPanel(Transform root, LeaderBoard board, MisteryBox roll, bool golden)
    {
        var shade = UIFactory.CreateStretched(golden ? "Golden Mistery Box Panel" : "Mistery Box Panel", root);
        shade.GameObject.SetActive(false);
        UIFactory.AddImage(shade, new Color4(0f, 0f, 0f, 0.6f));
        var card = ScreenStyle.Panel("Card", shade.Transform, Middle, new Vector2(0f, 40f), new Vector2(900f, 1060f),
            golden ? Color4.FromHex("#6B4A12") : ScreenStyle.PanelBlue, 60f);
        var c = card.Transform;
        var setup = shade.GameObject.AddComponent<GrantPanelSetup>();
        setup.leaderBoard = board;
        setup.leaderBoardLevelPreviwer = board.leaderBoardLevelPreviwer;
        setup.golden = golden;
        setup.misteryBox = roll;
        setup.coinSprite = Resources.Load<Sprite>(FlyInBuilder.CoinIcon);
        setup.goinSprite = Resources.Load<Sprite>(FlyInBuilder.GoinIcon);
        setup.weaponSprite = Resources.Load<Sprite>(GiftSprites.Weapon);
        setup.solidSkinSprite = Resources.Load<Sprite>(GiftSprites.SolidSkin);
        setup.peopleSkinSprite = Resources.Load<Sprite>(GiftSprites.PeopleSkin);
        setup.monsterSkinSprite = Resources.Load<Sprite>(GiftSprites.MonsterSkin);
        setup.heroSkinSprite = Resources.Load<Sprite>(GiftSprites.HeroSkin);
        setup.decorationSprite = Resources.Load<Sprite>(GiftSprites.Decoration);
        setup.freeLevelSprite = Resources.Load<Sprite>(GiftSprites.FreeLevel);
        setup.gooSplashSprite = Resources.Load<Sprite>(golden ? GiftSprites.GoldenSplash : GiftSprites.Splash);
        Label("Title", c, Top, new Vector2(0f, -100f), new Vector2(820f, 110f), golden ? "GOLDEN BOX" : "MYSTERY BOX", 80f, ScreenStyle.Gold).OutlineWidth = 3f;
        var box = UIFactory.CreateElement("Box", c, Middle, new Vector2(0f, 60f), new Vector2(420f, 420f));
        setup.misteryBoxImage = UIFactory.AddImage(box, golden ? ScreenStyle.Gold : Color4.FromHex("#A77BDB"), ImageShape.RoundedRectangle, 70f);
        Label("Mark", box.Transform, Middle, Vector2.Zero, new Vector2(300f, 300f), "?", 260f, ScreenStyle.Cream).OutlineWidth = 6f;
        // The prize has the same centre as the box and is smaller, 260 against 420. It starts
        // hidden with no sprite, so only the box with its question mark is seen at first. Its
        // transform is still used as the start of the fly-ins below.
        var item = UIFactory.CreateElement("Item", c, Middle, new Vector2(0f, 60f), new Vector2(260f, 260f));
        setup.itemImage = UIFactory.AddImage(item, (Sprite?)null);
        item.GameObject.SetActive(false);
        setup.detailText = Label("Detail", c, Middle, new Vector2(0f, -230f), new Vector2(820f, 90f), "", 60f, ScreenStyle.Cream);
        if (golden)
        {
            setup.goldenOpenButton = ScreenStyle.ChunkyButton("Open", c, Bottom, new Vector2(0f, 230f), new Vector2(520f, 150f),
                ScreenStyle.Go, ScreenStyle.GoDark, "OPEN", 64f, ScreenStyle.Cream, setup.GoldenMisteryBoxOpenClicked);
            // The golden box is the one opened through the advert button, so only this variant
            // gets the waiting mark and a way to decline.
            AdButtonLook.AddWaitingMark(setup.goldenOpenButton.Transform, 90f);
            setup.noThanksButton = UIFactory.CreateButton("NoThanks", c, Bottom, new Vector2(0f, 90f), new Vector2(360f, 80f),
                Color4.Clear, "No thanks", 46f, ScreenStyle.Muted, setup.NoThanksButtonClicked);
            setup.goldenOkButton = ScreenStyle.ChunkyButton("Ok", c, Bottom, new Vector2(0f, 230f), new Vector2(420f, 150f),
                ScreenStyle.Gold, ScreenStyle.GoldDark, "OK", 64f, ScreenStyle.Ink, setup.GoldenOkButtonClicked);
            // OK has the same position as Open, y = 230, so it starts hidden to keep the two from
            // overlapping. The regular panel does the same at y = 160.
            setup.goldenOkButton.GameObject.SetActive(false);
        }
        else
        {
            setup.regularOpenButton = ScreenStyle.ChunkyButton("Open", c, Bottom, new Vector2(0f, 160f), new Vector2(480f, 150f),
                ScreenStyle.Go, ScreenStyle.GoDark, "OPEN", 66f, ScreenStyle.Cream, setup.MisteryBoxOpenClicked);
            setup.regularOkButton = ScreenStyle.ChunkyButton("Ok", c, Bottom, new Vector2(0f, 160f), new Vector2(420f, 150f),
                ScreenStyle.Gold, ScreenStyle.GoldDark, "OK", 64f, ScreenStyle.Ink, setup.RegularMisteryBoxOkCkicked);
            setup.regularOkButton.GameObject.SetActive(false);
        }
        var vfx = shade.GameObject.AddComponent<CoinGoinCollectionVfx>();
        setup.coinGoinCollectionVfx = vfx;
        // Passed as a function so that the amount is read when the effect asks for it. The roll
        // has not happened while the scene is being built, and a value copied here would stay at
        // its initial state.
        vfx.misteryBox = () => roll.updateAmount;
        // The fly-ins need a landing place, so without a coin text they stay unassigned. In this
        // scene BuildLeaderboard has set the text before either box panel is built.
        if (board.totalCoinText != null)
        {
            vfx.coinText = board.totalCoinText;
            vfx.coinFlyIn = FlyInBuilder.Build<LandingFlyIn>("CoinFlyIn", item.Transform, board.totalCoinText.Rect(), FlyInBuilder.CoinIcon);
            vfx.goinFlyIn = FlyInBuilder.Build<LandingFlyIn>("GoinFlyIn", item.Transform, board.totalCoinText.Rect(), FlyInBuilder.GoinIcon);
        }
        // Coins and goins share the single detail label, so whichever amount is written last is
        // the one shown.
        vfx.prizeCoinText = setup.detailText;
        vfx.prizeGoinText = setup.detailText;
        // Exactly one of these two is set: the regular panel has no golden OK button and the
        // golden panel has no regular one. The null-conditional access turns the missing button
        // into null.
        vfx.regularOkButton = setup.regularOkButton?.GameObject;
        vfx.goldenOkButton = setup.goldenOkButton?.GameObject;
        vfx.mysteryBox = golden ? 1 : 0;
        return setup;
    }

    /// <summary>
    /// Builds the card for reaching first place and returns its hidden shade. CongratPanel sits on
    /// the shade and handles the only button made here, so it is added before that button, and it
    /// gets the panel manager directly instead of looking it up.
    /// </summary>
    private static GameObject BuildCongratPanel(Transform root, PanelManager panels)
    {
        var shade = UIFactory.CreateStretched("Congrat Panel", root);
        shade.GameObject.SetActive(false);
        UIFactory.AddImage(shade, new Color4(0f, 0f, 0f, 0.65f));
        var card = ScreenStyle.Panel("Card", shade.Transform, Middle, new Vector2(0f, 40f), new Vector2(900f, 1100f), ScreenStyle.PanelBlue, 60f);
        var c = card.Transform;
        var congrat = shade.GameObject.AddComponent<CongratPanel>();
        congrat.panelManager = panels;
        Label("Title", c, Top, new Vector2(0f, -110f), new Vector2(820f, 120f), "#1 CHAMPION!", 88f, ScreenStyle.Gold).OutlineWidth = 4f;
        Icon("Trophy", c, Middle, new Vector2(0f, 90f), 360f, "_Icons/Star");
        Label("Detail", c, Middle, new Vector2(0f, -170f), new Vector2(800f, 160f), "You reached place 1.\nStart again from the bottom?", 50f, ScreenStyle.Cream);
        ScreenStyle.ChunkyButton("Ok", c, Bottom, new Vector2(0f, 130f), new Vector2(520f, 150f),
            ScreenStyle.Go, ScreenStyle.GoDark, "NEW GAME +", 62f, ScreenStyle.Cream, congrat.OKPressed);
        return shade.GameObject;
    }
}
