using SpireCrowd.Game;

namespace SpireCrowd.Desktop;

/// <summary>
/// The wall clock as the game reads it (whole Unix seconds, for the ads' pacing), set once before each frame, so a
/// recording and its replay read the same seconds at the same frames.
/// </summary>
public sealed class WallClock : IDisposable
{
    private readonly Func<long> read;

    public long now;

    public WallClock(long start)
    {
        now = start;
        read = () => now;
        utils.clock = read;
    }

    public void Dispose()
    {
        if (utils.clock == read) utils.clock = null;
    }
}
