/*
 * Turns what Jitter reports during a step into enter, stay and exit callbacks on game components,
 * and delivers joint breaks too. While Jitter steps, the begin and end handlers and TriggerTouched
 * only record which collider pairs touch. Simulate then calls GatherContactEvents,
 * GatherTriggerEvents and DispatchEvents in that order: the first two compare the records with the
 * step before and queue events, the last runs the handlers. Contact entries are pooled, and an
 * ended one goes back only after dispatch, because its queued exit event still points to it. Pairs
 * are ordered by collider ids so that a run can be repeated.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace RagBrawl.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>One touching pair of solid colliders, keyed by the colliders (an arbiter may be replaced underneath).</summary>
    private sealed class ContactEntry
    {
        /// <summary>
        /// PairKey of the two collider ids, the same whichever comes first. It is stored so the
        /// entry can be taken out of the dictionary and sorted without asking the colliders again.
        /// </summary>
        public ulong Key;
        /// <summary>
        /// OnBeginCollide puts the collider with the lower id here, so the arbiter's first shape
        /// may belong to B instead. FillCollision compares shape owners with A to learn which way a
        /// normal points.
        /// </summary>
        public Collider A = null!;   // owner of the arbiter's first shape
        public Collider B = null!;
        public readonly List<Arbiter> Arbiters = new(2);   // several when a collider has several shapes (meshes)
        /// <summary>
        /// Set once the exit is queued; the compaction in GatherContactEvents drops entries that
        /// carry it.
        /// </summary>
        public bool Released;
        public bool Waiting;          // a mesh contact that just ended: hand-offs between triangles take a step
        public bool Touching => Arbiters.Count > 0;
        /// <summary>
        /// True from the first touch until the enter event is queued. New entries are appended, so
        /// they form the tail that SortNewContacts sorts.
        /// </summary>
        public bool IsNew;
        /// <summary>
        /// Set when Jitter ends the last arbiter, cleared if the pair touches again before the
        /// events are gathered.
        /// </summary>
        public bool Ended;
        public bool Orphaned;        // its shapes were taken out; exit unless they touch again this step
        public Vector3 EnterVelocityBA; // velocity of B relative to A before the solver touched it
    }

    /// <summary>
    /// The collision and trigger values double as bit positions in GameObject.PhysicsListeners:
    /// TriggerEnter is 3, so its bit is 8. JointBreak gets no bit, since its delivery does not ask
    /// Listens.
    /// </summary>
    private enum EventKind : byte { CollisionEnter, CollisionStay, CollisionExit, TriggerEnter, TriggerStay, TriggerExit, JointBreak }

    /// <summary>
    /// Which fields are set depends on Kind: collisions use A, B and Entry, triggers only A and B,
    /// a joint break only Joint and Value (the force).
    /// </summary>
    private struct PhysicsEvent
    {
        public EventKind Kind;
        public Collider? A, B;
        public ContactEntry? Entry;
        public Joint? Joint;
        public float Value;
    }

    private readonly struct TriggerPair(Collider a, Collider b)
    {
        public readonly Collider A = a;
        public readonly Collider B = b;
    }

    // sized for a level's worth of pairs so steady play does not grow them
    private readonly Dictionary<ulong, ContactEntry> contacts = new(256);
    /// <summary>
    /// The same entries as in the dictionary, but in an order that does not hang on hashing: older
    /// pairs first, each step's new ones sorted behind them.
    /// </summary>
    private readonly List<ContactEntry> contactList = new(256);
    private readonly Stack<ContactEntry> entryPool = NewPool(128);
    /// <summary>
    /// Entries whose exit is queued but not yet delivered. They must not be reused before
    /// ReleaseEntries, or the exit handlers would be told about another pair.
    /// </summary>
    private readonly List<ContactEntry> released = new(64);
    /// <summary>
    /// Filled during the step, then swapped with triggersBefore by GatherTriggerEvents. Between
    /// steps the current pairs are therefore in triggersBefore, which is why TriggerPairCount reads
    /// that one.
    /// </summary>
    private Dictionary<ulong, TriggerPair> triggersNow = new(64);
    private Dictionary<ulong, TriggerPair> triggersBefore = new(64);
    private readonly List<KeyValuePair<ulong, TriggerPair>> keptTriggers = new(16);
    private readonly List<PhysicsEvent> events = new(512);
    /// <summary>
    /// One object serves all collision callbacks and is refilled for each side of a pair, so a
    /// handler that keeps it will see later contacts in it.
    /// </summary>
    private readonly Collision collision = new();
    private bool dispatching;

    /// <summary>Pairs of solid colliders touching now.</summary>
    public int ContactPairCount => contactList.Count;

    /// <summary>Pairs with a trigger overlapping now.</summary>
    public int TriggerPairCount => triggersBefore.Count;

    private static Stack<ContactEntry> NewPool(int count)
    {
        var pool = new Stack<ContactEntry>(256);
        for (int i = 0; i < count; i++) pool.Push(new ContactEntry());
        return pool;
    }

    /// <summary>
    /// Runs inside World.Step. Dynamic and static bodies subscribe the same handler, so one arbiter
    /// can arrive twice; the Contains check below absorbs the second call. Shapes without a
    /// registered owner are ignored.
    /// </summary>
    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!shapeOwners.TryGetValue(data.Key.Key1, out var a) || !shapeOwners.TryGetValue(data.Key.Key2, out var b)) return;
        ulong key = PairKey(a.Id, b.Id);
        if (contacts.TryGetValue(key, out var entry))
        {
            // the same pair again (a rebuilt shape, another shape of a mesh, or both bodies reporting): it goes on
            if (entry.Arbiters.Contains(arbiter)) return;
            InsertByShapes(entry.Arbiters, arbiter);
            entry.Orphaned = false;
            entry.Ended = false;
            entry.Waiting = false;
            return;
        }
        entry = entryPool.Count > 0 ? entryPool.Pop() : new ContactEntry();
        entry.Key = key;
        // Measures body 2 against body 1, so it is read before the swap below and changes sign
        // with it. With ids 9 and 4, A becomes 4, B becomes 9 and the velocity is negated.
        var velocityBA = RelativeVelocity(arbiter, ref data);
        // the lower id goes first, whichever shape Jitter happened to name first
        if (a.Id > b.Id) { (a, b) = (b, a); velocityBA = -velocityBA; }
        entry.A = a;
        entry.B = b;
        entry.Arbiters.Add(arbiter);
        // A pooled entry still carries the flags of its last pair, so they are all set anew. A
        // leftover Released would get the new pair dropped at the next compaction.
        entry.Released = false;
        entry.IsNew = true;
        entry.Ended = entry.Orphaned = entry.Waiting = false;
        entry.EnterVelocityBA = velocityBA;
        contacts.Add(key, entry);
        contactList.Add(entry);
    }

    /// <summary>
    /// Gives steep contacts of side-friction materials their friction, and every contact between two of them; the
    /// others keep the pair's usual one.
    /// </summary>
    private void ApplySideFriction()
    {
        for (int i = 0; i < contactList.Count; i++)
        {
            var e = contactList[i];
            float? a = e.A.SideFriction, b = e.B.SideFriction;
            if (a == null && b == null) continue;
            bool both = a != null && b != null;
            // With two side-friction materials the smaller value wins: 0.1 against 0.3 gives 0.1.
            // With one, its value is used.
            float side = both ? MathF.Min(a!.Value, b!.Value) : (a ?? b)!.Value;
            var arbiters = e.Arbiters;
            for (int k = 0; k < arbiters.Count; k++)
            {
                var arbiter = arbiters[k];
                // an arbiter handed back to the pool has no bodies and no data
                if (arbiter.Body1 is null || arbiter.Body2 is null) continue;
                ref var data = ref arbiter.Handle.Data;
                // a sliding contact may have broken after the last solve and come back in the next: its slot still
                // holds the normal it was solved with
                if ((data.UsageMask & 0xFF) == 0) continue;
                float ny = MathF.Abs(FirstNormal(ref data).Y);
                // Jitter's own rule for the pair is the larger of the two bodies' frictions
                data.Friction = ny < SteepNormalY || both ? side : MathF.Max(arbiter.Body1.Friction, arbiter.Body2.Friction);
            }
        }
    }

    /// <summary>
    /// The cosine of 45 degrees: a contact counts as steep when its normal leans further than that
    /// from the vertical.
    /// </summary>
    private const float SteepNormalY = 0.7071f;

    /// <summary>
    /// Slot k counts as used when bit k or bit k + 4 of the mask is set, so 0x20 picks Contact1.
    /// The caller has already ruled out an empty low byte, which leaves slot 3 for the last return.
    /// </summary>
    private static JVector FirstNormal(ref ContactData data)
    {
        uint mask = data.UsageMask;
        if ((mask & 0x11) != 0) return data.Contact0.Normal;
        if ((mask & 0x22) != 0) return data.Contact1.Normal;
        if ((mask & 0x44) != 0) return data.Contact2.Normal;
        return data.Contact3.Normal;
    }

    // Jitter finds pairs in the order of a hash that is seeded per process, so nothing here may follow the order
    // of its callbacks: arbiters of one pair are kept by shape ids, new pairs and triggers are sorted by collider ids.
    private static void InsertByShapes(List<Arbiter> arbiters, Arbiter arbiter)
    {
        // Walks back from the end past greater keys, comparing Key1 and then Key2. Adding (3,9) to
        // (3,7), (5,2) passes (5,2), stops at (3,7) and inserts at index 1. The order matters
        // because the first arbiter stands for the pair in the stay check and the stay velocity.
        var key = arbiter.Handle.Data.Key;
        int i = arbiters.Count;
        while (i > 0)
        {
            var other = arbiters[i - 1].Handle.Data.Key;
            if (other.Key1 < key.Key1 || (other.Key1 == key.Key1 && other.Key2 < key.Key2)) break;
            i--;
        }
        arbiters.Insert(i, arbiter);
    }

    /// <summary>Puts the pairs that began this step (the tail of the list) in key order, by insertion: there are few.</summary>
    private void SortNewContacts()
    {
        int first = contactList.Count;
        while (first > 0 && contactList[first - 1].IsNew) first--;
        for (int i = first + 1; i < contactList.Count; i++)
        {
            var item = contactList[i];
            int j = i - 1;
            while (j >= first && contactList[j].Key > item.Key) { contactList[j + 1] = contactList[j]; j--; }
            contactList[j + 1] = item;
        }
    }

    /// <summary>
    /// Sorts positions instead of events: after Sort, eventOrder[i] is the offset, counted from
    /// first, of the event with the i-th smallest key.
    /// </summary>
    private readonly KeyOrder eventOrder = new(256);
    private PhysicsEvent[] sortedEvents = new PhysicsEvent[256];

    /// <summary>Orders the trigger events queued from <paramref name="first"/> on by pair; each pair is queued once.</summary>
    private void SortTriggerEvents(int first)
    {
        int count = events.Count - first;
        if (count < 2) return;
        eventOrder.Reserve(count);
        if (sortedEvents.Length < count) sortedEvents = new PhysicsEvent[Math.Max(count, sortedEvents.Length * 2)];
        for (int i = 0; i < count; i++)
        {
            var e = events[first + i];
            eventOrder.Set(i, PairKey(e.A!.Id, e.B!.Id));
        }
        eventOrder.Sort(count);
        // Copied out and back in two passes, since writing straight into the queue would overwrite
        // events not yet read.
        for (int i = 0; i < count; i++) sortedEvents[i] = events[first + eventOrder[i]];
        for (int i = 0; i < count; i++) events[first + i] = sortedEvents[i];
        // Drops the references, so the scratch array does not keep removed colliders alive.
        Array.Clear(sortedEvents, 0, count);
    }

    /// <summary>
    /// Only marks the pair; the exit is decided after the step, so a new arbiter in the same step
    /// lets the contact go on. If both bodies report the end, the second call finds the arbiter
    /// already removed and returns.
    /// </summary>
    private void OnEndCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!shapeOwners.TryGetValue(data.Key.Key1, out var a) || !shapeOwners.TryGetValue(data.Key.Key2, out var b)) return;
        if (!contacts.TryGetValue(PairKey(a.Id, b.Id), out var entry) || !entry.Arbiters.Remove(arbiter)) return;
        if (!entry.Touching) entry.Ended = true;
    }

    /// <summary>
    /// Velocity of body 2 minus that of body 1 at the first contact slot, each being linear
    /// velocity plus spin crossed with the offset from the body's position. Both bodies must be
    /// present, so FillCollision checks them first.
    /// </summary>
    private static Vector3 RelativeVelocity(Arbiter arbiter, ref ContactData data)
    {
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        JVector r1 = data.Contact0.RelativePosition1, r2 = data.Contact0.RelativePosition2;
        var v1 = b1.Velocity + JVector.Cross(b1.AngularVelocity, r1);
        var v2 = b2.Velocity + JVector.Cross(b2.AngularVelocity, r2);
        return (v2 - v1).N();
    }

    /// <summary>Arbiters of a collider's shapes vanish silently when the shapes go; mark its pairs for exit.</summary>
    private void OrphanContacts(Collider c)
    {
        for (int i = 0; i < contactList.Count; i++)
        {
            var e = contactList[i];
            if ((e.A == c || e.B == c) && e.Touching)
            {
                // The entry itself stays listed. If the rebuilt shapes touch again in the next
                // step, OnBeginCollide revives it and the pair goes on without an exit and a
                // second enter.
                e.Arbiters.Clear();
                e.Orphaned = true;
            }
        }
    }

    /// <summary>
    /// May be called several times for one pair in a step; writing by key keeps it a single entry,
    /// with the lower id as A.
    /// </summary>
    internal void TriggerTouched(Collider a, Collider b) =>
        triggersNow[PairKey(a.Id, b.Id)] = a.Id < b.Id ? new TriggerPair(a, b) : new TriggerPair(b, a);

    private void GatherContactEvents()
    {
        SortNewContacts();
        for (int i = 0; i < contactList.Count; i++)
        {
            var e = contactList[i];
            if (!e.Touching)
            {
                // Only a mesh pair that Jitter itself ended gets this one step of grace. If it
                // touches again, OnBeginCollide clears Waiting; if not, the next pass finds
                // Waiting set and queues the exit.
                if (e.Ended && !e.Orphaned && !e.Waiting && !e.IsNew && (e.A is MeshCollider || e.B is MeshCollider) && e.A.InWorld && e.B.InWorld)
                {
                    e.Waiting = true;
                    continue;
                }
                // A contact that began and ended within one step still gets its enter, so an exit
                // event is not queued without one before it.
                if (e.IsNew) Queue(EventKind.CollisionEnter, e.A, e.B, e);
                Queue(EventKind.CollisionExit, e.A, e.B, e);
                // Taken out before any handler runs, so the next touch of this pair starts a fresh
                // entry while this one waits for its exit to be delivered.
                contacts.Remove(e.Key);
                e.Released = true;
                released.Add(e);
                continue;
            }
            // an arbiter handed back to the pool (its body left the world) has no bodies: the pair ends next step
            var first = e.Arbiters[0];
            if (first.Body1 is null || first.Body2 is null)
            {
                e.Arbiters.Clear();
                e.Orphaned = true;
                continue;
            }
            if (e.IsNew)
            {
                e.IsNew = false;
                Queue(EventKind.CollisionEnter, e.A, e.B, e);
            }
            else if (first.Body1.IsActive || first.Body2.IsActive)
            {
                // A pair with both bodies asleep gets no stay event but keeps its entry, so on
                // waking it continues with stay, not another enter.
                Queue(EventKind.CollisionStay, e.A, e.B, e);
            }
        }
        if (released.Count > 0)
        {
            // Compacts in place and keeps the order: w never passes r. With a, b, c and b
            // released, c moves to index 1 and the last slot is cut off.
            int w = 0;
            for (int r = 0; r < contactList.Count; r++)
                if (!contactList[r].Released) contactList[w++] = contactList[r];
            contactList.RemoveRange(w, contactList.Count - w);
        }
    }

    private void GatherTriggerEvents()
    {
        var now = triggersNow;
        var before = triggersBefore;
        // Events queued before this point, such as the contact events, keep their places; only the
        // trigger events behind it are sorted.
        int first = events.Count;
        foreach (var pair in now)
            Queue(before.ContainsKey(pair.Key) ? EventKind.TriggerStay : EventKind.TriggerEnter, pair.Value.A, pair.Value.B, null);
        foreach (var pair in before)
        {
            if (now.ContainsKey(pair.Key)) continue;
            var p = pair.Value;
            // sleeping bodies are not re-tested: a pair where nothing moves still overlaps
            if (p.A.InWorld && p.B.InWorld && !Moving(p.A) && !Moving(p.B) && MayCollide(p.A, p.B))
            {
                keptTriggers.Add(pair);
                Queue(EventKind.TriggerStay, p.A, p.B, null);
            }
            else Queue(EventKind.TriggerExit, p.A, p.B, null);
        }
        SortTriggerEvents(first);
        // Kept pairs must be in the dictionary before the swap, or the next step would take them
        // for new and queue an enter again.
        for (int i = 0; i < keptTriggers.Count; i++) now[keptTriggers[i].Key] = keptTriggers[i].Value;
        keptTriggers.Clear();
        before.Clear();
        triggersBefore = now;
        triggersNow = before;
    }

    /// <summary>
    /// A collider without a rigid body counts as not moving.
    /// </summary>
    private static bool Moving(Collider c)
    {
        var body = c.Attached?.Body;
        return body != null && body.IsActive;
    }

    private void Queue(EventKind kind, Collider? a, Collider? b, ContactEntry? entry, Joint? joint = null, float value = 0f) =>
        events.Add(new PhysicsEvent { Kind = kind, A = a, B = b, Entry = entry, Joint = joint, Value = value });

    internal void QueueJointBreak(Joint joint, float force) => Queue(EventKind.JointBreak, null, null, null, joint, force);

    private void DispatchEvents()
    {
        if (events.Count == 0) { ReleaseEntries(); return; }
        dispatching = true;
        try
        {
            // The count is read on each pass, so an event queued by a handler is still delivered
            // in this run.
            for (int i = 0; i < events.Count; i++)
            {
                var ev = events[i];
                switch (ev.Kind)
                {
                    case EventKind.CollisionEnter:
                    case EventKind.CollisionStay:
                    case EventKind.CollisionExit:
                        // Both sides share the entry; the last argument tells FillCollision whose
                        // view to take, and with it the signs of normals and velocities.
                        DeliverCollision(ev.Kind, ev.A!, ev.B!, ev.Entry!, true);
                        DeliverCollision(ev.Kind, ev.B!, ev.A!, ev.Entry!, false);
                        break;
                    case EventKind.TriggerEnter:
                    case EventKind.TriggerStay:
                    case EventKind.TriggerExit:
                        DeliverTrigger(ev.Kind, ev.A!, ev.B!);
                        DeliverTrigger(ev.Kind, ev.B!, ev.A!);
                        break;
                    case EventKind.JointBreak:
                        DeliverJointBreak(ev.Joint!, ev.Value);
                        break;
                }
            }
        }
        finally
        {
            // In a finally block so that a failure cannot leave old events in the queue or entries
            // outside the pool.
            dispatching = false;
            events.Clear();
            ReleaseEntries();
        }
    }

    private void ReleaseEntries()
    {
        for (int i = 0; i < released.Count; i++)
        {
            var e = released[i];
            // Cleared so that a pooled entry does not keep its colliders alive.
            e.A = e.B = null!;
            e.Arbiters.Clear();
            entryPool.Push(e);
        }
        released.Clear();
    }

    /// <summary>True while callbacks run (Collision objects are only valid then).</summary>
    public bool IsDispatching => dispatching;

    private void FillCollision(EventKind kind, Collider self, Collider other, ContactEntry entry, bool selfIsA)
    {
        var c = collision;
        c.ThisCollider = self;
        c.Collider = other;
        c.Rigidbody = other.Attached;
        c.Count = 0;
        var impulse = Vector3.Zero;
        var arbiters = entry.Arbiters;
        // Each side gets the other's velocity relative to itself. If A rests and B falls at
        // (0,-3,0), A is told (0,-3,0) and B (0,3,0).
        if (kind == EventKind.CollisionEnter) c.RelativeVelocity = selfIsA ? entry.EnterVelocityBA : -entry.EnterVelocityBA;
        if (arbiters.Count > 0 && kind != EventKind.CollisionExit)
        {
            // Scales a contact's stored impulse from one substep to the whole step: with 4
            // substeps, 0.5 is reported as 2.
            float scale = World.SubstepCount;
            for (int n = 0; n < arbiters.Count; n++)
            {
                var arbiter = arbiters[n];
                // an arbiter handed back to the pool this step (a body left the world) has no data any more
                if (arbiter.Handle.IsZero || arbiter.Body1 is null || arbiter.Body2 is null) continue;
                ref var data = ref arbiter.Handle.Data;
                var p1 = arbiter.Body1.Position;
                var p2 = arbiter.Body2.Position;
                // the arbiter's first shape may belong to either collider when a mesh has many
                bool flipped = !ReferenceEquals(OwnerOf(data.Key.Key1), entry.A);
                uint mask = data.UsageMask;
                for (int k = 0; k < 4 && c.Count < c.Points.Length; k++)
                {
                    if ((mask & (1u << k)) == 0) continue;
                    ref var contact = ref Contact(ref data, k);
                    var a = p1 + contact.RelativePosition1;
                    var b = p2 + contact.RelativePosition2;
                    var towardsB = contact.Normal.N();   // from the arbiter's body 1 towards body 2
                    if (flipped) towardsB = -towardsB;
                    // Uses the arbiter's own normal and body order, so flipping does not matter
                    // here. With normal (0,1,0), a at height 1.02 and b at 1.00 the depth is 0.02,
                    // which is handed on as a separation of -0.02.
                    float penetration = JVector.Dot(a - b, contact.Normal);
                    // Points from the other collider towards self, so the summed impulse is the
                    // push that self received.
                    var normal = selfIsA ? -towardsB : towardsB;
                    float pointImpulse = contact.Impulse * scale;
                    c.Points[c.Count++] = new ContactPoint(((a + b) * 0.5f).N(), normal, -penetration, pointImpulse, self, other);
                    impulse += normal * pointImpulse;
                }
            }
            if (kind == EventKind.CollisionStay && !arbiters[0].Handle.IsZero && arbiters[0].Body1 is not null && arbiters[0].Body2 is not null)
            {
                // Stay velocities are read after the step, unlike the enter velocity. The result
                // is turned to B relative to A first, then to the receiver's view.
                var arbiter = arbiters[0];
                var v = RelativeVelocity(arbiter, ref arbiter.Handle.Data);
                if (!ReferenceEquals(OwnerOf(arbiter.Handle.Data.Key.Key1), entry.A)) v = -v;
                c.RelativeVelocity = selfIsA ? v : -v;
            }
        }
        else if (kind == EventKind.CollisionStay) c.RelativeVelocity = Vector3.Zero;
        c.Impulse = impulse;
    }

    private Collider? OwnerOf(ulong shapeId) => shapeOwners.TryGetValue(shapeId, out var c) ? c : null;

    private static ref ContactData.Contact Contact(ref ContactData data, int index)
    {
        switch (index)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    /// <summary>
    /// Tells the collider's own object and, if it is a different one, the object of the rigid body
    /// it belongs to. The collision is filled at most once for the two.
    /// </summary>
    private void DeliverCollision(EventKind kind, Collider self, Collider other, ContactEntry entry, bool selfIsA)
    {
        var go = self.GameObject;
        var owner = self.Attached?.GameObject;
        if (go.IsDestroyed && (owner == null || owner.IsDestroyed)) return;
        // most colliders (the level, loose props) have nobody listening: their contact points are never gathered
        bool filled = false;
        if (Listens(go, kind))
        {
            FillCollision(kind, self, other, entry, selfIsA);
            filled = true;
            DeliverCollisionTo(kind, go);
        }
        if (owner != null && owner != go && Listens(owner, kind))
        {
            if (!filled) FillCollision(kind, self, other, entry, selfIsA);
            DeliverCollisionTo(kind, owner);
        }
    }

    /// <summary>
    /// The mask is worked out on first use and cached on the object; a negative value means it is
    /// not known yet.
    /// </summary>
    private static bool Listens(GameObject go, EventKind kind)
    {
        if (go.PhysicsListeners < 0) go.PhysicsListeners = ListenersOf(go);
        return (go.PhysicsListeners & (1 << (int)kind)) != 0;
    }

    private static int ListenersOf(GameObject go)
    {
        int mask = 0;
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is ICollisionEnter) mask |= 1 << (int)EventKind.CollisionEnter;
            if (c is ICollisionStay) mask |= 1 << (int)EventKind.CollisionStay;
            if (c is ICollisionExit) mask |= 1 << (int)EventKind.CollisionExit;
            if (c is ITriggerEnter) mask |= 1 << (int)EventKind.TriggerEnter;
            if (c is ITriggerStay) mask |= 1 << (int)EventKind.TriggerStay;
            if (c is ITriggerExit) mask |= 1 << (int)EventKind.TriggerExit;
        }
        return mask;
    }

    private void DeliverCollisionTo(EventKind kind, GameObject go)
    {
        // An inactive object gets no exit. The destroyed check comes again here because a handler
        // on the collider's object may have destroyed the owner.
        if (go.IsDestroyed || (kind == EventKind.CollisionExit && !go.ActiveInHierarchy)) return;
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var component = list[i];
            if (component.IsDestroyed) continue;
            // Caught per component, so one failing handler does not keep the others from hearing
            // the event.
            try
            {
                switch (kind)
                {
                    case EventKind.CollisionEnter: if (component is ICollisionEnter enter) enter.OnCollisionEnter(collision); break;
                    case EventKind.CollisionStay: if (component is ICollisionStay stay) stay.OnCollisionStay(collision); break;
                    default: if (component is ICollisionExit exit) exit.OnCollisionExit(collision); break;
                }
            }
            catch (Exception e) { Runtime.ReportException(e, kind + " of " + component); }
        }
    }

    private void DeliverTrigger(EventKind kind, Collider self, Collider other)
    {
        var go = self.GameObject;
        if (Listens(go, kind)) DeliverTriggerTo(kind, go, other);
        var owner = self.Attached?.GameObject;
        if (owner != null && owner != go && Listens(owner, kind)) DeliverTriggerTo(kind, owner, other);
    }

    private void DeliverTriggerTo(EventKind kind, GameObject go, Collider other)
    {
        if (go.IsDestroyed || (kind == EventKind.TriggerExit && !go.ActiveInHierarchy)) return;
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var component = list[i];
            if (component.IsDestroyed) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter: if (component is ITriggerEnter enter) enter.OnTriggerEnter(other); break;
                    case EventKind.TriggerStay: if (component is ITriggerStay stay) stay.OnTriggerStay(other); break;
                    default: if (component is ITriggerExit exit) exit.OnTriggerExit(other); break;
                }
            }
            catch (Exception e) { Runtime.ReportException(e, kind + " of " + component); }
        }
    }

    private void DeliverJointBreak(Joint joint, float force)
    {
        var go = joint.GameObject;
        if (go.IsDestroyed) return;
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var component = list[i];
            if (component.IsDestroyed || component is not IJointBreak handler) continue;
            try { handler.OnJointBreak(force); }
            catch (Exception e) { Runtime.ReportException(e, "OnJointBreak of " + component); }
        }
        // Destroyed last, so the handlers still find the joint in place, and skipped if one of
        // them has destroyed it already.
        if (!joint.IsDestroyed) GameObject.Destroy(joint);
    }
}
