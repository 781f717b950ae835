/*
 * Checks how the player's crowd is built and changed, and how its gold drops behave, against a
 * CrowdScene that every test creates for itself and disposes on leaving. A test sets the scene's
 * options, calls the crowd controller directly, and then reads back roles, transforms and child
 * objects. Frames are advanced by hand with Step, so nothing moves, falls or disappears between a
 * call and its checks unless the test steps. Coins and effects are found as children of the crowd
 * root, picked out by name or component, and the coin checks also rely on the active flag to tell
 * dropped coins from waiting ones.
 */
using SpireCrowd.Platform;
using Vec3 = System.Numerics.Vector3;

namespace SpireCrowd.Game.Tests.Crowd;

/// <summary>Building the crowd from the profile and the roster operations the roles and screens call.</summary>
public sealed class CrowdRosterTests
{
    /// <summary>
    /// Height of one tower layer in world units; a constant so that the attribute rows can use it.
    /// </summary>
    private const float SH = 0.42f;

    /// <summary>
    /// Measures from the world's vertical axis with the height zeroed, so it equals the ring radius
    /// only while the crowd root stands at the origin.
    /// </summary>
    private static float BodyDistance(Role r)
    {
        var b = r.roleStandGo!.transform.position;
        return new Vec3(b.X, 0f, b.Z).Length();
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(200, 116)]  // the profile's count may pass the limit; the crowd never does
    public void TheCrowdStandsOnAWideningSpiralTwelveAndAHalfDegreesApart(int roleCount, int expected)
    {
        using var scene = new CrowdScene(new CrowdOptions { roleCount = roleCount });
        var crowd = scene.Player;
        Assert.Equal(expected, crowd.activeRoles.Count);
        Assert.Same(crowd.activeRoles[0], crowd.topRole);
        Assert.Equal(Player.Status.IDLE, crowd.mStatus);
        for (int n = 0; n < expected; n++)
        {
            var r = crowd.activeRoles[n];
            // The expected yaw is wrapped because the spiral passes a full turn: member 29 is at
            // 365.4 degrees, which reads as 5.4.
            Assert.Equal(Rotations.Wrap360(12.6f * n), r.transform.localEulerAngles.Y, 2);
            // One more turn of the spiral every 29 members, each 15 % farther out.
            Assert.Equal(Role.radiusLen * (1f + n / 29 * 0.15f), BodyDistance(r), 3);
            Assert.Equal(GameUser.Instance.roleLife, r.life);
        }
        // The division by 29 is an integer one, so the radius grows in jumps: 28 gives 0 steps, 29
        // gives 1 (1.15), and 116 gives 4 (1 + 4 × 0.15 = 1.6).
        Assert.Equal(1f, crowd.RadiusLenPer(28));
        Assert.Equal(1.15f, crowd.RadiusLenPer(29));
        Assert.Equal(1.6f, crowd.RadiusLenPer(116), 5);
    }

    [Fact]
    public void AnInsertedMemberTakesTheReplacedOnesPlaceAndALevelPastTheGroupTakesItsLastKind()
    {
        using var scene = new CrowdScene(new CrowdOptions { roleCount = 3 });
        var crowd = scene.Player;
        scene.Step(7);
        var old = crowd.activeRoles[1];
        // The pose is read before the replacement, because the old member is destroyed by it.
        var (pos, angles) = (old.transform.localPosition, old.transform.localEulerAngles);

        // Level 99 lies past the group's prefabs, so the last one is used; the final argument is
        // the index to replace, while the -1 further down appends instead.
        crowd.InsertPlayerRole(0, 99, 4f, 6f, 1);
        var fresh = crowd.activeRoles[1];
        Assert.NotSame(old, fresh);
        Assert.Equal(3, crowd.activeRoles.Count);
        Assert.Equal("clone_" + scene.Content.skinGroups[0].rolesPrefabs[^1].name, fresh.gameObject.name);
        Assert.Equal(pos, fresh.transform.localPosition);
        Assert.Equal(angles, fresh.transform.localEulerAngles);
        Assert.Equal((4f, 6f), (fresh.life, fresh.power));
        scene.Step();
        // A destroyed object converts to false, which is checked only after a frame has been
        // stepped.
        Assert.False(old);

        // After the one revival new members keep their template's body offset.
        crowd.canRevive = false;
        crowd.InsertPlayerRole(0, 0, 1f, 1f, -1);
        Assert.Equal(4, crowd.activeRoles.Count);
        Assert.Equal(Role.radiusLen, BodyDistance(crowd.activeRoles[3]), 3);
    }

