using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace SpireCrowd.Platform;

/// <summary>
/// The runtime's physics: a Jitter2 world stepped at a fixed 1/60 s from an accumulator over the scaled frame
/// time, single-threaded. Each step first brings the world in line with the scene (owners of colliders, poses
/// moved by game code, sizes), then steps, writes moving bodies back to their transforms and delivers the
/// step's trigger and collision messages.
/// </summary>
internal sealed class PhysicsSystem : IDisposable
{
    public const float FixedStep = 1f / 60f;

    /// <summary>Steps one frame may catch up; a longer stall is dropped rather than simulated in a burst.</summary>
    public const int MaxStepsPerFrame = 4;

    // Frame times that are a float off a whole number of steps still count as one.
    private const double StepTolerance = 1e-6;

    // Bodies that move never sleep: a sleeping body stops reporting triggers and contacts.
    private static readonly TimeSpan NeverSleep = TimeSpan.FromDays(3650);

    private static readonly JVector Gravity = new(0f, -9.81f, 0f);

    /// <summary>
    /// The most a step's contacts may add to a body's speed. A light body caught between immovable ones and a heavy
    /// pusher, as a fallen fighter inside a packed formation is, gets an impulse from the solver that would fling it
    /// (and what it touches) across the tower; pushes and knocks stay far below this.
    /// </summary>
    public const float MaxContactBoost = 10f;

    private World? world;
    private readonly ContactFilter filter;
    private readonly DeepContactFilter deepFilter = new();
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> colliders = new();
    private readonly Dictionary<ulong, Collider> byShapeId = new();
    // Pairs that touch: the shipped 116 against 27 holds a thousand at once (triggers included), so twice that is made
    // ahead and new pairs in a fight's frames allocate nothing.
    private const int PreparedPairs = 2048;
    // Jitter2's contacts, solid pairs only: under four hundred at once in that fight.
    private const int PreparedContacts = 1024;
    // Bodies swept in one step, and what they hit: as the shipped 116 against 27 ends, dozens of falling bodies and
    // coins at once (past 64 in one step).
    private const int SweptRoom = 256;
    // Hits a swept shape may have in one step: a coin flung through the shipped 116 against 27 passes more than 16.
    private const int SweptHits = 32;

    private readonly Dictionary<long, ContactPair> pairs = new(PreparedPairs);
    private readonly Stack<ContactPair> pairPool = new(PreparedPairs);
    private readonly Stack<RigidBody> spareBodies = new();
    // Bodies the game moved since the last step, whose shapes are refreshed once their colliders are in place.
    private readonly List<RigidBody> teleported = new();
    private readonly Stack<RigidBody> spareStatics = new();
    private List<ContactPair> touched = new(PreparedPairs);
    private List<ContactPair> previous = new(PreparedPairs);
    // Receivers of nested sends stack up here; room for a few objects of many components each.
    private readonly List<Component> receivers = new(64);
    // Colliders prepared and not switched on yet: the shape table and the collider list keep room for them.
    private readonly List<Collider> waiting = new();
    private double accumulator;
    private bool ownersDirty;
    private bool roomUnready;
    private int nextColliderId;

    /// <summary>Fixed steps simulated so far.</summary>
    internal int stepCount;

    public PhysicsSystem()
    {
        filter = new ContactFilter(this);
        for (int i = 0; i < PreparedPairs; i++) pairPool.Push(new ContactPair { pooled = true });
    }

    // The touched pairs' keys, sorted together with them: a sort on plain numbers is several times quicker than one
    // through a comparison, and keys are unique, so the order is the same.
    private long[] touchedKeys = new long[PreparedPairs];

    private World World => world ??= CreateWorld();

    /// <summary>Jitter2's broad phase, for tests.</summary>
    internal DynamicTree BroadPhase => World.DynamicTree;

