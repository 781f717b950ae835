/*
 * Pins when trigger messages are sent between kinematic bodies and static boxes. Each test builds
 * a small scene through the host, steps it and reads the event log kept for each object. A moving
 * capsule checks the order and number of enter and stay messages, a theory checks that one trigger
 * in a pair is enough, and the last test checks that two solid shapes stay silent.
 */
using System.Numerics;
using SpireCrowd.Platform;

namespace SpireCrowd.Platform.Tests.Physics;

public class TriggerTests : PhysicsTestBase
{
    [Fact]
    public void KinematicTriggerCapsulePassingAStaticBoxEntersOnceAndStaysUntilItLeaves()
    {
        GameObject box = null!, capsule = null!;
        host.Build(() =>
        {
            box = StaticBox("box", Vector3.Zero);
            capsule = KinematicCapsule("capsule", new Vector3(-3, 0, 0), trigger: true);
            capsule.AddComponent<Mover>().velocity = new Vector3(3, 0, 0);
        });

        host.Step(120); // -3 to +3: overlapping while |x| < 1, about 40 steps
        var log = Log(capsule);
        Assert.Equal("trigger-enter:box", log.events[0]);
        Assert.Equal(1, log.Count("trigger-enter"));
        Assert.InRange(log.Count("trigger-stay:box"), 36, 41);
        // The two counts agree only if the log holds nothing but trigger messages, so a collision
        // message would fail here.
        Assert.Equal(log.events.Count, log.Count("trigger-"));
        // One message per step, with no gap while it overlaps.
        for (int i = 1; i < log.frames.Count; i++) Assert.Equal(log.frames[i - 1] + 1, log.frames[i]);
        Assert.Equal(["trigger-enter:capsule"], Log(box).events.Take(1));
        Assert.Equal(log.events.Count, Log(box).events.Count);

        // Passing back through is a new overlap.
        capsule.GetComponent<Mover>()!.velocity = new Vector3(-3, 0, 0);
        host.Step(120);
        // The log still holds the first pass, so the second enter brings the total to 2.
        Assert.Equal(2, log.Count("trigger-enter"));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void KinematicPairFiresWhenEitherSideIsATrigger(bool movingIsTrigger, bool standingIsTrigger)
    {
        GameObject moving = null!, standing = null!;
        host.Build(() =>
        {
            standing = KinematicCapsule("standing", Vector3.Zero, standingIsTrigger);
            moving = KinematicCapsule("moving", new Vector3(-3, 0, 0), movingIsTrigger);
            moving.AddComponent<Mover>().velocity = new Vector3(3, 0, 0);
        });

        // At 3 units a second, 60 steps bring the mover from -3 to about 0, so it is still inside
        // the standing capsule when the logs are read.
        host.Step(60);
        Assert.Equal(1, Log(moving).Count("trigger-enter:standing"));
        Assert.Equal(1, Log(standing).Count("trigger-enter:moving"));
        Assert.True(Log(moving).Count("trigger-stay:standing") > 5);
        // Triggers never push: the standing body stays put.
        Assert.Equal(Vector3.Zero, standing.transform.position);
    }

    [Fact]
    public void SolidKinematicAgainstStaticReportsNothing()
    {
        GameObject capsule = null!;
        host.Build(() =>
        {
            StaticBox("box", Vector3.Zero);
            // An offset of 0.2 makes the shapes overlap from the first step, so the empty log
            // cannot be explained by distance.
            capsule = KinematicCapsule("capsule", new Vector3(0.2f, 0, 0), trigger: false);
        });
        host.Step(10);
        Assert.Empty(Log(capsule).events);
    }
}
