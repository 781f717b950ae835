using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.GameFlow;

/// <summary>The battle's outcome stands a moment before the end-of-run screen shows and takes presses.</summary>
public sealed class ResultHoldTests : IDisposable
{
    private readonly FlowHost flow = new();

    public void Dispose() => flow.Dispose();

    private HeadlessHost Host => flow.Host;

    private static System.Numerics.Vector2 Place(GameObject widget) => ((RectTransform)widget.transform).GetScreenRect().center;

    // A press and release where a widget is (or will be), as Pointer.Click does but without waiting for it.
    private void Tap(System.Numerics.Vector2 at)
    {
        Host.PointerDown(at);
        Host.Step();
        Host.PointerUp();
        Host.Step();
    }

    private static Image Dim(GameOver over) => over.transform.Find("dim")!.GetComponent<Image>()!;

    [Fact]
    public void A_won_battle_stands_a_moment_then_the_panel_comes_and_its_button_works()
    {
        var user = flow.StartUp();
        // Eight roles without an upgrade: more than the first tower's lone grunt can stand.
        user.roleCount = 8;
        user.alreadyRate = true;
        var game = flow.Load();
        float fullDim = Dim(game.Over()).color.a;

        flow.ClimbToTheTop(game);
        var over = game.Over();
        Assert.True(Host.StepUntil(() => over.gameObject.activeSelf, 60 * 90), "the battle never ended");
        Assert.Equal(GameOver.OverStatus.NEXT, game.lastOverStatus);
        var next = over.next_button!;
        Assert.True(next.activeSelf);
        Assert.False(next.activeInHierarchy);
        Assert.True(Dim(over).color.a < 0.2f * fullDim, "the outcome is not dimmed at once");

        // Pressed where NEXT LEVEL will be, at the outcome's moment: nothing happens, yet the gold counts up beneath.
        Tap(Place(next));
        Assert.Same(game, Game.mainGame);
        Assert.True(over.gameObject.activeSelf);
        Host.Step(30);
        Assert.False(next.activeInHierarchy);
        Assert.True(GameUser.Instance.gold > 0);

        Host.Step(30);
        Assert.True(next.activeInHierarchy);
        Assert.Equal(fullDim, Dim(over).color.a);
        Tap(Place(next));
        Assert.NotSame(game, Game.mainGame);
        Assert.Equal(1, MainSceneHost.Stored().levels);
    }

    [Theory]
    [InlineData(GameOver.OverStatus.NEXT)]
    [InlineData(GameOver.OverStatus.REVIVE)]
    [InlineData(GameOver.OverStatus.RETRY)]
    public void Every_outcome_holds_its_buttons_back_for_the_moment_while_its_clock_runs(GameOver.OverStatus status)
    {
        flow.VideoReady = true;
        var user = flow.StartUp();
        user.alreadyRate = true;
        var game = flow.Load();
        game.tipUpgrade!.gameObject.SetActive(false);
        game.Crowd().rewardGolds = 30;
        game.OnGameOver(status);
        var over = game.Over();
        var button = status switch
        {
            GameOver.OverStatus.NEXT => over.next_button!,
            GameOver.OverStatus.REVIVE => over.revive_button!,
            _ => over.restart_button!,
        };
        var at = Place(button);

        // Held for most of a second: a press there reaches no button.
        Host.Step(30);
        Assert.False(button.activeInHierarchy);
        Tap(at);
        Assert.Same(game, Game.mainGame);
        Assert.DoesNotContain("av_revive", flow.AdsTexts(TarmelAds.VA_ADD_UM_EVENT));
        Assert.False(over.pauseRevive);
        // The screen's own clock is not held: the countdown runs and the gold counts from the outcome on.
        if (status == GameOver.OverStatus.REVIVE) Assert.InRange(over.countToReviveNow, 9.4f, 9.5f);
        else Assert.True(GameUser.Instance.gold > 0);

        // A second after the outcome the same press works.
        Host.Step(60 - 32);
        Assert.True(button.activeInHierarchy);
        Assert.True(((RectTransform)button.transform).GetScreenRect().Contains(at), "the held press aimed where the button shows");
        Tap(at);
        if (status == GameOver.OverStatus.REVIVE) Assert.True(over.pauseRevive);
        else Assert.NotSame(game, Game.mainGame);
    }

    [Fact]
    public void Declining_the_revival_at_the_top_shows_the_retry_screen_at_once()
    {
        var game = flow.Load();
        game.tipUpgrade!.gameObject.SetActive(false);
        game.Crowd().isClimbingTowerWin = true;
        game.OnGameOver(GameOver.OverStatus.REVIVE);
        var over = game.Over();
        Assert.True(Host.StepUntil(() => over.noThanksGo!.activeInHierarchy, 60 * 5));
        Host.Click(over.noThanksGo!);
        Assert.Equal(GameOver.OverStatus.RETRY, game.lastOverStatus);
        Assert.True(over.restart_button!.activeInHierarchy);
        Assert.Equal(Dim(over).color.a, UIPalette.Dim.a);
    }
}