    private World CreateWorld()
    {
        var w = new World
        {
            Gravity = Gravity,
            BroadPhaseFilter = filter,
            // No triangle meshes here, so the default edge filter is not wanted; deep overlaps are clamped instead.
            NarrowPhaseFilter = deepFilter,
            // The broad phase keeps its pairs in a table hashed with the process's random seed, so the order contacts
            // are found in differs between processes; this solver sorts them first, so a seeded run repeats anywhere.
            SolveMode = SolveMode.Deterministic,
        };
        filter.world = w;
        w.PostSubStep += ReinsertMoved;
        WorldRoom.FillArbiterPool(w, PreparedContacts);
        WorldRoom.FitContacts(w, PreparedContacts);
        WorldRoom.FitContinuous(w, SweptRoom, SweptHits);
        // Jitter2 makes this thread's tables for deep contacts (35 KB) at the first one, in the middle of a step.
        var ball = new SphereShape(1f);
        NarrowPhase.Collision(ball, ball, JQuaternion.Identity, JVector.Zero, out _, out _, out _, out _);
        return w;
    }

    /// <summary>Runs the fixed steps due for a frame of <paramref name="deltaTime"/> scaled seconds.</summary>
    public void Step(float deltaTime)
    {
        if (!(deltaTime > 0f)) return;
        accumulator += deltaTime;
        int steps = 0;
        while (accumulator + StepTolerance >= FixedStep)
        {
            if (steps == MaxStepsPerFrame)
            {
                // Keep only the fraction of a step still owed; a rounding error short of a whole step is none.
                accumulator %= FixedStep;
                if (accumulator + StepTolerance >= FixedStep) accumulator = 0;
                break;
            }
            accumulator -= FixedStep;
            steps++;
            SimulateStep();
        }
    }

    /// <summary>Forgets time owed and contacts seen, e.g. between scenes. Bodies and colliders are removed by their own hooks.</summary>
    public void Clear()
    {
        accumulator = 0;
        foreach (var p in pairs.Values) p.removed = true;
        pairs.Clear();
        ReleaseStale();
    }

    public void Dispose()
    {
        world?.Dispose();
        world = null;
    }

    /// <summary>A transform changed parent, which can change which body a collider belongs to.</summary>
    internal void MarkHierarchyChanged() => ownersDirty = true;

    // ---- Registration (component hooks) ----

    internal void Add(Rigidbody rb)
    {
        if (rb.system is not null) return;
        rb.system = this;
        rb.slot = bodies.Count;
        bodies.Add(rb);

        var b = TakeBody();
        b.DeactivationTime = NeverSleep;
        rb.body = b;
        rb.ApplySettings();
        var t = rb.transform;
        b.Position = t.position;
        b.Orientation = t.rotation;
        rb.syncedVersion = t.version;
        rb.TakePendingVelocities();
        ownersDirty = true;
    }

    internal void Remove(Rigidbody rb)
    {
        if (!ReferenceEquals(rb.system, this)) return;
        var b = rb.body!;
        // Its colliders fall back to a parent body or become static at the next step.
        for (int i = rb.colliders.Count - 1; i >= 0; i--) Disown(rb.colliders[i]);
        rb.KeepVelocities();
        ParkBody(b);
        rb.body = null;
        SlotList.Remove(bodies, rb.slot, static (r, i) => r.slot = i);
        rb.slot = -1;
        rb.system = null;
        ownersDirty = true;
    }

    internal void Add(Collider c)
    {
        if (c.system is not null) return;
        c.system = this;
        if (c.id == 0) c.id = ++nextColliderId;
        c.prepared = false;
        // A collider enabled again brings back the shape it had.
        if (c.shape is not null) byShapeId[c.shape.ShapeId] = c;
        c.slot = colliders.Count;
        colliders.Add(c);
        c.geometryDirty = true;
        ownersDirty = true;
    }

