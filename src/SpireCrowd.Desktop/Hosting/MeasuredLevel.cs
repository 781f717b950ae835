using System.Numerics;
using SpireCrowd.Game;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>
/// The level the window's measurement plays, as a careful player would: a full crowd of 116 at the level whose
/// formation is the catalogue's largest, a second on the start screen, PLAY pressed where a clean route leaves, the
/// route climbed by holding over its held columns, the finish lap and the battle left to themselves, then the end screen
/// for a few seconds. Each frame it names the phase the frame belongs to and sets the pointer.
/// </summary>
public sealed class MeasuredLevel
{
    public enum Phase { Start, Climb, Lap, Battle, End }

    /// <summary>The level whose formation (catalogue index level % 25) is the largest shipped one: 27 enemies.</summary>
    public const int Level = 23;

    /// <summary>The start screen is left alone this long, so the level's first second of loading is not a phase's.</summary>
    public const int StartScreenFrames = 60;

    /// <summary>How long the end screen is watched: its hold, count-up and buttons.</summary>
    public const int EndFrames = 180;

    /// <summary>A run that never ends is cut here (four minutes of game time).</summary>
    public const int MaxFrames = 60 * 240;

    /// <summary>How far above the route's feet layer the leader may enter a column before it is let go flat.</summary>
    private const float AheadLayers = 0.3f;

    private int frame, endFrames, pressFrames, column, lastSlot, idleSlot = -1;
    private bool held;
    private Vector2 pressAt;
    private List<ClimbSearch.Move>? route;

    public Phase phase { get; private set; } = Phase.Start;

    /// <summary>The end screen has been watched long enough, or the run never ended.</summary>
    public bool done => endFrames >= EndFrames || frame >= MaxFrames;

    /// <summary>Shapes the stored profile before the scene loads: what a player who wins every level has by level 28.</summary>
    public static void PrepareProfile()
    {
        InitScript.InitAll();
        var user = GameUser.Instance;
        user.roleCount = GameUser.roleMaxNumLimited;
        user.levels = Level;
        user.roleLevel = 3;
        user.weaponLevel = 18;
        user.roleCountLevel = 15;
        user.helpProgress = 1;
        // Recomputes life and power from the levels and stores the profile.
        GameUser.UpgradeParam();
    }

    /// <summary>Called before the frame runs: which phase it is in, and the pointer the game sees (origin bottom left).</summary>
    public void Next(out bool pointerHeld, out Vector2 position)
    {
        frame++;
        pointerHeld = false;
        position = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        var game = Game.Game.mainGame;
        var crowd = game ? game!.player : null;
        if (!game || !crowd) return;

        if (game!.lastOverStatus != null)
        {
            phase = Phase.End;
            endFrames++;
            return;
        }
        if (phase == Phase.Start)
        {
            Wait(game, crowd!, ref pointerHeld, ref position);
            return;
        }
        phase = crowd!.isBattling || crowd.mStatus == Player.Status.END ? Phase.Battle
            : crowd.isClimbingTowerWin ? Phase.Lap : Phase.Climb;
        if (phase == Phase.Climb) pointerHeld = Climbing(crowd);
    }

    /// <summary>The start screen: wait, then press PLAY (down a frame, up a frame) once a clean route leaves from the crowd's slot.</summary>
    private void Wait(Game.Game game, Player crowd, ref bool pointerHeld, ref Vector2 position)
    {
        if (pressFrames == 1)
        {
            // The press's up frame, on the button still; the run starts in it.
            pressFrames = 2;
            position = pressAt;
            return;
        }
        if (pressFrames == 2)
        {
            // The route leaves from where the crowd is now.
            int now = Slot(crowd);
            if (now != idleSlot && game.levels && game.levels!.nowLevel is { } level) route = RouteFrom(level, now);
            column = 0;
            lastSlot = now;
            held = Held(0);
            phase = Phase.Climb;
            pointerHeld = held;
            return;
        }
        if (frame < StartScreenFrames) return;
        int slot = Slot(crowd);
        if (slot != idleSlot)
        {
            idleSlot = slot;
            var level = game.levels ? game.levels!.nowLevel : null;
            if (level) route = RouteFrom(level!, slot);
        }
        if (route == null || !game.start_button || !game.start_button!.activeInHierarchy) return;
        var button = game.start_button.GetComponentInChildren<Graphic>();
        if (!button || button!.rectTransform is not { } rect) return;
        pointerHeld = true;
        position = pressAt = rect.GetScreenRect().center;
        pressFrames = 1;
    }

    private static List<ClimbSearch.Move>? RouteFrom(Level level, int slot)
    {
        var danger = ClimbSearch.DangerOf(level);
        // A stricter line first, as a careful player keeps; the plain one where it finds none.
        return ClimbSearch.Route(danger, level.towerLen, BodyColumn(slot), headBehind: true)
            ?? ClimbSearch.Route(danger, level.towerLen, BodyColumn(slot));
    }

    private bool Climbing(Player crowd)
    {
        int slot = Slot(crowd);
        if (slot == lastSlot) return held;
        column++;
        lastSlot = slot;
        // A release over fresh stairs still climbs, so the leader can get ahead of the route: it goes flat for a
        // column and meets the route again.
        var leader = crowd.activeRoles.Count > 0 ? crowd.activeRoles[0] : null;
        bool ahead = leader && leader!.transform.position.Y / Levels.StepHigh >= FeetAt(column) + AheadLayers;
        held = Held(column) && !ahead;
        return held;
    }

    /// <summary>The block column under the leader's body when the crowd's root is in <paramref name="slot"/>.</summary>
    private static int BodyColumn(int slot) => (slot + 1) % 36;

    private static int Slot(Player crowd)
    {
        float yaw = ((crowd.transform.eulerAngles.Y % 360f) + 360f) % 360f;
        return (int)(yaw / Levels.StepRot);
    }

    private bool Held(int at) => route == null || at >= route.Count || route[at] == ClimbSearch.Move.Hold;

    private int FeetAt(int at)
    {
        if (route == null) return at;
        int h = 0;
        for (int i = 0; i < at && i < route.Count; i++) if (route[i] == ClimbSearch.Move.Hold) h++;
        return at > route.Count ? h + at - route.Count : h;
    }
}
