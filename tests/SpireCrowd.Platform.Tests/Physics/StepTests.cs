/*
 * Checks the pacing and the memory use of fixed physics steps. Two theories drive the host frame
 * by frame and read the step count, to pin how frame time turns into steps, how many may run in
 * one frame and what stays owed afterwards. The last test bypasses the host's frames and calls the
 * physics step directly, so that a steady scene can be measured for allocations. A counting
 * component on the floor proves that contacts were really being reported while the bytes were
 * counted.
 */
using System.Numerics;
using SpireCrowd.Platform;

namespace SpireCrowd.Platform.Tests.Physics;

/// <summary>Counts contact messages without allocating.</summary>
internal sealed class ContactCounter : Component
{
    public int triggers;
    public int collisions;

    protected internal override void OnTriggerEnter(Collider other) => triggers++;
    protected internal override void OnTriggerStay(Collider other) => triggers++;
    protected internal override void OnCollisionEnter(Collision c) => collisions++;
    protected internal override void OnCollisionStay(Collision c) => collisions++;
}

public class StepTests : PhysicsTestBase
{
    [Theory]
    [InlineData(1f / 60f, 1f, 60, 60)]
    [InlineData(1f / 120f, 1f, 60, 30)]
    [InlineData(1f / 30f, 1f, 10, 20)]
    [InlineData(1f / 60f, 0.5f, 60, 30)]
    [InlineData(1f / 60f, 0f, 10, 0)]
    [InlineData(0.25f, 1f, 4, 16)] // 15 steps owed per frame, at most 4 run
    public void FixedStepsFollowTheScaledFrameTimeUpToTheCatchUpCap(float frameTime, float timeScale, int frames, int expectedSteps)
    {
        host.FrameTime = frameTime;
        host.Build(() => StaticBox("box", Vector3.Zero));
        Time.timeScale = timeScale;
        // Steps are compared as a difference, so steps run before this point cannot affect the
        // result.
        int before = host.Runtime.physics.stepCount;
        host.Step(frames);
        Assert.Equal(expectedSteps, host.Runtime.physics.stepCount - before);
    }

    [Theory]
    [InlineData(0.25f, 1f / 60f, 1)]          // 15 steps owed: 11 dropped, nothing left over
    [InlineData(0.3f, 1f / 60f, 1)]
    [InlineData(6.5f / 60f, 1f / 120f, 1)]    // 2.5 steps past the cap: the half step stays owed
    [InlineData(6.5f / 60f, 1f / 240f, 0)]
    [InlineData(4.5f / 60f, 1f / 120f, 1)]    // within the cap nothing is dropped
    [InlineData(4.25f / 60f, 1f / 240f, 0)]
    public void ACatchUpDropsWholeStepsAndKeepsTheFractionOwed(float stall, float next, int stepsAfter)
    {
        host.Build(() => StaticBox("box", Vector3.Zero));
        var physics = host.Runtime.physics;
        int before = physics.stepCount;
        // A stall of 6.5 steps runs 4, drops 2 and keeps 0.5. A next frame of 1/120 s adds another
        // half and completes one step, while 1/240 s only brings the debt to 0.75 and runs none.
        host.FrameTime = stall;
        host.Step();
        Assert.Equal(PhysicsSystem.MaxStepsPerFrame, physics.stepCount - before);

        host.FrameTime = next;
        host.Step();
        Assert.Equal(stepsAfter, physics.stepCount - before - PhysicsSystem.MaxStepsPerFrame);
    }

    [Fact]
    public void SteadyStepsAllocateNothing()
    {
        GameObject mover = null!;
        ContactCounter counter = null!;
        host.Build(() =>
        {
            var floor = new GameObject("floor");
            floor.transform.position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
            counter = floor.AddComponent<ContactCounter>();
            var ball = new GameObject("ball");
            ball.transform.position = new Vector3(3, 0.5f, 0);
            ball.AddComponent<SphereCollider>();
            ball.AddComponent<Rigidbody>();
            mover = new GameObject("mover");
            mover.AddComponent<Rigidbody>().isKinematic = true;
            var part = new GameObject("part");
            part.transform.SetParent(mover.transform, false);
            part.transform.localPosition = new Vector3(0, 0, 2.74f);
            part.AddComponent<CapsuleCollider>().isTrigger = true;
        });
        var physics = host.Runtime.physics;
        void Run(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                // Turning the parent carries the trigger capsule round with it, so the moving
                // collider gets its motion through the hierarchy.
                mover.transform.Rotate(0, 3, 0);
                physics.Step(PhysicsSystem.FixedStep);
            }
        }

        // At 3 degrees a step, 120 steps make one full turn, so each position of the orbit has
        // been visited before measuring starts.
        Run(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(240);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without this check the zero below could come from a scene where nothing touched. The
        // counts cover all 360 steps, warm-up included.
        Assert.True(counter.triggers > 200 && counter.collisions > 200, $"{counter.triggers} trigger and {counter.collisions} collision messages");
        Assert.Equal(0, bytes);
    }
}
