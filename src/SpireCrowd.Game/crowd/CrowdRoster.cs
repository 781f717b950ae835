/*
 * Keeps the crowd's member list and the leader's trail in step, working on lists held by Player.
 * activeRoles has the leader at index 0, and steps holds its past poses with the newest first, so
 * an index in steps is an age in frames. UpdateOtherRoles records the leader's pose, then places
 * each follower at its own age. PopRole moves the newest poses into secondSteps, which CrowdRun
 * plays out before the new leader moves by itself. A Step sits in steps, secondSteps or the spare
 * stack, and in one of them at a time. PrepareTrail fills the spares, and ClearTrail empties both
 * trails into them.
 */
namespace SpireCrowd.Game;

/// <summary>
/// The crowd's members and the leader's trail: members join at the end or take an old member's place, followers
/// replay the trail a fixed number of frames apart, a leader touching danger is knocked off and the next one takes
/// over along the same path.
/// </summary>
internal sealed class CrowdRoster(Player player)
{
    // Trail entries that left the trail or the replay segment, reused so a long run allocates none per frame.
    private readonly Stack<Step> spareSteps = new();

    /// <summary>
    /// Counted in frames: with a stepDelta of 15 and a crowd limit of 10 this is 165 entries, more
    /// than the 136 that follower 9 needs to find its pose.
    /// </summary>
    private int TrailLimit => player.stepDelta * (GameUser.roleMaxNumLimited + 1);

    /// <summary>
    /// Adds a clone at the end when insertPosIndex is -1; otherwise the index must exist in
    /// activeRoles. Failure is silent and leaves the list unchanged, so a caller has to check the
    /// count, as InitGame does.
    /// </summary>
    public void InsertPlayerRole(int groupIndex, int roleIndex, float life, float power, int insertPosIndex)
    {
        var playerRoles = player.playerRoles;
        var activeRoles = player.activeRoles;
        if (playerRoles.Length == 0) return;
        int n = activeRoles.Count;
        // The group index wraps both ways: with three groups, 4 gives 1 and -1 gives 2. The role
        // index below is clamped instead, so a level past the last prefab uses the last one.
        var group = playerRoles[((groupIndex % playerRoles.Length) + playerRoles.Length) % playerRoles.Length];
        if (!group || group!.rolesPrefabs.Count == 0) return;
        var prefabs = group.rolesPrefabs;
        var template = prefabs[roleIndex >= prefabs.Count ? prefabs.Count - 1 : Math.Max(0, roleIndex)];
        if (!template) return;

        var go = EngineObject.Instantiate(template, player.transform);
        go.name = "clone_" + template.name;
        var t = go.transform;
        t.localPosition = Vec3.Zero;
        t.localScale = Vec3.One;
        // Where the member would trail at walking speed, stepDelta frames per member.
        t.localEulerAngles = new Vec3(0f, CrowdFormation.MemberYaw(player.stepDelta, player.speed, n), 0f);
        go.SetActive(true);
        var role = go.GetComponent<Role>();
        if (!role)
        {
            EngineObject.Destroy(go);
            return;
        }
        role!.life = life;
        role.power = power;
        if (player.canRevive) role.UpdateRadiusLen(CrowdFormation.RadiusLenPer(n));
        var rb = go.GetComponent<Rigidbody>();
        if (rb) EngineObject.Destroy(rb);

        if (insertPosIndex == -1)
        {
            activeRoles.Add(role);
            return;
        }
        // The newcomer takes over the local pose as well as the index, so the row shows no jump.
        // If the old object is already gone, it keeps the pose computed above.
        var old = activeRoles[insertPosIndex];
        if (old)
        {
            var ot = old.transform;
            t.localPosition = ot.localPosition;
            t.localEulerAngles = ot.localEulerAngles;
            t.localScale = Vec3.One;
            EngineObject.Destroy(old.gameObject);
        }
        activeRoles[insertPosIndex] = role;
    }

    /// <summary>
    /// With insertNew false the followers are placed again on the existing trail, which then grows
    /// by nothing.
    /// </summary>
    public void UpdateOtherRoles(bool insertNew)
    {
        var activeRoles = player.activeRoles;
        var steps = player.steps;
        int stepDelta = player.stepDelta;
        if (activeRoles.Count == 0) return;
        var leader = activeRoles[0];
        if (insertNew && leader)
        {
            var lt = leader.transform;
            steps.Insert(0, NewStep(lt.position, lt.eulerAngles, leader.speed));
        }

        for (int i = 1; i < activeRoles.Count; i++)
        {
            var follower = activeRoles[i];
            if (!follower) continue;
            follower.SwitchKinematic(true);
            // Follower 2 with a stepDelta of 15 has k = 30: it needs at least 31 entries and takes
            // steps[29], the pose 29 frames older than the newest.
            int k = i * stepDelta;
            var ft = follower.transform;
            if (k < steps.Count)
            {
                var s = steps[k - 1];
                ft.position = s.nowPos;
                ft.eulerAngles = s.nowRot;
                follower.PlayRun(s.playSpeed);
            }
            else
            {
                // Not enough trail yet: the follower keeps riding the turning crowd root.
                follower.PlayRun(Role.RunNormalSpeed);
            }
            if (ft.position.Y > 0.1f) follower.UpdateRadiusLen(1f);
        }

        int limit = TrailLimit;
        // Trimming follows the insert and the placing, and takes the oldest entries from the end,
        // where removal shifts nothing.
        while (steps.Count > limit)
        {
            int last = steps.Count - 1;
            spareSteps.Push(steps[last]);
            steps.RemoveAt(last);
        }
    }

