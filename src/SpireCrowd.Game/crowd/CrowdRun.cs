/*
 * Moves the leader one frame at a time and lets the roster place the others behind it. The crowd
 * root's yaw gives the slot and the leader's height gives the layer, so a move is a turn of the
 * root plus a height change. Run picks one of four cases, in this order: replaying secondSteps
 * after a knock, the finish lap, laying stairs while held, or walking. It then calls
 * UpdateOtherRoles, which records the new pose. HoldStep and WalkStep share needNextCache and
 * delayTime through Player, and HoldStep starts the finish lap by calling WinGame.
 */
namespace SpireCrowd.Game;

/// <summary>
/// The crowd's frame on the tower: the start screen's slow turn, and in a run the leader's step over the block
/// grid (laying stairs while held, walking or dropping when let go, the finish lap at the top), then the
/// followers along the trail.
/// </summary>
internal sealed class CrowdRun(Player player, CrowdRoster roster)
{
    internal const int LastSoundIndex = 13;

    // The rising notes p1..p14, named once so that laying blocks builds no strings.
    private static readonly string[] NoteNames = BuildNoteNames();

    private static string[] BuildNoteNames()
    {
        var names = new string[LastSoundIndex + 1];
        for (int i = 0; i < names.Length; i++) names[i] = "p" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return names;
    }

    /// <summary>
    /// Members are children of the root, so turning it carries them round the axis. Negative
    /// degrees lead toward lower slots, the direction RunGrid.Ahead looks in.
    /// </summary>
    private void TurnRoot(float degrees) => player.transform.Rotate(0f, degrees, 0f, Space.World);

    /// <summary>
    /// player.speed is the seconds a full turn takes, so a larger value is slower. At 5 this
    /// half-rate turn makes 36 degrees a second.
    /// </summary>
    public void Idle(float dt)
    {
        var activeRoles = player.activeRoles;
        if (activeRoles.Count > 0 && activeRoles[0])
        {
            var leader = activeRoles[0];
            leader.SwitchKinematic(true);
            leader.PlayRun(Role.IdleSpeed);
        }
        TurnRoot(-360f * 0.5f * dt / player.speed);
        player.transform.position = Vec3.Zero;
    }

    /// <summary>
    /// A missing block and a dangerous one both give false, so walking treats danger as no support.
    /// </summary>
    private static bool IsSafe(Block? block) => block && !block!.isDanger;

    private static void SetHeight(Transform t, float y)
    {
        var p = t.position;
        t.position = new Vec3(p.X, y, p.Z);
    }

    public void Run(float dt)
    {
        var level = Game.CurrentLevel;
        var activeRoles = player.activeRoles;
        if (!level || activeRoles.Count == 0 || !activeRoles[0]) return;
        var leader = activeRoles[0];
        var lt = leader.transform;
        float y = lt.position.Y;
        bool isHold = player.isHold;
        // Layer and slot are read before anything moves, so this frame's decisions rest on the
        // pose the last frame left.
        int h = RunGrid.Layer(y, isHold, level!.towerLen);
        int s = RunGrid.Slot(player.transform.eulerAngles.Y);

        var secondSteps = player.secondSteps;
        // The root is not turned during a replay. Its yaw already matches the last entry, the old
        // leader's final pose, so normal movement carries on from there without a jump.
        if (secondSteps.Count > 0)
        {
            var entry = secondSteps[0];
            secondSteps.RemoveAt(0);
            lt.position = entry.nowPos;
            lt.eulerAngles = entry.nowRot;
            roster.Recycle(entry);
            leader.SwitchKinematic(true);
            leader.PlayRun(isHold ? Role.RunFastSpeed : Role.RunNormalSpeed);
            // From here on PopRole accepts this member as the one that can be knocked off.
            if (secondSteps.Count == 0) player.topRole = leader;
        }
        else if (player.isClimbingTowerWin)
        {
            // The followers are skipped once the battle has begun, since placing them on the trail
            // would undo the poses OverGame gave them.
            if (FinishLap(level, leader, h, s, dt)) return;
        }
        else if (isHold)
        {
            HoldStep(level, leader, y, h, s, dt);
        }
        else
        {
            WalkStep(level, leader, y, h, s, dt);
        }
        roster.UpdateOtherRoles(true);
    }

    // True when the battle has begun and this frame's work is over.
    private bool FinishLap(Level level, Role leader, int h, int s, float dt)
    {
        var activeRoles = player.activeRoles;
        float SH = Levels.StepHigh;
        player.countToFinish += dt;
        var tail = activeRoles[^1];
        // With a single member the tail is the leader itself. Its height is read before it is
        // raised to 0.4 above the layer below, so it may count as waiting for one frame.
        bool lockLast = FinishLapRule.TailWaiting(tail, tail ? tail.transform.position.Y : 0f, h);
        if (level.BuildWinBlock(h, s, lockLast, activeRoles.Count > 20))
        {
            // The note is repeated, not advanced: win blocks go on sounding the pitch the climb
            // reached.
            player.soundIndex = Math.Min(player.soundIndex, LastSoundIndex);
            AudioSystemSimple.PlayOneShotEffect(NoteNames[player.soundIndex], false, 0.2f);
        }
        var lt = leader.transform;
        SetHeight(lt, SH * h + 0.4f);
        leader.SwitchKinematic(true);
        if (FinishLapRule.BattleStarts(player.countToFinish, lockLast))
        {
            player.OverGame();
            return true;
        }
        leader.PlayRun(Role.RunFastSpeed);
        // The lap ignores player.speed: 72 degrees a second closes a full turn in the five seconds
        // BattleStarts asks for.
        TurnRoot(-360f * dt / 5f);
        return false;
    }

