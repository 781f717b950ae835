using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>
/// `--replay FILE --headless`: plays a recording without a window (nor raylib) in a data folder of its own, and ends
/// with the replay's outcome, frame count and digest as the last line.
/// </summary>
public static class HeadlessReplay
{
    public static int Run(string path, TextWriter output, TextWriter error)
    {
        int refused = ReplayReader.Open(path, error, out var file);
        if (refused != ExitCodes.Ok) return refused;
        using var data = new TempFolder("replay");
        var header = file!.header;
        using var host = new HeadlessHost(new PlatformSettings
        {
            Platform = header.platform,
            DataFolder = data.Path,
            LogToConsole = false,
            Seed = header.seed,
        });
        using var player = new ReplayPlayer(host.Runtime, file);
        try
        {
            SpireCrowd.Game.GameScenes.Register(host.Runtime);
            host.Runtime.LoadSceneNow(0);
            while (player.Step(null)) { }
        }
        catch (InvalidDataException e)
        {
            error.WriteLine("SpireCrowd: " + e.Message);
            return ExitCodes.BadData;
        }
        catch (Exception e)
        {
            error.WriteLine($"SpireCrowd: the replay stopped at frame {player.frames + 1}: {e.GetType().Name}: {e.Message}");
            return ExitCodes.Crashed;
        }
        return Verdict(player, player.End(), output, error);
    }

    /// <summary>Prints the closing line and says whether the replay ended as its recording did.</summary>
    public static int Verdict(ReplayPlayer player, ReplayEnd end, TextWriter output, TextWriter error)
    {
        var recorded = player.recording.end;
        if (player.divergence is { } where) error.WriteLine("SpireCrowd: the replay left the recorded run at " + where);
        bool same = end == recorded;
        if (!same) error.WriteLine($"SpireCrowd: the replay ended otherwise than its recording, which ended with outcome={recorded.outcome} frames={recorded.frames} digest={recorded.digest:x16}");
        output.WriteLine(end.Line);
        return same ? ExitCodes.Ok : ExitCodes.ReplayDiffers;
    }
}
