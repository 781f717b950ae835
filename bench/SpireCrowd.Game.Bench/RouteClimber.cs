using SpireCrowd.Platform;
using Vector2 = System.Numerics.Vector2;

namespace SpireCrowd.Game.Bench;

/// <summary>
/// Climbs the real main scene's tower as a careful player does, through the pointer only: waits on the start screen
/// until the idling crowd is over a slot from which the climb search finds a clean route, presses start, then holds
/// over the route's held columns and lets go over the others (counted by the slot under the crowd), and holds past
/// the route to the top. The route is planned before start is pressed; each frame only compares slots.
/// </summary>
internal sealed class RouteClimber
{
    /// <summary>How far above the route's feet layer the leader may enter a column before it is let go flat.</summary>
    private const float AheadLayers = 0.3f;

    private readonly Player crowd;
    private List<ClimbSearch.Move> route = [];
    private int column, lastSlot;
    private bool held;

    public RouteClimber(Game game) => crowd = game.player!;

    /// <summary>Steps the start screen until a clean route leaves from the crowd's slot, then presses start.</summary>
    public void Start(HeadlessHost host, Game game)
    {
        var level = game.levels!.nowLevel!;
        var danger = ClimbSearch.DangerOf(level);
        int idle = Slot(crowd);
        List<ClimbSearch.Move>? found = null;
        for (int frame = 0; found == null; frame++)
        {
            if (frame > 60 * 12) throw new InvalidOperationException("no clean route leaves from any slot of " + level.name);
            host.Step();
            int now = Slot(crowd);
            if (now == idle) continue;
            idle = now;
            // A stricter line first, as a careful player keeps; the plain one where it finds none.
            found = ClimbSearch.Route(danger, level.towerLen, BodyColumn(now), headBehind: true)
                ?? ClimbSearch.Route(danger, level.towerLen, BodyColumn(now));
        }
        MainClimb.PressStart(host, game);
        // The press took two frames; the route leaves from where the crowd is now.
        int start = Slot(crowd);
        route = ClimbSearch.Route(danger, level.towerLen, BodyColumn(start), headBehind: true)
            ?? ClimbSearch.Route(danger, level.towerLen, BodyColumn(start))
            ?? throw new InvalidOperationException("the crowd started where no clean route leaves");
        column = 0;
        lastSlot = start;
        held = Held(0);
    }

    /// <summary>Sets the pointer for the coming frame of the climb.</summary>
    public void Press(HeadlessHost host)
    {
        int slot = Slot(crowd);
        if (slot != lastSlot)
        {
            column++;
            lastSlot = slot;
            // A release over fresh stairs still climbs, so the leader can get ahead of the route: it goes flat for a
            // column and meets the route again.
            var leader = crowd.activeRoles.Count > 0 ? crowd.activeRoles[0] : null;
            bool ahead = leader && leader!.transform.position.Y / Levels.StepHigh >= FeetAt(column) + AheadLayers;
            held = Held(column) && !ahead;
        }
        if (held) host.PointerDown(new Vector2(Screen.width * 0.5f, Screen.height * 0.5f));
        else host.PointerUp();
    }

    /// <summary>The block column under the leader's body when the crowd's root is in <paramref name="slot"/>.</summary>
    private static int BodyColumn(int slot) => (slot + 1) % 36;

    private static int Slot(Player crowd)
    {
        float yaw = ((crowd.transform.eulerAngles.Y % 360f) + 360f) % 360f;
        return (int)(yaw / Levels.StepRot);
    }

    private bool Held(int at) => at >= route.Count || route[at] == ClimbSearch.Move.Hold;

    private int FeetAt(int at)
    {
        int h = 0;
        for (int i = 0; i < at && i < route.Count; i++) if (route[i] == ClimbSearch.Move.Hold) h++;
        return at > route.Count ? h + at - route.Count : h;
    }
}
