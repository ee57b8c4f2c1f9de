using System.Numerics;
using RagBrawl.Engine;

namespace RagBrawl.Game;

/// <summary>The gift scene's hidden copies of the skin templates, far from the camera, for the box to show one of.</summary>
public sealed class GiftItemPlacer : Behaviour
{
    public static readonly Vector3 FarAway = new(1000f, 1000f, 1000f);
    public const string SKINS_GIANTS_DIR = GlobalData.SKINS_GIANTS_DIR;
    public const string SKINS_PEOPLE_DIR = GlobalData.SKINS_PEOPLE_DIR;
    public const string SKINS_SOLIDS_DIR = GlobalData.SKINS_SOLIDS_DIR;
    public const string SKINS_EXOTICS_DIR = GlobalData.SKINS_EXOTICS_DIR;
    public const string WEAPONS_DIR = GlobalData.WEAPONS_DIR;

    public GameObject? GridTemplate;
    public GameObject? WeaponsGridTemplate;
    public Brain? _playerBrain;
    public readonly List<ShopItem> giants = new();
    public readonly List<ShopItem> people = new();
    public readonly List<ShopItem> solids = new();
    public readonly List<ShopItem> exotics = new();
    public readonly List<ShopItem> weapons = new();
    public readonly List<ShopItem> allCharacters = new();
    public readonly List<GameObject> Skins = new();
    public readonly List<GameObject> SkinsGrids = new();
    public GameObject? WeaponsGrid;

    protected override void Awake()
    {
        Place(SKINS_SOLIDS_DIR, solids);
        Place(SKINS_GIANTS_DIR, giants);
        Place(SKINS_PEOPLE_DIR, people);
    }

    private void Place(string folder, List<ShopItem> into)
    {
        var templates = Resources.LoadAll<ShopItem>(folder);
        for (int i = 0; i < templates.Length; i++)
        {
            var copy = ShopItem.Place(templates[i], null, ShopModels.Build);
            copy.Transform.SetPositionAndRotation(FarAway, Quaternion.Identity);
            into.Add(copy);
        }
    }

    protected override void Start()
    {
        allCharacters.Clear();
        foreach (var giant in giants)
        {
            giant.GameObject.SetActive(false);
            allCharacters.Add(giant);
        }
        foreach (var person in people)
        {
            person.GameObject.SetActive(false);
            allCharacters.Add(person);
        }
    }
}

/// <summary>Puts a 3D object beside a screen element once: its scale, its offset from the element, its angles.</summary>
public sealed class UIObjectPlacement : Behaviour
{
    public Transform? TargetTransform;
    public Vector3 uiEulers;
    public Vector3 uiOffset;
    public Vector3 uiScale = Vector3.One;
    public bool weapon;

    protected override void Start()
    {
        Transform.LocalScale = uiScale;
        if (TargetTransform != null) Transform.Position = TargetTransform.Position + uiOffset;
        Transform.Rotation = MathUtil.FromEulerDegrees(uiEulers.X, uiEulers.Y, uiEulers.Z);
    }
}