    [Fact]
    public void AnUpgradeRebuildsTheCrowdWithBirthAndWeaponEffectsRidingOnIt()
    {
        using var scene = new CrowdScene(new CrowdOptions { roleCount = 3 });
        // Copied to a separate list, since the rebuild changes the roster and the old members must
        // still be reachable afterwards.
        var before = scene.Player.activeRoles.ToList();
        scene.Player.InitGame(true, true);
        scene.Step();
        Assert.All(before, r => Assert.False(r));
        // The filter uses the component's conversion to bool to drop children that have no such
        // component.
        var effects = CrowdScene.Children(scene.Player.transform).Select(t => t.GetComponent<DelayDestory>()).Where(d => d).ToList();
        var members = scene.Player.activeRoles;
        var template = scene.Content.skinGroups[0].rolesPrefabs[0];
        Assert.All(members, m => Assert.Equal("clone_" + template.name, m.gameObject.name));
        // The sequences are compared in order, so this demands exactly one birth effect per
        // member, created in roster order and following that member's own object.
        Assert.Equal(members.Select(m => m.speedUpEffect!.transform),
            effects.Where(e => e!.gameObject.name == "bornEffect").Select(e => e!.followTarget));
        Assert.Equal(members.Select(m => m.weaponGos![0].transform),
            effects.Where(e => e!.gameObject.name == "weaponEffect").Select(e => e!.followTarget));
    }

    [Theory]
    [InlineData(-1f, 0)]
    [InlineData(5.1f * SH, 5)]
    [InlineData(100f, 12)]
    public void TheCrowdsHeightIsTheLeadersLayerWithinTheTower(float y, int expected)
    {
        using var scene = new CrowdScene(new CrowdOptions { towerLen = 12 });
        scene.Leader.transform.position = new Vec3(0f, y, 0f);
        // No frame is stepped after the leader is moved, so the height must come from its current
        // position: 5.1 layers floors to 5, 100 units is cut to the tower's 12, and -1 is raised
        // to 0.
        Assert.Equal(expected, scene.Player.GetHigh());
    }

    [Theory]
    [InlineData(0, 7, false)]
    [InlineData(3, 3, true)]
    public void GoldCoinsScatterAroundTheSpotAndTheRunIsCreditedOnce(int number, int realGold, bool needVelocity)
    {
        using var scene = new CrowdScene();
        var spot = new Vec3(1f, 6f, -1f);
        // Starting from 2 shows that the reward is added to the total, once per call and not per
        // coin: 2 + 7 = 9 even with no coins, and 2 + 3 = 5 with three.
        scene.Player.rewardGolds = 2;
        scene.Player.AddGold(number, realGold, spot, needVelocity);
        Assert.Equal(2 + realGold, scene.Player.rewardGolds);
        var coins = CrowdScene.Children(scene.Player.transform).Where(t => t.gameObject is { name: "gold", activeSelf: true }).ToList();
        Assert.Equal(number, coins.Count);
        for (int i = 0; i < coins.Count; i++)
        {
            var p = coins[i].position;
            // The first coin lands exactly on the spot; only the later ones are scattered.
            if (i == 0) Assert.Equal(spot, p);
            Assert.Equal(spot.Y, p.Y, 4);
            Assert.InRange(MathF.Abs(p.X - spot.X), 0f, 1f);
            Assert.InRange(MathF.Abs(p.Z - spot.Z), 0f, 1f);
            var v = coins[i].GetComponent<Rigidbody>()!.velocity;
            // Read before any frame is stepped, so gravity has not yet reduced the upward throw.
            Assert.InRange(v.Y, 2f, 6f);
        }
    }

