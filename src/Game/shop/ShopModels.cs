using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Shop;

/// <summary>The small display models of the shop pages: a figure in a skin's colours, a weapon as it looks in the hand.</summary>
public static class ShopModels
{
    // one material per colour and runtime: a page holds dozens of figures of the same few colours
    private static readonly RuntimeLocal<Dictionary<Color4, Material>> Shared = new();

    private static Material Mat(Color4 color)
    {
        var mats = Shared.Value ??= new Dictionary<Color4, Material>();
        if (!mats.TryGetValue(color, out var m))
        {
            m = new Material("ShopFigure") { Color = color };
            mats[color] = m;
        }
        return m;
    }

    /// <summary>The model for a placed item, under the item's own object.</summary>
    public static void Build(ShopItem item)
    {
        if (item.category == ShopCategory.Accessory || item.ItemType == Item.weapon) BuildWeapon(item);
        else BuildFigure(item);
    }

    private static void Part(Transform parent, PrimitiveType type, Color4 color, Vector3 at, Vector3 scale)
    {
        var p = Primitives.Create(type, "Look", parent, Mat(color));
        p.Transform.LocalPosition = at;
        p.Transform.LocalScale = scale;
    }

    /// <summary>A standing figure about the height of a character: legs, body, arms and head in the skin's colours.</summary>
    public static void BuildFigure(ShopItem item)
    {
        var look = item.Look ?? new SkinLook();
        var root = new GameObject("Figure", item.Transform).Transform;
        // feet a little below the button's middle, clear of its price plate
        root.LocalPosition = new Vector3(0f, 1f, 0f);
        bool dressed = item.ItemType is Item.peopleSkin or Item.footballist or Item.exoticPeople;
        var body = look.BodyColor;
        var torso = dressed ? look.ClothColor : body;
        var legs = dressed ? look.LegColor : body;
        var skin = dressed ? look.SkinTone : body;
        float head = item.ItemType == Item.giantSkin ? 1.25f : 0.9f;

        Part(root, PrimitiveType.Capsule, legs, new Vector3(-0.28f, 0.8f, 0f), new Vector3(0.42f, 0.8f, 0.42f));
        Part(root, PrimitiveType.Capsule, legs, new Vector3(0.28f, 0.8f, 0f), new Vector3(0.42f, 0.8f, 0.42f));
        Part(root, PrimitiveType.Capsule, torso, new Vector3(0f, 2.1f, 0f), new Vector3(1.05f, 0.75f, 0.7f));
        Part(root, PrimitiveType.Cylinder, look.BeltColor, new Vector3(0f, 1.62f, 0f), new Vector3(1f, 0.08f, 0.66f));
        Part(root, PrimitiveType.Capsule, torso, new Vector3(-0.72f, 2.05f, 0f), new Vector3(0.34f, 0.62f, 0.34f));
        Part(root, PrimitiveType.Capsule, torso, new Vector3(0.72f, 2.05f, 0f), new Vector3(0.34f, 0.62f, 0.34f));
        Part(root, PrimitiveType.Sphere, skin, new Vector3(-0.72f, 1.38f, 0f), new Vector3(0.3f));
        Part(root, PrimitiveType.Sphere, skin, new Vector3(0.72f, 1.38f, 0f), new Vector3(0.3f));
        Part(root, PrimitiveType.Sphere, skin, new Vector3(0f, 2.6f + head * 0.5f, 0f), new Vector3(head));
        if (look.DefaultEyes)
        {
            var eye = Color4.FromHex("#141A33");
            float y = 2.6f + head * 0.55f, z = -head * 0.45f;
            Part(root, PrimitiveType.Sphere, eye, new Vector3(-0.16f * head, y, z), new Vector3(0.13f * head));
            Part(root, PrimitiveType.Sphere, eye, new Vector3(0.16f * head, y, z), new Vector3(0.13f * head));
        }
    }

    /// <summary>The weapon's own look, its physics switched off: a display piece never falls or collides.</summary>
    public static void BuildWeapon(ShopItem item)
    {
        var weapon = WeaponFactory.Build(item, item.Transform.Position, item.Transform);
        weapon.Enabled = false;
        var rb = weapon.GameObject.GetComponent<Rigidbody>();
        if (rb != null) rb.IsKinematic = true;
        var collider = weapon.GameObject.GetComponent<Collider>();
        if (collider != null) collider.Enabled = false;
        // laid across the button corner to corner, small enough to fit inside it
        weapon.Transform.LocalPosition = new Vector3(0.1f, 0.15f, 0f);
        weapon.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 4f);
        float length = Math.Clamp((item.Weapon ?? new WeaponLook()).Length, 0.3f, 3f) * CharacterBuilder.Scale * 0.5f;
        weapon.Transform.LocalScale = new Vector3(0.4f / length);
    }
}

/// <summary>
/// Keeps a shop button's 3D model in the world just behind the button on screen, and shows the model only while
/// its button is on screen inside its page's view (the canvas draws over the world, so the buttons are see-through).
/// </summary>
public sealed class ButtonWorldAnchor : Behaviour, ILateUpdate
{
    public const float Depth = 7f;

    public UIShopButton? button;
    public RectTransform? viewport;
    public GameObject? model;
    public float depth = Depth;

    protected override void Start() => Follow();

    public void LateUpdate() => Follow();

    // only whole rows show their models: a model cannot be cut at the page's edge as the buttons are
    private bool InsideView(Vector2 center)
    {
        if (viewport == null) return true;
        var view = viewport.WorldRect;
        float half = button!.GameObject.Rect().WorldRect.Height * 0.45f;
        return center.X >= view.XMin && center.X <= view.XMax && center.Y - half >= view.YMin && center.Y + half <= view.YMax;
    }

    public void Follow()
    {
        if (button == null || button.IsDestroyed || model == null || model.IsDestroyed) return;
        var camera = Camera.Main;
        var center = button.ScreenCenter;
        bool visible = camera != null && button.GameObject.ActiveInHierarchy && InsideView(center);
        if (visible) Transform.Position = camera!.ScreenToWorldPoint(new Vector3(center, depth));
        if (model.ActiveSelf != visible) model.SetActive(visible);
    }
}
