namespace RagBrawl.Engine;

/// <summary>
/// The order that sorts a run of items by a 64-bit key, equal keys keeping their places. Reused from step to step,
/// so sorting allocates nothing once its buffers have grown to the largest run.
/// </summary>
internal sealed class KeyOrder
{
    private ulong[] keys;
    private int[] order;

    public KeyOrder(int capacity)
    {
        keys = new ulong[capacity];
        order = new int[capacity];
    }

    /// <summary>Room for <paramref name="count"/> keys, growing (and losing what was set) when there is not enough.</summary>
    public void Reserve(int count)
    {
        if (count <= keys.Length) return;
        int size = Math.Max(count, keys.Length * 2);
        keys = new ulong[size];
        order = new int[size];
    }

    public void Set(int index, ulong key)
    {
        keys[index] = key;
        order[index] = index;
    }

    /// <summary>Sorts the first <paramref name="count"/> keys; <see cref="this[int]"/> then gives where each item came from.</summary>
    public void Sort(int count)
    {
        if (count < 2) return;
        Array.Sort(keys, order, 0, count);
        // the sort does not keep equal keys in order: put each run of them back by original place
        for (int i = 1; i < count; i++)
        {
            if (keys[i] != keys[i - 1]) continue;
            int start = i - 1;
            while (i < count && keys[i] == keys[start]) i++;
            Array.Sort(order, start, i - start);
        }
    }

    /// <summary>The original index of the item that comes <paramref name="rank"/>th.</summary>
    public int this[int rank] => order[rank];
}
