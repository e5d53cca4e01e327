using System.Reflection;
using Jitter2;
using Jitter2.Collision;

namespace Vaultbreak.Engine.Physics;

/// <summary>
/// The physics library keeps its per-step lists (contacts sorted by island, island ranges, pairs),
/// its pools (contacts, islands) and each body's contact set in private fields that grow the first
/// time a step needs more room: a death, a burst of cases on the floor or a crowd bunching up allocated
/// in the middle of a fight. They are grown here instead, while bodies are being made anyway (level load,
/// an NPC sent in). The library's version is pinned; a test checks that every field is still found.
/// </summary>
internal static class SolverRoom
{
    private const BindingFlags Any = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    // Per-step lists and pools of the world, all sized for the bodies it holds.
    private static readonly string[] WorldFields =
    {
        "arbiterPool", "islandPool", "handleToIsland", "islandRanges", "sortedContacts", "sortedSmallConstraints",
        "sortedConstraints", "deferredArbiters", "brokenArbiters", "dispatchArbiters", "retiredArbiters", "inactivateIslands",
    };
    // Its moved-proxy bag and scratch list, and the nodes freed as bodies leave (a leaf and a branch each).
    private static readonly string[] TreeFields = { "movedProxies", "tempList", "freeNodes" };
    // Queues the island split walks; made on first use per thread, and the step runs on the scene's thread.
    private static readonly string[] SplitQueues = { "LeftSearchQueue", "RightSearchQueue", "VisitedBodiesLeft", "VisitedBodiesRight" };

    private static readonly FieldInfo?[] World = Find(typeof(World), WorldFields);
    private static readonly FieldInfo?[] Tree = Find(typeof(DynamicTree), TreeFields);
    private static readonly FieldInfo? Arbiters = typeof(World).GetField("arbiters", Any);
    private static readonly FieldInfo? Shards = Arbiters?.FieldType.GetField("dictionaries", Any);
    private static readonly Type? Islands = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper");
    private static readonly PropertyInfo?[] Queues = Array.ConvertAll(SplitQueues, n => Islands?.GetProperty(n, Any));
    private static readonly FieldInfo? Contacts = typeof(Jitter2.Dynamics.RigidBody).GetField("InternalContacts", Any);
    private static readonly FieldInfo? Connections = typeof(Jitter2.Dynamics.RigidBody).GetField("InternalConnections", Any);
    private static readonly FieldInfo? OwnIsland = typeof(Jitter2.Dynamics.RigidBody).GetField("InternalIsland", Any);
    private static readonly FieldInfo? IslandBodies = typeof(Island).GetField("InternalBodies", Any);

    /// <summary>What this code looks for and did not find in the library (empty when all is well).</summary>
    internal static IReadOnlyList<string> Missing()
    {
        var missing = new List<string>();
        for (int i = 0; i < World.Length; i++) if (World[i] == null) missing.Add("World." + WorldFields[i]);
        for (int i = 0; i < Tree.Length; i++) if (Tree[i] == null) missing.Add("DynamicTree." + TreeFields[i]);
        if (Shards == null) missing.Add("World.arbiters shards");
        if (ArbiterPool?.FieldType != typeof(Stack<Jitter2.Dynamics.Arbiter>)) missing.Add("World.arbiterPool as a stack");
        for (int i = 0; i < Queues.Length; i++) if (Queues[i] == null) missing.Add("IslandHelper." + SplitQueues[i]);
        if (Contacts == null) missing.Add("RigidBody.InternalContacts");
        if (Connections == null) missing.Add("RigidBody.InternalConnections");
        if (OwnIsland == null || IslandBodies == null) missing.Add("RigidBody.InternalIsland.InternalBodies");
        return missing;
    }

    private static readonly FieldInfo? ArbiterPool = typeof(World).GetField("arbiterPool", Any);

    /// <summary>Room in the world's lists and pools for this many bodies and this many contacts at once.</summary>
    public static void Reserve(World world, int bodies, int contacts)
    {
        // A contact's bookkeeping is made when two bodies first touch and pooled when they part: made up front.
        if (ArbiterPool?.GetValue(world) is Stack<Jitter2.Dynamics.Arbiter> pool)
        {
            while (pool.Count < contacts) pool.Push(new Jitter2.Dynamics.Arbiter());
            // Room as well for the ones in use coming back to the pool.
            pool.EnsureCapacity(2 * contacts);
        }
        bodies = Math.Max(bodies, contacts);
        foreach (var f in World) Ensure(f?.GetValue(world), bodies);
        foreach (var f in Tree) Ensure(f?.GetValue(world.DynamicTree), 2 * bodies);
        if (Shards?.GetValue(Arbiters!.GetValue(world)) is Array shards)
            foreach (var d in shards) Ensure(d, bodies / shards.Length + 1);
        foreach (var q in Queues) Ensure(q?.GetValue(null), bodies);
    }

    /// <summary>Room in a new body's own contact set and island links for the few it touches at once.</summary>
    public static void ReserveBody(Jitter2.Dynamics.RigidBody body, int contacts)
    {
        Ensure(Contacts?.GetValue(body), contacts);
        Ensure(Connections?.GetValue(body), contacts);
        // Its island takes in the bodies it touches when they merge.
        if (OwnIsland?.GetValue(body) is { } island) Ensure(IslandBodies?.GetValue(island), contacts);
    }

    private static FieldInfo?[] Find(Type type, string[] names) => Array.ConvertAll(names, n => type.GetField(n, Any));

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, MethodInfo?> Ensurers = new();

    // Lists, stacks, queues, sets, dictionaries and the library's bags all have EnsureCapacity(int).
    private static void Ensure(object? container, int capacity)
    {
        if (container == null) return;
        var ensure = Ensurers.GetOrAdd(container.GetType(), static t => t.GetMethod("EnsureCapacity", Any & ~BindingFlags.Static, [typeof(int)]));
        ensure?.Invoke(container, [capacity]);
    }
}
