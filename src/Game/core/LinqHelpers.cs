using RagBrawl.Engine;

namespace RagBrawl.Game.Core;

public static class LinqHelpers
{
    /// <summary>
    /// <paramref name="elementsCount"/> elements drawn at random without repetition (all of them, shuffled,
    /// when there are fewer): each element gets a fresh random identifier and the list is ordered by it.
    /// </summary>
    public static List<T> GetRandomElements<T>(this IEnumerable<T> list, int elementsCount)
    {
        var keyed = new List<(Guid key, T item)>();
        foreach (var item in list) keyed.Add((GameRandom.NewId(), item));
        keyed.Sort(static (a, b) => a.key.CompareTo(b.key));
        int take = Math.Clamp(elementsCount, 0, keyed.Count);
        var result = new List<T>(take);
        for (int i = 0; i < take; i++) result.Add(keyed[i].item);
        return result;
    }
}
