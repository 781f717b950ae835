/*
 * Checks that gold won in a run is credited once, whole, when a pause interrupts the count-up on
 * the end screen. Each test plays a run in a first FlowHost, sends a pause part way through the
 * count, and compares the live profile with the stored one. It then disposes that host and opens a
 * second one on the same folder, so the last assertion sees only what reached storage. The profile
 * is reached through GameUser.Instance, so the first host has to be gone before the second loads.
 */
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.GameFlow;

/// <summary>Leaving the game while the end-of-run screen counts the run's gold in, then starting it again.</summary>
public sealed class LeaveDuringCountUpTests : IDisposable
{
    /// <summary>
    /// The two amounts make a partial count, a full credit and a double credit distinguishable: 7
    /// before, 47 after one credit, 87 after two.
    /// </summary>
    private const int GoldBefore = 7;
    private const int Reward = 40;

    /// <summary>
    /// Shared by the hosts of one test, while xUnit builds a new instance per case, so no case sees
    /// another's profile.
    /// </summary>
    private readonly TempFolder dataFolder = new("leave");

    private string data => dataFolder.Path;

    public void Dispose() => dataFolder.Dispose();

    /// <summary>A run started with PLAY and won with <see cref="Reward"/> gold picked up: the end-of-run screen starts counting.</summary>
    private static Game WinARun(FlowHost flow)
    {
        var user = flow.StartUp();
        user.gold = GoldBefore;
        user.alreadyRate = true;
        var game = flow.Load();
        // With 7 gold on level 0 the upgrade tip is open after loading; it is hidden directly so
        // that no gold is spent before the run.
        game.tipUpgrade!.gameObject.SetActive(false);
        flow.Host.Click(game.start_button!);
        var crowd = game.Crowd();
        Assert.Equal(Player.Status.RUN, crowd.mStatus);
        flow.Host.Step(10);
        crowd.AddGold(0, Reward, System.Numerics.Vector3.Zero, false);
        crowd.BattleOver(isWinBattle: true);
        Assert.True(game.Over().next_button!.activeSelf);
        return game;
    }

    /// <summary>A new process on the same data folder: the profile it starts with.</summary>
    private GameUser Relaunch()
    {
        // The profile reference is taken before the host is disposed on return, so callers can
        // still read its fields.
        using var again = new FlowHost(dataFolder: data);
        again.Load();
        return GameUser.Instance;
    }

    [Theory]
    // frames after the win, their length, then: close the window / lose focus and press Next after coming back
    [InlineData(0, 1f / 60f, false)]
    [InlineData(1, 0.010f, false)]
    [InlineData(30, 1f / 60f, false)]
    [InlineData(1, 0.010f, true)]
    [InlineData(30, 1f / 60f, true)]
    public void Leaving_mid_count_up_credits_the_whole_reward_exactly_once(int frames, float frameSeconds, bool thenNext)
    {
        using (var flow = new FlowHost(dataFolder: data))
        {
            var game = WinARun(flow);
            flow.Host.FrameTime = frameSeconds;
            flow.Host.Step(frames);
            flow.Host.FrameTime = 1f / 60f;
            // Guards the setup: the count must still be short of 47, otherwise the pause below
            // would have nothing left to credit.
            Assert.InRange(GameUser.Instance.gold, GoldBefore, GoldBefore + Reward - 1);

            flow.Host.Runtime.SendApplicationPause(true);

            // Stored at once, whole: a kill right now loses nothing.
            Assert.Equal(GoldBefore + Reward, MainSceneHost.Stored().gold);
            Assert.Equal((GoldBefore + Reward).ToString(), game.goldTxt!.text);
            if (thenNext)
            {
                flow.Host.Runtime.SendApplicationPause(false);
                // A second of further frames would expose a count that resumed and added the
                // remainder again on top of 47.
                flow.Host.Step(60);
                Assert.Equal(GoldBefore + Reward, GameUser.Instance.gold);
                flow.Host.Click(game.Over().next_button!);
                Assert.NotSame(game, Game.mainGame);
                Assert.Equal(GoldBefore + Reward, MainSceneHost.Stored().gold);
            }
        }

        var user = Relaunch();
        Assert.Equal(GoldBefore + Reward, user.gold);
        Assert.Equal(1, user.levels);
    }

    [Fact]
    public void A_lost_run_left_mid_count_up_keeps_its_consolation_gold_once()
    {
        int reward;
        using (var flow = new FlowHost(dataFolder: data))
        {
            var user = flow.StartUp();
            user.gold = GoldBefore;
            var game = flow.Load();
            game.tipUpgrade!.gameObject.SetActive(false);
            flow.Host.Click(game.start_button!);
            var crowd = game.Crowd();
            crowd.AddGold(0, Reward, System.Numerics.Vector3.Zero, false);
            // The restart button is expected straight after the loss, so the run is marked as not
            // revivable first.
            crowd.canRevive = false;
            crowd.BattleOver(isWinBattle: false);
            Assert.True(game.Over().restart_button!.activeSelf);
            // The amount is read from the crowd, because a lost run need not pay the gold that was
            // picked up.
            reward = crowd.rewardGolds;
            flow.Host.Step(12);
            Assert.True(GameUser.Instance.gold < GoldBefore + reward);

            flow.Host.Runtime.SendApplicationPause(true);
            Assert.Equal(GoldBefore + reward, MainSceneHost.Stored().gold);
            flow.Host.Runtime.SendApplicationPause(false);
            flow.Host.Step(10);
            flow.Host.Click(game.Over().restart_button!);
            Assert.Equal(GoldBefore + reward, MainSceneHost.Stored().gold);
        }

        var again = Relaunch();
        Assert.Equal((GoldBefore + reward, 0), (again.gold, again.levels));
    }

    [Fact]
    public void Triple_gold_after_a_pause_still_counts_only_what_is_new()
    {
        using (var flow = new FlowHost(dataFolder: data))
        {
            flow.VideoReady = true;
            var game = WinARun(flow);
            flow.Host.Step(5);
            flow.Host.Runtime.SendApplicationPause(true);
            flow.Host.Runtime.SendApplicationPause(false);
            flow.Host.Step(20);
            flow.Host.Click(game.Over().triple_button!);
            flow.VideoResult(completed: true);
            // The pause has already brought the profile to 47; the video adds three more rewards,
            // 47 + 120 = 167. Counting the first reward again would overshoot to 207.
            Assert.True(flow.Host.StepUntil(() => GameUser.Instance.gold == GoldBefore + 4 * Reward, 400));
            flow.Host.Step(30);
            flow.Host.Click(game.Over().next_button!);
        }

        Assert.Equal(GoldBefore + 4 * Reward, Relaunch().gold);
    }
}
