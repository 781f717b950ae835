using static SpireCrowd.Game.ClimbSearch;

namespace SpireCrowd.Tools.Balance;

/// <summary>
/// A route over the grid turned into presses: each run of holds is one press, each walk or short release a time with
/// the pointer up. A held column takes a turn's 36th part of the turn time, a walked one the same at 0.7 of the speed.
/// </summary>
internal sealed class HoldPlan
{
    public const int Slots = 36;
    public const double WalkSpeed = 0.7;

    private readonly List<Move> moves;

    public IReadOnlyList<HoldSpan> Holds { get; }

    /// <summary>Seconds from the run's start until the last column of the route is crossed.</summary>
    public double Length { get; }

    public int Columns => moves.Count;

    private HoldPlan(List<Move> moves, List<HoldSpan> holds, double length)
    {
        this.moves = moves;
        Holds = holds;
        Length = length;
    }

    public static HoldPlan From(IReadOnlyList<Move> route, double turnSeconds = 5.0)
    {
        double held = turnSeconds / Slots, walked = turnSeconds / (Slots * WalkSpeed);
        var holds = new List<HoldSpan>();
        double t = 0;
        int i = 0;
        while (i < route.Count)
        {
            if (route[i] != Move.Hold)
            {
                t += walked;
                i++;
                continue;
            }
            int first = i;
            while (i < route.Count && route[i] == Move.Hold) i++;
            holds.Add(new HoldSpan(first, i - first, t, (i - first) * held));
            t += (i - first) * held;
        }
        return new HoldPlan([.. route], holds, t);
    }

    /// <summary>The feet layer the route has the leader at as it enters <paramref name="column"/>: one layer up per hold before it.</summary>
    public int FeetAt(int column)
    {
        int h = 0;
        for (int i = 0; i < column && i < moves.Count; i++) if (moves[i] == Move.Hold) h++;
        return column > moves.Count ? h + column - moves.Count : h;
    }

    /// <summary>
    /// Whether the pointer is down while the crowd crosses column <paramref name="column"/> (0: the start column). Past the
    /// route it stays down: the crowd starts inside its first column, so it may reach the top layer a little late.
    /// </summary>
    public bool IsHeld(int column) => column >= 0 && (column >= moves.Count || moves[column] == Move.Hold);
}
