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
/// their room here, ahead. Jitter2 keeps these tables to itself; they are reached by reflection, once. A Jitter2
/// without one of them costs one log line and the room, never the start (<see cref="Lose"/>).
/// </summary>
internal static class WorldRoom
{
    private const BindingFlags Hidden = BindingFlags.NonPublic | BindingFlags.Instance;

    private static readonly string[] WorldPools = ["islandPool", "arbiterPool"];
    private static readonly string[] SplitSearches = ["LeftSearchQueue", "RightSearchQueue", "VisitedBodiesLeft", "VisitedBodiesRight"];

    // Bound once, at first use; a member Jitter2 no longer has leaves them unset and the room unmade (see Lose).
    private static Func<World, Stack<Island>> IslandPool = null!;
    private static Func<World, Stack<Arbiter>> ArbiterPool = null!;
    private static Func<Island, HashSet<RigidBody>> IslandBodies = null!;
    private static Func<RigidBody, HashSet<Arbiter>> BodyContacts = null!;
    private static Func<RigidBody, List<RigidBody>> BodyConnections = null!;
    // The split's two breadth-first searches, kept per thread by Jitter2 (made on first use).
    private static Func<Queue<RigidBody>>[] SplitQueues = null!;
    private static Func<List<RigidBody>>[] SplitLists = null!;
    private static Type ContinuousQuery = null!;
    private static FieldInfo ContinuousHits = null!;

    private static string? missing;
    private static readonly bool bound = Bind();

    /// <summary>
    /// Every member of Jitter2 reached here or by <see cref="ContactFilter"/>, as "Type.member" (a nested type as
    /// "Type+Nested"), so a test names the one a new version dropped. The contact shards' table is read from the
    /// type the world's table of contacts has.
    /// </summary>
    internal static IEnumerable<string> Members()
    {
        const string World = "Jitter2.World";
        foreach (var name in WorldPools) yield return $"{World}.{name}";
        yield return "Jitter2.Collision.Island.InternalBodies";
        yield return "Jitter2.Dynamics.RigidBody.InternalContacts";
        yield return "Jitter2.Dynamics.RigidBody.InternalConnections";
        foreach (var name in SplitSearches) yield return $"{HelperName}.{name}";
        foreach (var name in ContinuousTables) yield return $"{World}.{name}";
        yield return $"{World}.ccdQueries";
        yield return $"{World}+CcdQuery";
        yield return $"{World}+CcdQuery.Hits";
        foreach (var name in ContactTables) yield return $"{World}.{name}";
        yield return $"{World}.arbiters";
        foreach (var name in IslandTables) yield return $"{World}.{name}";
        yield return $"{World}.{ContactFilter.ContinuousPassFlag}";
    }

    private const string HelperName = "Jitter2.Collision.IslandHelper";

    /// <summary>The member the running Jitter2 lacks, as its lookup named it; null while every one is there.</summary>
    internal static string? Missing => missing;

    private static bool Bind()
    {
        try
        {
            IslandPool = Field<World, Stack<Island>>(WorldPools[0]);
            ArbiterPool = Field<World, Stack<Arbiter>>(WorldPools[1]);
            IslandBodies = Field<Island, HashSet<RigidBody>>("InternalBodies");
            BodyContacts = Field<RigidBody, HashSet<Arbiter>>("InternalContacts");
            BodyConnections = Field<RigidBody, List<RigidBody>>("InternalConnections");
            var helper = typeof(World).Assembly.GetType(HelperName) ?? throw new TypeLoadException($"Type '{HelperName}' not found.");
            SplitQueues = [Static<Queue<RigidBody>>(helper, SplitSearches[0]), Static<Queue<RigidBody>>(helper, SplitSearches[1])];
            SplitLists = [Static<List<RigidBody>>(helper, SplitSearches[2]), Static<List<RigidBody>>(helper, SplitSearches[3])];
            ContinuousQuery = typeof(World).GetNestedType("CcdQuery", BindingFlags.NonPublic)
                ?? throw new MissingMemberException(typeof(World).FullName, "CcdQuery");
            ContinuousHits = ContinuousQuery.GetField("Hits") ?? throw new MissingFieldException(ContinuousQuery.FullName, "Hits");
            return true;
        }
        catch (Exception e) when (Unreachable(e))
        {
            Lose(e);
            return false;
        }
    }

    // What a Jitter2 without a member, or with one of another type, throws at our lookups.
    private static bool Unreachable(Exception e) =>
        e is MissingMemberException or TypeLoadException or ArgumentException or InvalidCastException or TargetInvocationException;

    /// <summary>
    /// Gives up making room ahead, with one log line naming what is missing: Jitter2 then grows its tables as it
    /// would by itself, in the middle of a step, and the game plays on.
    /// </summary>
    internal static void Lose(Exception e)
    {
        if (missing is not null) return;
        missing = e is TargetInvocationException { InnerException: { } inner } ? inner.Message : e.Message;
        EngineLog.Warn($"physics: Jitter2 {typeof(World).Assembly.GetName().Version} cannot be reached as this build expects ({missing}); its tables are not made ready ahead and may grow during a step");
    }

