using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.GameFlow;

/// <summary>The shipped first tower, played through the real main scene as a new player meets it.</summary>
public sealed class FirstTowerTests : IDisposable
{
    private readonly FlowHost flow = new();

    public void Dispose() => flow.Dispose();

    private HeadlessHost Host => flow.Host;

    // A new player's first hold is one to two seconds long and starts wherever the crowd happens to be.
    [Theory]
    [InlineData(0, 1.2f)]
    [InlineData(4, 1.5f)]
    [InlineData(9, 1.2f)]
    [InlineData(13, 1.5f)]
    [InlineData(18, 1.2f)]
    [InlineData(22, 1.5f)]
    [InlineData(27, 1.2f)]
    [InlineData(31, 1.5f)]
    public void A_first_hold_from_any_start_meets_no_red_block(int startSlot, float holdSeconds)
    {
        flow.StartUp();
        var game = flow.Load();
        var crowd = game.Crowd();
        Assert.True(Host.StepUntil(() => MainSceneHost.Slot(crowd) == startSlot, 60 * 12));
        Host.Click(game.start_button!);
        int members = crowd.activeRoles.Count;
        var leader = crowd.activeRoles[0];

        Host.PointerDown(MainSceneHost.OpenScreen);
        Host.Step((int)(holdSeconds * 60));
        Host.PointerUp();
        Host.Step(120);

        Assert.Equal(Player.Status.RUN, crowd.mStatus);
        Assert.Same(leader, crowd.activeRoles[0]);
        Assert.True(crowd.activeRoles.Count >= members, "a member was knocked off");
    }

    [Fact]
    public void The_help_names_the_danger_and_stands_clear_of_the_crowd()
    {
        flow.StartUp();
        var game = flow.Load();
        Host.Click(game.start_button!);
        var help = game.helpGo!;
        Assert.True(help.activeSelf);

        Assert.Contains("RED", help.transform.Find("txtHelpRed")!.GetComponent<Text>()!.text);
        // The crowd runs in the lower half of the screen; the help keeps to the upper half.
        var rect = (RectTransform)help.transform;
        Assert.True(rect.anchoredPosition.Y > 0f, $"the help sits at {rect.anchoredPosition.Y} from the middle");
    }
}
