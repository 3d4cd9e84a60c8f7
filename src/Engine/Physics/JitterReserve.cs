using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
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
[UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Jitter2 is kept whole in the published build; a member it lacks is left to grow by itself.")]
[UnconditionalSuppressMessage("Trimming", "IL2065", Justification = "Jitter2 is kept whole in the published build; a member it lacks is left to grow by itself.")]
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

    // Kept, with the invoker reflection builds for it at its second call: asked for again each race, it was remade each race.
    private static readonly ConstructorInfo? CcdQueryMake =
        CcdQueries?.FieldType.GetGenericArguments() is [var query] ? query.GetConstructor(Private | BindingFlags.Public, [typeof(World)]) : null;

    private static readonly FieldInfo? CcdQueryHits = CcdQueryMake?.DeclaringType!.GetField("Hits", Private | BindingFlags.Public);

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
                (IslandBodies, "Island.InternalBodies"), (TreeNodes, "nodes"), (CcdQueries, "ccdQueries"), (CcdQueryMake, "ccdQueries' query constructor"),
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
        if (CcdQueries?.GetValue(world) is IList queries && CcdQueryMake is not null)
        {
            // Swept bodies each take a query, which Jitter2 makes once there are more of them than ever.
            while (queries.Count < bodies / 4)
            {
                queries.Add(CcdQueryMake.Invoke([world]));
            }
            foreach (var query in queries)
            {
                Ensure(CcdQueryHits?.GetValue(query), 8);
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

    // One sizing delegate per collection type, made once: reflection's own invokers are remade with the
    // member objects the runtime hands out, and a race start made and compiled a few hundred again.
    private static readonly ConcurrentDictionary<Type, Action<object, int>?> Ensurers = new();

    private static readonly MethodInfo CapacityEnsurerOf = typeof(JitterReserve).GetMethod(nameof(CapacityEnsurer), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo EnsureCapacityCallerOf = typeof(JitterReserve).GetMethod(nameof(EnsureCapacityCaller), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo VoidEnsureCapacityCallerOf = typeof(JitterReserve).GetMethod(nameof(VoidEnsureCapacityCaller), BindingFlags.Static | BindingFlags.NonPublic)!;

    private static void Ensure(object? collection, int capacity)
    {
        if (collection is not null)
        {
            Ensurers.GetOrAdd(collection.GetType(), MakeEnsurer)?.Invoke(collection, capacity);
        }
    }

    // Jitter2 keeps its collections in these framework types; the trimmed framework keeps their sizing members for it.
    [DynamicDependency(nameof(List<int>.Capacity), typeof(List<>))]
    [DynamicDependency(nameof(HashSet<int>.EnsureCapacity), typeof(HashSet<>))]
    [DynamicDependency(nameof(Dictionary<int, int>.EnsureCapacity), typeof(Dictionary<,>))]
    [DynamicDependency(nameof(Stack<int>.EnsureCapacity), typeof(Stack<>))]
    [DynamicDependency(nameof(Queue<int>.EnsureCapacity), typeof(Queue<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The types are Jitter2's collections and the framework's kept above; one whose member is gone is left to grow by itself.")]
    [UnconditionalSuppressMessage("Trimming", "IL2060", Justification = "Instantiated over reference types only, whose shared code the runtime always has.")]
    private static Action<object, int>? MakeEnsurer(Type type)
    {
        if (typeof(IList).IsAssignableFrom(type) && type.GetProperty("Capacity") is { CanRead: true, CanWrite: true } cap && cap.PropertyType == typeof(int))
        {
            return (Action<object, int>)CapacityEnsurerOf.MakeGenericMethod(type).Invoke(null, [cap])!;
        }
        // HashSet, Dictionary, Stack and Jitter2's own bag all take EnsureCapacity(int).
        if (type.GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(int)]) is { } method)
        {
            var maker = method.ReturnType == typeof(int) ? EnsureCapacityCallerOf : method.ReturnType == typeof(void) ? VoidEnsureCapacityCallerOf : null;
            return (Action<object, int>?)maker?.MakeGenericMethod(type).Invoke(null, [method]);
        }
        return null;
    }

    private static Action<object, int> CapacityEnsurer<T>(PropertyInfo capacity)
        where T : class
    {
        var get = capacity.GetMethod!.CreateDelegate<Func<T, int>>();
        var set = capacity.SetMethod!.CreateDelegate<Action<T, int>>();
        return (o, room) =>
        {
            var list = (T)o;
            if (get(list) < room)
            {
                set(list, room);
            }
        };
    }

    private static Action<object, int> EnsureCapacityCaller<T>(MethodInfo method)
        where T : class
    {
        var ensure = method.CreateDelegate<Func<T, int, int>>();
        return (o, room) => ensure((T)o, room);
    }

    private static Action<object, int> VoidEnsureCapacityCaller<T>(MethodInfo method)
        where T : class
    {
        var ensure = method.CreateDelegate<Action<T, int>>();
        return (o, room) => ensure((T)o, room);
    }
}
