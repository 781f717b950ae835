/*
 * Measures the laid-out upgrade tip and rating card on screen to catch cards with a blank lower
 * part. EmptyBottomShare finds the lowest content that counts and returns the gap beneath it as a
 * share of the card's height. Both tests open their card and let frames run before measuring,
 * since content that appears late or is still moving would give another result.
 */
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.GameFlow;

/// <summary>The pop-up cards hold their content from top to bottom, with no empty third.</summary>
public sealed class PanelFillTests : IDisposable
{
    private readonly FlowHost flow = new();

    public void Dispose() => flow.Dispose();

    /// <summary>The empty share of the card under its lowest shown content (the card's own face, edge and shadow aside).</summary>
    private static float EmptyBottomShare(Transform card)
    {
        var c = ((RectTransform)card).GetScreenRect();
        // If nothing on the card counts as content this value stays, the share becomes huge and
        // the tests fail.
        float lowest = float.MaxValue;
        foreach (var g in card.GetComponentsInChildren<Graphic>())
        {
            // The names are grouped by the pattern, so a graphic is skipped only if it is both a
            // direct child of the card and one of these three. A deeper "face", such as a
            // button's, still counts.
            if (g.transform.parent == card && g.name is "face" or "edge" or "shadow") continue;
            if (g.name is "closeBtn" or "cross" || g.transform.parent?.name == "closeBtn") continue;
            // An invisible graphic is skipped only when it has no children.
            if (g.color.a <= 0.01f && g.transform.childCount == 0) continue;
            lowest = MathF.Min(lowest, ((RectTransform)g.transform).GetScreenRect().yMin);
        }
        // A card starting at 100 with height 500 and lowest content at 150 gives 50 / 500 = 0.1.
        // Content hanging below the card gives a negative share.
        return (lowest - c.yMin) / c.height;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_upgrade_tip_is_filled_down_to_its_no_thanks(bool crowdOffer)
    {
        var user = flow.StartUp();
        user.gold = 100;
        var game = flow.Load();
        var tip = game.tipUpgrade!;
        tip.gameObject.SetActive(true);
        // The offer is picked by hand, so both layouts are measured whatever the tip chose for
        // itself.
        tip.leftBtn!.gameObject.SetActive(crowdOffer);
        tip.rightBtn!.gameObject.SetActive(!crowdOffer);
        // "No, thanks" comes a moment after the offer.
        Assert.True(flow.Host.StepUntil(() => tip.noThanksGo!.activeSelf, 600));
        flow.Host.Step(2);
        var card = tip.transform.Find("card")!;
        var offer = ((RectTransform)(crowdOffer ? tip.leftBtn : tip.rightBtn).transform).GetScreenRect();
        var noThanks = ((RectTransform)tip.noThanksGo!.transform).GetScreenRect();
        var c = ((RectTransform)card).GetScreenRect();
        Assert.True(EmptyBottomShare(card) < 0.12f, $"the tip's bottom {EmptyBottomShare(card):P0} is empty");
        // Screen Y grows upwards, so this is the gap from the offer down to the decline line. The
        // lower bound of 0 rules out an overlap.
        Assert.InRange((offer.yMin - noThanks.yMax) / c.height, 0f, 0.12f);
    }

    [Fact]
    public void The_rating_card_keeps_only_the_thanks_line_free_and_fills_it_after_a_rating()
    {
        var game = UiScene.Build(flow);
        var panel = game.gameOverGo!.ratePanelGo!;
        panel.SetActive(true);
        flow.Host.Step(30);
        var card = panel.transform.Find("card")!;
        Assert.InRange(EmptyBottomShare(card), 0f, 0.25f);
        var rate = panel.GetComponent<RatePanel>()!;
        flow.Host.Click(rate.starList[2].gameObject);
        flow.Host.Step(10);
        Assert.InRange(EmptyBottomShare(card), 0f, 0.12f);
    }
}
