using System.Collections;
using System.Numerics;
using BrixUtility;
using RagBrawl.Engine;
using RagBrawl.Engine.Tweening;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Ui;

/// <summary>One opponent of the HUD's portrait row.</summary>
public sealed class UICharactersMap
{
    public Brain? CharBrain;
    public string CharName = "";
    public Sprite? CharAliveIcon;
}

/// <summary>
/// The HUD's row of opponent portraits, one per opponent in the order they were dressed. When an opponent dies
/// its portrait flies to the middle of the screen, grows, is crossed out and flies back.
/// </summary>
public sealed class UIIconManager : Singleton<UIIconManager>
{
    public const string IconSuffix = "_ICON";
    public const string LosePanelName = "LosePanel";

    public GameObject? IconPlaceHolder;
    public HorizontalLayoutGroup? IconLayout;
    public List<Sprite?> Alive_CharacterIcons = new();
    public List<Sprite?> SOLID_Alive_CharacterIcons = new();
    public List<Sprite?> PEOPLE_Alive_CharacterIcons = new();
    public List<Sprite?> HEROES_CharacterIcons = new();
    public List<Sprite?> Footballists_CharacterIcons = new();
    public List<UICharactersMap> charactersMaps = new();
    public Dictionary<string, int> characterNameIconIndexDictionary = new();
    public Dictionary<string, int> SOLID_characterNameIconIndexDictionary = new();
    public Dictionary<string, int> PEOPLE_characterNameIconIndexDictionary = new();
    public Dictionary<string, int> HEROES_characterNameIconIndexDictionary = new();
    public Dictionary<string, int> FOOTBALL_characterNameIconIndexDictionary = new();
    public Dictionary<Brain, GameObject> brainIconDictionary = new();
    public Vector3 _middleScreenPosition;
    public float crossOutSpeed = 0.5f;

    private bool mapsFilled;
    // portraits are painted when an opponent first wears the skin, not all at level load
    private readonly Dictionary<List<Sprite?>, List<SkinLook>> unpainted = new();

    protected override void Awake()
    {
        base.Awake();
        // the row may be filled before it wakes (its HUD starts hidden), so what it holds is kept
        crossOutSpeed = 0.5f;
        _middleScreenPosition = FindMiddle();
    }

    protected override void Start()
    {
        if (!IsRegisteredInstance) return;
        FillNameMaps();
    }

    private Vector3 FindMiddle()
    {
        var canvas = IconLayout?.GetComponentInParent<Canvas>(true);
        var root = canvas?.Transform;
        if (root != null)
        {
            // the whole canvas: the off-screen arrows are put first so that they draw under everything
            var lose = root.FindDeep(LosePanelName);
            if (lose != null) return lose.Position;
        }
        // without a lose panel, the middle of the canvas
        return root?.Position ?? Vector3.Zero;
    }

    /// <summary>
    /// The name maps of every skin family, from the catalogue's templates in their folder order, each with its
    /// portrait painted from the template's look (unless the scene gave portraits already).
    /// </summary>
    public void FillNameMaps()
    {
        if (mapsFilled) return;
        mapsFilled = true;
        Fill(Item.giantSkin, Alive_CharacterIcons, characterNameIconIndexDictionary);
        Fill(Item.solidSkin, SOLID_Alive_CharacterIcons, SOLID_characterNameIconIndexDictionary);
        Fill(Item.peopleSkin, PEOPLE_Alive_CharacterIcons, PEOPLE_characterNameIconIndexDictionary);
        Fill(Item.exoticPeople, HEROES_CharacterIcons, HEROES_characterNameIconIndexDictionary);
        Fill(Item.footballist, Footballists_CharacterIcons, FOOTBALL_characterNameIconIndexDictionary);
    }

