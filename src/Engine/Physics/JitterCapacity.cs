using System.Collections;
using System.Reflection;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace RagBrawl.Engine;

/// <summary>
/// Sizes Jitter's per-body, per-island and solver bookkeeping up front. Jitter grows these collections as new pairs
/// of bodies meet and joints come and go, which in a fight means small allocations inside the step long after a
/// level was built; sized when a body or the world is made, that cost moves into the load. Jitter keeps them
/// internal, so they are reached by reflection; fields a Jitter version does not have are simply not sized.
/// </summary>
internal static class JitterCapacity
{
    // a rag-doll part touches a handful of things at once; the ground touches every part lying on it
    public const int DynamicContacts = 24, StaticContacts = 128, Connections = 32, Constraints = 16, IslandBodies = 64;
    public const int SolverEntries = 1024, PooledArbiters = 512, ArbitersPerShard = 64;

    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.NonPublic;
    private static readonly FieldInfo? contacts = typeof(RigidBody).GetField("InternalContacts", Instance);
    private static readonly FieldInfo? connections = typeof(RigidBody).GetField("InternalConnections", Instance);
    private static readonly FieldInfo? constraints = typeof(RigidBody).GetField("InternalConstraints", Instance);
    private static readonly FieldInfo? island = typeof(RigidBody).GetField("InternalIsland", Instance);
    private static readonly FieldInfo? islandBodies = island?.FieldType.GetField("InternalBodies", Instance);
    private static readonly FieldInfo? arbiterTable = typeof(World).GetField("arbiters", Instance);
    private static readonly FieldInfo? arbiterShards = arbiterTable?.FieldType.GetField("dictionaries", Instance);
    private static readonly string[] solverLists = { "sortedContacts", "sortedConstraints", "sortedSmallConstraints", "islandRanges" };

    /// <summary>Whether every collection this sizes was found (false after a Jitter upgrade renamed them).</summary>
    public static bool Complete =>
        contacts != null && connections != null && constraints != null && island != null && islandBodies != null
        && Array.TrueForAll(solverLists, n => typeof(World).GetField(n, Instance) != null)
        && typeof(World).GetField("handleToIsland", Instance) != null
        && typeof(World).GetField("arbiterPool", Instance) != null && arbiterShards != null;

    public static void Presize(World world)
    {
        foreach (var name in solverLists)
            if (typeof(World).GetField(name, Instance)?.GetValue(world) is IList list)
                list.GetType().GetProperty("Capacity")?.SetValue(list, SolverEntries);
        if (typeof(World).GetField("handleToIsland", Instance)?.GetValue(world) is Dictionary<int, int> map) map.EnsureCapacity(SolverEntries);
        // a contact pair takes an arbiter from the world's pool and gives it back when the pair parts
        if (typeof(World).GetField("arbiterPool", Instance)?.GetValue(world) is Stack<Arbiter> pool)
        {
            pool.EnsureCapacity(PooledArbiters);
            while (pool.Count < PooledArbiters) pool.Push(new Arbiter());
        }
        var table = arbiterTable?.GetValue(world);
        if (table != null && arbiterShards?.GetValue(table) is Dictionary<ArbiterKey, Arbiter>[] shards)
            foreach (var shard in shards) shard.EnsureCapacity(ArbitersPerShard);
    }

    public static void Presize(RigidBody body, bool isStatic)
    {
        (contacts?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(isStatic ? StaticContacts : DynamicContacts);
        if (isStatic) return;
        if (connections?.GetValue(body) is List<RigidBody> list && list.Capacity < Connections) list.Capacity = Connections;
        (constraints?.GetValue(body) as HashSet<Constraint>)?.EnsureCapacity(Constraints);
        // islands are pooled by Jitter and handed from body to body, so each one only grows once
        var own = island?.GetValue(body);
        if (own != null) (islandBodies!.GetValue(own) as HashSet<RigidBody>)?.EnsureCapacity(IslandBodies);
    }
}
