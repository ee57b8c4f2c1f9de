/*
 * Builds the missions screen in code and hands its pieces to a MissionUIManager. Build creates the
 * canvas, the balance texts, a scroll list with three section headers, the back button and a
 * hidden mission row, then stores references to them in the manager's fields. No mission is read
 * and no click handler is attached here, so the screen's behaviour rests on that wiring. A new
 * control needs both its element here and its assignment to the manager. The coin fly-in comes
 * last because it must lie above the rest and needs the goin text as its target.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Scenes;

/// <summary>Lays out the missions screen: balances on top, the three sections in one scroll list, a back button.</summary>
public sealed class MissionScene : ISceneBuilder
{
    /// <summary>
    /// The row's own size and its LayoutElement both read this value, so the list reserves exactly
    /// the height that is drawn.
    /// </summary>
    public const float RowHeight = 190f;

    public int BuildIndex => SceneCatalog.MissionScene;
    public string Name => SceneCatalog.NameOf(SceneCatalog.MissionScene);

    public void Build(Scene scene)
    {
        var canvas = UIFactory.CreateCanvas("MissionCanvas");
        var root = canvas.Transform;
        UIFactory.AddImage(UIFactory.CreateStretched("Background", root), ScreenStyle.Night).RaycastTarget = false;

        var top = new Vector2(0.5f, 1f);
        var title = UIFactory.AddText(UIFactory.CreateElement("Title", root, top, new Vector2(0f, -130f), new Vector2(900f, 110f)),
            "MISSIONS", 84f, ScreenStyle.Cream);
        title.RaycastTarget = false;
        Caption("CoinsCaption", root, new Vector2(0f, 1f), new Vector2(250f, -210f), "COINS", ScreenStyle.Gold);
        Caption("GoinsCaption", root, new Vector2(1f, 1f), new Vector2(-250f, -210f), "GOINS", ScreenStyle.Go);
        var coin = UIFactory.AddText(UIFactory.CreateElement("Coins", root, new Vector2(0f, 1f), new Vector2(250f, -270f), new Vector2(380f, 80f)),
            "0", 60f, ScreenStyle.Gold);
        var goin = UIFactory.AddText(UIFactory.CreateElement("Goins", root, new Vector2(1f, 1f), new Vector2(-250f, -270f), new Vector2(380f, 80f)),
            "0", 60f, ScreenStyle.Go);

        var list = UIFactory.CreateScrollList("Missions", root, new Vector2(0.5f, 0.5f), new Vector2(0f, -90f), new Vector2(1000f, 1340f), ScreenStyle.PanelBlue);
        // The list must already have its content object here; the headers below are parented to it
        // and the manager receives the same transform.
        var content = list.Content!.Transform;
        // The headers enter the content in reading order: daily, weekly, secret. Swapping these
        // calls changes their sibling order.
        var daily = Header("Daily", content, "DAILY");
        var weekly = Header("Weekly", content, "WEEKLY");
        var secret = Header("Secret", content, "SECRET");

        var back = ScreenStyle.ChunkyButton("Back", root, new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(420f, 140f),
            ScreenStyle.Danger, ScreenStyle.DangerDark, "BACK", 60f, ScreenStyle.Cream);

        var managerObject = new GameObject("MissionUIManager");
        var manager = managerObject.AddComponent<MissionUIManager>();
        // The template hangs under the canvas root, not under the content, so the list starts with
        // nothing but the three headers.
        manager.UIMissionTemplate = RowTemplate(root);
        manager.Content = content;
        manager.daily = daily;
        manager.weekly = weekly;
        manager.secret = secret;
        manager.playerCurrentCoin = coin;
        manager.playerCurrentGoin = goin;
        manager.backButton = back;
        manager.verticalScrollBar = list;

        // on top of everything, and quick enough to land inside the claim's second
        var flyIn = FlyInBuilder.Build<GoinCollectionVfx>("GoinFlyIn", root, goin.Rect(), FlyInBuilder.GoinIcon);
        flyIn.minTimeToSpread = 0.2f;
        flyIn.maxTimeToSpread = 0.4f;
        // Reads the value set on the line above, so it must stay after it; both are then 0.4.
        flyIn.flowDelay = flyIn.maxTimeToSpread;
        flyIn.goinText = goin;
        manager.GoinVfxHandler = flyIn;
    }

    private static void Caption(string name, Transform parent, Vector2 anchor, Vector2 position, string label, Color4 color) =>
        UIFactory.AddText(UIFactory.CreateElement(name, parent, anchor, position, new Vector2(380f, 50f)), label, 34f, color).RaycastTarget = false;

    private static GameObject Header(string name, Transform parent, string label)
    {
        var rt = RectTransform.Create(name, parent);
        // The height is stated twice, here and as the layout's preferred height; change both
        // together.
        rt.SizeDelta = new Vector2(0f, 100f);
        rt.GameObject.AddComponent<LayoutElement>().PreferredHeight = 100f;
        UIFactory.AddText(rt, label, 60f, ScreenStyle.Gold).RaycastTarget = false;
        return rt.GameObject;
    }

    private static GameObject RowTemplate(Transform parent)
    {
        var rt = UIFactory.CreateElement("MissionRow", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(940f, RowHeight));
        rt.GameObject.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        UIFactory.AddImage(rt, ScreenStyle.PanelLight, ImageShape.RoundedRectangle, 32f).RaycastTarget = false;
        var row = rt.GameObject.AddComponent<MissionUI>();

        var textRect = UIFactory.CreateElement("Text", rt.Transform, new Vector2(0f, 0.5f), new Vector2(290f, 0f), new Vector2(540f, 150f));
        var text = UIFactory.AddText(textRect, "", 46f, ScreenStyle.Cream, TextAnchor.MiddleLeft);
        text.RaycastTarget = false;
        text.BestFit = true;
        text.MinSize = 26f;
        text.MaxSize = 46f;
        row.missionText = text;

        var done = UIFactory.CreateElement("Done", rt.Transform, new Vector2(0f, 0.5f), new Vector2(590f, 0f), new Vector2(70f, 70f));
        UIFactory.AddImage(done, ScreenStyle.Go, ImageShape.Circle).RaycastTarget = false;
        row.CheckedDoneImage = done.GameObject;

        var right = new Vector2(1f, 0.5f);
        // Measured from the centres, CLAIM covers 220 to 20 units from the row's right edge. The
        // two 90-wide buttons below share that span with a 20-unit gap: 220 to 130 and 110 to 20.
        // Resizing one means moving its neighbours.
        row.ClaimBtn = ScreenStyle.ChunkyButton("Claim", rt.Transform, right, new Vector2(-120f, 30f), new Vector2(200f, 90f),
            ScreenStyle.Go, ScreenStyle.GoDark, "CLAIM", 40f, ScreenStyle.Cream);
        row.RerollBtn = ScreenStyle.ChunkyButton("Reroll", rt.Transform, right, new Vector2(-175f, -55f), new Vector2(90f, 60f),
            ScreenStyle.Gold, ScreenStyle.GoldDark, "AD", 30f, ScreenStyle.Ink);
        row.TempBtn = ScreenStyle.ChunkyButton("RerollFree", rt.Transform, right, new Vector2(-65f, -55f), new Vector2(90f, 60f),
            ScreenStyle.Muted, ScreenStyle.PanelBlue, "NEW", 30f, ScreenStyle.Ink);

        // Left inactive so that the template does not show as a stray row in the middle of the
        // screen, where its anchor puts it.
        rt.GameObject.SetActive(false);
        return rt.GameObject;
    }
}