    private void Fill(Item kind, List<Sprite?> icons, Dictionary<string, int> names)
    {
        var folder = GlobalData.FolderOf(kind);
        if (folder == null) return;
        var templates = Resources.LoadAll<ShopItem>(folder);
        bool paint = icons.Count == 0;
        var looks = paint ? new List<SkinLook>(templates.Length) : null;
        for (int i = 0; i < templates.Length; i++)
        {
            names.TryAdd(NameOf(templates[i]), i);
            if (looks == null) continue;
            icons.Add(null);
            looks.Add(templates[i].Look ?? new SkinLook());
        }
        if (looks != null) unpainted[icons] = looks;
    }

    private Sprite? Portrait(List<Sprite?> icons, int index, string name)
    {
        if (index < 0 || index >= icons.Count) return null;
        if (icons[index] == null && unpainted.TryGetValue(icons, out var looks) && index < looks.Count)
            icons[index] = PortraitPainter.Paint(looks[index], name);
        return icons[index];
    }

    private static string NameOf(ShopItem template) => template.DisplayName.Length > 0 ? template.DisplayName : template.ResourceName;

    /// <summary>Adds the portrait of an opponent dressed in the catalogue skin <paramref name="charName"/> of family <paramref name="type"/>.</summary>
    public void GetIcon(Item type, string charName, Brain charBrain)
    {
        FillNameMaps();
        AddIcon(CreateIconMap(type, charName, charBrain));
    }

    /// <summary>Adds the portrait of an opponent whose look is not a catalogue skin (painted from <paramref name="look"/>).</summary>
    public void GetIcon(SkinLook look, string charName, Brain charBrain) =>
        AddIcon(new UICharactersMap { CharBrain = charBrain, CharName = charName, CharAliveIcon = PortraitPainter.Paint(look, charName) });

    public UICharactersMap CreateIconMap(Item type, string charName, Brain charBrain)
    {
        var (names, icons) = type switch
        {
            Item.solidSkin => (SOLID_characterNameIconIndexDictionary, SOLID_Alive_CharacterIcons),
            Item.giantSkin => (characterNameIconIndexDictionary, Alive_CharacterIcons),
            Item.peopleSkin => (PEOPLE_characterNameIconIndexDictionary, PEOPLE_Alive_CharacterIcons),
            Item.exoticPeople => (HEROES_characterNameIconIndexDictionary, HEROES_CharacterIcons),
            Item.footballist => (FOOTBALL_characterNameIconIndexDictionary, Footballists_CharacterIcons),
            _ => ((Dictionary<string, int>?)null, (List<Sprite?>?)null),
        };
        if (names == null || icons == null) return new UICharactersMap();
        var map = new UICharactersMap { CharBrain = charBrain, CharName = charName };
        if (names.TryGetValue(charName, out int index)) map.CharAliveIcon = Portrait(icons, index, charName);
        return map;
    }

    private void AddIcon(UICharactersMap map)
    {
        charactersMaps.Add(map);
        if (IconPlaceHolder == null || IconLayout == null) return;
        var icon = GameObject.Instantiate(IconPlaceHolder, IconLayout.Transform);
        icon.Name = map.CharName + IconSuffix;
        icon.SetActive(true);
        var image = icon.GetComponent<Image>();
        if (image != null)
        {
            image.Sprite = map.CharAliveIcon;
            image.KeepProportions = true;
        }
        if (map.CharBrain != null) brainIconDictionary[map.CharBrain] = icon;
    }

    /// <summary>Crosses out the dead opponent's portrait; nothing once the round is over.</summary>
    public void CrossOutIcon(Brain deadBrain)
    {
        if (GameEvents.InstanceOrNull?.RoundIsOver == true) return;
        if (!brainIconDictionary.TryGetValue(deadBrain, out var icon)) return;
        if (!IsActiveAndEnabled)
        {
            // the row is hidden (no routine can run): the portrait is crossed out where it stands
            if (icon.IsAlive() && icon.Transform.ChildCount > 0) icon.Transform.GetChild(0).GameObject.SetActive(true);
            return;
        }
        // the icon leaves its slot for a moment; the row must not pull it back
        if (IconLayout != null) IconLayout.Enabled = false;
        StartRoutine(CrossOutSequence(deadBrain));
    }