    /// <summary>Builds the shape of a collider not in play and parks a body for it, static or moving as it will be held.</summary>
    internal void Prepare(Collider c)
    {
        if (c.system is not null || c.shape is not null) return;
        var scale = c.transform.lossyScale;
        var primitive = c.CreatePrimitive(scale);
        if (primitive is null) return;
        c.shapeScale = scale;
        c.shape = new ColliderShape(c, primitive);
        ShapeMetrics.Measure(c, primitive);
        c.shapeTranslation = new Vector3(float.NaN);
        c.prepared = true;
        // Room in the shape table and the collider list for every prepared collider at once, so switching them on
        // never grows them. Those switched on or destroyed since are let go only when the list is full.
        if (waiting.Count == waiting.Capacity) waiting.RemoveAll(static w => !w.prepared || w.isDestroyed);
        waiting.Add(c);
        int room = byShapeId.Count + waiting.Count;
        if (byShapeId.EnsureCapacity(0) < room) byShapeId.EnsureCapacity(room * 2);
        colliders.EnsureCapacity(colliders.Count + waiting.Count);
        var rb = c.GetComponentInParent<Rigidbody>(true);
        // Its body's collider list gets room too, for when the body takes it.
        rb?.colliders.EnsureCapacity(rb.colliders.Count + 1);
        var b = NewBody();
        if (rb is not null) ParkBody(b);
        else
        {
            b.MotionType = MotionType.Static;
            spareStatics.Push(b);
        }
    }

    internal void Remove(Collider c)
    {
        if (!ReferenceEquals(c.system, this)) return;
        Disown(c);
        // The collider keeps its shape, so enabling it again (a pooled object) builds none.
        if (c.shape is not null) byShapeId.Remove(c.shape.ShapeId);
        RemovePairsOf(c);
        SlotList.Remove(colliders, c.slot, static (x, i) => x.slot = i);
        c.slot = -1;
        c.system = null;
    }

    // ---- One fixed step ----

    /// <summary>The runtime's allocation probe while the benchmark asks where frames allocate.</summary>
    internal AllocationProbe? probe;

    private void SimulateStep()
    {
        stepCount++;
        if (bodies.Count == 0 && colliders.Count == 0 && pairs.Count == 0) return;

        probe?.End("physics");
        SyncScene();
        if (roomUnready) MakeRoom();
        probe?.End("physics.sync");
        substep = 0;
        World.Step(FixedStep, multiThread: false);
        LimitContactBoost();
        probe?.End("physics.world");
        CollectContacts();
        // Pairs are found in the broad phase's hash order; messages go out in the order the colliders were made.
        SortTouched();
        WriteBack();
        probe?.End("physics.collect");
        try
        {
            Deliver();
        }
        finally
        {
            ReleaseStale();
        }
    }

    private void SyncScene()
    {
        if (ownersDirty) ResolveOwners();

        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            var t = rb.transform;
            if (t.version != rb.syncedVersion)
            {
                // Game code moved it: a kinematic body follows, a dynamic one is teleported.
                var rotation = t.rotation;
                // A body the game turns itself stops spinning from contacts, unless the game also spun it.
                if (b.MotionType == MotionType.Dynamic && !rb.angularVelocityWritten && !PhysicsMath.Near(rotation, b.Orientation))
                    b.AngularVelocity = JVector.Zero;
                Place(b, t.position, rotation);
                teleported.Add(b);
                rb.syncedVersion = t.version;
            }
            rb.angularVelocityWritten = false;
            rb.stepStartVelocity = b.Velocity;
        }

        for (int i = 0; i < colliders.Count; i++) SyncCollider(colliders[i]);

        // Only now that its colliders have their new place on it: a crowd member put on the battle floor moves its
        // body onto its standing body's place while that one's offset drops to nothing, and the old offset on the new
        // pose would stack the whole crowd on the tower's axis for a moment.
        for (int i = 0; i < teleported.Count; i++) RefreshShapes(teleported[i]);
        teleported.Clear();

