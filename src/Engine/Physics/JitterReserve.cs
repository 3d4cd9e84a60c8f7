using System.Collections;
using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace PedalBridge.Engine.Physics;

/// <summary>
/// Sizes Jitter2's own lists, sets and pools ahead for a world of a known number of bodies, so that
/// a race grows none of them as it goes: its contacts, islands, tree nodes and swept bodies reach
/// their high-water marks a few at a time, and each time a list doubled it left its old array as
/// garbage, most of what a race frame allocated. Nothing public sizes them, so they are reached by
/// name; one that is missing from a later Jitter2 is left to grow by itself. Capacity alone changes
/// nothing that is simulated: these collections enumerate in the order items were added, whatever
/// their size, and a pooled contact or island is as new as one made when the pool ran dry.
/// </summary>
internal static class JitterReserve
{
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    private const int IslandRoom = 16;

    private static readonly string[] WorldCollections =
    [
        "ccdBodies", "ccdBodySet", "ccdShapes", "ccdQueries", "ccdContacts", "ccdPairs", "handleToIsland",
        "islandRanges", "sortedContacts", "deferredArbiters", "brokenArbiters", "dispatchArbiters", "retiredArbiters",
        "inactivateIslands",
    ];

    private static readonly string[] TreeCollections = ["movedProxies", "freeNodes", "tempList"];

    private static readonly FieldInfo? Arbiters = typeof(World).GetField("arbiters", Private);
    private static readonly FieldInfo? ArbiterShards = Arbiters?.FieldType.GetField("dictionaries", Private);
    private static readonly FieldInfo? ArbiterPool = typeof(World).GetField("arbiterPool", Private);
    private static readonly FieldInfo? IslandPool = typeof(World).GetField("islandPool", Private);
    private static readonly FieldInfo? IslandBodies = typeof(Island).GetField("InternalBodies", Private);
    private static readonly FieldInfo? TreeNodes = typeof(DynamicTree).GetField("nodes", Private);
    private static readonly FieldInfo? WorldBodies = typeof(World).GetField("bodies", Private);
    private static readonly FieldInfo? WorldIslands = typeof(World).GetField("islands", Private);
    private static readonly FieldInfo? TreeProxies = typeof(DynamicTree).GetField("proxies", Private);
    private static readonly FieldInfo? BodyContacts = typeof(RigidBody).GetField("InternalContacts", Private);
    private static readonly FieldInfo? BodyConnections = typeof(RigidBody).GetField("InternalConnections", Private);
    private static readonly FieldInfo? BodyShapes = typeof(RigidBody).GetField("InternalShapes", Private);
    private static readonly FieldInfo? CcdQueries = typeof(World).GetField("ccdQueries", Private);

    private static readonly (FieldInfo? Field, string Name)[] WorldFields =
        [.. WorldCollections.Select(n => (typeof(World).GetField(n, Private), n))];

    private static readonly (FieldInfo? Field, string Name)[] TreeFields =
        [.. TreeCollections.Select(n => (typeof(DynamicTree).GetField(n, Private), n))];

    /// <summary>The members this Jitter2 build lacks, by name; empty when every one is sized. For a test.</summary>
    internal static IEnumerable<string> Missing =>
        WorldFields.Concat(TreeFields).Where(f => f.Field is null).Select(f => f.Name)
            .Concat(new (object? Member, string Name)[]
            {
                (ArbiterShards, "arbiters.dictionaries"), (ArbiterPool, "arbiterPool"), (IslandPool, "islandPool"),
                (IslandBodies, "Island.InternalBodies"), (TreeNodes, "nodes"), (CcdQueries, "ccdQueries"),
                (ElementsOf(WorldBodies), "bodies.elements"), (ElementsOf(WorldIslands), "islands.elements"),
                (ElementsOf(TreeProxies), "proxies.elements"), (BodyContacts, "RigidBody.InternalContacts"),
                (BodyConnections, "RigidBody.InternalConnections"), (BodyShapes, "RigidBody.InternalShapes"),
            }.Where(m => m.Member is null).Select(m => m.Name));

