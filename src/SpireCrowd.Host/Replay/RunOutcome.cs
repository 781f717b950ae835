using SpireCrowd.Game;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>Follows a run frame by frame for the end-of-run status it last reached, and digests its final state.</summary>
public sealed class RunOutcome
{
    public GameOver.OverStatus? last { get; private set; }

    public int frames { get; private set; }

    public void AfterFrame()
    {
        frames++;
        var game = SpireCrowd.Game.Game.mainGame;
        if (game != null && game.lastOverStatus is { } status) last = status;
    }

    public ReplayEnd End(Runtime runtime) => new(frames, last?.ToString() ?? "none", RoleDigest.Of(runtime));
}