    [Fact]
    public void CoinsMadeBeforeTheRunAreDroppedFallAndGoBackLikeFreshOnes()
    {
        using var fresh = new CrowdScene();
        var freshCoins = Drop(fresh);
        // Ends the first scene before the second is built; the using declaration disposes it again
        // at the end of the test, so Dispose has to tolerate a second call.
        fresh.Dispose();

        using var scene = new CrowdScene();
        scene.Start();
        var waiting = CrowdScene.Children(scene.Player.transform).Count(t => t.gameObject is { name: "gold", activeSelf: false });
        // The drop below takes three coins, so fewer waiting ones would force a clone.
        Assert.True(waiting >= 3, $"{waiting} coins made before the run");
        var prepared = Drop(scene);
        // Dropped from the ones made ahead: none was cloned for the drop.
        Assert.Equal(waiting, CrowdScene.Children(scene.Player.transform).Count(t => t.gameObject.name == "gold"));

        Assert.Equal(freshCoins.Select(c => c.started), prepared.Select(c => c.started));
        // Fall distances are rounded to two decimals so that float noise does not separate the two
        // scenes.
        Assert.Equal(freshCoins.Select(c => MathF.Round(c.fell, 2)), prepared.Select(c => MathF.Round(c.fell, 2)));
        // The tuple holds the coin itself, so this reads its state after the whole drop, unlike
        // the started flag, which was recorded in mid-fall.
        Assert.All(prepared, c => Assert.False(c.coin.activeSelf));
    }

    // Three coins dropped with no throw from a spot in the air: their height after a second of falling and whether
    // they were back in the pool once their time was up.
    private static List<(GameObject coin, bool started, float fell)> Drop(CrowdScene scene)
    {
        var spot = new Vec3(0f, 40f, 0f);
        scene.Player.AddGold(3, 0, spot, false);
        var coins = CrowdScene.Children(scene.Player.transform).Where(t => t.gameObject is { name: "gold", activeSelf: true }).Select(t => t.gameObject).ToList();
        Assert.Equal(3, coins.Count);
        scene.Step(30);
        // ToList fixes the flags and distances at this frame; left lazy, they would be evaluated
        // after the 600 frames below, when the coins are already back.
        var fallen = coins.Select(c => (c, c.activeSelf, spot.Y - c.transform.position.Y)).ToList();
        scene.Step(600);
        return fallen;
    }

    [Fact]
    public void ADropOfManyCoinsSpreadsThemAllRoundTheSpotAndThrowsThemEveryWayUpward()
    {
        using var scene = new CrowdScene();
        var spot = new Vec3(1f, 6f, -1f);
        scene.Player.AddGold(40, 40, spot, true);
        var coins = CrowdScene.Children(scene.Player.transform).Where(t => t.gameObject is { name: "gold", activeSelf: true }).ToList();
        Assert.Equal(40, coins.Count);
        // Skips the first coin, which lies on the spot and has no offset.
        var offsets = coins.Skip(1).Select(c => c.position - spot).ToList();
        var throws = coins.Select(c => c.GetComponent<Rigidbody>()!.velocity).ToList();
        // Up to a unit off in x and z, on both sides; thrown up to twice a unit a second sideways and 2 to 6 up.
        Assert.Contains(offsets, o => o.X < -0.5f);
        // The thresholds are half the permitted reach, 0.5 of 1 for offsets and 1 of 2 for throws,
        // so a one-sided or bunched scatter fails.
        Assert.Contains(offsets, o => o.X > 0.5f);
        Assert.Contains(offsets, o => o.Z < -0.5f);
        Assert.Contains(offsets, o => o.Z > 0.5f);
        Assert.Contains(throws, v => v.X < -1f);
        Assert.Contains(throws, v => v.X > 1f);
        Assert.Contains(throws, v => v.Z < -1f);
        Assert.Contains(throws, v => v.Z > 1f);
        Assert.All(throws, v => Assert.True(MathF.Abs(v.X) <= 2f && MathF.Abs(v.Z) <= 2f && v.Y >= 2f && v.Y <= 6f, $"thrown at {v}"));
    }
}