    /// <summary>
    /// Makes room in <paramref name="world"/> for <paramref name="bodies"/> bodies in all: the contacts
    /// between them (a few each), an island each, and two tree nodes for each of their shapes.
    /// </summary>
    public static void Reserve(World world, int bodies)
    {
        int contacts = bodies * 2;
        foreach (var (field, _) in WorldFields)
        {
            Ensure(field?.GetValue(world), contacts);
        }
        var tree = world.DynamicTree;
        foreach (var (field, _) in TreeFields)
        {
            Ensure(field?.GetValue(tree), bodies * 2);
        }
        Grow(tree, TreeNodes, bodies * 2);
        Grow(WorldBodies?.GetValue(world), ElementsOf(WorldBodies), bodies);
        Grow(WorldIslands?.GetValue(world), ElementsOf(WorldIslands), bodies);
        Grow(TreeProxies?.GetValue(tree), ElementsOf(TreeProxies), bodies);
        if (ArbiterShards?.GetValue(Arbiters!.GetValue(world)) is Array shards)
        {
            foreach (var shard in shards)
            {
                Ensure(shard, contacts / shards.Length + 8);
            }
        }
        if (ArbiterPool?.GetValue(world) is Stack<Arbiter> arbiterPool)
        {
            while (arbiterPool.Count < contacts)
            {
                arbiterPool.Push(new Arbiter());
            }
        }
        if (CcdQueries?.GetValue(world) is IList queries && queries.GetType().GetGenericArguments() is [var queryType])
        {
            // Swept bodies each take a query, which Jitter2 makes once there are more of them than ever.
            var hits = queryType.GetField("Hits", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            while (queries.Count < bodies / 4)
            {
                queries.Add(Activator.CreateInstance(queryType, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, [world], null));
            }
            foreach (var query in queries)
            {
                Ensure(hits?.GetValue(query), 8);
            }
        }
        // An island that merges with others takes in their bodies; room for a few lying blocks' worth.
        foreach (var island in world.Islands)
        {
            Ensure(IslandBodies?.GetValue(island), IslandRoom);
        }
        if (IslandPool?.GetValue(world) is Stack<Island> islandPool)
        {
            foreach (var island in islandPool)
            {
                Ensure(IslandBodies?.GetValue(island), IslandRoom);
            }
            while (islandPool.Count < bodies)
            {
                var island = new Island();
                Ensure(IslandBodies?.GetValue(island), IslandRoom);
                islandPool.Push(island);
            }
        }
    }

    /// <summary>Room for the contacts, connections and shapes of one body; Jitter2 starts them empty.</summary>
    public static void Reserve(RigidBody body)
    {
        Ensure(BodyContacts?.GetValue(body), 4);
        Ensure(BodyConnections?.GetValue(body), 4);
        Ensure(BodyShapes?.GetValue(body), 4);
    }

    // The partitioned sets are generic, so each closed type has its own array field.
    private static FieldInfo? ElementsOf(FieldInfo? set) => set?.FieldType.GetField("elements", Private);

    /// <summary>Jitter2 grows these arrays by doubling as it fills them; the same, done once now.</summary>
    private static void Grow(object? owner, FieldInfo? arrayField, int length)
    {
        if (owner is null || arrayField?.GetValue(owner) is not Array array || array.Length >= length)
        {
            return;
        }
        var larger = Array.CreateInstance(array.GetType().GetElementType()!, (int)BitOperations.RoundUpToPowerOf2((uint)length));
        Array.Copy(array, larger, array.Length);
        arrayField.SetValue(owner, larger);
    }

    private static void Ensure(object? collection, int capacity)
    {
        switch (collection)
        {
            case null:
                return;
            case IList list when collection.GetType().GetProperty("Capacity") is { } cap && cap.PropertyType == typeof(int):
                if ((int)cap.GetValue(list)! < capacity)
                {
                    cap.SetValue(list, capacity);
                }
                return;
            default:
                // HashSet, Dictionary, Stack and Jitter2's own bag all take EnsureCapacity(int).
                collection.GetType().GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(int)])
                    ?.Invoke(collection, [capacity]);
                return;
        }
    }
}
