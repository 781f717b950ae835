namespace SpireCrowd.Game;

/// <summary>
/// A role's bodies and its root's physics: which body shows (standing or falling), the root rigid body's mode and
/// constraints for the run and the battle, the bodies' offset out on the ring, the weapon it mounts, turning the
/// root and pushing it.
/// </summary>
internal sealed class RoleBody(Role role)
{
    private static readonly List<Collider> preparing = new();

    /// <summary>A falling body this far below its role has left play: it stops being simulated.</summary>
    internal static bool LeftPlay(bool kinematic, float bodyY, float rootY) => !kinematic && bodyY < rootY - Role.LeftPlayDepth;

    // The falling body switches on when the role dies, in the middle of the climb or the battle: its physics is built
    // as the run and the battle begin.
    public void PrepareFallingBody()
    {
        var roleDownGo = role.roleDownGo;
        if (!roleDownGo || roleDownGo!.activeSelf) return;
        roleDownGo.GetComponentsInChildren(true, preparing);
        for (int i = 0; i < preparing.Count; i++) preparing[i].Prepare();
        preparing.Clear();
    }

    public void MountWeapons()
    {
        var game = Game.mainGame;
        var player = game ? game!.player : null;
        if (!player) return;
        var weapons = player!.allWeapons;
        int n = weapons.Count;
        if (n == 0) return;

        role.weaponIndex = Math.Max(0, GameUser.Instance.weaponLevel);
        // Past the last weapon any weapon but the first is drawn; with a single weapon there is only the first.
        if (role.weaponIndex >= n) role.weaponIndex = n > 1 ? Rand.Range(1, n) : 0;
        var template = weapons[role.weaponIndex];
        if (!template) return;

        Weapon? last = null;
        foreach (var mount in role.weaponGos!)
        {
            if (!mount) continue;
            var weapon = EngineObject.Instantiate(template, mount.transform);
            var go = weapon.gameObject;
            go.name = "weapon";
            var t = go.transform;
            t.localScale = Vec3.One;
            t.localEulerAngles = Vec3.Zero;
            t.localPosition = Vec3.Zero;
            go.SetActive(true);
            weapon.SwitchCollider(false);
            last = weapon;
        }
        if (last == null) return;

        var accepted = last.acceptSkills;
        var attackSkills = role.attackSkills;
        for (int i = 0; i < attackSkills.Count;)
        {
            if (accepted.Contains(attackSkills[i].ANIM_INDEX)) i++;
            else attackSkills.RemoveAt(i);
        }
    }

    public void SwitchMode(bool isStand)
    {
        if (role.roleAnim) role.roleAnim!.enabled = isStand;
        if (role.roleStandGo) role.roleStandGo!.SetActive(isStand);
        if (role.roleStandMesh) role.roleStandMesh!.SetActive(isStand);
        if (role.roleDownGo) role.roleDownGo!.SetActive(!isStand);
    }

    public void SwitchKinematic(bool isKinematic)
    {
        var rb = role.GetComponent<Rigidbody>();
        if (!rb)
        {
            rb = role.gameObject.AddComponent<Rigidbody>();
            rb.mass = role.life;
            rb.collisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
        }
        rb!.isKinematic = isKinematic;

        var capsule = role.roleAnim ? role.roleAnim!.GetComponent<CapsuleCollider>() : null;
        // The run's bodies pass through each other and only report contacts; the battle's push.
        if (capsule) capsule!.isTrigger = !role.battleMode;
        rb.constraints = role.battleMode ? Role.BattleConstraints : Role.RunConstraints;
        if (role.isLockMove) rb.constraints = Role.LockedConstraints;
    }

    public void FreezeRigMove(bool isFreeze)
    {
        if (role.isLockMove || !role.battleMode) return;
        var rb = role.GetComponent<Rigidbody>();
        if (!rb) return;
        if (isFreeze) rb!.velocity = Vec3.Zero;
        // Only a boss is pinned while it strikes; everyone else stays pushable.
        if (role.isBoss) rb!.constraints = isFreeze ? Role.LockedConstraints : Role.BattleConstraints;
    }

    public void SetRootVelocity(Vec3 velocity)
    {
        var rb = role.GetComponent<Rigidbody>();
        if (rb) rb!.velocity = velocity;
    }

    public void LookTarget(Vec3 newPos, bool im)
    {
        var t = role.transform;
        if (im)
        {
            t.LookAt(newPos);
        }
        else
        {
            var from = t.rotation;
            t.LookAt(newPos);
            t.rotation = Rotations.Slerp(from, t.rotation, MathF.Min(1f, Time.deltaTime * 10f));
        }
        t.eulerAngles = new Vec3(0f, t.eulerAngles.Y, 0f);
    }

    public void LookTarget(Transform newTran, bool im) => LookTarget(newTran.position, im);

    public void FaceCamera()
    {
        var game = Game.mainGame;
        var cam = game ? game!.camera : null;
        if (!cam) return;
        var c = cam!.transform.position;
        LookTarget(new Vec3(c.X, role.transform.position.Y, c.Z), true);
    }

    public void UpdateRadiusLen(float per)
    {
        float scaleZ = role.transform.localScale.Z;
        float z = scaleZ == 0f ? 0f : Role.radiusLen / scaleZ * per;
        var local = new Vec3(0f, 0f, z);
        if (role.roleStandGo) role.roleStandGo!.transform.localPosition = local;
        if (role.roleStandMesh) role.roleStandMesh!.transform.localPosition = local;
        if (role.roleDownGo) role.roleDownGo!.transform.localPosition = local;
    }

    /// <summary>
    /// A falling body that dropped far below where its role fell has left play and the view: it is stopped and made
    /// kinematic, so it no longer costs the physics a body that falls for ever.
    /// </summary>
    public void SettleFallenBody()
    {
        var roleDownGo = role.roleDownGo;
        var roleDownRig = role.roleDownRig;
        if (!roleDownGo || !roleDownGo!.activeSelf || !roleDownRig) return;
        if (LeftPlay(roleDownRig!.isKinematic, roleDownRig.transform.position.Y, role.transform.position.Y)) roleDownRig.isKinematic = true;
    }
}
