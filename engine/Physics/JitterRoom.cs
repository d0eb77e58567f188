using System.Collections;
using System.Reflection;
using Jitter2;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kerbside.Engine.Physics;

/// <summary>
/// Room in Jitter's own pools and lists, taken when a world starts and as bodies join it. Jitter grows them the first
/// time the world meets more touching pairs, islands or contacts per body than before (a car's first crash into a
/// row of parked cars), so a running game would allocate in the middle of play, long after it started; it offers no
/// way to size them, so this reaches them by name. Only capacities change, never contents or order: the simulation
/// is the same with or without it. A Jitter whose fields differ is left as it is (<see cref="Complete"/> says so).
/// </summary>
internal static class JitterRoom
{
    /// <summary>Touching shape pairs the world has room for, per body in it (a car against the ground's triangles, a kerb, a wall).</summary>
    public const int PairsPerBody = 24;

    /// <summary>Contacts and neighbours a moving body keeps room for; a static one (a building, a stretch of kerb) a few.</summary>
    public const int ContactsPerBody = 16, ContactsPerStatic = 4;

    /// <summary>Bodies an island (bodies touching one another, directly or not) has room for before it grows.</summary>
    public const int BodiesPerIsland = 16;

    /// <summary>Swept shapes per moving body a step has search records for (a fast car's body and bumpers), and what each may hit.</summary>
    public const int SweptShapesPerBody = 2, HitsPerSweep = 8;

    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    private static readonly FieldInfo? ArbiterMap = typeof(World).GetField("arbiters", Fields);
    private static readonly FieldInfo? ArbiterPool = typeof(World).GetField("arbiterPool", Fields);
    private static readonly FieldInfo? IslandPool = typeof(World).GetField("islandPool", Fields);
    private static readonly FieldInfo? BodyContacts = typeof(JBody).GetField("InternalContacts", Fields);
    private static readonly FieldInfo? BodyConnections = typeof(JBody).GetField("InternalConnections", Fields);
    private static readonly FieldInfo? IslandBodies = typeof(Jitter2.Collision.Island).GetField("InternalBodies", Fields);
    private static readonly Type? IslandHelper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper");
    private static readonly FieldInfo? MovedProxies = typeof(Jitter2.Collision.DynamicTree).GetField("movedProxies", Fields);
    private static readonly FieldInfo? SweepQueries = typeof(World).GetField("ccdQueries", Fields);
    private static readonly Type? SweepQuery = typeof(World).GetNestedType("CcdQuery", BindingFlags.NonPublic);
    private static readonly FieldInfo? SweepHits = SweepQuery?.GetField("Hits", Fields);

    /// <summary>The world's lists that grow with its pairs (fields of <see cref="World"/>).</summary>
    private static readonly string[] PairLists =
    [
        "sortedContacts", "dispatchArbiters", "retiredArbiters", "deferredArbiters", "brokenArbiters", "ccdContacts", "ccdPairs",
    ];

    /// <summary>The world's lists that grow with its bodies or islands.</summary>
    private static readonly string[] BodyLists =
    [
        "islandRanges", "handleToIsland", "inactivateIslands", "ccdBodies", "ccdBodySet", "ccdShapes", "ccdQueries",
    ];

    /// <summary>The shared search lists islands are split with (static fields of Jitter's island helper).</summary>
    private static readonly string[] SearchLists = ["leftSearchQueue", "rightSearchQueue", "visitedBodiesLeft", "visitedBodiesRight"];

    /// <summary>True when every field this reaches exists in the Jitter in use.</summary>
    public static bool Complete =>
        ArbiterMap != null && ArbiterPool != null && IslandPool != null && BodyContacts != null && BodyConnections != null
        && IslandBodies != null && IslandHelper != null && MovedProxies != null
        && SweepQueries != null && SweepHits != null && SweepQuery?.GetConstructor([typeof(World)]) != null
        && PairLists.All(n => typeof(World).GetField(n, Fields) != null)
        && BodyLists.All(n => typeof(World).GetField(n, Fields) != null)
        && SearchLists.All(n => IslandHelper.GetField(n, BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public) != null);