    private static bool Usable => bound && missing is null;

    /// <summary>Takes back a loss a test caused; a member really missing stays lost.</summary>
    internal static void ResetForTests()
    {
        if (bound) missing = null;
    }

    /// <summary>Room on <paramref name="body"/> for <paramref name="contacts"/> contacts at once.</summary>
    public static void FitBody(RigidBody body, int contacts)
    {
        if (!Usable) return;
        BodyContacts(body).EnsureCapacity(contacts);
        // Only two moving bodies in contact are connected.
        if (body.MotionType != MotionType.Static) BodyConnections(body).EnsureCapacity(contacts);
    }

    /// <summary>Room in <paramref name="island"/> for <paramref name="bodies"/> bodies.</summary>
    public static void FitIsland(Island island, int bodies)
    {
        if (Usable) IslandBodies(island).EnsureCapacity(bodies);
    }

    /// <summary>
    /// Room for <paramref name="bodies"/> bodies in every spare island and in the searches of a split on this thread,
    /// and room in the pool for every island of <paramref name="islands"/>.
    /// </summary>
    public static void FitSpareIslands(World world, int bodies, int islands)
    {
        if (!Usable) return;
        var pool = IslandPool(world);
        pool.EnsureCapacity(islands);
        foreach (var island in pool) FitIsland(island, bodies);
        foreach (var queue in SplitQueues) queue().EnsureCapacity(bodies);
        foreach (var list in SplitLists) list().EnsureCapacity(bodies);
    }

    /// <summary>Fills the world's pool of spare contacts with <paramref name="count"/> of them.</summary>
    public static void FillArbiterPool(World world, int count)
    {
        if (!Usable) return;
        var pool = ArbiterPool(world);
        pool.EnsureCapacity(count);
        while (pool.Count < count) pool.Push(new Arbiter());
    }

    // Continuous detection's tables: the bodies and shapes swept in a step, one query a shape with its hits, the
    // contacts the sweeps made.
    private static readonly string[] ContinuousTables = ["ccdBodies", "ccdBodySet", "ccdShapes", "ccdContacts", "ccdPairs"];

    /// <summary>Room for <paramref name="bodies"/> bodies swept in one step, each with <paramref name="hits"/> hits.</summary>
    public static void FitContinuous(World world, int bodies, int hits)
    {
        if (!Usable) return;
        try
        {
            foreach (var name in ContinuousTables) EnsureCapacity(Read(world, name), bodies);
            var queries = (System.Collections.IList)Read(world, "ccdQueries");
            while (queries.Count < bodies) queries.Add(Activator.CreateInstance(ContinuousQuery, world));
            foreach (var query in queries)
                EnsureCapacity(ContinuousHits.GetValue(query) ?? throw new MissingFieldException(ContinuousQuery.FullName, "Hits"), hits);
        }
        catch (Exception e) when (Unreachable(e)) { Lose(e); }
    }

    // The step's tables of contacts: all contacts by pair (in shards), those made or broken this step and their
    // order for the solver.
    private static readonly string[] ContactTables = ["sortedContacts", "dispatchArbiters", "retiredArbiters", "deferredArbiters", "brokenArbiters"];

    /// <summary>Room for <paramref name="contacts"/> contacts at once in the step's tables.</summary>
    public static void FitContacts(World world, int contacts)
    {
        if (!Usable) return;
        try
        {
            foreach (var name in ContactTables) EnsureCapacity(Read(world, name), contacts);
            var sharded = Read(world, "arbiters");
            var shards = (Array)(sharded.GetType().GetField("dictionaries", Hidden)?.GetValue(sharded)
                ?? throw new MissingFieldException(sharded.GetType().FullName, "dictionaries"));
            // Pairs spread over the shards by hash; twice an even share, so an uneven spread still fits.
            foreach (var shard in shards) EnsureCapacity(shard!, 2 * contacts / shards.Length + 8);
        }
        catch (Exception e) when (Unreachable(e)) { Lose(e); }
    }

    // The solver's order of islands: each active body's island and the range of contacts each island solves.
    private static readonly string[] IslandTables = ["handleToIsland", "islandRanges"];

    /// <summary>Room for <paramref name="bodies"/> bodies, each its own island, in the solver's tables of islands.</summary>
    public static void FitIslandTables(World world, int bodies)
    {
        if (!Usable) return;
        try
        {
            foreach (var name in IslandTables) EnsureCapacity(Read(world, name), bodies);
        }
        catch (Exception e) when (Unreachable(e)) { Lose(e); }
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

    private static Func<TValue> Static<TValue>(Type owner, string property)
    {
        var getter = owner.GetProperty(property, BindingFlags.NonPublic | BindingFlags.Static)?.GetMethod
            ?? throw new MissingMemberException(owner.FullName, property);
        return getter.CreateDelegate<Func<TValue>>();
    }
}