        for (int i = 0; i < bodies.Count; i++) ChooseDetection(bodies[i]);

        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.massDirty) continue;
            rb.massDirty = false;
            if (!rb.isKinematic) rb.body!.SetMassInertia(rb.mass);
        }
    }

    /// <summary>
    /// Continuous detection only for a moving body that would cross the thinnest half-width of its solid colliders
    /// within one step: anything slower cannot pass through a collider, and the sweeps cost most of a crowded step.
    /// </summary>
    private static void ChooseDetection(Rigidbody rb)
    {
        var b = rb.body!;
        bool fast = false;
        if (rb.collisionDetectionMode != CollisionDetectionMode.Discrete && b.MotionType == MotionType.Dynamic)
        {
            float thinnest = float.MaxValue;
            var list = rb.colliders;
            for (int k = 0; k < list.Count; k++)
                if (list[k].shape is not null && !list[k].isTrigger) thinnest = MathF.Min(thinnest, list[k].thickness);
            float reach = rb.stepStartVelocity.Length() * FixedStep;
            fast = thinnest != float.MaxValue && reach > thinnest;
        }
        if (b.EnableCcd != fast) b.EnableCcd = fast;
    }

    /// <summary>Gives every collider to the nearest live body above it, or to a static body of its own.</summary>
    private void ResolveOwners()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var owner = FindOwner(c);
            if (c.holder is not null && ReferenceEquals(owner, c.owner)) continue;
            Disown(c);
            c.owner = owner;
            owner?.colliders.Add(c);
            c.geometryDirty = true;
        }
        ownersDirty = false;
    }

    private static Rigidbody? FindOwner(Collider c)
    {
        for (Transform? t = c.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { body: not null } rb) return rb;
        }
        return null;
    }

    private void SyncCollider(Collider c)
    {
        var t = c.transform;
        // Unhold leaves the version stale, so a collider waiting for a holder always gets here.
        if (t.version == c.syncedVersion && !c.geometryDirty) return;
        c.syncedVersion = t.version;

        var scale = t.lossyScale;
        if (c.geometryDirty || !PhysicsMath.Near(scale, c.shapeScale)) UpdateGeometry(c, scale);
        c.geometryDirty = false;
        var shape = c.shape;
        if (shape is null) return;

        // Where the shape sits in its holder's frame.
        Vector3 translation;
        Quaternion rotation;
        var owner = c.owner;
        if (owner is null)
        {
            var holder = c.staticBody ??= CreateStaticBody();
            Vector3 pos = t.position;
            Quaternion rot = t.rotation;
            if (!PhysicsMath.Near(pos, holder.Position) || !PhysicsMath.Near(rot, holder.Orientation))
            {
                Teleport(holder, pos, rot);
            }
            translation = c.center * scale;
            rotation = c.axisRotation;
        }
        else
        {
            var bt = owner.transform;
            var inv = Quaternion.Conjugate(bt.rotation);
            translation = Vector3.Transform(t.TransformPoint(c.center) - bt.position, inv);
            rotation = Quaternion.Normalize(inv * t.rotation * c.axisRotation);
        }

        bool poseChanged = !PhysicsMath.Near(translation, c.shapeTranslation) || !PhysicsMath.Near(rotation, c.shapeRotation);
        if (poseChanged || c.holder is null)
        {
            c.shapeTranslation = translation;
            c.shapeRotation = rotation;
            shape.Transformation = JMatrix.CreateFromQuaternion(rotation);
            shape.Translation = translation;
            // The shape's own bounds follow at once, its place in the broad phase only at the end of a step:
            // refresh it so this step already sees the new pose.
            if (c.holder is not null) World.DynamicTree.Update(shape);
        }

        if (c.holder is null)
        {
            var holder = owner is null ? c.staticBody! : owner.body!;
            holder.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.holder = holder;
            if (owner is not null) owner.massDirty = true;
        }
        else if (poseChanged && owner is not null)
        {
            owner.massDirty = true;
        }
    }

    /// <summary>
    /// Jitter2's pose setters take every shape of the body out of the broad phase and put it back, which costs most of
    /// a step when the game moves a whole crowd each frame. The pose is written raw instead and each shape's bounds
    /// refreshed; a shape goes back into the tree only when it left the margin the tree keeps around it, as Jitter2's
    /// own end-of-step update does, so this step already sees the new pose either way.
    /// </summary>
    private void Teleport(RigidBody b, Vector3 position, Quaternion rotation)
    {
        Place(b, position, rotation);
        RefreshShapes(b);
    }

    private static void Place(RigidBody b, Vector3 position, Quaternion rotation)
    {
        ref var data = ref b.Data;
        data.Orientation = rotation;
        data.Position = position;
    }

    private void RefreshShapes(RigidBody b)
    {
        var tree = World.DynamicTree;
        var shapes = b.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            shape.UpdateWorldBoundingBox();
            int node = ((IDynamicTreeProxy)shape).NodePtr;
            if (node >= 0 && tree.Nodes[node].ExpandedBox.Contains(shape.WorldBoundingBox)) continue;
            if (node < 0 || shape is not ColliderShape ours)
            {
                tree.Update(shape);
                continue;
            }
            // Jitter2 re-inserts a shape with no margin at all, so a body moved a little every frame would go out
            // and back in every frame; it goes back with a margin the next few moves stay inside.
            ours.Inflate(TeleportMargin);
            Reinsert(tree, ours);
            ours.UpdateWorldBoundingBox();
        }
    }

    /// <summary>
    /// Jitter2's own end-of-step update puts a shape that left its room in the broad phase back in without taking
    /// out the pairs it had; they linger until its pruning, a 128th of the pair table a step, comes by. In a crowded
    /// fight they soon outnumber the live pairs, so the table (16 384 slots, doubled when half full) grows in the
    /// middle of a step (256 KB), shrinks again as the fight thins (128 KB), and every step walks all of it. Once
    /// the bodies have moved (after the last substep) each moving shape that left its room is put back here the way a
    /// teleported one is, its old pairs taken out, so that update finds nothing left to move.
    /// </summary>
    private void ReinsertMoved(TimeStep step)
    {
        if (++substep < step.SubstepCount) return;
        var tree = World.DynamicTree;
        float dt = step.StepDt;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i].body!;
            var shapes = b.Shapes;
            for (int k = 0; k < shapes.Count; k++)
            {
                if (shapes[k] is not ColliderShape ours) continue;
                int node = ((IDynamicTreeProxy)ours).NodePtr;
                if (node < 0) continue;
                // The bounds that update is about to give it (swept ahead under continuous detection); a shape just
                // switched on is put back by that update whatever its bounds.
                ours.UpdateWorldBoundingBox(dt);
                ref readonly var room = ref tree.Nodes[node];
                if (!room.ForceUpdate && room.ExpandedBox.Contains(ours.WorldBoundingBox)) continue;
                ours.Lead((Vector3)b.Velocity * MovedLead, MovedMargin);
                Reinsert(tree, ours);
                ours.UpdateWorldBoundingBox(dt);
            }
        }
    }

    /// <summary>Puts a shape back into the broad phase with its current world bounds as its room, its old pairs taken out.</summary>
    private static void Reinsert(DynamicTree tree, ColliderShape shape)
    {
        bool active = tree.IsActive(shape);
        tree.RemoveProxy(shape);
        tree.AddProxy(shape, active);
    }

    // Substeps run so far in the current step.
    private int substep;

    // The room a moved shape gets: its speed for this many seconds ahead, and this much on every side. Wider rooms
    // mean fewer shapes put back a step but more pairs; the shipped 116 against 27 peaks under 5 000 pairs with these.
    private const float MovedLead = 0.05f;
    private const float MovedMargin = 0.05f;

    /// <summary>Room a teleported shape gets in the broad phase: a crowd member moves up to a tenth of a unit a frame.</summary>
    private const float TeleportMargin = 0.3f;

    private RigidBody CreateStaticBody()
    {
        if (spareStatics.Count > 0) return spareStatics.Pop();
        var b = NewBody();
        b.MotionType = MotionType.Static;
        return b;
    }

    /// <summary>A parked Jitter2 body if there is one: bodies are reused, so objects enabled again allocate none.</summary>
    private RigidBody TakeBody() => spareBodies.Count > 0 ? spareBodies.Pop() : NewBody();

    private RigidBody NewBody()
    {
        roomUnready = true;
        return World.CreateRigidBody();
    }

    /// <summary>
    /// Contacts one body may hold at once without Jitter2 growing its tables: a role deep in a crowded fight touches
    /// about twenty, a boss in front of a formation up to 34.
    /// </summary>
    private const int ContactRoom = 48;

    /// <summary>
    /// Room in every island a moving body may join (theirs and the spare ones) for all moving bodies at once, and on
    /// every body for <see cref="ContactRoom"/> contacts: Jitter2 grows these in the middle of a step the first time
    /// they hold more than ever. Made again only after a body is made.
    /// </summary>
    private void MakeRoom()
    {
        roomUnready = false;
        var world = World;
        var all = world.RigidBodies;
        // A set's room is rounded up to a prime, so a body or two made later usually fits the room already made.
        int moving = bodies.Count + spareBodies.Count;
        // Every parked body may be switched on.
        bodies.EnsureCapacity(moving);
        teleported.EnsureCapacity(moving);
        if (all.Count > islandTableRoom)
        {
            islandTableRoom = 2 * all.Count;
            WorldRoom.FitIslandTables(world, islandTableRoom);
        }
        for (int i = 0; i < all.Count; i++)
        {
            var b = all[i];
            WorldRoom.FitBody(b, ContactRoom);
            if (b.MotionType != MotionType.Static) WorldRoom.FitIsland(b.Island, moving);
        }
        // Each body brought an island, and any of them may be spare at once.
        WorldRoom.FitSpareIslands(world, moving, all.Count);
    }

    // Room in the solver's tables of islands, doubled when the bodies outgrow it.
    private int islandTableRoom;

    /// <summary>
    /// Parks a body whose shapes are gone. A moving body stays kinematic, still and awake (Jitter2 does not wake a
    /// body that turns dynamic from static), a static one stays static; without shapes neither costs the world anything.
    /// </summary>
    private void ParkBody(RigidBody b)
    {
        b.EnableCcd = false;
        if (b.MotionType == MotionType.Static)
        {
            spareStatics.Push(b);
            return;
        }
        b.MotionType = MotionType.Kinematic;
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
        spareBodies.Push(b);
    }

    private void UpdateGeometry(Collider c, Vector3 scale)
    {
        c.shapeScale = scale;
        if (c.shape is not null && c.Resize(c.shape.primitive, scale))
        {
            ShapeMetrics.Measure(c, c.shape.primitive);
            if (c.owner is not null) c.owner.massDirty = true;
            // The shape's bounds only refresh when its pose is set; force that below.
            c.shapeTranslation = new Vector3(float.NaN);
            return;
        }

        Unhold(c);
        DropShape(c);
        var primitive = c.CreatePrimitive(scale);
        if (primitive is null) return;
        c.shape = new ColliderShape(c, primitive);
        ShapeMetrics.Measure(c, primitive);
        byShapeId[c.shape.ShapeId] = c;
        c.shapeTranslation = new Vector3(float.NaN);
    }

    /// <summary>Takes the collider's shape off its holder; the next sync puts it back.</summary>
    private static void Unhold(Collider c)
    {
        if (c.holder is not null && c.shape is not null) c.holder.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
        c.holder = null;
        if (c.owner is not null) c.owner.massDirty = true;
        c.syncedVersion = c.transform.version - 1;
    }

    /// <summary>Takes the collider's shape out and forgets the body it belonged to.</summary>
    private void Disown(Collider c)
    {
        Unhold(c);
        if (c.owner is not null)
        {
            c.owner.colliders.Remove(c);
            c.owner = null;
        }
        if (c.staticBody is not null && world is not null)
        {
            ParkBody(c.staticBody);
            c.staticBody = null;
        }
    }

    private void DropShape(Collider c)
    {
        if (c.shape is null) return;
        byShapeId.Remove(c.shape.ShapeId);
        c.shape = null;
    }

    // ---- Contacts ----

    /// <summary>Records that two colliders touch (or overlap, for triggers) in the current step.</summary>
    internal void Touch(Collider a, Collider b, bool trigger)
    {
        if (a.id > b.id) (a, b) = (b, a);
        long key = ContactPair.KeyOf(a, b);
        if (!pairs.TryGetValue(key, out var p))
        {
            p = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
            p.key = key;
            p.a = a;
            p.b = b;
            p.lastStep = int.MinValue;
            p.removed = false;
            p.pooled = false;
            p.trigger = trigger;
            a.pairCount++;
            b.pairCount++;
            pairs.Add(key, p);
        }
        if (p.lastStep == stepCount) return;
        p.entering = p.lastStep != stepCount - 1 || p.trigger != trigger;
        p.trigger = trigger;
        p.lastStep = stepCount;
        touched.Add(p);
    }

    /// <summary>Solid pairs are the contacts Jitter2 holds after the step.</summary>
    private void CollectContacts()
    {
        var contacts = World.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!byShapeId.TryGetValue(cd.Key.Key1, out var a) || !byShapeId.TryGetValue(cd.Key.Key2, out var b)) continue;
            // A pair made a trigger after it started touching keeps its contact until it parts; it pushes no more.
            if (a.isTrigger || b.isTrigger) continue;
            Touch(a, b, trigger: false);
        }
    }

    /// <summary>
    /// Takes back what the step's contacts added to a dynamic body's speed beyond <see cref="MaxContactBoost"/>, and
    /// the distance it moved with it. Slowing down, stopping and turning are left alone.
    /// </summary>
    private void LimitContactBoost()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            if (b.MotionType != MotionType.Dynamic) continue;
            Vector3 v = b.Velocity;
            var expected = rb.stepStartVelocity;
            if (b.AffectedByGravity) expected += (Vector3)Gravity * FixedStep;
            float speed = v.Length();
            float allowed = expected.Length() + MaxContactBoost;
            if (!(speed > allowed)) continue;
            var kept = v * (allowed / speed);
            b.Position -= (JVector)((v - kept) * FixedStep);
            b.Velocity = kept;
        }
    }

    private void SortTouched()
    {
        var items = CollectionsMarshal.AsSpan(touched);
        // The list only grows past its room by allocating itself; the keys follow it then.
        if (touchedKeys.Length < items.Length) touchedKeys = new long[touched.Capacity];
        var keys = touchedKeys.AsSpan(0, items.Length);
        for (int i = 0; i < items.Length; i++) keys[i] = items[i].key;
        keys.Sort(items);
    }

    private void WriteBack()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            if (rb.isKinematic && b.Velocity.LengthSquared() == 0f && b.AngularVelocity.LengthSquared() == 0f) continue;
            var t = rb.transform;
            t.SetPositionAndRotation(b.Position, b.Orientation);
            rb.syncedVersion = t.version;
            // Moving the body's transform also bumps its children's; their place on the body did not change.
            var list = rb.colliders;
            for (int k = 0; k < list.Count; k++) list[k].syncedVersion = list[k].transform.version;
        }
    }

    private void Deliver()
    {
        for (int i = 0; i < touched.Count; i++)
        {
            var p = touched[i];
            if (p.removed) continue;
            if (p.trigger)
            {
                var flag = p.entering ? HookSet.OnTriggerEnter : HookSet.OnTriggerStay;
                SendTrigger(p, p.a, p.b, flag);
                if (!p.removed) SendTrigger(p, p.b, p.a, flag);
            }
            else
            {
                var flag = p.entering ? HookSet.OnCollisionEnter : HookSet.OnCollisionStay;
                Fill(p.forA, p.a, p.b);
                Fill(p.forB, p.b, p.a);
                SendCollision(p, p.a, p.forA, flag);
                if (!p.removed) SendCollision(p, p.b, p.forB, flag);
            }
        }
    }

    private static void Fill(Collision collision, Collider self, Collider other)
    {
        collision.collider = other;
        collision.rigidbody = other.owner;
        var mine = self.owner is null ? Vector3.Zero : self.owner.stepStartVelocity;
        var theirs = other.owner is null ? Vector3.Zero : other.owner.stepStartVelocity;
        collision.relativeVelocity = theirs - mine;
    }

    private void SendTrigger(ContactPair p, Collider self, Collider other, HookSet flag)
    {
        var go = self.gameObject;
        Send(p, go, flag, other, null);
        var body = self.owner;
        if (body is not null && !body.isDestroyed && !ReferenceEquals(body.gameObject, go) && !p.removed)
            Send(p, body.gameObject, flag, other, null);
    }

    private void SendCollision(ContactPair p, Collider self, Collision collision, HookSet flag)
    {
        var go = self.gameObject;
        Send(p, go, flag, null, collision);
        var body = self.owner;
        if (body is not null && !body.isDestroyed && !ReferenceEquals(body.gameObject, go) && !p.removed)
            Send(p, body.gameObject, flag, null, collision);
    }

    private void Send(ContactPair p, GameObject go, HookSet flag, Collider? other, Collision? collision)
    {
        if (go.isDestroyed || !go.activeInHierarchy || !Listens(go, flag)) return;
        // Hooks may add or remove components; walk a copy.
        int start = receivers.Count;
        receivers.AddRange(go.components);
        try
        {
            for (int i = start; i < receivers.Count && !p.removed; i++)
            {
                var c = receivers[i];
                if (!c.isActiveAndEnabled || !HookTable.Has(c, flag)) continue;
                switch (flag)
                {
                    case HookSet.OnTriggerEnter: c.OnTriggerEnter(other!); break;
                    case HookSet.OnTriggerStay: c.OnTriggerStay(other!); break;
                    case HookSet.OnCollisionEnter: c.OnCollisionEnter(collision!); break;
                    case HookSet.OnCollisionStay: c.OnCollisionStay(collision!); break;
                }
                probe?.End("contact", c.GetType());
            }
        }
        finally
        {
            receivers.RemoveRange(start, receivers.Count - start);
        }
    }

    /// <summary>Whether a component of <paramref name="go"/> has the hook: most objects a body touches listen to nothing.</summary>
    private static bool Listens(GameObject go, HookSet flag)
    {
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
            if (HookTable.Has(components[i], flag)) return true;
        return false;
    }

    private void RemovePairsOf(Collider c)
    {
        if (c.pairCount == 0) return;
        foreach (var (_, p) in pairs)
        {
            if (!ReferenceEquals(p.a, c) && !ReferenceEquals(p.b, c)) continue;
            p.removed = true;
            pairs.Remove(p.key);
        }
    }

    /// <summary>Pools pairs not seen this step or whose colliders went away; this step's pairs become the previous ones.</summary>
    private void ReleaseStale()
    {
        for (int i = 0; i < previous.Count; i++)
        {
            var p = previous[i];
            if (p.removed || p.lastStep != stepCount) Release(p);
        }
        for (int i = 0; i < touched.Count; i++)
            if (touched[i].removed) Release(touched[i]);

        previous.Clear();
        for (int i = 0; i < touched.Count; i++)
            if (!touched[i].pooled) previous.Add(touched[i]);
        touched.Clear();
    }

    private void Release(ContactPair p)
    {
        if (p.pooled) return;
        if (!p.removed) pairs.Remove(p.key);
        p.a.pairCount--;
        p.b.pairCount--;
        p.a = null!;
        p.b = null!;
        p.forA.collider = null!;
        p.forA.rigidbody = null;
        p.forB.collider = null!;
        p.forB.rigidbody = null;
        p.pooled = true;
        pairPool.Push(p);
    }
}
