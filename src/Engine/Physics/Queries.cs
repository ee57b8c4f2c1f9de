/*
 * Answers ray, sphere-sweep and overlap queries against the physics world's dynamic tree, and also
 * pushes moved transforms into bodies and supplies matrices for drawing. A query turns away
 * unusable input, then calls BeginQuery, which flushes pending work and sets the mask and trigger
 * flag that the filters read through Accept. Closest-hit casts and short-buffer overlaps look in
 * small ring caches before they search; an entry counts only while its stamp equals queryEpoch,
 * which WorldChanged raises. RaycastNonAlloc and Overlap gather tree candidates in a shared list,
 * put them in shape order and test them exactly. Since filter state, list and sweep state are
 * shared fields, queries on one world must run one at a time, and InitQueries must come before the
 * first cast.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace RagBrawl.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Filter of the query in progress, set by BeginQuery. The two values are also part of both
    /// cache keys, so the same ray with another mask or trigger setting gets its own entry.
    /// </summary>
    private int queryMask;
    private bool queryTriggers;
    /// <summary>
    /// Kept in fields so that a cast reuses the same delegates instead of creating new ones; they
    /// stay null until InitQueries runs.
    /// </summary>
    private DynamicTree.RayCastFilterPre rayPre = null!;
    private DynamicTree.RayCastFilterPost rayPost = null!;
    private DynamicTree.SweepCastFilterPre sweepPre = null!;
    private DynamicTree.SweepCastFilterPost sweepPost = null!;
    private DynamicTree.SweepCastFilterPost sweepPostSkipFound = null!;
    /// <summary>
    /// Scratch list for tree queries. Its users clear it before filling it and again afterwards, so
    /// it holds no shapes between queries.
    /// </summary>
    private readonly List<IDynamicTreeProxy> candidates = new();

    // The answers of the last closest-hit casts, good while nothing a cast can see has changed (no step, no moved,
    // added, removed or rebuilt body or collider, no layer change). In frames without a physics step (slow motion)
    // a character that stood still asks the very same again.
    private struct CachedCast
    {
        /// <summary>
        /// Stamp of the queryEpoch the answer was stored under; 0 marks an empty slot, because
        /// queryEpoch starts at 1.
        /// </summary>
        public int Epoch;
        /// <summary>
        /// A radius of 0 marks a ray. SphereCast refuses radii that are not above 0, so rays and
        /// sweeps share one array without being mistaken for each other.
        /// </summary>
        public float Radius, MaxDistance;
        public Vector3 Origin, Direction;
        public int Mask;
        public bool Triggers, Found;
        public RaycastHit Hit;
    }

    private readonly CachedCast[] castCache = new CachedCast[32];
    /// <summary>
    /// Next slot to overwrite. Slots are reused in turn, so the oldest stored answer goes first,
    /// whether or not it was asked for again.
    /// </summary>
    private int castCacheNext;
    private int queryEpoch = 1;

    /// <summary>Something a query can see may have changed: cached answers are void.</summary>
    internal void WorldChanged() => queryEpoch++;

    /// <summary>
    /// True once either cache has stored something since the last clearing, which lets ForgetCasts
    /// return at once when there is nothing to drop.
    /// </summary>
    private bool castsHeld;

    /// <summary>
    /// Empties both caches and lets go of the colliders they refer to. WorldChanged only makes
    /// entries stale: their references stay until the slot is overwritten or this runs.
    /// </summary>
    private void ForgetCasts()
    {
        if (!castsHeld) return;
        castsHeld = false;
        Array.Clear(castCache);
        for (int i = 0; i < overlapCache.Length; i++)
        {
            // The overlap entries are objects made once and reused, so they are reset in place;
            // clearing the outer array would leave null slots that CachedOverlapFor would
            // dereference.
            overlapCache[i].Epoch = 0;
            Array.Clear(overlapCache[i].Found);
        }
    }

    /// <summary>
    /// The return value says whether the answer is known; found says whether that known answer was
    /// a hit, since misses are remembered too. The comparison is exact, with no tolerance, so an
    /// origin that differs in the last bit is searched again. On an unknown cast hit is reset to
    /// default, which the callers rely on when they go on to report a miss.
    /// </summary>
    private bool CachedCastFor(Vector3 origin, Vector3 direction, float radius, float maxDistance, out RaycastHit hit, out bool found)
    {
        var cache = castCache;
        for (int i = 0; i < cache.Length; i++)
        {
            ref var c = ref cache[i];
            if (c.Epoch != queryEpoch || c.Origin != origin || c.Direction != direction || c.Radius != radius
                || c.MaxDistance != maxDistance || c.Mask != queryMask || c.Triggers != queryTriggers) continue;
            hit = c.Hit;
            found = c.Found;
            return true;
        }
        hit = default;
        found = false;
        return false;
    }

    /// <summary>
    /// Stores the answer under the current filter and epoch and hands found back, so that callers
    /// can store and return in one statement.
    /// </summary>
    private bool RememberCast(Vector3 origin, Vector3 direction, float radius, float maxDistance, in RaycastHit hit, bool found)
    {
        castsHeld = true;
        ref var c = ref castCache[castCacheNext];
        // Wraps at the end of the array: after slot 31 comes (31 + 1) % 32 = 0.
        castCacheNext = (castCacheNext + 1) % castCache.Length;
        c = new CachedCast
        {
            Epoch = queryEpoch, Origin = origin, Direction = direction, Radius = radius, MaxDistance = maxDistance,
            Mask = queryMask, Triggers = queryTriggers, Found = found, Hit = hit,
        };
        return found;
    }

    private void InitQueries()
    {
        rayPre = AcceptProxy;
        // A zero normal is how a start inside the shape shows up in the result; RaycastNonAlloc
        // repeats this test by hand because it casts against shapes without the tree's filters.
        rayPost = static result => result.Normal.LengthSquared() > 0f;   // a ray starting inside a shape does not hit it
        sweepPre = AcceptProxy;
        sweepPost = static result => result.Lambda > 0f;                 // nor does a sweep that starts overlapping
        sweepPostSkipFound = SkipFound;
    }

    private void BeginQuery(int layerMask, QueryTriggerInteraction triggers)
    {
        // Flushing comes before the cache lookup and the tree search, so both work on the world
        // after pending changes are applied.
        FlushPending();
        queryMask = layerMask;
        // Collide includes triggers, UseGlobal follows QueriesHitTriggers, and any other value
        // leaves them out.
        queryTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
    }

    private readonly KeyOrder candidateOrder = new(64);
    private IDynamicTreeProxy[] sortedCandidates = new IDynamicTreeProxy[64];

    /// <summary>
    /// Keeps the tree's candidates that the query accepts, in shape order. The tree's layout differs between processes
    /// (it follows Jitter's pair order, a hash seeded per process), and results cut off at a buffer's length must not
    /// depend on it.
    /// </summary>
    private void KeepAcceptedInShapeOrder()
    {
        // Compacts in place: count never passes i, so a write cannot overwrite a candidate still
        // to be read. If A and C are accepted and B is not, the list becomes A, C and the tail is
        // cut off.
        int count = 0;
        for (int i = 0; i < candidates.Count; i++)
            if (AcceptProxy(candidates[i])) candidates[count++] = candidates[i];
        candidates.RemoveRange(count, candidates.Count - count);
        if (count < 2) return;
        candidateOrder.Reserve(count);
        // Grows to at least double, so slowly rising counts do not reallocate each time: 100
        // candidates against a length of 64 give 128.
        if (sortedCandidates.Length < count) sortedCandidates = new IDynamicTreeProxy[Math.Max(count, sortedCandidates.Length * 2)];
        for (int i = 0; i < count; i++) candidateOrder.Set(i, ShapeIdOf(candidates[i]));
        candidateOrder.Sort(count);
        // candidateOrder[i] is the old index of the candidate that belongs at place i. The
        // reordering goes through a second array because writing straight into the list would
        // overwrite entries not yet moved.
        for (int i = 0; i < count; i++) sortedCandidates[i] = candidates[candidateOrder[i]];
        for (int i = 0; i < count; i++) candidates[i] = sortedCandidates[i];
        // Drops the references so that the scratch array does not keep shapes alive after the
        // query.
        Array.Clear(sortedCandidates, 0, count);
    }

    private static ulong ShapeIdOf(IDynamicTreeProxy proxy) => proxy is Shape shape ? shape.ShapeId : 0;

    /// <summary>
    /// Anything in the tree that is not a collider shape is refused here, which is what makes the
    /// casts to IColliderShape in RaycastNonAlloc and Overlap succeed.
    /// </summary>
    private bool AcceptProxy(IDynamicTreeProxy proxy) => proxy is IColliderShape s && Accept(s.Owner);

    /// <summary>
    /// The layer is a bit position: layer 3 gives 1 &lt;&lt; 3 = 8, so mask 12 (8 + 4) accepts it
    /// and mask 4 does not. The shift uses only the low five bits, so layers must lie in 0 to 31.
    /// </summary>
    private bool Accept(Collider c) => (queryMask & (1 << c.CachedLayer)) != 0 && (queryTriggers || !c.IsTrigger);

    /// <summary>The closest hit along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        float length = direction.Length();
        // Writing the test as !(maxDistance > 0f) also turns away NaN, which maxDistance <= 0f
        // would let through.
        if (length < 1e-12f || !(maxDistance > 0f)) return false;
        // With a unit direction lambda is a distance in world units, and directions that normalize
        // to the same value share a cache entry whatever their length.
        var dir = direction / length;
        BeginQuery(layerMask, triggers);
        if (!AnyColliderOn(layerMask)) return false;
        if (CachedCastFor(origin, dir, 0f, maxDistance, out hit, out bool known)) return known;
        var tree = World.DynamicTree;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        // An unlimited cast takes the overload without a distance instead of passing infinity to
        // the tree.
        bool found = float.IsFinite(maxDistance)
            ? tree.RayCast(origin.J(), dir.J(), maxDistance, rayPre, rayPost, out proxy, out normal, out lambda)
            : tree.RayCast(origin.J(), dir.J(), rayPre, rayPost, out proxy, out normal, out lambda);
        // hit is still default here, set by CachedCastFor, so a miss is stored and returned with
        // an empty hit.
        if (!found || proxy is not IColliderShape shape) return RememberCast(origin, dir, 0f, maxDistance, hit, false);
        hit = new RaycastHit { Point = origin + dir * lambda, Normal = normal.N(), Distance = lambda, Collider = shape.Owner };
        return RememberCast(origin, dir, 0f, maxDistance, hit, true);
    }

    /// <summary>Every collider the ray hits (closest hit per collider), nearest first; returns how many were written.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        float length = direction.Length();
        if (length < 1e-12f || !(maxDistance > 0f) || results.Length == 0) return 0;
        var dir = direction / length;
        BeginQuery(layerMask, triggers);
        if (!AnyColliderOn(layerMask)) return 0;
        var o = origin.J();
        var d = dir.J();
        candidates.Clear();
        // The tree query takes no distance limit and yields candidates, not hits; the exact shape
        // test below settles the hit and applies maxDistance.
        World.DynamicTree.Query(candidates, in o, in d);
        KeepAcceptedInShapeOrder();
        int count = 0;
        for (int i = 0; i < candidates.Count; i++)
        {
            var owned = (IColliderShape)candidates[i];
            var shape = (RigidBodyShape)candidates[i];
            if (!shape.RayCast(in o, in d, out var normal, out float lambda) || lambda >= maxDistance || normal.LengthSquared() == 0f) continue;
            var hit = new RaycastHit { Point = origin + dir * lambda, Normal = normal.N(), Distance = lambda, Collider = owned.Owner };
            // A collider may own several shapes, each a candidate of its own. It keeps one entry
            // with the smaller distance: hits at 4 and then 3 leave 3.
            int existing = IndexOf(results, count, owned.Owner);
            if (existing >= 0)
            {
                if (results[existing].Distance > lambda) results[existing] = hit;
                continue;
            }
            if (count < results.Length) results[count++] = hit;
            else if (results[count - 1].Distance > lambda) results[count - 1] = hit;
            SortByDistance(results, count);
        }
        candidates.Clear();
        // Replacing an existing entry with a nearer one skips the sort inside the loop, so the
        // order is restored here before returning.
        SortByDistance(results, count);
        return count;
    }

    private static int IndexOf(RaycastHit[] hits, int count, Collider c)
    {
        for (int i = 0; i < count; i++)
            if (hits[i].Collider == c) return i;
        return -1;
    }

    /// <summary>
    /// Insertion sort over the first count entries, fit for short and nearly sorted lists.
    /// Distances 5, 2, 3 become 2, 5, 3 and then 2, 3, 5. The strict comparison leaves equal
    /// distances in their present order.
    /// </summary>
    private static void SortByDistance(RaycastHit[] hits, int count)
    {
        for (int i = 1; i < count; i++)
        {
            var item = hits[i];
            int j = i - 1;
            while (j >= 0 && hits[j].Distance > item.Distance) { hits[j + 1] = hits[j]; j--; }
            hits[j + 1] = item;
        }
    }

    /// <summary>Sweeps a sphere from <paramref name="origin"/>; colliders it overlaps at the start are not reported.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        float length = direction.Length();
        if (length < 1e-12f || !(maxDistance > 0f) || !(radius > 0f)) return false;
        var dir = direction / length;
        BeginQuery(layerMask, triggers);
        if (!AnyColliderOn(layerMask)) return false;
        if (CachedCastFor(origin, dir, radius, maxDistance, out hit, out bool known)) return known;
        var position = origin.J();
        var sweep = dir.J();
        var tree = World.DynamicTree;
        IDynamicTreeProxy? proxy;
        JVector onShape, normal;
        float lambda;
        bool found = float.IsFinite(maxDistance)
            ? tree.SweepCastSphere(radius, in position, in sweep, maxDistance, sweepPre, sweepPost, out proxy, out _, out onShape, out normal, out lambda)
            : tree.SweepCastSphere(radius, in position, in sweep, sweepPre, sweepPost, out proxy, out _, out onShape, out normal, out lambda);
        if (!found || proxy is not IColliderShape shape) return RememberCast(origin, dir, radius, maxDistance, hit, false);
        var n = normal.N();
        if (Vector3.Dot(n, dir) > 0f) n = -n;   // report the surface normal facing the caster
        // The contact point comes from the sweep's point on the shape. Computing origin + dir *
        // lambda as Raycast does would give the sphere's center at contact instead.
        hit = new RaycastHit { Point = onShape.N(), Normal = MathUtil.NormalizeSafe(n), Distance = lambda, Collider = shape.Owner };
        return RememberCast(origin, dir, radius, maxDistance, hit, true);
    }

    /// <summary>Every collider a swept sphere meets, nearest first (one sweep per hit); returns how many were written.</summary>
    public int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        float length = direction.Length();
        if (length < 1e-12f || !(maxDistance > 0f) || !(radius > 0f) || results.Length == 0) return 0;
        var dir = direction / length;
        BeginQuery(layerMask, triggers);
        if (!AnyColliderOn(layerMask)) return 0;
        var tree = World.DynamicTree;
        // Lends the caller's array to SkipFound, which reads the first sweepFoundCount entries to
        // refuse colliders already reported.
        sweepFound = results;
        sweepFoundCount = 0;
        try
        {
            // Each pass finds the closest collider not yet listed, so hits arrive nearest first
            // without sorting. With colliders at 2, 5 and 9 and room for two, the passes give 2
            // and 5 and the loop ends on the full buffer; with more room it ends at the first
            // sweep that finds nothing.
            while (sweepFoundCount < results.Length)
            {
                var position = origin.J();
                var sweep = dir.J();
                IDynamicTreeProxy? proxy;
                JVector onShape, normal;
                float lambda;
                bool found = float.IsFinite(maxDistance)
                    ? tree.SweepCastSphere(radius, in position, in sweep, maxDistance, sweepPre, sweepPostSkipFound, out proxy, out _, out onShape, out normal, out lambda)
                    : tree.SweepCastSphere(radius, in position, in sweep, sweepPre, sweepPostSkipFound, out proxy, out _, out onShape, out normal, out lambda);
                if (!found || proxy is not IColliderShape shape) break;
                var n = normal.N();
                if (Vector3.Dot(n, dir) > 0f) n = -n;
                // The count must rise with the write, because the next sweep's filter looks only
                // at entries below it.
                results[sweepFoundCount++] = new RaycastHit { Point = onShape.N(), Normal = MathUtil.NormalizeSafe(n), Distance = lambda, Collider = shape.Owner };
            }
            return sweepFoundCount;
        }
        finally { sweepFound = null; }
    }

    private RaycastHit[]? sweepFound;
    private int sweepFoundCount;

    /// <summary>
    /// Does the job of sweepPost, refusing sweeps that start overlapping, and also refuses
    /// colliders already found. Comparing owners rather than shapes keeps a collider with several
    /// shapes from being listed twice.
    /// </summary>
    private bool SkipFound(DynamicTree.SweepCastResult result)
    {
        if (result.Lambda <= 0f || result.Entity is not IColliderShape shape) return false;
        var found = sweepFound;
        if (found == null) return true;
        for (int i = 0; i < sweepFoundCount; i++)
            if (found[i].Collider == shape.Owner) return false;
        return true;
    }

    /// <summary>Colliders overlapping an oriented box; returns how many were written to <paramref name="results"/>.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation,
        int layerMask = Physics.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // Negative half extents are made positive for the exact test, as BoxReach does for the
        // search box; the signed values serve only as the cache key.
        var support = new SupportPrimitives.Box(Collider.Abs(halfExtents).J());
        var extent = BoxReach(halfExtents, orientation);
        return Overlap(ref support, center, orientation, extent, results, layerMask, triggers, halfExtents, true);
    }

    public int OverlapSphere(Vector3 center, float radius, Collider[] results,
        int layerMask = Physics.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var support = new SupportPrimitives.Sphere(MathF.Abs(radius));
        return Overlap(ref support, center, Quaternion.Identity, new Vector3(MathF.Abs(radius)), results, layerMask, triggers, new Vector3(radius), false);
    }

    /// <summary>
    /// Half size of the axis-aligned box around the rotated one. Each world axis adds up the
    /// absolute share of the three local axes, read down a matrix column because System.Numerics
    /// uses row vectors. Half extents (1, 2, 3) turned 90 degrees about Z give (2, 1, 3).
    /// </summary>
    private static Vector3 BoxReach(Vector3 halfExtents, Quaternion orientation)
    {
        var m = Matrix4x4.CreateFromQuaternion(orientation);
        var h = Collider.Abs(halfExtents);
        return new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
    }

    // The same for box and sphere overlaps that fill a short buffer.
    private sealed class CachedOverlap
    {
        public int Epoch;
        public bool IsBox, Triggers;
        public Vector3 Center, Size;
        public Quaternion Orientation;
        /// <summary>
        /// Length is the caller's buffer size and Count the number written. Length belongs to the
        /// key because it decides where results are cut off: with five overlaps, a buffer of 2 gets
        /// two colliders and one of 4 gets four.
        /// </summary>
        public int Mask, Length, Count;
        public readonly Collider?[] Found = new Collider?[MaxCachedOverlap];
    }

    private const int MaxCachedOverlap = 8;
    private readonly CachedOverlap[] overlapCache = NewOverlapCache(16);
    private int overlapCacheNext;

    private static CachedOverlap[] NewOverlapCache(int count)
    {
        var cache = new CachedOverlap[count];
        for (int i = 0; i < count; i++) cache[i] = new CachedOverlap();
        return cache;
    }

    private CachedOverlap? CachedOverlapFor(bool isBox, Vector3 center, Vector3 size, Quaternion orientation, int length)
    {
        var cache = overlapCache;
        for (int i = 0; i < cache.Length; i++)
        {
            var c = cache[i];
            if (c.Epoch == queryEpoch && c.IsBox == isBox && c.Center == center && c.Size == size && c.Orientation == orientation
                && c.Length == length && c.Mask == queryMask && c.Triggers == queryTriggers) return c;
        }
        return null;
    }

    /// <summary>
    /// Callers must pass a buffer of at most MaxCachedOverlap entries, or the copy into Found could
    /// overrun.
    /// </summary>
    private void RememberOverlap(bool isBox, Vector3 center, Vector3 size, Quaternion orientation, Collider[] results, int count)
    {
        castsHeld = true;
        var c = overlapCache[overlapCacheNext];
        overlapCacheNext = (overlapCacheNext + 1) % overlapCache.Length;
        c.Epoch = queryEpoch;
        c.IsBox = isBox;
        c.Center = center;
        c.Size = size;
        c.Orientation = orientation;
        c.Length = results.Length;
        c.Mask = queryMask;
        c.Triggers = queryTriggers;
        c.Count = count;
        Array.Copy(results, c.Found, count);
        // The slot is reused, so colliders left from a longer earlier answer are cleared past
        // count.
        Array.Clear(c.Found, count, MaxCachedOverlap - count);
    }

    private int Overlap<T>(ref T support, Vector3 center, Quaternion orientation, Vector3 reach, Collider[] results,
        int layerMask, QueryTriggerInteraction triggers, Vector3 size, bool isBox) where T : struct, ISupportMappable
    {
        if (results.Length == 0) return 0;
        BeginQuery(layerMask, triggers);
        if (!AnyColliderOn(layerMask)) return 0;
        bool cacheable = results.Length <= MaxCachedOverlap;
        if (cacheable && CachedOverlapFor(isBox, center, size, orientation, results.Length) is { } known)
        {
            // Copies only Count entries, so the rest of the caller's buffer stays untouched, just
            // as after a fresh search.
            Array.Copy(known.Found, results, known.Count);
            return known.Count;
        }
        // A coarse search with the enclosing box; NarrowPhase.Overlap then decides with the true
        // shape, so a candidate near a corner of this box can still drop out.
        var box = new JBoundingBox((center - reach).J(), (center + reach).J());
        candidates.Clear();
        World.DynamicTree.Query(candidates, in box);
        KeepAcceptedInShapeOrder();
        var position = center.J();
        var rotation = orientation.J();
        int count = 0;
        // Stops as soon as the buffer is full, so which colliders are reported depends on
        // candidate order; that is why they were put in shape order first.
        for (int i = 0; i < candidates.Count && count < results.Length; i++)
        {
            var owned = (IColliderShape)candidates[i];
            // Looks only at entries written by this call, since the buffer may hold old ones
            // beyond count. Doing it first also saves the exact test for further shapes of a
            // listed collider.
            if (Array.IndexOf(results, owned.Owner, 0, count) >= 0) continue;
            var shape = (RigidBodyShape)candidates[i];
            var body = shape.RigidBody;
            var bodyRotation = body.Orientation;
            var bodyPosition = body.Position;
            if (!NarrowPhase.Overlap(in shape, in support, in bodyRotation, in rotation, in bodyPosition, in position)) continue;
            results[count++] = owned.Owner;
        }
        candidates.Clear();
        if (cacheable) RememberOverlap(isBox, center, size, orientation, results, count);
        return count;
    }

    /// <summary>Pushes transforms moved since the last step into the bodies now, so queries see them.</summary>
    public void SyncTransforms()
    {
        FlushPending();
        // Raised on each call, even if no transform turns out to have moved, so answers cached
        // before a sync are not used after it.
        WorldChanged();
        for (int i = 0; i < staticColliders.Count; i++)
        {
            var c = staticColliders[i];
            // A version equal to the stored one means the collider has not moved since it was last
            // placed; storing the version after placing keeps the next sync from repeating the
            // work.
            if (c.StaticBody == null || c.Transform.Version == c.StaticVersion) continue;
            Place(c.StaticBody, c.Transform.Position.J(), c.Transform.Rotation.J());
            c.StaticVersion = c.Transform.Version;
        }
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].Transform.Version != bodies[i].WrittenVersion) Teleport(bodies[i]);
    }

    /// <summary>World matrix to draw <paramref name="transform"/> with: interpolated when an interpolating body carries it.</summary>
    public Matrix4x4 GetRenderMatrix(Transform transform)
    {
        // Walks up from the transform itself, and the nearest Rigidbody decides: if it does not
        // interpolate or has no body, the plain matrix is returned without looking at bodies
        // further up.
        for (var t = transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb == null) continue;
            if (rb.Interpolation == RigidbodyInterpolation.None || rb.Body == null) return transform.LocalToWorld;
            var pose = RenderPoseOf(rb);
            if (t == transform) return pose;
            Matrix4x4.Invert(t.LocalToWorld, out var inverse);
            // Reads left to right with row vectors: local to world, world to the body's local
            // space, then out through the interpolated pose. Without rotation, a child at x = 11
            // on a body at 10 drawn at 9.8 lands at 10.8, keeping its offset of 1.
            return transform.LocalToWorld * inverse * pose;
        }
        return transform.LocalToWorld;
    }
}
