namespace RagBrawl.Engine.Rendering;

/// <summary>Something the render world lists; it remembers its slot so removal is O(1).</summary>
internal interface IRegistered
{
    int RegistryIndex { get; set; }
}

/// <summary>Unordered lists with constant-time add and swap-remove, for the draw lists.</summary>
internal static class Registry
{
    public static void Add<T>(List<T> list, T item) where T : class, IRegistered
    {
        int i = item.RegistryIndex;
        if (i >= 0 && i < list.Count && ReferenceEquals(list[i], item)) return;
        item.RegistryIndex = list.Count;
        list.Add(item);
    }

    public static void Remove<T>(List<T> list, T item) where T : class, IRegistered
    {
        int i = item.RegistryIndex;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], item)) return;
        int last = list.Count - 1;
        list[i] = list[last];
        list[i].RegistryIndex = i;
        list.RemoveAt(last);
        item.RegistryIndex = -1;
    }
}
