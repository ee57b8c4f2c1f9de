using System.Numerics;
using RagBrawl.Engine;

namespace RagBrawl.Game.Shop;

/// <summary>The skins a lucky box can give: the giant and people templates, giants first.</summary>
public sealed class GiftItemPlacer : Behaviour
{
    public readonly List<ShopItem> allCharacters = new();

    protected override void Awake()
    {
        allCharacters.Clear();
        allCharacters.AddRange(NonGolden(GlobalData.SKINS_GIANTS_DIR));
        allCharacters.AddRange(NonGolden(GlobalData.SKINS_PEOPLE_DIR));
    }

    private static IEnumerable<ShopItem> NonGolden(string folder)
    {
        var items = Resources.LoadAll<ShopItem>(folder);
        for (int i = 0; i < items.Length; i++)
            if (!items[i].golden) yield return items[i];
    }

    public ShopItem? Find(int id)
    {
        for (int i = 0; i < allCharacters.Count; i++)
            if (allCharacters[i].UNIQUE_ID == id) return allCharacters[i];
        return null;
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
