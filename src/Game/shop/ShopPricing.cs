namespace RagBrawl.Game.Shop;

/// <summary>The shop's price and unlock level of an item by its place in its kind's list sorted by template price.</summary>
public static class ShopPricing
{
    private static readonly int[] Exotic = [31, 33, 35, 38, 42, 45, 49, 53, 56, 59];

    public static int Price(Item kind, int position, int templatePrice) => kind switch
    {
        Item.peopleSkin => 8000 + 400 * position,
        Item.giantSkin => 4800 + 200 * position,
        Item.weapon => 1200 + 400 * position,
        _ => templatePrice,
    };

    public static int UnlockLevel(Item kind, int position, int templateLevel)
    {
        int i = Math.Max(0, position);
        return kind switch
        {
            Item.peopleSkin => i <= 2 ? 11 : i <= 5 ? 13 : i <= 8 ? 17 : i <= 10 ? 21 : 23,
            Item.giantSkin => i <= 1 ? 25 : i <= 3 ? 26 : i <= 5 ? 27 : 29,
            Item.exoticPeople => Exotic[Math.Min(i, Exotic.Length - 1)],
            Item.footballist => i <= 1 ? 2 : i <= 3 ? 5 : i <= 5 ? 7 : 9,
            Item.weapon => i <= 2 ? 3 : i <= 5 ? 6 : i <= 8 ? 8 : i <= 11 ? 10 : i <= 13 ? 14 : i == 14 ? 18 : 22,
            _ => templateLevel,
        };
    }

    /// <summary>Sorts by template price, cheapest first; equal prices keep their load order.</summary>
    public static void SortByPrice(List<ShopItem> items)
    {
        var sorted = items.OrderBy(static i => i.Price).ToList();
        items.Clear();
        items.AddRange(sorted);
    }

    /// <summary>Rewrites the prices and unlock levels of one kind's sorted list.</summary>
    public static void Apply(List<ShopItem> sorted)
    {
        for (int i = 0; i < sorted.Count; i++)
        {
            var item = sorted[i];
            item.Price = Price(item.ItemType, i, item.Price);
            item.UnlockLevel = UnlockLevel(item.ItemType, i, item.UnlockLevel);
        }
    }
}
