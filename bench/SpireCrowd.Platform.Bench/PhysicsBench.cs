/*
 * Times whole frames of a host whose scene is mostly physics, and counts the contact messages they
 * deliver. Run builds the scene, steps 600 frames to warm up, clears the shared counters and then
 * measures 600 more. During those frames BenchOrbit moves the crowd from Update, while
 * BenchContacts on the crowd and the falling bodies adds to the static counters that Run reads at
 * the end.
 */
using System.Diagnostics;
using System.Numerics;
using SpireCrowd.Platform;

namespace SpireCrowd.Platform.Bench;

/// <summary>Turns a crowd member's root about the tower axis and bobs it, as the crowd's movers do from game code.</summary>
public sealed class BenchOrbit : Component
{
    public float degreesPerSecond = 60f;
    public float phase;

    /// <summary>
    /// The root stands on the tower axis, so turning it carries its child round in a circle. Height
    /// follows 2 + 1.5 × sin(phase), between 0.5 and 3.5, while x and z are kept.
    /// </summary>
    protected internal override void Update()
    {
        phase += Time.deltaTime;
        transform.Rotate(0, degreesPerSecond * Time.deltaTime, 0);
        var p = transform.position;
        transform.position = new Vector3(p.X, 2f + 1.5f * MathF.Sin(phase), p.Z);
    }
}

/// <summary>Counts contact messages without allocating.</summary>
public sealed class BenchContacts : Component
{
    /// <summary>
    /// Static, so all instances add to the same totals; Run must clear them before it measures.
    /// </summary>
    public static int triggers;
    public static int collisions;

    /// <summary>
    /// Enter and stay both count, so a lasting contact adds again with each stay message: the
    /// totals are messages, not pairs.
    /// </summary>
    protected internal override void OnTriggerEnter(Collider other) => triggers++;
    protected internal override void OnTriggerStay(Collider other) => triggers++;
    protected internal override void OnCollisionEnter(Collision collision) => collisions++;
    protected internal override void OnCollisionStay(Collision collision) => collisions++;
}

/// <summary>
/// A game-shaped physics load: 116 kinematic trigger capsules circling a tower of 400 static blocks (each on a
/// child pushed 2.74 out from its turning root), 80 dynamic bodies dropping onto the ground and the tower, one pillar.
/// </summary>
public static class PhysicsBench
{
    public const int Crowd = 116, Falling = 80, Layers = 20, BlocksPerLayer = 20;

    public static void Run(TextWriter output)
    {
        using var host = new HeadlessHost();
        host.Build(BuildScene);

        const int warmup = 600, frames = 600;
        host.Step(warmup);
        // Cleared after the warm-up, so the totals cover the same 600 frames as the time and the
        // bytes.
        BenchContacts.triggers = BenchContacts.collisions = 0;

        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Step(frames);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        double ms = sw.Elapsed.TotalMilliseconds / frames;
        // Bytes and messages use integer division and round down: 1,500 messages over 600 frames
        // print as 2, and 599 print as 0.
        output.WriteLine(
            $"physics: {Crowd} kinematic trigger capsules, {Falling} dynamic bodies, {Layers * BlocksPerLayer} static blocks: " +
            $"{ms:F3} ms per frame, {bytes / frames} bytes per frame, " +
            $"{BenchContacts.triggers / frames} trigger and {BenchContacts.collisions / frames} collision messages per frame");
    }

    private static void BuildScene()
    {
        // The fixed seed repeats the same scene on each run. The draws are taken in order, two per
        // crowd member (232) and then those of the drops, so an added or removed draw shifts all
        // that follow and changes the load.
        var random = new Random(7);

        var ground = new GameObject("ground");
        // A box 1 high centred at -0.5 puts the ground's surface at y = 0.
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(60, 1, 60);

        var pillar = new GameObject("pillar");
        pillar.transform.rotation = Rotations.Euler(-90, 0, 0); // local z up
        pillar.transform.localScale = new Vector3(1, 1, Layers);
        pillar.AddComponent<MeshCollider>().sharedMesh = ColliderMesh.Cylinder(2.2f, 1f);
        // Half a unit along local z, which the scale of 20 turns into 10 upwards: the middle of a
        // tower whose blocks fill y = 0 to 20.
        pillar.GetComponent<MeshCollider>()!.center = new Vector3(0, 0, 0.5f);

        var tower = new GameObject("tower");
        for (int layer = 0; layer < Layers; layer++)
        {
            for (int i = 0; i < BlocksPerLayer; i++)
            {
                // Blocks are 360 / 20 = 18 degrees apart, and odd layers are shifted by half of
                // that: block 0 sits at 0 degrees on layer 0 and at 9 on layer 1.
                float angle = (i + 0.5f * (layer & 1)) * MathF.Tau / BlocksPerLayer;
                var block = new GameObject("block");
                block.transform.SetParent(tower.transform, false);
                block.transform.localPosition = new Vector3(3f * MathF.Cos(angle), layer + 0.5f, 3f * MathF.Sin(angle));
                // The negative angle turns the block's local x axis to point outwards from the
                // tower axis.
                block.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle);
                block.AddComponent<BoxCollider>().size = new Vector3(0.9f, 1f, 0.9f);
            }
        }

        for (int i = 0; i < Crowd; i++)
        {
            var root = new GameObject("member");
            root.transform.position = new Vector3(0, 2f, 0);
            // Spread evenly, about 3.1 degrees apart at the start.
            root.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.Tau / Crowd);
            // Kinematic, so BenchOrbit sets the movement and forces do not.
            root.AddComponent<Rigidbody>().isKinematic = true;
            var orbit = root.AddComponent<BenchOrbit>();
            // Speeds from 30 to 90 degrees per second make members overtake each other, and the
            // random phase puts them at different heights.
            orbit.degreesPerSecond = 30f + 60f * (float)random.NextDouble();
            orbit.phase = (float)random.NextDouble() * MathF.Tau;
            root.AddComponent<BenchContacts>();
            var body = new GameObject("roleBody");
            body.transform.SetParent(root.transform, false);
            // With its radius of 0.3 the capsule spans 2.44 to 3.04 from the axis, and the blocks'
            // inner faces are at 2.55, so the crowd sweeps through the blocks and keeps causing
            // trigger overlaps.
            body.transform.localPosition = new Vector3(0, 0, 2.74f);
            var capsule = body.AddComponent<CapsuleCollider>();
            capsule.isTrigger = true;
            capsule.radius = 0.3f;
            capsule.height = 1.2f;
        }

        for (int i = 0; i < Falling; i++)
        {
            var drop = new GameObject("drop");
            float angle = (float)random.NextDouble() * MathF.Tau;
            // From 2 to 10 out and 5 to 25 up, so the bodies land at different times and places.
            float r = 2f + 8f * (float)random.NextDouble();
            drop.transform.position = new Vector3(r * MathF.Cos(angle), 5f + 20f * (float)random.NextDouble(), r * MathF.Sin(angle));
            // Even indices are spheres and odd ones boxes, 40 of each.
            if ((i & 1) == 0) drop.AddComponent<SphereCollider>().radius = 0.4f;
            else drop.AddComponent<BoxCollider>().size = new Vector3(0.7f, 0.7f, 0.7f);
            drop.AddComponent<Rigidbody>().mass = 2f;
            drop.AddComponent<BenchContacts>();
        }
    }
}
