/*
 * Measures screen rectangles of the end-of-run panel and of the start screen while parts of them
 * are shown or hidden. The tests change a state, step a few frames so the layout can follow, and
 * then compare the rectangles with those taken before. Y grows upwards, so yMin is a lower edge
 * and yMax an upper one.
 */
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.GameFlow;

/// <summary>How the end-of-run screen lays out around the offers that come and go.</summary>
public sealed class EndPanelLayoutTests : IDisposable
{
    private readonly FlowHost flow = new();

    public void Dispose() => flow.Dispose();

    private static Rect R(GameObject go) => ((RectTransform)go.transform).GetScreenRect();

    [Fact]
    public void A_claimed_triple_offer_leaves_no_hole_the_heading_and_the_gold_come_down_to_the_button()
    {
        flow.VideoReady = true;
        var user = flow.StartUp();
        user.alreadyRate = true;
        var game = flow.Load();
        game.tipUpgrade!.gameObject.SetActive(false);
        game.Crowd().rewardGolds = 12;
        game.OnGameOver(GameOver.OverStatus.NEXT);
        var over = game.Over();
        Assert.True(flow.Host.StepUntil(() => over.next_button!.activeInHierarchy, 120)); // the outcome's moment
        flow.Host.Step(40);

        var content = over.next_button!.transform.parent!;
        var triple = R(over.triple_button!);
        var next = R(over.next_button!);
        var reward = R(content.Find("rewardGo")!.gameObject);
        var title = R(content.Find("winTitle")!.gameObject);
        Assert.True(next.yMax < triple.yMin && triple.yMax < reward.yMin && reward.yMax < title.yMin, "title, gold, offer, button from the top");
        // The gap between offer and button as laid out with the offer present; it serves as the
        // measure for the gap once the offer is gone.
        float designedGap = triple.yMin - next.yMax;

        flow.Host.Click(over.triple_button!);
        flow.VideoResult(completed: true);
        flow.Host.Step(2);
        Assert.False(over.triple_button!.activeSelf);
        var nextAfter = R(over.next_button!);
        var rewardAfter = R(content.Find("rewardGo")!.gameObject);
        var titleAfter = R(content.Find("winTitle")!.gameObject);
        // The button is the fixed point: the parts above it move down, while it must keep exactly
        // the same rectangle.
        Assert.Equal(next, nextAfter);
        // The gold sits over the button about as far as the offer did: no hole.
        Assert.InRange(rewardAfter.yMin - nextAfter.yMax, designedGap * 0.5f, designedGap * 1.5f);
        // Heading and gold must move together, so the distance between their lower edges may
        // change by one pixel at most.
        Assert.Equal(title.yMin - reward.yMin, titleAfter.yMin - rewardAfter.yMin, 1f);
    }

    [Fact]
    public void A_retry_with_or_without_the_offer_keeps_the_gold_just_over_what_follows_it()
    {
        var game = flow.Load();
        game.tipUpgrade!.gameObject.SetActive(false);
        var over = game.Over();
        game.OnGameOver(GameOver.OverStatus.RETRY);
        flow.Host.Step(2);
        var content = over.restart_button!.transform.parent!;
        var reward = R(content.Find("rewardGo")!.gameObject);
        // The offer may or may not be showing on a retry, so the gold is measured against
        // whichever element is directly below it.
        var under = R(over.triple_button!.activeSelf ? over.triple_button : over.restart_button!);
        // A negative gap would mean the gold overlaps the element below; more than 200 pixels
        // would count as a hole.
        Assert.InRange(reward.yMin - under.yMax, 0f, 200f);
    }

    [Fact]
    public void The_roles_markers_are_not_drawn_under_the_end_of_run_screen()
    {
        var game = flow.Load();
        game.tipUpgrade!.gameObject.SetActive(false);
        var markers = MainCanvas.Markers(game.start_button!.transform.root.gameObject).gameObject;
        flow.Host.Step();
        // Checked before the run ends, so the later check proves a change and not markers that
        // were hidden all along.
        Assert.True(markers.activeSelf);
        game.OnGameOver(GameOver.OverStatus.RETRY);
        flow.Host.Step();
        Assert.False(markers.activeSelf);
    }

    [Fact]
    public void When_play_comes_back_with_the_boost_ring_up_the_ring_makes_room()
    {
        var game = flow.Load();
        game.tipUpgrade!.gameObject.SetActive(false);
        var ring = (RectTransform)game.holdGo!.transform;
        // With PLAY hidden and the ring shown the layout is that of a run, and the ring's place
        // there is the reference for the final check.
        game.start_button!.SetActive(false);
        game.holdGo.SetActive(true);
        flow.Host.Step(2);
        var inRun = ring.GetScreenRect();

        game.start_button.SetActive(true);
        flow.Host.Step(2);
        var play = ((RectTransform)game.start_button.transform).GetScreenRect();
        var beside = ring.GetScreenRect();
        // Two rectangles overlap when their ranges cross on both axes. The strict comparisons let
        // edges that just touch pass.
        Assert.False(play.xMin < beside.xMax && beside.xMin < play.xMax && play.yMin < beside.yMax && beside.yMin < play.yMax,
            $"PLAY {play} overlaps the boost ring {beside}");
        // Making room must not push the ring off the bottom of the screen.
        Assert.True(beside.yMin > 0f);
        game.start_button.SetActive(false);
        flow.Host.Step(2);
        // The move has to be undone exactly once PLAY is hidden again, so that repeated switches
        // do not make the ring drift.
        Assert.Equal(inRun, ring.GetScreenRect());
    }
}
