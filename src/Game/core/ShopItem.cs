using System.Numerics;
using System.Text.Json.Serialization;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Core;

/// <summary>
/// The record of one catalogue item. Templates are read from the item folders as data (never attached to an
/// object); the shop places copies of them (<see cref="Place"/>), which then keep to their button.
/// </summary>
public sealed class ShopItem : Behaviour, IUpdate, INamedResource
{
    public int Price;
    public int UNIQUE_ID;
    public int index;
    public Item ItemType;
    public ShopCategory category;
    public bool IsPurchased;
    public bool Gifted;
    public float orderID;
    public int UnlockLevel;
    public bool golden;
    public bool RemoveOutline;
    [JsonIgnore, NotCloned] public MaterialPropertyBlock? block;
    [JsonConverter(typeof(Vector3JsonConverter))] public Vector3 onUIoffset;
    [JsonIgnore] public Transform? targetButtonTransform;

    // Presentation data of the template.
    public string DisplayName = "";
    public SkinLook? Look;
    public WeaponLook? Weapon;

    [JsonIgnore] public string ResourceName { get; set; } = "";

    /// <summary>
    /// A live copy of <paramref name="template"/> on a new object under <paramref name="parent"/>;
    /// <paramref name="buildModel"/> puts the displayed model under the copy before it wakes.
    /// </summary>
    public static ShopItem Place(ShopItem template, Transform? parent = null, Action<ShopItem>? buildModel = null)
    {
        var holder = new GameObject(template.ResourceName.Length > 0 ? template.ResourceName : template.DisplayName, parent);
        // Held inactive so that the copy wakes with the template's values and its model in place.
        holder.SetActive(false);
        var copy = holder.AddComponent<ShopItem>();
        copy.CopyFrom(template);
        buildModel?.Invoke(copy);
        holder.SetActive(true);
        return copy;
    }

    private void CopyFrom(ShopItem t)
    {
        Price = t.Price;
        UNIQUE_ID = t.UNIQUE_ID;
        index = t.index;
        ItemType = t.ItemType;
        category = t.category;
        IsPurchased = t.IsPurchased;
        Gifted = t.Gifted;
        orderID = t.orderID;
        UnlockLevel = t.UnlockLevel;
        golden = t.golden;
        RemoveOutline = t.RemoveOutline;
        onUIoffset = t.onUIoffset;
        targetButtonTransform = t.targetButtonTransform;
        DisplayName = t.DisplayName;
        Look = t.Look;
        Weapon = t.Weapon;
        ResourceName = t.ResourceName;
    }

    protected override void Awake()
    {
        if (RemoveOutline) RemoveOutlineProperty();
        if (category == ShopCategory.Skin)
        {
            Transform.LocalScale = new Vector3(0.25f);
            onUIoffset.Y = -0.6f;
        }
        else if (category == ShopCategory.Accessory)
        {
            Transform.LocalScale *= 1.5f;
        }
    }

    public void Update()
    {
        var button = targetButtonTransform;
        if (button == null || button.IsDestroyed) return;
        Transform.Position = button.Position + onUIoffset;
    }

    /// <summary>Thins the outline of head meshes (and the thin-outline accessories) below this item.</summary>
    public void RemoveOutlineProperty()
    {
        var renderers = new List<MeshRenderer>();
        GameObject.GetComponentsInChildren(renderers);
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            float width = Outline.WidthFor(renderer.GameObject, Outline.ShopThinMeshes);
            if (width <= 0f) continue;
            block = new MaterialPropertyBlock();
            block.SetFloat(Outline.WidthProperty, width);
            renderer.SetPropertyBlock(block);
        }
    }
}
