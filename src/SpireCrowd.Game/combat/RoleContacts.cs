namespace SpireCrowd.Game;

/// <summary>
/// What a live role's contacts do: touching its target in battle marks it within reach; in the run a dangerous
/// block knocks the crowd's leader off and breaks, and an idle role touched joins the crowd.
/// </summary>
internal sealed class RoleContacts(Role role)
{
    public void MarkTouch(Collision collision)
    {
        if (role.mStatus != Role.Status.LIVE || !role.targetRole) return;
        var other = collision.gameObject.GetComponentInParent<Role>();
        if (other == role.targetRole) role.imAttack = true;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (role.mStatus != Role.Status.LIVE) return;
        var block = other.gameObject.GetComponent<Block>();
        if (block)
        {
            if (block!.isDanger) HitDangerBlock(block);
            return;
        }
        CheckAddInRole(other);
    }

    private void HitDangerBlock(Block block)
    {
        // Only the crowd's leader is knocked by blocks; for the others the block stays.
        var crowd = role.GetComponentInParent<Player>();
        if (crowd && !crowd!.PopRole(role)) return;

        var level = Game.CurrentLevel;
        var blockTransform = block.transform;
        var blast = blockTransform.TransformPoint(new Vec3(0f, -2.5f, 0f));
        if (level) level!.RemoveOne(block.high, block.rotIndex);
        EngineObject.Destroy(block.gameObject);

        var game = Game.mainGame;
        var template = game ? game!.baoEF : null;
        if (!template || !level) return;
        var fx = game!.player ? game.player!.effects.Take(template!, level!.transform) : EngineObject.Instantiate(template!, level!.transform);
        fx.transform.position = blast;
        fx.SetActive(true);
    }

    private void CheckAddInRole(Collider other)
    {
        var r = other.gameObject.GetComponentInParent<Role>();
        if (!r || r!.mStatus != Role.Status.HOLD) return;
        var game = Game.mainGame;
        var player = game ? game!.player : null;
        if (!player) return;

        var user = GameUser.Instance;
        if (player!.activeRoles.Count < GameUser.roleMaxNumLimited)
        {
            player.InsertPlayerRole(user.curRoleGroupIndex, user.roleLevel, user.roleLife, user.rolePower, -1);
            player.ExtraRole += 1;
        }
        AudioSystemSimple.PlayOneShotEffect("click", false, 0.2f);

        if (player.bornGo)
        {
            var fx = player.effects.Take(player.bornGo!, role.transform);
            fx.name = "bornEffect";
            var spot = r.speedUpEffect ? r.speedUpEffect!.transform.position : r.transform.position;
            var t = fx.transform;
            t.position = spot;
            t.localScale = Vec3.One;
            t.eulerAngles = Vec3.Zero;
            fx.SetActive(true);
        }
        // It goes at the end of the frame; until then no other touch may collect it again.
        r.mStatus = Role.Status.DEAD;
        EngineObject.Destroy(r.gameObject);
    }
}
