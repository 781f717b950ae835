/*
 * Drives the main scene's controller through a headless host and checks start-up, the first-run
 * help, the hold-to-charge gauge with its super run, the people counter and storing on pause. A
 * new instance is built per test, so the FlowHost field brings a fresh runtime and data folder,
 * and its Dispose resets the game's statics. A test loads the scene, sets fields on the controller
 * or the crowd, steps frames and reads the outcome. Durations rest on 60 frames a second, so
 * Step(120) is two seconds.
 */
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.GameFlow;

public sealed class ControllerTests : IDisposable
{
    private readonly FlowHost flow = new();

    public void Dispose() => flow.Dispose();

    [Fact]
    public void Start_up_runs_once_per_process_however_often_the_scene_loads()
    {
        var first = flow.Load();
        Assert.Equal(1, flow.NativeCount(TarmelNative.VN_INIT));
        Assert.Equal(InitScript.nativeConfig, flow.Native.Calls.Single(c => c.code == TarmelNative.VN_INIT && !c.ads).text);
        Assert.Equal(1, flow.NativeCount(TarmelNative.VN_GETLANGUAGE));
        Assert.Single(flow.AdsTexts(TarmelAds.VA_SHOW_BANNER));
        // Set in memory with no save call, so it works as a marker: a second read of the stored
        // profile would lose the 77.
        GameUser.Instance.gold = 77;

        SceneManager.LoadScene(MainScene.BuildIndex);
        flow.Host.Step(2);

        var second = Game.mainGame!;
        Assert.NotSame(first, second);
        // The recorded calls are not cleared between the loads, so a count still at 1 means the
        // second load sent nothing.
        Assert.Equal(1, flow.NativeCount(TarmelNative.VN_INIT));
        Assert.Equal(1, flow.NativeCount(TarmelNative.VN_GETLANGUAGE));
        // The profile in memory is not loaded again, and the bridges of the first load are still the ones in use.
        Assert.Equal("77", second.goldTxt!.text);
        Assert.True(TarmelAdsInstance.instance!.gameObject.IsKeptAcrossLoads);
        Assert.Single(Runtime.Current.Roots, r => r.GetComponent<TarmelAdsInstance>() == TarmelAdsInstance.instance);
    }

    [Fact]
    public void The_help_shows_at_the_first_start_of_a_fresh_profile_only()
    {
        var game = flow.Load();
        flow.Host.Click(game.start_button!);
        Assert.True(game.helpGo!.activeSelf);
        Assert.Equal(1, MainSceneHost.Stored().helpProgress);
        Assert.False(game.settingsBtn!.activeSelf);
        Assert.False(game.goldGo!.activeSelf);
        Assert.False(game.start_button!.activeSelf);
        Assert.Equal(1, game.upgradeAnim!.GetInteger("AnimStatus"));

        // The second scene runs over the same profile, where helpProgress is already 1, so
        // starting again leaves the help hidden.
        SceneManager.LoadScene(MainScene.BuildIndex);
        flow.Host.Step(2);
        var again = Game.mainGame!;
        again.OnStart();
        Assert.False(again.helpGo!.activeSelf);
    }

    /// <summary>The crowd marked as running with the screen held, but frozen in place, so only the gauge moves.</summary>
    private (Game game, Player crowd) HeldInPlace(bool supportsFast = true)
    {
        var game = flow.Load();
        var crowd = game.Crowd();
        // Overrides the loaded level's own flag, so the outcome does not depend on what the tower
        // allows.
        game.levels!.nowLevel!.isSupportFast = supportsFast;
        crowd.enabled = false;
        crowd.mStatus = Player.Status.RUN;
        crowd.isHold = true;
        return (game, crowd);
    }

    [Fact]
    public void Holding_charges_the_ring_then_a_four_second_super_run_follows()
    {
        var (game, crowd) = HeldInPlace();
        // At 0.3 a second, 55 frames give about 0.275, just short of the threshold, and 65 frames
        // give about 0.325.
        flow.Host.Step(55);
        Assert.False(game.holdGo!.activeSelf);
        flow.Host.Step(10);
        // Net 0.3 a second: the white ring shows once the charge passes 0.3.
        Assert.True(game.holdGo.activeSelf);
        Assert.Equal(Color4.white, game.holdImg!.color);
        Assert.False(crowd.isAmanda);

        Assert.True(flow.Host.StepUntil(() => crowd.isAmanda, 60 * 4));
        // Compared without a start time because the runtime is new and the hold begins right after
        // the load. At a steady 0.3 a second this window means a charge of about 1.26 to 1.35.
        Assert.InRange(Time.time, 4.2f, 4.5f);
        Assert.Equal(3.5f, crowd.speed);
        Assert.Equal(new Color4(1f, 0f, 0f, 1f), game.holdImg.color);

        // During the super run holding does nothing; after four seconds the crowd is back at speed 5 from an empty gauge.
        float began = Time.time;
        Assert.True(flow.Host.StepUntil(() => !crowd.isAmanda, 60 * 5));
        Assert.InRange(Time.time - began, 3.95f, 4.1f);
        Assert.Equal(5f, crowd.speed);
        // isHold is still true, so the gauge may have begun charging again; 0.02 allows for about
        // four frames at 0.3 a second.
        Assert.InRange(game.countToSpeedUp, 0f, 0.02f);
    }

