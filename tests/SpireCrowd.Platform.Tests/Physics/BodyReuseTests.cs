/*
 * Checks that colliders and bodies work again after their objects have been switched off and on,
 * as pooled objects are. PhysicsTestBase supplies the host and the floor; each test switches
 * objects off, steps a frame so that the physics runs without them, switches them on and lets
 * things fall for 120 steps. The floor's top is at y = 0, so a ball that has landed rests at a
 * height equal to its radius.
 */
using System.Numerics;
using SpireCrowd.Platform;

namespace SpireCrowd.Platform.Tests.Physics;

/// <summary>Objects switched off and on again (pooled coins, a role's falling body) get their physics back whole.</summary>
public class BodyReuseTests : PhysicsTestBase
{
    [Fact]
    public void A_body_switched_off_and_on_again_falls_and_lands_as_a_fresh_one_would()
    {
        GameObject coin = null!, other = null!;
        host.Build(() =>
        {
            StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            coin = new GameObject("coin");
            coin.AddComponent<SphereCollider>().radius = 0.2f;
            coin.AddComponent<Rigidbody>();
            coin.AddComponent<ContactLog>();
            other = new GameObject("crate");
            other.transform.position = new Vector3(5, 3, 0);
            other.AddComponent<BoxCollider>();
            other.AddComponent<Rigidbody>().isKinematic = true;
        });
        // The round number is also the x position, so each landing must start from the newly
        // written place and not from where the last round ended.
        for (int round = 0; round < 3; round++)
        {
            coin.SetActive(false);
            other.SetActive(false);
            host.Step();
            coin.transform.position = new Vector3(round, 4, 0);
            var rb = coin.GetComponent<Rigidbody>()!;
            // Speeds are cleared while the coin is off, so that each round starts from rest.
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
            other.SetActive(true);
            coin.SetActive(true);
            host.Step(120);
            Assert.Equal(0.2f, coin.transform.position.Y, 1);
            Assert.Equal(round, coin.transform.position.X, 1);
            Assert.True(coin.GetComponent<ContactLog>()!.Count("collision-stay:floor") > 0);
            // The kinematic crate stays where it is, unmoved by gravity.
            Assert.Equal(3f, other.transform.position.Y, 4);
        }
    }

    [Fact]
    public void A_static_collider_switched_off_and_on_again_still_stops_what_falls_on_it()
    {
        GameObject floor = null!;
        Rigidbody ball = null!;
        host.Build(() =>
        {
            floor = StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            var go = new GameObject("ball");
            go.transform.position = new Vector3(0, 3, 0);
            go.AddComponent<SphereCollider>().radius = 0.25f;
            ball = go.AddComponent<Rigidbody>();
        });
        // Off for one step only: the ball has barely begun to fall from 3 when the floor returns,
        // so it must be caught.
        floor.SetActive(false);
        host.Step();
        floor.SetActive(true);
        host.Step(120);
        Assert.Equal(0.25f, ball.transform.position.Y, 1);
    }
}
