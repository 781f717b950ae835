using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.GameFlow;

/// <summary>A scene's texts speak the player's language from the first picture of it, before any of its frames has run.</summary>
public sealed class SceneTextsTests : IDisposable
{
    private readonly FlowHost flow = new();

    public void Dispose() => flow.Dispose();

    private static List<string> Shown(Game game) => game.start_button!.transform.root.GetComponentsInChildren<Text>()
        .Where(t => t.gameObject.GetComponent<LocalizationText>() != null).Select(t => t.text).ToList();

    [Fact]
    public void The_reloaded_scene_is_german_before_its_first_frame_as_a_stand_in_ad_shows_it()
    {
        flow.Native.Native = (code, _) => code == TarmelNative.VN_GETLANGUAGE ? "de_DE" : "";
        var user = flow.StartUp();
        user.alreadyRate = true;
        var game = flow.Load();
        game.tipUpgrade!.gameObject.SetActive(false);
        game.OnGameOver(GameOver.OverStatus.NEXT);
        // The click's frame ends with the reload; a covering ad then keeps the new scene from running a frame.
        flow.Host.Click(game.Over().next_button!);
        var next = Game.mainGame!;
        Assert.NotSame(game, next);

        var texts = Shown(next);
        Assert.Contains("SPIELEN", texts);
        Assert.Contains("TRUPPE", texts);
        Assert.Contains("WAFFE", texts);
        Assert.DoesNotContain("PLAY", texts);
        Assert.DoesNotContain("CROWD", texts);
    }
}
