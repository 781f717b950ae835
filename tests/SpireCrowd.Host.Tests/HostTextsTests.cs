using SpireCrowd.Platform;

namespace SpireCrowd.Desktop.Tests;

public sealed class HostTextsTests
{
    /// <summary>
    /// Climbs from the test binaries' folder towards the root until the table turns up, so the
    /// build's output depth does not matter. Reaching the root without it throws.
    /// </summary>
    private static string TablePath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "assets", "binaryData", "localization.txt");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("the shipped text table");
    }

    [Fact]
    public void Every_stand_in_text_has_a_row_in_every_language_with_its_English_as_shown()
    {
        // The first cell is the key. `ToDictionary` throws on a repeated one, so duplicate rows
        // fail the test too.
        var rows = File.ReadAllLines(TablePath()).Select(l => l.Split('|')).ToDictionary(r => r[0]);
        foreach (var (key, english) in HostTexts.English)
        {
            Assert.True(rows.TryGetValue(key, out var row), $"no row for {key}");
            // Seven cells are the key and six languages, with English directly after the key.
            Assert.Equal(7, row!.Length);
            Assert.Equal(english, row[1]);
            Assert.All(row.Skip(1), cell => Assert.False(string.IsNullOrWhiteSpace(cell), $"{key} has an empty language cell"));
        }
    }

    [Fact]
    public void The_stand_in_notes_speak_the_games_language_and_English_stands_without_a_table()
    {
        Assert.Equal("Rating dialog (stand-in): thanks for rating!", HostTexts.English[HostTexts.RateNote]);
        using var folder = new TempFolder();
        using var headless = new SpireCrowd.Platform.HeadlessHost(new SpireCrowd.Platform.PlatformSettings { DataFolder = folder.File("data"), LogToConsole = false });
        var events = new EventsLog(folder.File("events.log"), () => DateTime.UtcNow);
        try
        {
            foreach (var (language, expected) in new[] { ("de_DE", "Bewertung (Platzhalter): danke fürs Bewerten!"), ("ko_KR", "평가 창(대체 화면): 평가해 주셔서 감사해요!") })
            {
                // The language is fixed per host, so each round needs a new one, installed before
                // `Init` loads the texts.
                var host = new DesktopNativeHost(language, events, new BridgeNames(), (_, _, _) => { });
                headless.Runtime.nativeHost = host;
                SpireCrowd.Game.Localization.Init();
                host.InvokeNative(BridgeCodes.VN_SHOWRATE, "");
                // The newest note is the last in the list.
                Assert.Equal(expected, host.activeNotes[^1].text);
                Assert.Equal(expected, HostTexts.Get(HostTexts.RateNote));
            }
        }
        finally
        {
            // Back to English for whatever runs next in this process.
            headless.Runtime.nativeHost = new DesktopNativeHost("en_US", events, new BridgeNames(), (_, _, _) => { });
            SpireCrowd.Game.Localization.Init();
        }
        Assert.Equal(HostTexts.English[HostTexts.RateNote], HostTexts.Get(HostTexts.RateNote));
    }
}