    [Fact]
    public void Letting_go_drains_the_charge_and_a_knock_costs_a_fifth()
    {
        var (game, crowd) = HeldInPlace();
        flow.Host.Step(120);
        float charged = game.countToSpeedUp;
        Assert.InRange(charged, 0.58f, 0.62f);
        game.OnCollision();
        Assert.Equal(charged - 0.2f, game.countToSpeedUp, 4);
        crowd.isHold = false;
        // One second without a hold drains 0.2 on top of the 0.2 the knock took: roughly 0.6, then
        // 0.4, then 0.2.
        flow.Host.Step(60);
        Assert.Equal(charged - 0.4f, game.countToSpeedUp, 2);
        // Two more seconds outlast the 0.2 that is left, so the gauge runs empty and the ring
        // hides.
        flow.Host.Step(120);
        Assert.False(game.holdGo!.activeSelf);
        Assert.Equal(5f, crowd.speed);
    }

    [Theory]
    // charge, super run time left -> charge after a knock
    [InlineData(0.5f, 0f, 0.3f)]
    [InlineData(0.1f, 0f, 0f)]    // never below an empty gauge
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 0.25f, 0.5f)] // a super run loses nothing
    public void A_knock_costs_a_fifth_of_the_charge_down_to_empty(float charge, float superLeft, float after)
    {
        var game = flow.Load();
        game.countToSpeedUp = charge;
        game.countToSpeedDown = superLeft;
        game.OnCollision();
        Assert.Equal(after, game.countToSpeedUp, 5);
        // A knock does not shorten a super run either; the time left is the same before and after.
        Assert.Equal(superLeft, game.countToSpeedDown);
    }

    [Fact]
    public void Without_the_speed_up_the_ring_never_shows_and_the_speed_is_left_alone()
    {
        var (game, crowd) = HeldInPlace(supportsFast: false);
        crowd.speed = 4.2f;
        // Five seconds is longer than a full charge takes on a supporting tower. The speed of 4.2
        // differs from both 5 and 3.5, so a write by the gauge would show.
        flow.Host.Step(60 * 5);
        Assert.False(game.holdGo!.activeSelf);
        Assert.Equal(4.2f, crowd.speed);
        Assert.Equal(0f, game.countToSpeedUp);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_revival_super_run_shows_the_red_ring_and_ends_after_four_seconds_on_any_tower(bool supportsFast)
    {
        var (game, crowd) = HeldInPlace(supportsFast);
        crowd.isHold = false;
        game.SetSuperRun();
        // Two of the four seconds are used up, which is why the ring must be about half full
        // below.
        flow.Host.Step(120);
        Assert.True(crowd.isAmanda);
        Assert.Equal(3.5f, crowd.speed);
        Assert.True(game.holdGo!.activeSelf);
        Assert.Equal(new Color4(1f, 0f, 0f, 1f), game.holdImg!.color);
        Assert.InRange(game.holdImg.fillAmount, 0.45f, 0.55f);

        Assert.True(flow.Host.StepUntil(() => !crowd.isAmanda, 60 * 3));
        Assert.InRange(Time.time, 3.95f, 4.1f);
        Assert.Equal(5f, crowd.speed);
        Assert.False(game.holdGo.activeSelf);
    }

    [Theory]
    // a revived crowd waiting for the start to be pressed, and the crowd on its winning climb
    [InlineData(Player.Status.FREEZE, false)]
    [InlineData(Player.Status.RUN, true)]
    public void The_super_run_waits_while_the_crowd_is_not_climbing(Player.Status status, bool climbingWin)
    {
        var (game, crowd) = HeldInPlace(supportsFast: false);
        game.SetSuperRun();
        crowd.mStatus = status;
        crowd.isClimbingTowerWin = climbingWin;
        // Longer than the four seconds a super run lasts, so it would have ended if its time were
        // running. The 1 checked next is the full amount SetSuperRun gave.
        flow.Host.Step(60 * 5);
        Assert.Equal(1f, game.countToSpeedDown);
        Assert.True(crowd.isAmanda);
    }

    [Fact]
    public void At_the_top_the_counter_leaves_out_the_fallen()
    {
        var game = flow.Load();
        var crowd = game.Crowd();
        Assert.Equal("3", game.peopleNum!.text);
        // The dead role stays in activeRoles, so the counter reads 3 until the winning climb makes
        // it skip the fallen.
        crowd.activeRoles[1].mStatus = Role.Status.DEAD;
        flow.Host.Step();
        Assert.Equal("3", game.peopleNum.text);
        crowd.isClimbingTowerWin = true;
        flow.Host.Step();
        Assert.Equal("2", game.peopleNum.text);
    }

    [Fact]
    public void The_profile_is_stored_when_the_application_pauses()
    {
        var game = flow.Load();
        GameUser.Instance.music = false;
        // The stored copy still holds the old value here, which shows that the pause is what
        // writes the change.
        Assert.True(MainSceneHost.Stored().music);
        flow.Host.Runtime.SendApplicationPause(true);
        Assert.False(MainSceneHost.Stored().music);
    }
}