    public IEnumerator CrossOutSequence(Brain deadBrain)
    {
        if (!brainIconDictionary.TryGetValue(deadBrain, out var icon) || !icon.IsAlive()) yield break;
        var t = icon.Transform;
        var home = t.Position;
        t.SetAsLastSibling();
        // read now: the canvas is laid out by the time anyone dies (not yet when the row is made), and the
        // window may have been resized since
        _middleScreenPosition = FindMiddle();
        Tweens.Move(t, _middleScreenPosition, crossOutSpeed).SetEase(Ease.OutCubic).SetRealTime();
        Tweens.Scale(t, 2f, crossOutSpeed).SetEase(Ease.OutBack).SetRealTime();
        yield return new WaitForSecondsRealtime(crossOutSpeed);
        if (t.ChildCount > 0)
        {
            var cross = t.GetChild(0);
            cross.GameObject.SetActive(true);
            Tweens.PunchScale(cross, new Vector3(0.3f), crossOutSpeed * 0.8f).SetRealTime();
        }
        yield return new WaitForSecondsRealtime(crossOutSpeed);
        Tweens.Move(t, home, crossOutSpeed).SetEase(Ease.InOutCubic).SetRealTime();
        Tweens.Scale(t, 1f, crossOutSpeed).SetEase(Ease.InOutCubic).SetRealTime();
    }

    /// <summary>
    /// Builds the row under a HUD: a rounded strip at the top with a horizontal layout, and the hidden icon
    /// template (a portrait image whose first child, the cross, is hidden).
    /// </summary>
    /// <summary>Portrait side and the strip's padding around the row, in canvas units.</summary>
    public const float PortraitSize = 104f, StripPadding = 14f;

    public static UIIconManager Build(Transform hud, Vector2? anchor = null, float y = -60f, Vector2? pivot = null, float x = 0f)
    {
        // the strip sizes itself to the portraits from its pivot (by default centred under the top edge); small
        // portraits keep the strip from hiding the fight behind it
        var strip = UIFactory.CreateElement("CharactersMap", hud, anchor ?? new Vector2(0.5f, 1f), new Vector2(x, y),
            new Vector2(PortraitSize, PortraitSize + 2f * StripPadding), pivot ?? new Vector2(0.5f, 1f));
        UIFactory.AddImage(strip, ScreenStyle.Ink.WithAlpha(0.45f), ImageShape.RoundedRectangle, 46f).RaycastTarget = false;
        var row = strip.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.SetPadding(StripPadding);
        row.Spacing = 12f;
        row.StretchCrossAxis = false;
        row.FitContent = true;

        var template = UIFactory.CreateElement("IconPlaceHolder", hud, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PortraitSize, PortraitSize));
        var portrait = UIFactory.AddImage(template, (Sprite?)null, true);
        portrait.RaycastTarget = false;
        var cross = UIFactory.CreateStretched("Cross", template.Transform);
        UIFactory.AddImage(cross, new Color4(0.08f, 0.08f, 0.12f, 0.55f), ImageShape.RoundedRectangle, 28f).RaycastTarget = false;
        var bars = UIFactory.CreateStretched("X", cross.Transform, 13f, 13f, 13f, 13f);
        ScreenStyle.Cross(bars.Transform, Color4.White, 21f);
        ScreenStyle.Cross(bars.Transform, ScreenStyle.Danger, 13f);
        cross.GameObject.SetActive(false);
        template.GameObject.SetActive(false);

        var holder = new GameObject(nameof(UIIconManager), hud);
        var manager = holder.AddComponent<UIIconManager>();
        manager.IconPlaceHolder = template.GameObject;
        manager.IconLayout = row;
        manager._middleScreenPosition = manager.FindMiddle();
        return manager;
    }
}
