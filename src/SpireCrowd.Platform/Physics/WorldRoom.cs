using System.Linq.Expressions;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace SpireCrowd.Platform;

/// <summary>
/// Jitter2 grows some of its tables the first time they hold more than ever before, in the middle of a step: each
/// island's set of bodies, the searches that split an island, each body's contacts and the bodies it touches, the
/// pool of spare contacts, the step's tables of contacts and islands, and the tables of continuous detection. A crowd's
/// islands merge and split all through a fight and any island object may come to hold most of the crowd, so they get
/// their room here, ahead. Jitter2 keeps these tables to itself; they are reached by reflection, once.
/// </summary>
internal static class WorldRoom
{
    private const BindingFlags Hidden = BindingFlags.NonPublic | BindingFlags.Instance;

    private static readonly Func<World, Stack<Island>> IslandPool = Field<World, Stack<Island>>("islandPool");
    private static readonly Func<World, Stack<Arbiter>> ArbiterPool = Field<World, Stack<Arbiter>>("arbiterPool");
    private static readonly Func<Island, HashSet<RigidBody>> IslandBodies = Field<Island, HashSet<RigidBody>>("InternalBodies");
    private static readonly Func<RigidBody, HashSet<Arbiter>> BodyContacts = Field<RigidBody, HashSet<Arbiter>>("InternalContacts");
    private static readonly Func<RigidBody, List<RigidBody>> BodyConnections = Field<RigidBody, List<RigidBody>>("InternalConnections");

    // The split's two breadth-first searches, kept per thread by Jitter2 (made on first use).
    private static readonly Type IslandHelper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper", throwOnError: true)!;
    private static readonly Func<Queue<RigidBody>>[] SplitQueues =
        [Static<Queue<RigidBody>>("LeftSearchQueue"), Static<Queue<RigidBody>>("RightSearchQueue")];
    private static readonly Func<List<RigidBody>>[] SplitLists =
        [Static<List<RigidBody>>("VisitedBodiesLeft"), Static<List<RigidBody>>("VisitedBodiesRight")];

    /// <summary>Room on <paramref name="body"/> for <paramref name="contacts"/> contacts at once.</summary>
    public static void FitBody(RigidBody body, int contacts)
    {
        BodyContacts(body).EnsureCapacity(contacts);
        // Only two moving bodies in contact are connected.
        if (body.MotionType != MotionType.Static) BodyConnections(body).EnsureCapacity(contacts);
    }

    /// <summary>Room in <paramref name="island"/> for <paramref name="bodies"/> bodies.</summary>
    public static void FitIsland(Island island, int bodies) => IslandBodies(island).EnsureCapacity(bodies);

    /// <summary>
    /// Room for <paramref name="bodies"/> bodies in every spare island and in the searches of a split on this thread,
    /// and room in the pool for every island of <paramref name="islands"/>.
    /// </summary>
    public static void FitSpareIslands(World world, int bodies, int islands)
    {
        var pool = IslandPool(world);
        pool.EnsureCapacity(islands);
        foreach (var island in pool) FitIsland(island, bodies);
        foreach (var queue in SplitQueues) queue().EnsureCapacity(bodies);
        foreach (var list in SplitLists) list().EnsureCapacity(bodies);
    }

    /// <summary>Fills the world's pool of spare contacts with <paramref name="count"/> of them.</summary>
    public static void FillArbiterPool(World world, int count)
    {
        var pool = ArbiterPool(world);
        pool.EnsureCapacity(count);
        while (pool.Count < count) pool.Push(new Arbiter());
    }

    // Continuous detection's tables: the bodies and shapes swept in a step, one query a shape with its hits, the
    // contacts the sweeps made.
    private static readonly string[] ContinuousTables = ["ccdBodies", "ccdBodySet", "ccdShapes", "ccdContacts", "ccdPairs"];
    private static readonly Type ContinuousQuery = typeof(World).GetNestedType("CcdQuery", BindingFlags.NonPublic)
        ?? throw new MissingMemberException(typeof(World).FullName, "CcdQuery");

    /// <summary>Room for <paramref name="bodies"/> bodies swept in one step, each with <paramref name="hits"/> hits.</summary>
    public static void FitContinuous(World world, int bodies, int hits)
    {
        foreach (var name in ContinuousTables) EnsureCapacity(Read(world, name), bodies);
        var queries = (System.Collections.IList)Read(world, "ccdQueries");
        while (queries.Count < bodies) queries.Add(Activator.CreateInstance(ContinuousQuery, world));
        foreach (var query in queries)
            EnsureCapacity(ContinuousQuery.GetField("Hits")?.GetValue(query) ?? throw new MissingFieldException(ContinuousQuery.FullName, "Hits"), hits);
    }

    // The step's tables of contacts: all contacts by pair (in shards), those made or broken this step and their
    // order for the solver.
    private static readonly string[] ContactTables = ["sortedContacts", "dispatchArbiters", "retiredArbiters", "deferredArbiters", "brokenArbiters"];

    /// <summary>Room for <paramref name="contacts"/> contacts at once in the step's tables.</summary>
    public static void FitContacts(World world, int contacts)
    {
        foreach (var name in ContactTables) EnsureCapacity(Read(world, name), contacts);
        var sharded = Read(world, "arbiters");
        var shards = (Array)(sharded.GetType().GetField("dictionaries", Hidden)?.GetValue(sharded)
            ?? throw new MissingFieldException(sharded.GetType().FullName, "dictionaries"));
        // Pairs spread over the shards by hash; twice an even share, so an uneven spread still fits.
        foreach (var shard in shards) EnsureCapacity(shard!, 2 * contacts / shards.Length + 8);
    }

    // The solver's order of islands: each active body's island and the range of contacts each island solves.
    private static readonly string[] IslandTables = ["handleToIsland", "islandRanges"];

    /// <summary>Room for <paramref name="bodies"/> bodies, each its own island, in the solver's tables of islands.</summary>
    public static void FitIslandTables(World world, int bodies)
    {
        foreach (var name in IslandTables) EnsureCapacity(Read(world, name), bodies);
    }

    private static object Read(World world, string field) =>
        typeof(World).GetField(field, Hidden)?.GetValue(world) ?? throw new MissingFieldException(typeof(World).FullName, field);

    private static void EnsureCapacity(object table, int count)
    {
        var ensure = table.GetType().GetMethod("EnsureCapacity", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, [typeof(int)])
            ?? throw new MissingMethodException(table.GetType().FullName, "EnsureCapacity");
        ensure.Invoke(table, [count]);
    }

    private static Func<TOwner, TValue> Field<TOwner, TValue>(string name)
    {
        var field = typeof(TOwner).GetField(name, Hidden)
            ?? throw new MissingFieldException(typeof(TOwner).FullName, name);
        var owner = Expression.Parameter(typeof(TOwner));
        return Expression.Lambda<Func<TOwner, TValue>>(Expression.Field(owner, field), owner).Compile();
    }

    private static Func<TValue> Static<TValue>(string property)
    {
        var getter = IslandHelper.GetProperty(property, BindingFlags.NonPublic | BindingFlags.Static)?.GetMethod
            ?? throw new MissingMemberException(IslandHelper.FullName, property);
        return getter.CreateDelegate<Func<TValue>>();
    }
}
