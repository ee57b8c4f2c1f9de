/*
 * Fires queued callbacks once their due time has passed on either the scaled or the real clock.
 * Schedule files an entry, Cancel only flags it, and Run calls what is due, then sweeps flagged
 * entries into a pool for reuse. Entries scheduled from inside a callback wait in a second list,
 * so the list Run is walking keeps its length and order.
 */
namespace RagBrawl.Engine;

/// <summary>Delayed and repeating calls owned by components; cancelled when their owner is destroyed.</summary>
internal sealed class Scheduler
{
    private sealed class Entry
    {
        public Component? Owner;
        public Action? Action;
        public double DueAt;
        public float Rate;
        public bool Realtime;
        public bool Cancelled;
    }

    private readonly Runtime runtime;
    private readonly List<Entry> entries = new();
    private readonly List<Entry> added = new();
    private readonly Stack<Entry> pool = new();
    private bool running;

    public Scheduler(Runtime runtime) => this.runtime = runtime;

    /// <summary>
    /// Cancelled entries still count until the sweep at the end of a Run removes them.
    /// </summary>
    public int Count => entries.Count + added.Count;

    public void Schedule(Component owner, Action action, float delay, float rate, bool realtime)
    {
        var e = pool.Count > 0 ? pool.Pop() : new Entry();
        e.Owner = owner;
        e.Action = action;
        e.Rate = rate;
        e.Realtime = realtime;
        e.Cancelled = false;
        e.DueAt = Now(realtime) + Math.Max(0f, delay);
        (running ? added : entries).Add(e);
    }

    public bool IsScheduled(Component owner, Action? action)
    {
        return Any(entries) || Any(added);

        bool Any(List<Entry> list)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var e = list[i];
                if (!e.Cancelled && e.Owner == owner && (action == null || e.Action == action)) return true;
            }
            return false;
        }
    }

    /// <summary>Cancels the owner's calls of <paramref name="action"/>, or all of them when it is null.</summary>
    public void Cancel(Component owner, Action? action)
    {
        Mark(entries);
        Mark(added);

        void Mark(List<Entry> list)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var e = list[i];
                if (e.Owner == owner && (action == null || e.Action == action)) e.Cancelled = true;
            }
        }
    }

    public void Run()
    {
        running = true;
        try
        {
            for (int i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                if (e.Cancelled || Now(e.Realtime) < e.DueAt) continue;
                if (e.Owner == null || e.Owner.IsDestroyed) { e.Cancelled = true; continue; }
                // State is settled before the call: a one-shot no longer reads as scheduled inside
                // its own action, and one that throws is not retried. Repeats step from the old
                // due time, so due 1.0 with rate 0.5, run at 2.2, fires once and leaves 1.5;
                // missed repeats catch up one per Run.
                if (e.Rate > 0f) e.DueAt += e.Rate;
                else e.Cancelled = true;
                try { e.Action!(); }
                catch (Exception ex) { runtime.ReportException(ex, "scheduled call of " + e.Owner); }
            }
        }
        finally
        {
            running = false;
        }
        int w = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            if (!entries[i].Cancelled) entries[w++] = entries[i];
            else Recycle(entries[i]);
        }
        entries.RemoveRange(w, entries.Count - w);
        // Joined only after the sweep, so even a zero-delay call made by a callback waits for the
        // next Run.
        entries.AddRange(added);
        added.Clear();
    }

    private void Recycle(Entry e)
    {
        // Dropping both references keeps a pooled entry from holding a component or closure in
        // memory.
        e.Owner = null;
        e.Action = null;
        pool.Push(e);
    }

    private double Now(bool realtime) => realtime ? runtime.Time.RealtimeSinceStartup : runtime.Time.TimeSinceStart;
}
