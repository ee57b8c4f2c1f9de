/*
 * Checks that KeyOrder lists item indices by rising key: after Set(i, key) for the items in use
 * and Sort(count), order[r] is the index of the item of rank r. Keys 5, 1, 4, 2, 3 give 1, 3, 4,
 * 2, 0, as item 1 has the smallest key.
 */
namespace RagBrawl.Engine.Tests.Physics;

public class KeyOrderTests
{
    [Theory]
    [InlineData(new ulong[] { 5, 1, 4, 2, 3 }, new[] { 1, 3, 4, 2, 0 })]
    [InlineData(new ulong[] { 2, 1, 2, 1, 2, 1 }, new[] { 1, 3, 5, 0, 2, 4 })]   // equal keys keep their places
    [InlineData(new ulong[] { ulong.MaxValue, 0, 1UL << 40 }, new[] { 1, 2, 0 })]
    [InlineData(new ulong[] { 9 }, new[] { 0 })]
    public void Ranks_items_by_key(ulong[] keys, int[] expected)
    {
        // Starts smaller than most cases need, so Reserve has to make room before Set.
        var order = new KeyOrder(2);
        order.Reserve(keys.Length);
        for (int i = 0; i < keys.Length; i++) order.Set(i, keys[i]);
        order.Sort(keys.Length);
        Assert.Equal(expected, Enumerable.Range(0, keys.Length).Select(r => order[r]));
    }

    [Fact]
    public void A_second_sort_forgets_the_first()
    {
        var order = new KeyOrder(4);
        for (int i = 0; i < 4; i++) order.Set(i, (ulong)(4 - i));
        order.Sort(4);
        // Only three of the four items are set again, so neither the fourth nor the old reversed
        // order may show.
        for (int i = 0; i < 3; i++) order.Set(i, (ulong)i);
        order.Sort(3);
        Assert.Equal([0, 1, 2], Enumerable.Range(0, 3).Select(r => order[r]));
    }
}
