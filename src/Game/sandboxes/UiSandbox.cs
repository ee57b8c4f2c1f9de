/*
 * Builds a single demo canvas in code, from the header at the top down to a scrolling leaderboard,
 * with tweens and click handlers attached as each element is made. Build does the work in drawing
 * order, because later siblings cover earlier ones. It keeps the gear button in a field, and
 * BuildSettingsDrop, called at the end, uses that field to make the gear open a sliding list of
 * sound and vibration toggles. Every tween is set to real time.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Audio;
using RagBrawl.Engine.Tweening;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Sandboxes;

/// <summary>A canvas with every kind of element: texts in both scripts, buttons, bars, a list and a name field.</summary>
public sealed class UiSandbox : ISceneBuilder
{
    public UiSandbox(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }
    public string Name => "UiSandbox";

    private static readonly Color4 Ink = Color4.FromHex("#1B2138");
    private static readonly Color4 Panel = Color4.FromHex("#2C3A66");
    private static readonly Color4 Accent = Color4.FromHex("#FFB63B");
    private static readonly Color4 Go = Color4.FromHex("#3DCB6C");

    /// <summary>
    /// Set in Build once the gear button exists and read in BuildSettingsDrop, so that method has
    /// to run afterwards; while this is null, the gear's click is not wired to the settings list.
    /// </summary>
    private Button? settingsButton;

    public void Build(Scene scene)
    {
        // Comes before the first Resources.Load call below, which fetches the icons by path.
        GameResources.Install(Runtime.Current.Resources);
        new GameObject("SoundManager").AddComponent<SoundManager>();

        // Sections down to the icon row are anchored to the top centre, so their y is negative and
        // counts downwards: the buttons start at -540 and, being 160 high, end at -700. The icon
        // row ends at -1020, while the leaderboard is anchored to the bottom and reaches 880 up,
        // so moving or resizing one section means checking its neighbours.
        var canvas = UIFactory.CreateCanvas("Canvas");
        var root = canvas.Transform;
        // Added first so that everything else is drawn on top of it.
        UIFactory.AddImage(UIFactory.CreateStretched("Background", root), Ink);

        // header: coins and title
        var header = UIFactory.CreateElement("Header", root, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(1000f, 150f), new Vector2(0.5f, 1f));
        UIFactory.AddImage(header, Panel, ImageShape.RoundedRectangle, 40f);
        var coin = UIFactory.CreateElement("Coin", header.Transform, new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(100f, 100f));
        UIFactory.AddImage(coin, Resources.Load<Sprite>("_Icons/Coin"));
        var coins = UIFactory.AddText(UIFactory.CreateElement("Coins", header.Transform, new Vector2(0f, 0.5f), new Vector2(300f, 0f), new Vector2(260f, 100f)),
            "0", 64f, Color4.White, TextAnchor.MiddleLeft);
        // Both lambdas of the tween capture this local, so it lives on after Build returns and
        // holds the number currently displayed while the count climbs from 0 to 1250 in one
        // second.
        int shown = 0;
        Tweens.Int(() => shown, v => { shown = v; coins.Value = v.ToString(System.Globalization.CultureInfo.InvariantCulture); }, 1250, 1f, coins).SetRealTime();
        var title = UIFactory.AddText(UIFactory.CreateElement("Title", header.Transform, new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(520f, 120f), new Vector2(1f, 0.5f)),
            "解锁 专属", 72f, Accent, TextAnchor.MiddleRight);
        title.OutlineWidth = 2f;

        // status line with a spinner
        var status = UIFactory.CreateElement("Status", root, new Vector2(0.5f, 1f), new Vector2(0f, -260f), new Vector2(1000f, 110f), new Vector2(0.5f, 1f));
        var spinner = UIFactory.CreateElement("Spinner", status.Transform, new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(80f, 80f));
        var spin = UIFactory.AddImage(spinner, Accent, ImageShape.Circle);
        spin.Type = ImageType.Filled;
        spin.FillMethod = FillMethod.Radial360;
        spin.FillOrigin = 2;
        spin.FillAmount = 0.3f;
        // Yoyo runs the fill back down after each rise, so the arc swings between the 0.3 set
        // above and a full circle instead of jumping back to its start.
        Tweens.Fill(spin, 1f, 1.2f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad).SetRealTime();
        UIFactory.AddText(UIFactory.CreateElement("Looking", status.Transform, new Vector2(0f, 0.5f), new Vector2(140f, 0f), new Vector2(840f, 100f), new Vector2(0f, 0.5f)),
            "Looking for players", 56f, Color4.White, TextAnchor.MiddleLeft);

        // progress bar
        var bar = UIFactory.CreateElement("ProgressBar", root, new Vector2(0.5f, 1f), new Vector2(0f, -420f), new Vector2(960f, 70f), new Vector2(0.5f, 1f));
        UIFactory.AddImage(bar, Color4.FromHex("#0E1226"), ImageShape.RoundedRectangle, 35f);
        // The inset of 8 on each side leaves a fill 54 high inside the 70 high bar, so a radius of
        // 27 keeps its ends fully round, just as 35 does for the bar. Change the height or inset
        // and both radii need to follow.
        var fill = UIFactory.AddImage(UIFactory.CreateStretched("Fill", bar.Transform, 8f, 8f, 8f, 8f), Go, ImageShape.RoundedRectangle, 27f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var percent = UIFactory.AddText(UIFactory.CreateStretched("Percent", bar.Transform), "0%", 44f, Color4.White);
        // The label is read back from the fill on each update, so the text and the bar cannot
        // drift apart under the easing. Rounding before the cast matters: a fill of 0.648 shows
        // 65%, where the cast alone would cut it to 64%.
        Tweens.Fill(fill, 0.65f, 1.5f).SetEase(Ease.OutCubic).SetRealTime()
            .OnUpdate(() => percent.Value = ((int)MathF.Round(fill.FillAmount * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%");

        // buttons in a row
        var row = UIFactory.CreateElement("Buttons", root, new Vector2(0.5f, 1f), new Vector2(0f, -540f), new Vector2(960f, 160f), new Vector2(0.5f, 1f));
        // The group places the buttons, which is why they are created with default anchors and
        // positions. Their widths fill the row exactly: 300 + 420 + 180 plus two gaps of 30 make
        // 960.
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 30f;
        layout.StretchCrossAxis = true;
        var upgrade = UIFactory.CreateButton("Upgrade", row.Transform, default, default, new Vector2(300f, 160f), Go, "升级", 72f, Color4.White,
            () => SoundManager.instance?.Play("Win"));
        var play = UIFactory.CreateButton("Play", row.Transform, default, default, new Vector2(420f, 160f), Accent, "PLAY", 80f, Ink,
            () => SoundManager.instance?.Play("Ring"));
        Tweens.Scale(play.Transform, 1.06f, 0.6f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).SetRealTime();
        var settings = UIFactory.CreateButton("Settings", row.Transform, default, default, new Vector2(180f, 160f), Panel, "", 40f, Color4.White);
        var gear = UIFactory.CreateStretched("Gear", settings.Transform, 30f, 30f, 30f, 30f);
        UIFactory.AddImage(gear, Resources.Load<Sprite>("_Icons/Gear"));
        // The target angle is worked out at click time from the gear's present rotation, so a gear
        // resting at 0 turns to -90. OutBack carries it slightly past the target before it
        // settles.
        settings.OnClick.AddListener(() => Tweens.RotateLocal(gear.Transform, new Vector3(0, 0, gear.Rotation - 90f), 0.3f).SetEase(Ease.OutBack).SetRealTime());
        settingsButton = settings;

        // name field
        var field = UIFactory.CreateElement("NameField", root, new Vector2(0.5f, 1f), new Vector2(0f, -740f), new Vector2(960f, 110f), new Vector2(0.5f, 1f));
        UIFactory.AddImage(field, Color4.White, ImageShape.RoundedRectangle, 24f);
        var input = field.GameObject.AddComponent<InputField>();
        input.CharacterLimit = 16;
        // The typed text and the placeholder share the same insets, size and alignment, so the
        // first typed letter appears where the hint began.
        input.TextComponent = UIFactory.AddText(UIFactory.CreateStretched("Text", field.Transform, 30f, 0f, 30f, 0f), "", 52f, Ink, TextAnchor.MiddleLeft);
        input.Placeholder = UIFactory.AddText(UIFactory.CreateStretched("Placeholder", field.Transform, 30f, 0f, 30f, 0f), "Your name", 52f, new Color4(0.4f, 0.4f, 0.5f), TextAnchor.MiddleLeft);

        // keys, a lock and a round timer drawn from a sprite
        var icons = UIFactory.CreateElement("Icons", root, new Vector2(0.5f, 1f), new Vector2(0f, -890f), new Vector2(960f, 130f), new Vector2(0.5f, 1f));
        var iconRow = icons.GameObject.AddComponent<HorizontalLayoutGroup>();
        iconRow.Spacing = 24f;
        // Stretching is off so the icons keep their square 112 size in a row 130 high. Six icons
        // and the timer take 7 x 112 plus six gaps of 24, which is 928 of the 960 available.
        iconRow.StretchCrossAxis = false;
        // Each entry is also the sprite's file name under _Icons/, so it must match the resource
        // exactly.
        string[] iconNames = { "Key", "Key", "KeyEmpty", "Lock", "Goin", "Star" };
        foreach (var iconName in iconNames)
        {
            var icon = RectTransform.Create(iconName, icons.Transform);
            icon.SizeDelta = new Vector2(112f, 112f);
            UIFactory.AddImage(icon, Resources.Load<Sprite>("_Icons/" + iconName));
        }
        var timer = RectTransform.Create("Timer", icons.Transform);
        timer.SizeDelta = new Vector2(112f, 112f);
        var timerImage = UIFactory.AddImage(timer, Resources.Load<Sprite>("_Icons/Coin"));
        timerImage.Type = ImageType.Filled;
        timerImage.FillMethod = FillMethod.Radial360;
        timerImage.FillOrigin = 2;
        timerImage.FillAmount = 0.7f;

        // leaderboard list
        var list = UIFactory.CreateScrollList("Leaderboard", root, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(960f, 840f), Panel, 10f, pivot: new Vector2(0.5f, 0f));
        var flags = Resources.LoadAll<Sprite>(GameSprites.FlagsFolder);
        string[] names = { "安娜", "Looking", "朱莉", "Max", "卡尔", "Sofia", "安妮", "Leo", "玛丽", "Noah", "艾米", "Mia" };
        // Thirty rows of 96 need at least 2880 units against a view of 840, so the list has
        // something to scroll.
        for (int i = 0; i < 30; i++)
        {
            var entry = RectTransform.Create("Row" + (i + 1), list.Content!.Transform);
            entry.SizeDelta = new Vector2(0f, 96f);
            UIFactory.AddImage(entry, i % 2 == 0 ? new Color4(1f, 1f, 1f, 0.08f) : new Color4(1f, 1f, 1f, 0.14f), ImageShape.RoundedRectangle, 18f);
            // A scale of 1 keeps the row at full size while pressed; no click handler is attached
            // to it.
            entry.GameObject.AddComponent<Button>().PressedScale = 1f;
            UIFactory.AddText(UIFactory.CreateElement("Rank", entry.Transform, new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(110f, 80f)),
                (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 46f, Accent);
            // Flags repeat when there are fewer than 30. The length test is needed because an
            // empty folder would otherwise make the modulo divide by zero.
            UIFactory.AddImage(UIFactory.CreateElement("Flag", entry.Transform, new Vector2(0f, 0.5f), new Vector2(180f, 0f), new Vector2(90f, 60f)),
                flags.Length > 0 ? flags[i % flags.Length] : null);
            // The twelve names repeat, and the row number tells the copies apart: row 1 and row 13
            // share a name but end in 1 and 13.
            UIFactory.AddText(UIFactory.CreateElement("Name", entry.Transform, new Vector2(0f, 0.5f), new Vector2(250f, 0f), new Vector2(420f, 80f), new Vector2(0f, 0.5f)),
                names[i % names.Length] + " " + (i + 1), 44f, Color4.White, TextAnchor.MiddleLeft);
            // Scores fall by 1370 a row, from 90000 in the first to 50270 in the thirtieth, so the
            // order agrees with the ranks.
            UIFactory.AddText(UIFactory.CreateElement("Score", entry.Transform, new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(240f, 80f), new Vector2(1f, 0.5f)),
                (90000 - i * 1370).ToString(System.Globalization.CultureInfo.InvariantCulture), 44f, Color4.White, TextAnchor.MiddleRight);
        }

        // drawn last: the settings list opens over everything
        BuildSettingsDrop(root);
    }

    /// <summary>The settings list under the gear: sound and vibration toggles that slide down and up.</summary>
    private void BuildSettingsDrop(Transform root)
    {
        // Sits right under the gear button: that button is the last 180 of a centred 960 row, so
        // its centre is at 480 - 90 = 390, and the row ends at -700, five units above this top
        // edge. When open, the list covers part of the name field and the icon row.
        var mask = UIFactory.CreateElement("SettingsDrop", root, new Vector2(0.5f, 1f), new Vector2(390f, -705f), new Vector2(180f, 370f), new Vector2(0.5f, 1f));
        // Clips the list to this rectangle; without it the raised list would be visible over the
        // buttons above.
        mask.GameObject.AddComponent<RectMask>();
        // Starts closed, at the same offset as upPosition below. With its pivot at the top, a list
        // 370 high raised by 390 has its bottom edge 20 above the mask.
        var list = UIFactory.CreateElement("List", mask.Transform, new Vector2(0.5f, 1f), new Vector2(0f, 390f), new Vector2(180f, 370f), new Vector2(0.5f, 1f));
        UIFactory.AddImage(list, Panel, ImageShape.RoundedRectangle, 30f);
        var column = list.GameObject.AddComponent<VerticalLayoutGroup>();
        // The two buttons fit the list exactly: 10 + 170 + 10 + 170 + 10 is its height of 370, and
        // 160 plus both side paddings is its width of 180. A third toggle would need a taller list
        // and mask, and a higher upPosition.
        column.SetPadding(10f);
        column.Spacing = 10f;

        var soundButton = UIFactory.CreateButton("Sound", list.Transform, default, default, new Vector2(160f, 170f), Ink, "", 40f, Color4.White);
        // The component gets both sprites and the image to show them on, and the button's click is
        // passed to it.
        var sound = soundButton.GameObject.AddComponent<SoundSetting>();
        sound.soundImage = UIFactory.AddImage(UIFactory.CreateStretched("Icon", soundButton.Transform, 25f, 25f, 25f, 25f), Resources.Load<Sprite>("_Icons/SoundOn"));
        sound.soundOnSprite = Resources.Load<Sprite>("_Icons/SoundOn");
        sound.soundOffSprite = Resources.Load<Sprite>("_Icons/SoundOff");
        soundButton.OnClick.AddListener(sound.SoundButtonClicked);

        var vibrationButton = UIFactory.CreateButton("Vibration", list.Transform, default, default, new Vector2(160f, 170f), Ink, "", 40f, Color4.White);
        var vibration = vibrationButton.GameObject.AddComponent<VibrationSetting>();
        vibration.vibrationImage = UIFactory.AddImage(UIFactory.CreateStretched("Icon", vibrationButton.Transform, 25f, 25f, 25f, 25f), Resources.Load<Sprite>("_Icons/VibrationOn"));
        vibration.vibrationOnSprite = Resources.Load<Sprite>("_Icons/VibrationOn");
        vibration.vibrationOffSprite = Resources.Load<Sprite>("_Icons/VibrationOff");
        vibrationButton.OnClick.AddListener(vibration.VibrationButtonClicked);

        var drop = list.GameObject.AddComponent<SettingDropAnimation>();
        drop.list = list;
        drop.upPosition = new Vector2(0f, 390f); // clear of the mask, not a pixel showing
        // At zero the list's top edge meets the mask's, and as both are 180 by 370 the whole list
        // shows.
        drop.downPosition = Vector2.Zero;
        vibration.settingAnim = drop;
        // The gear's click reaches the list through the vibration component, which is why that one
        // is handed the animation. This is a second listener beside the one that turns the gear,
        // so one click does both.
        settingsButton?.OnClick.AddListener(vibration.SettingButtonClicked);
    }
}
