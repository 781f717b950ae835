/*
 * Prints the progress of a batch of careers: the caller names the current one with Show, counts it
 * with Step once it is done, and calls Finish at the end. The time left is extrapolated from a
 * clock that starts at construction.
 */
namespace SpireCrowd.Tools.Balance;

/// <summary>One console line redrawn in place: a bar, the count, the run being played and the time left.</summary>
internal sealed class ProgressBar(int total, TextWriter output, bool interactive)
{
    private const int Width = 30;
    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    private int done;

    public void Show(string playing)
    {
        // An empty batch shows a full bar instead of dividing by zero; 5 of 20 fills 7 of the 30
        // cells.
        int filled = total == 0 ? Width : done * Width / total;
        // Mean time per finished career times those left: 5 of 20 after 60 seconds gives 12 × 15 =
        // 180 seconds, "3:00".
        string left = done == 0 ? "" : $" ~{TimeSpan.FromSeconds(clock.Elapsed.TotalSeconds / done * (total - done)):m\\:ss} left";
        string line = $"[{new string('#', filled)}{new string('.', Width - filled)}] {done}/{total} {playing}{left}";
        // The padding wipes the tail of a longer previous line; staying one column short of the
        // window keeps the line from wrapping, which would defeat the carriage return.
        if (interactive) output.Write("\r" + line.PadRight(Console.WindowWidth > 1 ? Math.Min(Console.WindowWidth - 1, 110) : 110));
        else output.WriteLine(line);
    }

    public void Step() => done++;

    public void Finish()
    {
        if (interactive) output.WriteLine();
        output.WriteLine($"{done} careers in {clock.Elapsed:m\\:ss}");
    }
}
