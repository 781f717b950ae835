using System.Diagnostics;
using SpireCrowd.Game;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>
/// The workshop's play-test: the real game in a window of its own, on a fresh profile in a folder of its own (the
/// player's profile is never touched), playing one tower file on every level.
/// </summary>
public sealed class PlayTest : IDisposable
{
    private readonly TempFolder folder = new("playtest");
    private Process? game;
    private int started;

    /// <summary>Whether the last play-test's window is still open.</summary>
    public bool running => game is { HasExited: false };

    /// <summary>
    /// The game side: reads <paramref name="path"/> for the main scene to play. A file that cannot be read or that the
    /// loader refuses is one line on <paramref name="error"/> and false.
    /// </summary>
    public static bool Load(string path, TextWriter error)
    {
        try
        {
            string text;
            try
            {
                text = BoundedFile.ReadText(path, ResourceLoader.MaxTextBytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                throw new InvalidDataException($"{path}: cannot be read ({e.Message})", e);
            }
            WorldContent.PlayTest(Path.GetFileName(path), text);
            return true;
        }
        catch (InvalidDataException e)
        {
            error.WriteLine($"SpireCrowd: the tower to play cannot be used: {e.Message}");
            return false;
        }
    }

    /// <summary>Starts the game on <paramref name="towerText"/>; the one before, if still open, is closed first. The message says what happened.</summary>
    public bool Start(string towerText, bool noMsaa, out string message)
    {
        Stop();
        try
        {
            started++;
            string data = folder.File("data-" + started);
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
            Directory.CreateDirectory(data);
            string tower = folder.File($"tower-{started}.json");
            File.WriteAllText(tower, towerText);

            var info = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(info.FileName).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
                info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(PlayTest).Assembly.GetName().Name + ".dll"));
            foreach (var a in new[] { "--tower", tower, "--data-dir", data, "--size", "540x960" }) info.ArgumentList.Add(a);
            if (noMsaa) info.ArgumentList.Add("--no-msaa");
            // A launcher of its own, not a game window of this process's launcher.
            info.Environment.Remove(GameProcess.MarkVariable);
            info.Environment.Remove(GameProcess.TryVariable);
            game = Process.Start(info);
            message = game is null ? "the play-test did not start" : $"play-test started in its own window (process {game.Id})";
            return game is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            message = $"the play-test did not start: {e.Message}";
            return false;
        }
    }

    /// <summary>Closes the play-test window this workshop opened.</summary>
    public void Stop()
    {
        if (game is null) return;
        try
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit(2000);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // It ended on its own meanwhile.
        }
        game.Dispose();
        game = null;
    }

    public void Dispose()
    {
        Stop();
        folder.Dispose();
    }
}