    /// <summary>
    /// Returns false only when the role is not topRole. A new leader becomes topRole once its
    /// replay has run out, so until then its own touch changes nothing.
    /// </summary>
    public bool PopRole(Role role)
    {
        var activeRoles = player.activeRoles;
        var outcome = KnockRule.Decide(role == player.topRole, player.isAmanda, activeRoles.Count, player.mStatus == Player.Status.END);
        if (outcome == KnockRule.Outcome.NotLeader) return false;
        AudioSystemSimple.PlayOneShotEffect("block", true, 0.1f);
        var game = Game.mainGame;
        if (game) game!.OnCollision();
        if (player.shake) player.shake!.Shake();

        if (outcome == KnockRule.Outcome.KnockedOff)
        {
            var leader = activeRoles[0];
            // Each follower moves up one index and so reads stepDelta entries nearer the front.
            // The loop below takes that many off the front, which leaves everyone at the pose they
            // already had.
            activeRoles.RemoveAt(0);
            var level = Game.CurrentLevel;
            // The world pose is kept while the parent changes, so the fallen member stops turning
            // with the crowd root.
            if (level) leader.transform.SetParent(level!.transform, true);
            DestroyRootBody(leader);
            leader.PlayDead(true, true);
            player.removeRoles.Add(leader);
            // The new leader replays the old one's last stepDelta poses, oldest first.
            var steps = player.steps;
            // With a stepDelta of 15, secondSteps ends up as old entries 14 down to 0. Entry 14 is
            // where the new leader already stands, so the replay starts without a jump.
            for (int i = 0; i < player.stepDelta; i++)
            {
                if (steps.Count == 0) break;
                player.secondSteps.Insert(0, steps[0]);
                steps.RemoveAt(0);
            }
        }
        else if (outcome == KnockRule.Outcome.LastLost)
        {
            // OverGame begins the battle when this flag is set, so it has to be cleared before the
            // call for the climb to count as lost.
            player.isClimbingTowerWin = false;
            player.OverGame();
            var last = activeRoles[0];
            player.topRole = last;
            DestroyRootBody(last);
            last.PlayDead(true, true);
        }
        return true;
    }

    private static void DestroyRootBody(Role role)
    {
        var rb = role.GetComponent<Rigidbody>();
        if (rb) EngineObject.Destroy(rb);
    }

    public void RemoveAllRoles()
    {
        var activeRoles = player.activeRoles;
        var removeRoles = player.removeRoles;
        for (int i = 0; i < activeRoles.Count; i++)
            if (activeRoles[i]) EngineObject.Destroy(activeRoles[i].gameObject);
        activeRoles.Clear();
        for (int i = 0; i < removeRoles.Count; i++)
            if (removeRoles[i]) EngineObject.Destroy(removeRoles[i].gameObject);
        removeRoles.Clear();
    }

    public int GetHigh()
    {
        var activeRoles = player.activeRoles;
        if (activeRoles.Count == 0 || !activeRoles[0]) return 0;
        var level = Game.CurrentLevel;
        return CrowdFormation.Layer(activeRoles[0].transform.position.Y, level ? level!.towerLen : 0);
    }

    // ---- Trail storage ----

    /// <summary>A trail entry the leader left behind goes back for reuse.</summary>
    public void Recycle(Step step) => spareSteps.Push(step);

    private Step NewStep(Vec3 pos, Vec3 rot, float playSpeed)
    {
        // A spare still holds an old pose, so all three values are overwritten before it is used
        // again.
        if (!spareSteps.TryPop(out var s)) return new Step(pos, rot, playSpeed);
        s.nowPos = pos;
        s.nowRot = rot;
        s.playSpeed = playSpeed;
        return s;
    }

    public void ClearTrail()
    {
        var steps = player.steps;
        var secondSteps = player.secondSteps;
        for (int i = 0; i < steps.Count; i++) spareSteps.Push(steps[i]);
        steps.Clear();
        for (int i = 0; i < secondSteps.Count; i++) spareSteps.Push(secondSteps[i]);
        secondSteps.Clear();
    }

    // The trail is bounded, so it is sized once: a run then adds entries without growing any storage.
    public void PrepareTrail()
    {
        var steps = player.steps;
        var secondSteps = player.secondSteps;
        int limit = TrailLimit;
        // UpdateOtherRoles inserts before it trims, so the list briefly holds one entry more than
        // the limit.
        if (steps.Capacity < limit + 1) steps.Capacity = limit + 1;
        if (secondSteps.Capacity < player.stepDelta) secondSteps.Capacity = player.stepDelta;
        // Entries still in either trail count too, so repeated calls top the total up rather than
        // adding a full set each time.
        for (int i = steps.Count + secondSteps.Count + spareSteps.Count; i < limit + 1; i++) spareSteps.Push(new Step());
    }
}
