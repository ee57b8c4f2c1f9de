/*
 * Passes static calls on to the physics world that belongs to the current runtime, looking that
 * world up again on each call through World. Casts, overlap tests and collision settings add
 * little of their own: default arguments, a buffer, or a comparison of the returned count with
 * zero. Queries that return an array fill a fixed-size buffer through the world's non-allocating
 * form and then trim it to the count. The yes-or-no overlap checks share a one-slot scratch array,
 * kept per thread, which is the only state held here. Layer arguments of queries are bit masks,
 * while the layer-pair settings take plain layer numbers.
 */
using System.Numerics;

namespace RagBrawl.Engine;

/// <summary>Static front over the running runtime's <see cref="PhysicsWorld"/>: queries and layer settings.</summary>
public static class Physics
{
    /// <summary>
    /// -1 has all 32 bits set, so each layer from 0 to 31 is in the mask.
    /// </summary>
    public const int AllLayers = -1;
    /// <summary>
    /// A mask, not a layer number: layer 2 gives 1 &lt;&lt; 2 = 4.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << LayerTable.IgnoreRaycast;
    /// <summary>
    /// ~4 is -5, every bit set except bit 2. Ray, line and sphere casts default to this, while
    /// overlap and check queries default to AllLayers and so include layer 2.
    /// </summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    /// <summary>
    /// Needs a current runtime: unlike the LayerTable lookups, there is no HasCurrent test with a
    /// fallback.
    /// </summary>
    public static PhysicsWorld World => PhysicsWorld.Of(Runtime.Current);

    public static Vector3 Gravity { get => World.Gravity; set => World.Gravity = value; }

    public static bool QueriesHitTriggers { get => World.QueriesHitTriggers; set => World.QueriesHitTriggers = value; }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        World.LayerCollisions.IgnoreLayerCollision(layer1, layer2, ignore);

    /// <summary>
    /// Layer numbers are not range-checked on this path: the matrix keeps their low five bits, so
    /// 33 reads as layer 1, whereas the setter throws for anything outside 0..31.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.LayerCollisions.GetIgnoreLayerCollision(layer1, layer2);

    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true) =>
        World.IgnoreCollision(collider1, collider2, ignore);

    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) => World.GetIgnoreCollision(collider1, collider2);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every hit along the ray, nearest first, in a new array (use <see cref="RaycastNonAlloc"/> per frame).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // Caps the answer at 64 hits; a caller that may need more should pass a larger array to
        // RaycastNonAlloc.
        var buffer = new RaycastHit[64];
        int count = World.RaycastNonAlloc(origin, direction, buffer, maxDistance, layerMask, triggers);
        // Cuts off the unused tail, so the array's length is the hit count: 3 hits give a length
        // of 3, and none gives an empty array, not null.
        Array.Resize(ref buffer, count);
        return buffer;
    }

    /// <summary>
    /// The length of results limits how many hits fit, and only the entries below the returned
    /// count belong to this query.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, triggers);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.SphereCastNonAlloc(origin, radius, direction, results, maxDistance, layerMask, triggers);

    /// <summary>A ray from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(start, end - start, out hit, Vector3.Distance(start, end), layerMask, triggers);

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapBox(center, halfExtents, results, orientation, layerMask, triggers);

    /// <summary>
    /// Mask and trigger handling are left to the defaults of the world's own OverlapBox, so
    /// changing the defaults of the overload above does not affect this one.
    /// </summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results) =>
        World.OverlapBox(center, halfExtents, results, Quaternion.Identity);

    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapSphere(center, radius, results, layerMask, triggers);

    /// <summary>Colliders overlapping the box, in a new array (use the NonAlloc form per frame).</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // At most 256 colliders can be returned; the resize below shortens the array to the number
        // found.
        var buffer = new Collider[256];
        int count = World.OverlapBox(center, halfExtents, buffer, orientation, layerMask, triggers);
        Array.Resize(ref buffer, count);
        return buffer;
    }

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var buffer = new Collider[256];
        int count = World.OverlapSphere(center, radius, buffer, layerMask, triggers);
        Array.Resize(ref buffer, count);
        return buffer;
    }

    /// <summary>
    /// One slot is enough because only a count above zero matters; the collider written there is
    /// never read.
    /// </summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapSphere(center, radius, OneCollider(), layerMask, triggers) > 0;

    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapBox(center, halfExtents, OneCollider(), orientation, layerMask, triggers) > 0;

    public static void SyncTransforms() => World.SyncTransforms();

    /// <summary>The matrix to draw a transform with (interpolated between physics steps when its body interpolates).</summary>
    public static Matrix4x4 GetRenderMatrix(Transform transform) => World.GetRenderMatrix(transform);

    /// <summary>
    /// Each thread gets its own array, so checks on different threads do not write to the same
    /// slot. It is created on first use because an initializer on a ThreadStatic field runs for one
    /// thread only and would leave null in the others.
    /// </summary>
    [ThreadStatic] private static Collider[]? one;
    private static Collider[] OneCollider() => one ??= new Collider[1];
}
