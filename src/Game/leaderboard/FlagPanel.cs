/*
 * Runs the home menu's profile row and the editor that slides open under it. FlagPanelLayout.Build
 * creates the objects under an inactive holder, hands their references to the FlagPanel and
 * activates the holder last; Start then loads the flags, makes one FlagButton for each and shows
 * the stored profile. Editing goes from EditButtonClicked to ConfirmButtonClicked, with SetEditing
 * swapping the visible parts. A pressed flag changes only flagImage, and a typed name stays in the
 * field, until confirming writes both to PlayerPrefs.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.Tweening;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Leaderboard;

/// <summary>
/// The home menu's profile: the player's flag and name, and an editor to change both. A name is what the player
/// typed, kept to <see cref="NameLimit"/> letters the bundled font can draw; a blank one keeps the old name.
/// </summary>
public sealed class FlagPanel : Behaviour
{
    /// <summary>
    /// These three repeat the LeaderBoard constants, so the profile is written under the same keys
    /// that LeaderBoard uses.
    /// </summary>
    public const string FLAGS_DIR = LeaderBoard.FLAGS_DIR;
    public const string FLAG_NAME = LeaderBoard.FLAG_NAME;
    public const string PLAYER_NAME = LeaderBoard.PLAYER_NAME;
    /// <summary>Letters (not UTF-16 units) a name may hold; the leaderboard's name column fits this many wide ones.</summary>
    public const int NameLimit = 12;
    public const float SlideSeconds = 0.5f;

    public string playerName = LeaderBoard.DefaultPlayerName;
    /// <summary>
    /// Objects looked up by name in Start and hidden while the editor is open; a name that is not
    /// found is skipped.
    /// </summary>
    public string[] objectNames = { "TutorialCanvas", "Header", "Setting Parent" };
    public readonly List<GameObject> objectsToHidden = new();
    public Scrollbar? scrollbar;
    public ScrollRect? scrollRect;
    public Text? playerNameText;
    public InputField? nameField;
    public Text? namePlaceholder;
    public Image? flagImage;
    public GameObject? BG, flagWindow, viewport, topArrow, bottomArrow;
    public Transform? flagGrid;
    public Button? editButton, confirmButton;
    public RectTransform? infoPanel;
    public Sprite[] flags = Array.Empty<Sprite>();
    /// <summary>
    /// Follows the last SetEditing call; setting it directly switches nothing on or off.
    /// </summary>
    public bool editMode;
    public float defaultY;
    /// <summary>
    /// OutBack runs slightly past its target and settles back, so the row overshoots on the way
    /// down and on the way up.
    /// </summary>
    public Ease type = Ease.OutBack;
    /// <summary>
    /// Local positions of the row at rest and while editing, both taken once in Start. The slides
    /// aim at these fixed points, so repeated presses do not add up offsets.
    /// </summary>
    public Vector3 defaultPoisition, endPosition;
    /// <summary>Where the profile row goes while editing, from where it stands: into the editor's top.</summary>
    public Vector3 editOffset = new(0f, -170f, 0f);

    protected override void Start()
    {
        // The flags must be loaded before ShowPlayerInfo runs, because FlagNamed searches this
        // array for the stored flag.
        flags = Resources.LoadAll<Sprite>(FLAGS_DIR);
        if (flagGrid != null)
            for (int i = 0; i < flags.Length; i++) FlagButton.Create(flagGrid, this, flags[i], i);
        ShowPlayerInfo();
        for (int i = 0; i < objectNames.Length; i++)
        {
            // The search runs once, so an object that appears later under one of these names is
            // not hidden by the editor.
            var found = GameObject.Find(objectNames[i]);
            if (found != null) objectsToHidden.Add(found);
        }
        if (infoPanel != null)
        {
            defaultY = infoPanel.Transform.LocalPosition.Y;
            defaultPoisition = infoPanel.Transform.LocalPosition;
            // With the default offset a row resting at Y = 400 slides to Y = 230 for editing.
            endPosition = defaultPoisition + editOffset;
        }
        editButton?.OnClick.AddListener(EditButtonClicked);
        confirmButton?.OnClick.AddListener(ConfirmButtonClicked);
        // Starts closed, whatever state the layout left the parts in.
        SetEditing(false);
    }

    /// <summary>
    /// Copies the stored profile into the row. It runs at start and again after each confirm, so
    /// the row and the placeholder show what was read back from storage and not what was typed.
    /// </summary>
    private void ShowPlayerInfo()
    {
        // A first run stores the default name, so the key exists from here on.
        if (!StoredValues.HasString(PLAYER_NAME)) PlayerPrefs.SetString(PLAYER_NAME, LeaderBoard.DefaultPlayerName);
        playerName = LeaderBoard.PlayerName();
        if (playerNameText != null) playerNameText.Value = playerName;
        if (namePlaceholder != null) namePlaceholder.Value = playerName;
        if (flagImage != null)
        {
            // With no flag stored, or a stored name that matches no loaded flag, the sprite is
            // null and the image is hidden, so no blank rectangle shows.
            var sprite = StoredValues.HasString(FLAG_NAME) ? FlagNamed(PlayerPrefs.GetString(FLAG_NAME)) : null;
            flagImage.Sprite = sprite;
            flagImage.GameObject.SetActive(sprite != null);
        }
    }

    private Sprite? FlagNamed(string name)
    {
        // Names are compared exactly, including case; the first match wins.
        for (int i = 0; i < flags.Length; i++) if (flags[i].Name == name) return flags[i];
        return null;
    }

    public void EditButtonClicked()
    {
        for (int i = 0; i < objectsToHidden.Count; i++) objectsToHidden[i].SetActive(false);
        // The field opens empty, so the placeholder shows the current name; confirming without
        // typing keeps that name.
        if (nameField != null) nameField.Value = "";
        SetEditing(true);
        if (infoPanel != null) Tweens.MoveLocal(infoPanel.Transform, endPosition, SlideSeconds).SetEase(type).SetRealTime().SetTarget(this);
    }

    /// <summary>
    /// Closes the editor and saves. The typed text is read before the field is deactivated and
    /// hidden, and the saving comes before ShowPlayerInfo, which reads the stored values back.
    /// </summary>
    public void ConfirmButtonClicked()
    {
        for (int i = 0; i < objectsToHidden.Count; i++) objectsToHidden[i].SetActive(true);
        string typed = nameField?.Value ?? "";
        nameField?.Deactivate();
        // A name with nothing left after cleaning leaves playerName as it was, and the old name is
        // then saved again.
        if (CheckNameValidation(typed)) playerName = CleanName(typed);
        SetEditing(false);
        PlayerPrefs.SetString(PLAYER_NAME, playerName);
        // While no flag is shown there is no sprite to name, so the stored flag stays untouched.
        if (flagImage?.Sprite != null) PlayerPrefs.SetString(FLAG_NAME, flagImage.Sprite.Name);
        ShowPlayerInfo();
        if (infoPanel != null) Tweens.MoveLocal(infoPanel.Transform, defaultPoisition, SlideSeconds).SetEase(type).SetRealTime().SetTarget(this);
    }

    /// <summary>
    /// The one switch between the two modes: the edit button and name text show outside editing,
    /// while the backdrop, flag window, list, name field, arrows and confirm button show during it.
    /// Missing parts are skipped.
    /// </summary>
    private void SetEditing(bool on)
    {
        editMode = on;
        BG?.SetActive(on);
        editButton?.GameObject.SetActive(!on);
        confirmButton?.GameObject.SetActive(on);
        viewport?.SetActive(on);
        flagWindow?.SetActive(on);
        nameField?.GameObject.SetActive(on);
        playerNameText?.GameObject.SetActive(!on);
        if (!on)
        {
            topArrow?.SetActive(false);
            bottomArrow?.SetActive(false);
        }
        else
        {
            topArrow?.SetActive(true);
            bottomArrow?.SetActive(true);
        }
    }

    /// <summary>Moves the flag list a tenth of its length up or down.</summary>
    public void ScrollClciked(bool isUp)
    {
        // The scroll rect is moved when there is one; the bar is only the fallback. The clamp
        // stops at the ends, so a press up at 0.95 gives 1 and not 1.05.
        if (scrollRect != null)
            scrollRect.VerticalNormalizedPosition = Math.Clamp(scrollRect.VerticalNormalizedPosition + (isUp ? 0.1f : -0.1f), 0f, 1f);
        else if (scrollbar != null) scrollbar.Value = Math.Clamp(scrollbar.Value + (isUp ? 0.1f : -0.1f), 0f, 1f);
    }

    /// <summary>
    /// Previews a flag in the row. The sprite held by flagImage is itself the pending choice, and
    /// ConfirmButtonClicked saves its name.
    /// </summary>
    public void SetFlagImage(Sprite sprite)
    {
        if (flagImage == null) return;
        flagImage.Sprite = sprite;
        // The image may be hidden because no flag was stored, so it is shown again here.
        flagImage.GameObject.SetActive(true);
    }

    /// <summary>True when the typed name leaves something to keep once cleaned (not empty, not only blanks).</summary>
    public bool CheckNameValidation(string? name) => CleanName(name).Length > 0;

    /// <summary>
    /// The name as it is kept: control and format characters and letters the font cannot draw dropped, runs of
    /// blanks made one, trimmed, at most <see cref="NameLimit"/> letters.
    /// </summary>
    public static string CleanName(string? name)
    {
        // Works through the name one displayed letter at a time. For example, "  Al   Bo  "
        // becomes "Al Bo": the leading blanks are ignored, the middle run becomes one space, and
        // the trailing run is never written.
        if (string.IsNullOrEmpty(name)) return "";
        var font = UIFont.Default;
        var sb = new StringBuilder(name.Length);
        int letters = 0;
        bool blank = false;
        // A text element can span several chars, such as a base letter with its accents, so
        // counting elements keeps the limit in visible letters and never cuts one in half.
        var e = StringInfo.GetTextElementEnumerator(name);
        while (e.MoveNext() && letters < NameLimit)
        {
            string element = e.GetTextElement();
            int cp = char.ConvertToUtf32(element, 0);
            var category = CharUnicodeInfo.GetUnicodeCategory(cp);
            // Only the element's first code point decides. Tabs and line breaks fall in these
            // categories and are dropped before the blank test, so "a", tab, "b" becomes "ab"
            // without a space.
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned)
                continue;
            if (char.IsWhiteSpace(element, 0))
            {
                // A blank is only remembered here and written when a drawable letter follows. At
                // the very start nothing is remembered, which trims the front; a blank still
                // pending at the end trims the back.
                blank = sb.Length > 0;
                continue;
            }
            // a letter with its combining marks counts as the one letter it shows; what the font lacks is dropped
            if (!font.HasGlyph(cp)) continue;
            // The space counts as a letter, so it is written only if the letter after it still
            // fits. After 11 letters the space is left out and the next letter becomes the
            // twelfth.
            if (blank && letters < NameLimit - 1)
            {
                sb.Append(' ');
                letters++;
            }
            blank = false;
            // Steps by whole code points, two chars for a surrogate pair. The first one has
            // already passed the glyph test; later marks without a glyph are left out while their
            // base letter stays.
            for (int i = 0; i < element.Length; i += char.IsSurrogatePair(element, i) ? 2 : 1)
            {
                int part = char.ConvertToUtf32(element, i);
                if (i == 0 || font.HasGlyph(part)) sb.Append(char.ConvertFromUtf32(part));
            }
            letters++;
        }
        return sb.ToString();
    }
}

/// <summary>Lays out the profile row on the home menu and its editor: a dimmed backdrop, the window with the flag list, the confirm button.</summary>
public static class FlagPanelLayout
{
    /// <summary>
    /// Builds the whole profile and returns its panel. Backdrop, window and row are created in that
    /// order, so the row lies over the window and the window over the backdrop.
    /// </summary>
    public static FlagPanel Build(Transform parent, Vector2 rowAt)
    {
        var top = new Vector2(0.5f, 1f);
        var holder = UIFactory.CreateStretched("Profile", parent);
        // Kept inactive until the last step, so the panel does not start with half of its
        // references missing.
        holder.GameObject.SetActive(false);
        UIFactory.AddImage(holder, Color4.Clear).RaycastTarget = false;
        var panel = holder.GameObject.AddComponent<FlagPanel>();

        var bg = UIFactory.CreateStretched("BG", holder.Transform);
        UIFactory.AddImage(bg, ScreenStyle.Ink.WithAlpha(0.75f));
        panel.BG = bg.GameObject;

        // the window's top stands just above the row, which slides down into it while editing
        var window = ScreenStyle.Panel("FlagWindow", holder.Transform, top, new Vector2(0f, rowAt.Y + 80f - 600f), new Vector2(960f, 1200f), ScreenStyle.PanelBlue, 48f);
        panel.flagWindow = window.GameObject;
        var caption = UIFactory.AddText(UIFactory.CreateElement("Caption", window.Transform, top, new Vector2(0f, -310f), new Vector2(900f, 70f), top),
            "Choose your flag", 52f, ScreenStyle.Cream);
        caption.RaycastTarget = false;
        var list = UIFactory.CreateScrollList("Flags", window.Transform, top, new Vector2(0f, -400f), new Vector2(860f, 560f), ScreenStyle.Night, 0f, true, top);
        // FlagButton.Create places each flag by row and column, and an active layout group would
        // arrange them again.
        list.Content!.GameObject.GetComponent<VerticalLayoutGroup>()!.Enabled = false;
        panel.scrollRect = list;
        panel.scrollbar = list.VerticalScrollbar;
        panel.viewport = list.GameObject;
        panel.flagGrid = list.Content.Transform;
        panel.topArrow = ArrowButton(window.Transform, new Vector2(-280f, 110f), true, () => panel.ScrollClciked(true)).GameObject;
        panel.bottomArrow = ArrowButton(window.Transform, new Vector2(280f, 110f), false, () => panel.ScrollClciked(false)).GameObject;
        panel.confirmButton = ScreenStyle.ChunkyButton("Confirm", window.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(300f, 130f),
            ScreenStyle.Go, ScreenStyle.GoDark, "OK", 64f, Color4.White);

        // the row itself, over its editor
        var row = UIFactory.CreateElement("PlayerInfoPanel", holder.Transform, top, rowAt, new Vector2(720f, 110f));
        UIFactory.AddImage(row, ScreenStyle.Night.WithAlpha(0.85f), ImageShape.RoundedRectangle, 55f).RaycastTarget = false;
        panel.infoPanel = row;
        var flag = UIFactory.CreateElement("Flag", row.Transform, new Vector2(0f, 0.5f), new Vector2(85f, 0f), new Vector2(96f, 64f));
        panel.flagImage = UIFactory.AddImage(flag, (Sprite?)null);
        panel.flagImage.RaycastTarget = false;
        var name = UIFactory.AddText(UIFactory.CreateStretched("Name", row.Transform, 150f, 8f, 170f, 8f), LeaderBoard.DefaultPlayerName, 50f, Color4.White, TextAnchor.MiddleLeft);
        name.BestFit = true;
        name.MinSize = 28f;
        name.MaxSize = 50f;
        name.Truncate = true;
        panel.playerNameText = name;

        var field = UIFactory.CreateStretched("NameField", row.Transform, 150f, 12f, 170f, 12f);
        UIFactory.AddImage(field, Color4.White, ImageShape.RoundedRectangle, 20f);
        var input = field.GameObject.AddComponent<InputField>();
        // Allows 24, looser than the 12 letters finally kept, because one letter can take more
        // than one char; CleanName makes the real cut on confirm.
        input.CharacterLimit = FlagPanel.NameLimit * 2;
        var typed = UIFactory.AddText(UIFactory.CreateStretched("Text", field.Transform, 20f, 4f, 20f, 4f), "", 46f, ScreenStyle.Ink, TextAnchor.MiddleLeft);
        typed.BestFit = true;
        typed.MinSize = 26f;
        typed.MaxSize = 46f;
        input.TextComponent = typed;
        var placeholder = UIFactory.AddText(UIFactory.CreateStretched("Placeholder", field.Transform, 20f, 4f, 20f, 4f), "", 46f, ScreenStyle.Muted, TextAnchor.MiddleLeft);
        // Its text is empty here; ShowPlayerInfo fills in the current name.
        input.Placeholder = placeholder;
        panel.nameField = input;
        panel.namePlaceholder = placeholder;

        panel.editButton = UIFactory.CreateButton("Edit", row.Transform, new Vector2(1f, 0.5f), new Vector2(-85f, 0f), new Vector2(150f, 80f),
            ScreenStyle.Gold, "EDIT", 40f, ScreenStyle.Ink);
        holder.GameObject.SetActive(true);
        return panel;
    }

    private static Button ArrowButton(Transform parent, Vector2 at, bool up, Action onClick) =>
        UIFactory.CreateButton(up ? "Up" : "Down", parent, new Vector2(0.5f, 0f), at, new Vector2(180f, 110f), ScreenStyle.PanelLight,
            up ? "UP" : "DOWN", 44f, Color4.White, onClick);
}

/// <summary>One flag in the profile editor's list; a press puts it in the panel's flag image.</summary>
public sealed class FlagButton : Behaviour
{
    public FlagPanel? panel;
    public Sprite? sprite;

    public void Clicked()
    {
        if (panel != null && sprite != null) panel.SetFlagImage(sprite);
    }

    public const int PerRow = 5;
    public const float CellWidth = 150f, CellHeight = 110f;

    /// <summary>
    /// Makes one flag cell and wires its press to the panel. The index alone sets the place, so
    /// callers must pass consecutive indexes from 0 for a grid without gaps.
    /// </summary>
    public static FlagButton Create(Transform grid, FlagPanel panel, Sprite sprite, int index)
    {
        // Columns are centred on the grid and rows run down from its top. Index 7 gives row 1,
        // column 2, which is x = 0 and y = -165; index 0 gives x = -300 and y = -55.
        int row = index / PerRow, col = index % PerRow;
        var rt = UIFactory.CreateElement("Flag_" + sprite.Name, grid, new Vector2(0.5f, 1f),
            new Vector2((col - (PerRow - 1) * 0.5f) * CellWidth, -row * CellHeight - CellHeight * 0.5f), new Vector2(126f, 84f));
        UIFactory.AddImage(rt, sprite);
        var button = rt.GameObject.AddComponent<Button>();
        var flag = rt.GameObject.AddComponent<FlagButton>();
        flag.panel = panel;
        flag.sprite = sprite;
        button.OnClick.AddListener(flag.Clicked);
        // The content grows to hold this row and never shrinks, so the list can scroll to the last
        // flag: index 11 is in row 2 and needs a height of 330.
        var grown = (row + 1) * CellHeight;
        if (grid.GameObject.Rect() is { } content && content.SizeDelta.Y < grown) content.SizeDelta = new Vector2(content.SizeDelta.X, grown);
        return flag;
    }
}
