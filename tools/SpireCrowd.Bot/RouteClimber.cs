using SpireCrowd.Game;
using SpireCrowd.Platform;
using Vector2 = System.Numerics.Vector2;

namespace SpireCrowd.Bot;

/// <summary>
/// Climbs the real main scene's tower through the pointer along a clean route of the climb search: waits on the start
/// screen until the idling crowd enters a slot a clean climb leaves from, presses start, then holds over the route's
/// held columns and lets go over the others (counted by the slot under the crowd), and holds past the route to the top.
/// With a timing error each press and release lands off the route's column edge by a normal error, as a player's
/// thumb does; without one it acts on the very frame.
/// </summary>
public sealed class RouteClimber
{
    /// <summary>How far above the route's feet layer the leader may enter a column before it is let go flat.</summary>
    public const float AheadLayers = 0.3f;

    private const int Fps = 60;

    private readonly Game.Game game;
    private readonly Player crowd;
    private readonly HumanTiming? timing;
    private List<ClimbSearch.Move> route = [];
    private int column, lastSlot;
    private bool held;

    // The timed player: where the crowd is between column edges, how fast it goes, and the presses on their way.
    private float lastYaw;
    private double travelled, columnsPerFrame;
    private int frame, aimColumn, lastDue;
    private bool aimHeld, pointerDown;
    private readonly Queue<(int frame, bool down)> pending = new();

    public RouteClimber(Game.Game game, HumanTiming? timing = null)
    {
        this.game = game;
        crowd = game.player!;
        this.timing = timing is { Sigma: > 0 } ? timing : null;
    }

    /// <summary>The route the crowd follows from where it started.</summary>
    public IReadOnlyList<ClimbSearch.Move> Route => route;

    /// <summary>The route also keeps the rising head clear of the column behind.</summary>
    public bool Careful { get; private set; }

    public int StartSlot { get; private set; }

    /// <summary>A clean line left from the start slot; without one the crowd holds to the top.</summary>
    public bool Clean { get; private set; }

    /// <summary>Short releases on the route.</summary>
    public int Releases => route.Count(m => m == ClimbSearch.Move.Release);

    /// <summary>
    /// Steps the start screen until the idling crowd enters a slot a clean climb leaves from, then presses start
    /// (with <paramref name="press"/> when given, else a click on the start button) and plans the route from the slot
    /// the crowd is in then. False when no clean start showed within <paramref name="maxFrames"/>.
    /// </summary>
    public bool Start(HeadlessHost host, Action? press = null, int maxFrames = 12 * Fps)
    {
        var level = game.levels!.nowLevel!;
        var danger = ClimbSearch.DangerOf(level);
        int idle = Slot(crowd);
        bool found = false;
        for (int f = 0; f < maxFrames && !found; f++)
        {
            host.Step();
            int now = Slot(crowd);
            if (now == idle) continue;
            idle = now;
            found = ClimbSearch.Route(danger, level.towerLen, BodyColumn(now)) is not null;
        }
        if (!found) return false;
        if (press != null) press();
        else host.Click(game.start_button!);
        Begin();
        return true;
    }

    /// <summary>Plans the route from the slot the crowd is in now, the run just started.</summary>
    public void Begin()
    {
        var level = game.levels!.nowLevel!;
        var danger = ClimbSearch.DangerOf(level);
        StartSlot = Slot(crowd);
        // A careful line first: the search's body leaves the column behind before its head has; the plain one otherwise.
        var careful = ClimbSearch.Route(danger, level.towerLen, BodyColumn(StartSlot), headBehind: true);
        Careful = careful is not null;
        // The idle roles stand on blocks of their own laid at the start; they are safe, so the route stands. Where the
        // crowd started over no clean line at all it holds to the top.
        var line = careful ?? ClimbSearch.Route(danger, level.towerLen, BodyColumn(StartSlot));
        Clean = line is not null;
        route = line ?? Enumerable.Repeat(ClimbSearch.Move.Hold, level.towerLen).ToList();
        column = 0;
        lastSlot = StartSlot;
        held = Held(0);
        lastYaw = Yaw(crowd);
        travelled = 1.0 - (lastYaw % Levels.StepRot) / Levels.StepRot;
        // A held run's pace (a turn in five seconds) until the crowd's own is measured.
        columnsPerFrame = 36 / (5.0 * Fps);
        lastDue = 0;
        frame = 0;
        aimColumn = 0;
        aimHeld = pointerDown = held;
        pending.Clear();
    }

