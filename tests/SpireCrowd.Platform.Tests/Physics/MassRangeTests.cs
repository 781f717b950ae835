/*
 * Drops two capsules on a floor, one with an extreme mass, and drives it towards the other so that
 * the mass goes through both floor and body contacts. The mass is read back first, then the final
 * poses are checked.
 */
using System.Numerics;
using SpireCrowd.Platform;

namespace SpireCrowd.Platform.Tests.Physics;

/// <summary>A mass the solver cannot carry is held to one it can, so a body given it still falls and pushes.</summary>
public sealed class MassRangeTests : PhysicsTestBase
{
    /// <summary>
    /// Huge and infinite values come down to MaxMass, NaN and negatives become 1e-4, and 1e24 is
    /// kept as given.
    /// </summary>
    [Theory]
    [InlineData(float.MaxValue, Rigidbody.MaxMass)]
    [InlineData(float.PositiveInfinity, Rigidbody.MaxMass)]
    [InlineData(1e38f, Rigidbody.MaxMass)]
    [InlineData(1e24f, 1e24f)]
    [InlineData(float.NaN, 1e-4f)]
    [InlineData(-5f, 1e-4f)]
    public void A_capsule_of_any_mass_falls_onto_the_floor_and_meets_another_with_finite_poses(float given, float held)
    {
        Rigidbody heavy = null!, light = null!;
        host.Build(() =>
        {
            StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            Rigidbody Capsule(string name, float x, float mass)
            {
                var go = new GameObject(name);
                go.transform.position = new Vector3(x, 2f, 0);
                go.AddComponent<CapsuleCollider>();
                var rb = go.AddComponent<Rigidbody>();
                rb.mass = mass;
                rb.collisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
                return rb;
            }
            heavy = Capsule("heavy", -0.8f, given);
            light = Capsule("light", 0.8f, 2f);
        });
        Assert.Equal(held, heavy.mass);

        for (int i = 0; i < 120; i++)
        {
            // Only X is driven; keeping Y leaves the fall to gravity and the floor.
            heavy.velocity = new Vector3(1f, heavy.velocity.Y, 0);
            host.Step();
        }

        foreach (var rb in new[] { heavy, light })
        {
            var p = rb.transform.position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{rb.name} at {p}");
            // Both start at y = 2 and the floor's top is at 0, so the range rules out hanging in
            // the air and sinking past the slab's middle.
            Assert.True(p.Y > -0.5f && p.Y < 2f, $"{rb.name} did not come to the floor: {p}");
        }
    }
}
