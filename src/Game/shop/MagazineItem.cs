using System.Numerics;
using System.Text.Json.Serialization;
using RagBrawl.Engine;

namespace RagBrawl.Game.Shop;

/// <summary>The catalogue record of one room decoration: its goin price, the coins each of its pieces pays, its place in the magazine.</summary>
public sealed class MagazineItem : Behaviour, IUpdate, INamedResource
{
    public string DisplayName = "";
    public const string Folder = "ShopItems/RoomItems";

    public int Price;
    public int UNIQUE_ID;
    public int OrderId;
    public bool IsPurchased;
    public int EachPrize;
    [JsonIgnore] public Transform? targetButtonTransform;
    [JsonConverter(typeof(Vector3JsonConverter))] public Vector3 onUIOffset;
    [JsonConverter(typeof(Vector3JsonConverter))] public Vector3 onUIScale = Vector3.One;
    [JsonConverter(typeof(Vector3JsonConverter))] public Vector3 onUIEuler;
    public string MagazineFunnyDescription = "";
    public int UnlockLevel;

    /// <summary>What the room builds for this item: its pieces and where they stand.</summary>
    public RoomItemLook? Look;

    [JsonIgnore] public string ResourceName { get; set; } = "";

    protected override void Start()
    {
        if (targetButtonTransform == null) return;
        Transform.LocalScale = onUIScale;
        Transform.LocalRotation = MathUtil.FromEulerDegrees(onUIEuler.X, onUIEuler.Y, onUIEuler.Z);
    }

    public void Update()
    {
        var button = targetButtonTransform;
        if (button == null || button.IsDestroyed) return;
        Transform.Position = button.Position + onUIOffset;
    }

    public void CopyFrom(MagazineItem t)
    {
        DisplayName = t.DisplayName;
        Price = t.Price;
        UNIQUE_ID = t.UNIQUE_ID;
        OrderId = t.OrderId;
        IsPurchased = t.IsPurchased;
        EachPrize = t.EachPrize;
        onUIOffset = t.onUIOffset;
        onUIScale = t.onUIScale;
        onUIEuler = t.onUIEuler;
        MagazineFunnyDescription = t.MagazineFunnyDescription;
        UnlockLevel = t.UnlockLevel;
        Look = t.Look;
        ResourceName = t.ResourceName;
    }
}

/// <summary>A room item's pieces as data: each one a box or a glass cabinet or a loose prop, where it stands in the room.</summary>
public sealed class RoomItemLook
{
    /// <summary>Where the item stands on the room's floor.</summary>
    [JsonConverter(typeof(Vector3JsonConverter))] public Vector3 Position;
    public List<RoomPieceLook> Pieces = new();
}

public sealed class RoomPieceLook
{
    /// <summary>"Destructible" (breaks on a hard hit) or "Grabbable" (a light prop to throw).</summary>
    public string Kind = "Destructible";
    public string Name = "";
    [JsonConverter(typeof(Vector3JsonConverter))] public Vector3 Position;
    [JsonConverter(typeof(Vector3JsonConverter))] public Vector3 Size = Vector3.One;
    [JsonConverter(typeof(HexColorJsonConverter))] public Color4 Color = Color4.White;
    /// <summary>A glass front the first hard hit breaks.</summary>
    public bool Glass;
    /// <summary>A screen that goes black and pays nothing.</summary>
    public bool Screen;
    public PartShape Shape = PartShape.Box;
}