    /// <summary>Sets the pointer for the coming frame of the climb; at the top it lets go.</summary>
    public void Press(HeadlessHost host)
    {
        bool down = timing == null ? Exact() : Timed();
        if (down && !crowd.isClimbingTowerWin) host.PointerDown(new Vector2(Screen.width * 0.5f, Screen.height * 0.5f));
        else host.PointerUp();
    }

    private bool Exact()
    {
        int slot = Slot(crowd);
        if (slot != lastSlot)
        {
            column++;
            lastSlot = slot;
            held = WantHeld(column);
        }
        return held;
    }

    // A player's press lands off the edge it aims at by a normal error, early as often as late. So the timed bot aims
    // a lead ahead (where the crowd will be, at its present pace), and each change of its aim reaches the pointer after
    // the lead plus the error.
    private bool Timed()
    {
        float yaw = Yaw(crowd);
        // The crowd runs toward lower yaw; a step never crosses half a turn.
        float moved = lastYaw - yaw;
        if (moved > 180f) moved -= 360f;
        if (moved < -180f) moved += 360f;
        lastYaw = yaw;
        double step = Math.Max(0, moved / Levels.StepRot);
        travelled += step;
        columnsPerFrame = 0.8 * columnsPerFrame + 0.2 * step;
        frame++;

        double lead = timing!.LeadSeconds;
        int ahead = (int)Math.Floor(travelled + columnsPerFrame * lead * Fps);
        while (aimColumn < ahead)
        {
            aimColumn++;
            bool want = WantHeld(aimColumn);
            if (want == aimHeld) continue;
            aimHeld = want;
            int due = frame + (int)Math.Round((lead + timing.Error()) * Fps);
            // Presses keep their order: a hurried one waits for the one before it.
            due = Math.Max(due, lastDue);
            lastDue = due;
            pending.Enqueue((due, want));
        }
        while (pending.Count > 0 && pending.Peek().frame <= frame) pointerDown = pending.Dequeue().down;
        return pointerDown;
    }

    // A release over fresh stairs still climbs at walking pace, so the leader can get ahead of the route; it then lets
    // this column go flat and meets the route again.
    private bool WantHeld(int at)
    {
        var leader = crowd.activeRoles.Count > 0 && crowd.activeRoles[0] ? crowd.activeRoles[0] : null;
        bool ahead = leader != null && leader.transform.position.Y / Levels.StepHigh >= FeetAt(at) + AheadLayers;
        return Held(at) && !ahead;
    }

    /// <summary>
    /// The block column the leader's body is over when the crowd's root is in <paramref name="slot"/>: the blocks of
    /// column r are laid from yaw 10r − 10 to 10r, so a root at yaw 10s to 10s + 10 stands over column s + 1.
    /// </summary>
    public static int BodyColumn(int slot) => (slot + 1) % 36;

    /// <summary>The slot under the crowd, from its root's yaw: the crowd runs toward lower slots.</summary>
    public static int Slot(Player crowd) => (int)(Yaw(crowd) / Levels.StepRot) % 36;

    private static float Yaw(Player crowd) => ((crowd.transform.eulerAngles.Y % 360f) + 360f) % 360f;

    private bool Held(int at) => at >= route.Count || route[at] == ClimbSearch.Move.Hold;

    /// <summary>The feet layer the route has the leader at as it enters column <paramref name="at"/>: one layer up per hold before it.</summary>
    public int FeetAt(int at)
    {
        int h = 0;
        for (int i = 0; i < at && i < route.Count; i++) if (route[i] == ClimbSearch.Move.Hold) h++;
        return at > route.Count ? h + at - route.Count : h;
    }
}
