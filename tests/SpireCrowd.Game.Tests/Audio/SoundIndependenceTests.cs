/*
 * Plays the same seeded battle with the shipped sound files and with garbage, empty or absent
 * ones, and expects equal results. AssetsWith builds a temporary assets folder for the case, Play
 * runs a FlowHost on it to the end of the fight, and the outcome, the frame count and a digest of
 * the roles are compared as one tuple. Sound handling that fed back into the game would show as a
 * difference in one of the three.
 */
using SpireCrowd.Game.Tests.GameFlow;
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.Audio;

/// <summary>Sounds are heard, never played: a run ends the same whatever the sound files hold.</summary>
public sealed class SoundIndependenceTests
{
    public enum Sounds { Shipped, Garbage, Empty, None }

    [Theory]
    [InlineData(Sounds.Garbage)]
    [InlineData(Sounds.Empty)]
    [InlineData(Sounds.None)]
    public void A_run_with_broken_or_missing_sounds_ends_as_with_the_shipped_ones(Sounds sounds)
    {
        var shipped = Play(Sounds.Shipped);
        var other = Play(sounds);
        Assert.Equal(shipped, other);
    }

    /// <summary>Climbs level 4 (a boss fight, so strikes and deaths sound) by the pointer and fights to the end.</summary>
    private static (string outcome, int frames, ulong digest) Play(Sounds sounds)
    {
        // Declared before the host so that it is disposed after it: the folder outlasts the host
        // that reads from it.
        using var assets = AssetsWith(sounds);
        using var flow = new FlowHost(seed: 3, assetsFolder: assets.Path);
        var user = flow.StartUp();
        user.levels = 4;
        user.roleCount = 12;
        user.roleLevel = 2;
        user.weaponLevel = 3;
        user.helpProgress = 1;
        GameUser.UpgradeParam();
        var game = flow.ClimbByRoute(flow.Load(), tries: 1);
        Assert.True(game, "the climb failed");
        int frames = 0;
        // The predicate counts its own calls, so frames tells how long the battle took; the limit
        // is 7,200 steps, two minutes at 60 a second.
        Assert.True(flow.Host.StepUntil(() => { frames++; return game!.lastOverStatus != null; }, 60 * 120), "the battle never ended");
        return (game!.lastOverStatus!.ToString()!, frames, RoleDigest.Of(flow.Host.Runtime));
    }

    /// <summary>A copy of the shipped assets whose sound files are as asked.</summary>
    private static TempFolder AssetsWith(Sounds sounds)
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "assets");
        var copy = new TempFolder("sounds");
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(shipped, file);
            string to = copy.File(rel);
            bool sound = rel.EndsWith(".wav", StringComparison.Ordinal);
            // None leaves the file out altogether, while Empty below leaves a file of zero bytes.
            if (sound && sounds == Sounds.None) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            if (!sound || sounds == Sounds.Shipped) File.Copy(file, to);
            else if (sounds == Sounds.Garbage) File.WriteAllBytes(to, Enumerable.Range(0, 500).Select(i => (byte)(i * 37)).ToArray());
            else File.WriteAllBytes(to, []);
        }
        return copy;
    }
}