    /// <summary>
    /// Room for a world of <paramref name="bodies"/> moving bodies among <paramref name="statics"/> static ones:
    /// touching pairs, pooled pair records, islands, and the broad phase's list of moved shapes.
    /// </summary>
    public static void ReserveWorld(World world, int bodies, int statics)
    {
        int all = bodies + statics;
        int pairs = Math.Max(512, bodies * PairsPerBody);
        if (ArbiterMap?.GetValue(world) is { } map && map.GetType().GetField("dictionaries", Fields)?.GetValue(map) is Array shards)
        {
            // Pairs spread over the shards by their hash, not evenly: room for twice a shard's share.
            foreach (var shard in shards) Ensure(shard, 2 * pairs / Math.Max(1, shards.Length) + 8);
        }
        foreach (var name in PairLists) Ensure(typeof(World).GetField(name, Fields)?.GetValue(world), pairs);
        // Every body, static ones too, is an island of its own until it touches another.
        foreach (var name in BodyLists) Ensure(typeof(World).GetField(name, Fields)?.GetValue(world), all * 2);
        Ensure(MovedProxies?.GetValue(world.DynamicTree), all);
        foreach (var name in SearchLists)
        {
            // Made on first use: made here with room instead.
            var field = IslandHelper?.GetField(name, BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public);
            if (field == null) continue;
            if (field.GetValue(null) is { } list) Ensure(list, bodies * 2);
            else field.SetValue(null, Activator.CreateInstance(field.FieldType, bodies * 2));
        }
        WarmPenetrationSolver();
        Fill(ArbiterPool?.GetValue(world), pairs, null);
        FillSweeps(world, bodies * SweptShapesPerBody);
        Fill(IslandPool?.GetValue(world), bodies, IslandBodies);
        if (IslandBodies != null)
        {
            foreach (var island in world.Islands) Ensure(IslandBodies.GetValue(island), BodiesPerIsland);
        }
    }

    /// <summary>
    /// Jitter's solver for deep overlaps makes its working buffers (35 KB, once per thread) the first time two shapes
    /// sink further into each other than its quick search trusts: a hard crash, often minutes into play. One deep
    /// overlap solved here, on the thread that steps the world, makes them before play starts; the buffers are
    /// filled afresh by every solve, so nothing of this one carries over.
    /// </summary>
    private static void WarmPenetrationSolver()
    {
        var box = new Jitter2.Collision.Shapes.BoxShape(1f);
        var offset = new Jitter2.LinearMath.JVector(0.25f, 0.1f, 0.05f);
        Jitter2.Collision.NarrowPhase.MprEpa(box, box, Jitter2.LinearMath.JQuaternion.Identity, offset, out _, out _, out _, out _);
    }

    /// <summary>
    /// Search records for swept (fast) shapes: Jitter makes one the first time a step sweeps more shapes than ever
    /// before, each with a list of hits that grows as it finds them.
    /// </summary>
    private static void FillSweeps(World world, int count)
    {
        if (SweepQueries?.GetValue(world) is not IList queries || SweepQuery == null || SweepQuery.GetConstructor([typeof(World)]) == null) return;
        Ensure(queries, count);
        while (queries.Count < count)
        {
            var query = Activator.CreateInstance(SweepQuery, world)!;
            Ensure(SweepHits?.GetValue(query), HitsPerSweep);
            queries.Add(query);
        }
    }

    /// <summary>Room for a body's contacts and neighbours.</summary>
    public static void ReserveBody(JBody body, bool moving)
    {
        int n = moving ? ContactsPerBody : ContactsPerStatic;
        // Every static of a town comes through here while it loads: typed calls, no reflective ones.
        if (BodyContacts?.GetValue(body) is HashSet<Jitter2.Dynamics.Arbiter> contacts) contacts.EnsureCapacity(n);
        if (BodyConnections?.GetValue(body) is List<JBody> connections && connections.Capacity < n) connections.Capacity = n;
    }

    /// <summary>Tops a pool (a stack) up to <paramref name="count"/> fresh items, each with room in its own set if it has one.</summary>
    private static void Fill(object? pool, int count, FieldInfo? inner)
    {
        if (pool is not ICollection stack) return;
        var type = pool.GetType();
        var item = type.GetGenericArguments()[0];
        var push = type.GetMethod("Push");
        if (push == null) return;
        // What is in use comes back to the pool too: room for both.
        Ensure(pool, count * 2);
        for (int i = stack.Count; i < count; i++)
        {
            var fresh = Activator.CreateInstance(item)!;
            if (inner != null) Ensure(inner.GetValue(fresh), BodiesPerIsland);
            push.Invoke(pool, [fresh]);
        }
    }

    /// <summary>Room for at least <paramref name="capacity"/> items in a list, set, map, queue, stack or Jitter bag.</summary>
    private static void Ensure(object? collection, int capacity)
    {
        if (collection == null) return;
        var type = collection.GetType();
        if (type.GetProperty("Value") is { } value && type.Name.StartsWith("ThreadLocal", StringComparison.Ordinal))
        {
            Ensure(value.GetValue(collection), capacity);
            return;
        }
        if (type.GetMethod("EnsureCapacity", [typeof(int)]) is { } ensure)
        {
            ensure.Invoke(collection, [capacity]);
            return;
        }
        // Jitter's bag keeps its items in an array it doubles when full.
        if (type.GetField("array", Fields) is { } field && field.GetValue(collection) is Array items && items.Length < capacity)
        {
            var larger = Array.CreateInstance(items.GetType().GetElementType()!, capacity);
            Array.Copy(items, larger, items.Length);
            field.SetValue(collection, larger);
        }
    }
}
