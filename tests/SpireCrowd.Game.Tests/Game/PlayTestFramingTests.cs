using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.GameFlow;

/// <summary>The workshop's play-test file in the real main scene: the start screen frames the crowd as the game's own towers do.</summary>
public sealed class PlayTestFramingTests : IDisposable
{
    private readonly FlowHost flow = new();

    public void Dispose() => flow.Dispose();

    [Theory]
    [InlineData("03_colonnade.json", 0)]
    [InlineData("03_colonnade.json", 5)]
    [InlineData("06_crossfire.json", 8)]
    [InlineData("12_corkscrew.json", 20)]
    public void The_crowd_idles_whole_and_in_the_middle_of_the_view_on_the_start_screen(string tower, int from)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "assets", WorldContent.HandMadeFolder, tower);
        var draft = TowerDraft.Parse(path, File.ReadAllText(path));
        WorldContent.PlayTest("playtest.json", draft.PlayTestText(from, out _));
        var user = flow.StartUp();
        var game = flow.Load();
        var crowd = game.player!;

        // Long enough for the idle turn to carry the crowd well round the tower.
        for (int frame = 0; frame < 60 * 15; frame++)
        {
            flow.Host.Step();
            Assert.True(crowd.activeRoles.Count == user.roleCount, $"a member was knocked off on the start screen after {frame} frames");
        }
        var leader = crowd.activeRoles[0];
        Assert.Equal(Role.Status.LIVE, leader.mStatus);
        var at = game.camera!.WorldToScreenPoint(leader.roleStandGo!.transform.position);
        Assert.True(MathF.Abs(at.X - Screen.width * 0.5f) < Screen.width * 0.02f, $"the leader stands at x {at.X} of {Screen.width}");
    }
}
