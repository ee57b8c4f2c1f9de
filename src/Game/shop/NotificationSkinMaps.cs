using RagBrawl.Engine;

namespace RagBrawl.Game.Shop;

/// <summary>Numbers the skin kinds that have a page badge in the shop; the saved badge flags are keyed by that number.</summary>
public sealed class NotificationSkinMaps : Behaviour
{
    private static readonly RuntimeLocal<NotificationSkinMaps> First = new();

    public static NotificationSkinMaps? instance => First.Value.IsAlive() ? First.Value : null;

    public readonly Dictionary<Item, int> skinToMapIdDictionary = new()
    {
        [Item.footballist] = 0,
        [Item.giantSkin] = 1,
        [Item.peopleSkin] = 2,
        [Item.exoticPeople] = 3,
    };

    protected override void Awake()
    {
        if (instance != null && !ReferenceEquals(instance, this))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        First.Value = this;
    }

    /// <summary>The badge number of a kind; -1 for kinds without a page badge.</summary>
    public int GetNotificationMapId(Item itemType) => skinToMapIdDictionary.TryGetValue(itemType, out var id) ? id : -1;
}
