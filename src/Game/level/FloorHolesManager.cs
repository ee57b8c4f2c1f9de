/*
 * Runs the eruptions as a routine started by the level start event: ActivationIntro waits, fires
 * the first batch, waits again and hands over to the endless ActivationRepeat. Each batch takes
 * its size from step and its holes from a fresh shuffle, so no hole is picked twice in one batch.
 */
using System.Collections;
using RagBrawl.Engine;

namespace RagBrawl.Game.Level;

/// <summary>Erupts more fire holes at every step: 7 s after round start, then every 10.5 s, 2-4-6-10-15-15... holes.</summary>
public sealed class FloorHolesManager : Behaviour
{
    public const int MaxHoles = 15;

    public List<FloorHole> floorHoles = new();
    public WaitForSeconds intro = new(7f);
    public WaitForSeconds interval = new(10.5f);
    public int step;
    public readonly Dictionary<int, int> stepToCountDictionary = new() { [0] = 2, [1] = 4, [2] = 6, [3] = 10, [4] = 15 };

    private Action? startFires;
    private Guid[] keys = Array.Empty<Guid>();

    protected override void Awake()
    {
        floorHoles = GameObject.FindObjectsOfType<FloorHole>();
        startFires = StartFires;
    }

    protected override void Start() => GameEvents.Instance.LevelStartEvent += startFires;

    public void StartFires() => StartRoutine(ActivationIntro());

    public IEnumerator ActivationIntro()
    {
        yield return intro;
        ActivateRandomFireHoles();
        yield return interval;
        yield return ActivationRepeat();
    }

    public IEnumerator ActivationRepeat()
    {
        while (true)
        {
            ActivateRandomFireHoles();
            yield return interval;
        }
    }

    public void ActivateRandomFireHoles()
    {
        int count = MaxHoles;
        // step rises only while it has an entry. The fifth batch reads 15 at step 4 and leaves
        // step at 5, where the lookup fails and MaxHoles applies from then on.
        if (stepToCountDictionary.TryGetValue(step, out var c))
        {
            count = c;
            step++;
        }
        var picked = GetRandomElements(floorHoles, count);
        for (int i = 0; i < picked.Count; i++) picked[i].ActivateFireHole();
    }

    /// <summary>Up to <paramref name="elementsCount"/> distinct holes in random order (all of them when there are fewer).</summary>
    public List<FloorHole> GetRandomElements(List<FloorHole> list, int elementsCount)
    {
        // Shuffling a copy leaves the caller's list in its own order.
        var shuffled = new List<FloorHole>(list);
        if (keys.Length < shuffled.Count) keys = new Guid[shuffled.Count];
        for (int i = 0; i < shuffled.Count; i++) keys[i] = GameRandom.NewId();
        // The key buffer is reused and may be longer than the list, so only the part filled just
        // now is sorted.
        var span = keys.AsSpan(0, shuffled.Count);
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(shuffled);
        // Sorting the random keys moves the holes along with them, and the items span is the
        // list's own storage, so this reorders the list itself. The list must not change size
        // before this.
        span.Sort(items);
        // With 20 holes and a count of 4, the last 16 are dropped; a negative count leaves none.
        if (elementsCount < shuffled.Count) shuffled.RemoveRange(Math.Max(0, elementsCount), shuffled.Count - Math.Max(0, elementsCount));
        return shuffled;
    }
}