    /// <summary>A puff round a stair block just laid, at the middle of its top.</summary>
    private void ShowDust(Level level, Block block)
    {
        if (!player.dustGo) return;
        var box = block.GetComponent<BoxCollider>();
        if (!box) return;
        var c = box!.center;
        // The point is in the block's own space, where Z runs up, so the puff lands on the top
        // however the block is turned.
        var top = block.transform.TransformPoint(new Vec3(c.X, c.Y, Levels.StepHigh));
        var fx = player.effects.Take(player.dustGo!, level.transform);
        fx.transform.position = top;
        fx.SetActive(true);
    }

    private void HoldStep(Level level, Role leader, float y, int h, int s, float dt)
    {
        var cacheBlocks = player.cacheBlocks;
        var newest = cacheBlocks.Count > 0 ? cacheBlocks[0] : null;
        // While a stair is being continued, the target comes from the newest block. After a break
        // it comes from the leader's own cell.
        bool continuing = player.needNextCache && newest;
        (h, s) = StairRule.Target(h, s, continuing, continuing ? newest!.high : 0, continuing ? newest!.rotIndex : 0);

        var block = level.BuildOne(leader.weaponIndex, h, s, false);
        if (block)
        {
            if (block!.moveModel)
            {
                // A prepared block brings its slide along, switched off.
                var slide = block.gameObject.GetComponent<BlockAnim>();
                if (!slide) slide = block.gameObject.AddComponent<BlockAnim>();
                slide!.enabled = true;
                slide.ReadyGo(new Vec3(0f, -3f, 0f), Vec3.Zero, block.moveModel!, 0.05f);
            }
            string sound;
            if (string.IsNullOrEmpty(block.useEffect))
            {
                // The index rises before the note plays, so after a release has reset it to 0 the
                // first block sounds p2, and from the thirteenth on it stays at p14. A block with
                // its own sound leaves the index alone.
                player.soundIndex = Math.Min(player.soundIndex + 1, LastSoundIndex);
                sound = NoteNames[player.soundIndex];
            }
            else
            {
                sound = block.useEffect;
            }
            AudioSystemSimple.PlayOneShotEffect(sound, false, 0.2f);
            ShowDust(level, block);
            player.needNextCache = true;
            cacheBlocks.Insert(0, block);
            AudioSystemSimple.PlayVibration();
            var levels = Game.mainGame ? Game.mainGame!.levels : null;
            int mats = levels ? levels!.blockMats.Count : 0;
            // The fourth newest entry goes, so the three newest stay in front. With six block
            // looks the list grows to six and drops back to five on each new block.
            if (cacheBlocks.Count >= mats && cacheBlocks.Count > 3) cacheBlocks.RemoveAt(3);
        }
        else if (cacheBlocks.Count > 0)
        {
            // Nothing was laid and the target cell does not hold the newest block, so the stair is
            // broken and the next held frame starts from the leader's cell.
            if (cacheBlocks[0] != level.getBlock(h, s)) player.needNextCache = false;
        }

        float T = player.speed;
        float y2 = StairRule.Height(y, h, dt, T);
        // This only sets the flag: the frame finishes as a normal held step, and the finish lap
        // starts with the next one.
        if (h >= level.towerLen) player.WinGame();
        var lt = leader.transform;
        SetHeight(lt, y2);
        leader.SwitchKinematic(true);
        leader.PlayRun(Role.RunFastSpeed);
        TurnRoot(-360f * dt / T);
        // Refilled on each held frame, so a release starts walking with the full grace.
        player.delayTime = WalkRule.Grace(T);
    }

    private void WalkStep(Level level, Role leader, float y, int h, int s, float dt)
    {
        float T = player.speed;
        player.needNextCache = false;
        // Counted in turns, not seconds: at a speed of 5 one second uses up 0.2, and a super run
        // uses it up faster.
        player.delayTime -= dt / T;

        int s1 = RunGrid.Ahead(s);
        var move = WalkRule.Decide(
            IsSafe(level.getBlock(h, s)), IsSafe(level.getBlock(h - 1, s)), IsSafe(level.getBlock(h + 1, s)),
            IsSafe(level.getBlock(h, s1)), IsSafe(level.getBlock(h + 1, s1)), player.delayTime, y);

        var lt = leader.transform;
        // In a drop the height is left to physics, while the root goes on turning below. Otherwise
        // the body is kinematic and the height is set by hand.
        if (move == WalkRule.Move.Drop)
        {
            // Nothing holds it: the body turns dynamic and drops along the axis.
            leader.SwitchKinematic(false);
        }
        else
        {
            leader.SwitchKinematic(true);
            bool climbing = move == WalkRule.Move.Climb;
            if (climbing) player.delayTime = WalkRule.Grace(T);
            SetHeight(lt, WalkRule.Height(y, h, climbing, dt, T));
        }

        leader.PlayRun(Role.RunNormalSpeed);
        if (lt.position.Y < 0f) SetHeight(lt, 0f);
        TurnRoot(-360f * 0.7f * dt / T);
    }
}
