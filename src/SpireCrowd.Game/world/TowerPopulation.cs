namespace SpireCrowd.Game;

/// <summary>
/// Who stands on a level's tower: the enemy formation on the pillar's top with its captive, placed as the level is
/// enabled, and the idle roles scattered over the tower as a run starts.
/// </summary>
internal sealed class TowerPopulation(Level level)
{
    /// <summary>
    /// Caps the pillar, stands the formation of this level on it in concentric rows (each row spread over the
    /// whole circle and turned by half a spacing of every earlier row) and, for a role reward, raises a thin pole
    /// with the captive on top. Survivors of a lost battle come back with their remaining life.
    /// </summary>
    public void BornEnemy()
    {
        level.Cap(1.01f, 0.8f);
        float floor = level.nowAddLen * Levels.StepHigh;
        var game = Game.mainGame;
        var enemies = game ? game!.enemies : null;
        if (!enemies) return;

        var user = GameUser.Instance;
        var formation = enemies!.CreateEnemyLevel(user.levels);
        level.enemyLevel = formation;
        var saved = user.lastEnemyLevel.enemyRows;
        var bars = game!.lifeProgress;

        float offset = 0f;
        for (int i = 0; i < formation.enemyRows.Count; i++)
        {
            var row = formation.enemyRows[i].enemyInfos;
            float per = i * 0.15f;
            for (int j = 0; j < row.Count; j++)
            {
                bool inSave = i < saved.Count && j < saved[i].enemyInfos.Count;
                if (saved.Count > 0 && (!inSave || saved[i].enemyInfos[j].nowLife <= 0f)) continue;
                var info = row[j];
                if (!info.rolePrefab) continue;

                float e = (offset + 36 * j / row.Count) % 36f;
                var go = EngineObject.Instantiate(info.rolePrefab!, level.transform);
                go.name = "enemy_role";
                var t = go.transform;
                t.localPosition = new Vec3(0f, floor, 0f);
                t.localScale = info.rolePrefab!.transform.localScale;
                t.localEulerAngles = new Vec3(0f, (e - 0.5f) * Levels.StepRot, 0f);
                go.SetActive(true);
                var role = go.GetComponent<Role>();
                if (!role) continue;

                role!.gold = info.gold;
                float maxLife;
                if (inSave)
                {
                    role.life = saved[i].enemyInfos[j].nowLife;
                    maxLife = saved[i].enemyInfos[j].maxLife;
                }
                else
                {
                    role.life = info.nowLife;
                    maxLife = info.maxLife;
                }
                if (role.isBoss && bars) bars!.CreateLifeProgress(role, maxLife);
                role.isEnemy = true;
                role.power = info.power;
                role.enemyPos = new Int2(i, j);

                if (role.roleAnim) role.roleAnim!.enabled = false;
                role.UpdateRadiusLen(per);
                role.SetBattleMode();
                if (role.roleAnim) role.roleAnim!.enabled = true;
                role.PlayReadyFight();

                var angles = t.localEulerAngles;
                t.localEulerAngles = new Vec3(angles.X, angles.Y + info.addDegree, angles.Z);
                level.enmyRoles.Add(role);
                var rb = go.GetComponent<Rigidbody>();
                if (rb) EngineObject.Destroy(rb);
            }
            if (row.Count > 0) offset += 36 / row.Count * 0.5f;
        }

        if (formation.rewardType != EnemyLevel.RewardType.ROLE) return;
        // The pole rises through the front rows: as a solid it would throw them off the tower the moment the
        // battle makes them dynamic. Nothing stands on it but the captive, which has no body to hold.
        level.Cap(2f, 0.1f, solid: false);
        var captive = PlayerRoleTemplate();
        if (!captive) return;
        var cgo = EngineObject.Instantiate(captive!, level.transform);
        cgo.name = "player_role";
        var ct = cgo.transform;
        ct.localPosition = new Vec3(0f, level.nowAddLen * Levels.StepHigh, 0f);
        ct.localScale = Vec3.One;
        ct.localEulerAngles = Vec3.Zero;
        cgo.SetActive(true);
        level.waitRewardRole = cgo.GetComponent<Role>();
        if (level.waitRewardRole)
        {
            level.waitRewardRole!.PlayBeCatched();
            // The captive stands on top of the pole, on the tower axis.
            level.waitRewardRole.UpdateRadiusLen(0f);
        }
        var crb = cgo.GetComponent<Rigidbody>();
        if (crb) EngineObject.Destroy(crb);
    }

    /// <summary>The player's current role kind: its skin group's template for the role level, clamped to the last.</summary>
    private static GameObject? PlayerRoleTemplate()
    {
        var game = Game.mainGame;
        var player = game ? game!.player : null;
        if (!player || player!.playerRoles.Length == 0) return null;
        var groups = player.playerRoles;
        var group = groups[Level.Wrap(GameUser.Instance.curRoleGroupIndex, groups.Length)];
        if (!group || group!.rolesPrefabs.Count == 0) return null;
        var prefabs = group.rolesPrefabs;
        return prefabs[Math.Clamp(GameUser.Instance.roleLevel, 0, prefabs.Count - 1)];
    }

    /// <summary>
    /// Scatters idle roles over the tower, each on a safe block of its own with its layer and the three above
    /// free in its column. Places are drawn at random; after <see cref="Level.MaxIdleRoleDraws"/> draws in one run no
    /// further role is placed (a tower without room would otherwise never start).
    /// </summary>
    public void RandomInsertPlayer()
    {
        var template = PlayerRoleTemplate();
        if (!template) return;
        int low = 16, high = level.towerLen - 3;
        if (high < low)
        {
            EngineLog.Warn($"level {level.name}: {level.towerLen} layers leave no room for idle roles");
            return;
        }

        int n = Level.IdleRoleCount(GameUser.Instance.roleCount);
        var taken = new List<(int layer, int slot)>(3 * n);
        int draws = 0;
        for (int k = 0; k < n; k++)
        {
            int a = 0, r = 0;
            bool found = false;
            while (!found && draws < Level.MaxIdleRoleDraws)
            {
                draws++;
                a = Rand.Range(low, high);
                r = Rand.Range(0, Level.Slots);
                found = level.SlotFree(a, r) && level.SlotFree(a + 1, r) && level.SlotFree(a + 2, r) && level.SlotFree(a + 3, r) && level.SlotFree(a - 1, r)
                        && !taken.Contains((a, r));
            }
            if (!found)
            {
                EngineLog.Warn($"level {level.name}: no free place for idle role {k + 1} of {n} after {Level.MaxIdleRoleDraws} draws; placing no more");
                return;
            }

            var go = EngineObject.Instantiate(template!, level.transform);
            go.name = "player_role";
            var t = go.transform;
            t.localPosition = new Vec3(0f, Levels.StepHigh * a, 0f);
            t.localScale = Vec3.One;
            t.localEulerAngles = new Vec3(0f, (r - 0.5f) * Levels.StepRot, 0f);
            go.SetActive(true);
            var role = go.GetComponent<Role>();
            if (role) role!.PlayHold();
            var rb = go.GetComponent<Rigidbody>();
            if (rb) EngineObject.Destroy(rb);

            taken.Add((a, r));
            taken.Add((a + 1, r));
            taken.Add((a + 2, r));
            level.BuildOne(role ? role!.weaponIndex : 0, a - 1, r, false);
        }
    }
}
