using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.GameFlow;

/// <summary>Whole runs through the real main scene, driven only by the pointer and the native host.</summary>
public sealed class RunScenarioTests : IDisposable
{
    private readonly FlowHost flow = new();

    public void Dispose() => flow.Dispose();

    private HeadlessHost Host => flow.Host;

    // The shipped formation of a boss with two guards.
    private const int OgresDen = 4;

    [Fact]
    public void A_level_is_climbed_won_counted_and_left_for_the_next_one()
    {
        var user = flow.StartUp();
        // Eight roles without an upgrade: more than the first tower's lone grunt can stand.
        user.roleCount = 8;
        var game = flow.Load();
        Assert.Equal("0", game.txtStartLevel!.text);
        Assert.Equal("1", game.txtEndLevel!.text);
        Assert.False(game.tipUpgrade!.gameObject.activeSelf);

        flow.ClimbToTheTop(game);
        Assert.False(game.helpGo!.activeSelf, "the first touch hides the help");
        Assert.Equal(1, MainSceneHost.Stored().helpProgress);
        // The height bar fills as the leader steps onto the top, and its end marker lights up.
        Assert.True(Host.StepUntil(() => game.progress!.fillAmount >= 1f, 30));
        Host.Step();
        Assert.Equal(game.progress!.color, game.imgEndLevel!.color);

        // The finish lap, then the battle, then the end-of-run screen.
        var over = game.Over();
        Assert.True(Host.StepUntil(() => over.gameObject.activeSelf, 60 * 90), "the battle never ended");
        Assert.Equal(GameOver.OverStatus.NEXT, game.lastOverStatus);
        Assert.True(over.next_button!.activeSelf);
        int reward = game.Crowd().rewardGolds;
        Assert.True(reward > 0);
        Assert.True(Host.StepUntil(() => GameUser.Instance.gold == reward, 200));
        Assert.Equal(reward.ToString(), game.goldTxt!.text);

        // The first won level asks for a rating; the player closes the prompt and moves on.
        var rate = over.ratePanelGo!;
        Assert.True(Host.StepUntil(() => rate.activeSelf, 90));
        Host.Step(30);
        Host.Click(rate.transform.Find("card")!.Find("closeBtn")!.gameObject);
        Assert.True(Host.StepUntil(() => !rate.activeSelf, 60));
        Host.Click(over.next_button);
        var next = Game.mainGame!;
        Assert.NotSame(game, next);
        Assert.Equal("1", next.txtStartLevel!.text);
        var stored = MainSceneHost.Stored();
        Assert.Equal(1, stored.levels);
        Assert.Equal(reward, stored.gold);
        Assert.StartsWith("Use 1 ", next.levels!.nowLevel!.name);
        Assert.Contains(TarmelAds.VA_IS_NGS_CACHE, flow.Native.AdsCodes);
    }

    [Fact]
    public void A_lost_battle_counts_down_a_revival_paid_by_a_video_and_a_second_loss_restarts_the_level()
    {
        var user = flow.StartUp();
        // The three roles of a new profile against the ogre's den: the boss fells one with every blow.
        user.levels = OgresDen;
        var game = flow.Load();
        string tower = game.levels!.nowLevel!.name;
        flow.VideoReady = true;

        Assert.True(flow.ClimbByRoute(game), "the climb failed");
        var over = game.Over();
        Assert.True(Host.StepUntil(() => over.gameObject.activeSelf, 60 * 90), "the battle never ended");
        Assert.Equal(GameOver.OverStatus.REVIVE, game.lastOverStatus);
        Assert.True(over.revive_button!.activeSelf);
        Assert.True(MainSceneHost.Stored().lastEnemyLevel.enemyRows.Count > 0);

        // Four seconds of countdown: the decline button is out, the ring has shrunk.
        Host.Step(240);
        Assert.True(over.noThanksGo!.activeSelf);
        Assert.Equal("6", over.reviveCountTxt!.text);
        Host.Click(over.revive_button);
        Assert.True(over.pauseRevive);
        flow.VideoResult(completed: true);
        var crowd = game.Crowd();
        Assert.False(over.gameObject.activeSelf);
        Assert.Equal(Player.Status.FREEZE, crowd.mStatus);
        Assert.True(game.start_button!.activeSelf);

        // The renewed battle is lost too; no second revival.
        Host.Click(game.start_button);
        Assert.True(Host.StepUntil(() => over.gameObject.activeSelf, 60 * 90), "the renewed battle never ended");
        Assert.Equal(GameOver.OverStatus.RETRY, game.lastOverStatus);
        Assert.True(over.restart_button!.activeSelf);
        Assert.Equal(1, Enemies.gameFailCount);
        Assert.Equal(1, Game.countToUpgrade);

        // The restart stores the consolation gold (at least half the level's), whatever the count-up had reached.
        Host.Step(20);
        int reward = crowd.rewardGolds;
        Assert.True(reward >= 1);
        Host.Click(over.restart_button);
        var again = Game.mainGame!;
        Assert.NotSame(game, again);
        Assert.Equal(OgresDen, MainSceneHost.Stored().levels);
        Assert.Equal(reward, MainSceneHost.Stored().gold);
        Assert.Equal(tower, again.levels!.nowLevel!.name);
    }
}
