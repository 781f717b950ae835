/*
 * Checks `GameCalls` against the real game running in a headless host. The game keeps its state
 * and its text table in process-wide statics, so each test starts from a reset and ends with
 * English loaded and another reset. `Speak` switches the language by installing a new native host
 * and then loading the texts again.
 */
using System.Reflection;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop.Tests;

/// <summary>What the host's own menus take from the game: its texts and its settings panel.</summary>
public sealed class GameCallsTests : IDisposable
{
    private readonly TempFolder data = new("calls");
    private readonly HeadlessHost host;

    public GameCallsTests()
    {
        ResetGame();
        host = new HeadlessHost(new PlatformSettings { DataFolder = data.Path, LogToConsole = false, Seed = 3 });
        Speak("en_US");
    }

    public void Dispose()
    {
        // Back to English for whatever runs next in this process.
        Speak("en_US");
        // The statics are reset last, once the host that uses them is gone.
        host.Dispose();
        data.Dispose();
        ResetGame();
    }

    // The game's process-wide state, as its own fixtures reset it.
    private static void ResetGame() =>
        Type.GetType("SpireCrowd.Game.ProcessState, SpireCrowd.Game")!.GetMethod("ResetForTests", BindingFlags.NonPublic | BindingFlags.Static)!.Invoke(null, null);

    private void Speak(string language)
    {
        // Must come before `Init`, which takes the language from the host installed at that
        // moment.
        host.Runtime.nativeHost = new DesktopNativeHost(language, new EventsLog(null, () => DateTime.UtcNow), new BridgeNames(), Application.PostMessage);
        SpireCrowd.Game.Localization.Init();
    }

    [Theory]
    [InlineData("en_US", "txtPaused", "PAUSED")]
    [InlineData("de_DE", "txtResume", "WEITER")]
    [InlineData("ja_JP", "txtQuit", "終了")]
    [InlineData("de_DE", "txtNoSuchKey", "fallback")]
    public void A_text_is_the_tables_in_the_games_language_or_the_fallback(string language, string key, string expected)
    {
        Speak(language);
        Assert.Equal(expected, GameCalls.Text(key, "fallback"));
    }

    [Fact]
    public void Settings_open_over_the_running_game_and_nothing_opens_without_one()
    {
        Assert.False(GameCalls.OpenSettings());

        SpireCrowd.Game.GameScenes.Register(host.Runtime);
        // `mainGame` and its settings panel exist only after the scene has loaded, so the first
        // call above has nothing to open.
        host.LoadScene(0);
        host.Step(5);
        var settings = SpireCrowd.Game.Game.mainGame!.settingsGo!.gameObject;
        Assert.False(settings.activeSelf);

        Assert.True(GameCalls.OpenSettings());
        host.Step();
        Assert.True(settings.activeSelf);
    }
}
