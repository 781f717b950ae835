using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.GameFlow;

/// <summary>The first-time hints over the real main scene and the shipped towers, played by the pointer.</summary>
public sealed class FirstHintsTests : IDisposable
{
    private readonly FlowHost flow = new();

    public void Dispose() => flow.Dispose();

    private static FirstHints Hints(Game game) => game.helpGo!.transform.parent!.GetComponent<FirstHints>()!;

    /// <summary>Plays the tower the profile is on, holding or not, and answers the hints in the order they showed.</summary>
    private List<string> Play(Game game, bool hold, int frames = 60 * 40)
    {
        game.tipUpgrade!.gameObject.SetActive(false);
        game.OnStart();
        var hints = Hints(game);
        var seen = new List<string>();
        if (hold) flow.Host.PointerDown(new System.Numerics.Vector2(Screen.width * 0.5f, Screen.height * 0.45f));
        for (int i = 0; i < frames && game.lastOverStatus is null; i++)
        {
            flow.Host.Step();
            if (hints.showing is { } name && (seen.Count == 0 || seen[^1] != name))
            {
                seen.Add(name);
                // Shown means on screen, with its own text and no other.
                Assert.True(hints.box!.activeInHierarchy);
                var texts = hints.texts.Where(t => t.activeSelf).Select(t => t.name).ToList();
                Assert.Equal([MainCanvas.HintTexts[Array.IndexOf(FirstHints.Names, name)].key], texts);
            }
        }
        flow.Host.PointerUp();
        return seen;
    }

    [Theory]
    // Held all the way, the first tower's climb meets its waiting roles (the ring is told once they are told) and
    // passes clear of its two red arcs; the second runs into red rings with gates; the third into red blocks.
    [InlineData(0, new[] { HintBook.Boost, HintBook.Idle })]
    [InlineData(1, new[] { HintBook.Gate })]
    [InlineData(2, new[] { HintBook.Danger })]
    public void A_held_climb_tells_what_it_meets(int tower, string[] told)
    {
        var user = flow.StartUp();
        user.helpProgress = 1;
        user.levels = tower;
        var seen = Play(flow.Load(), hold: true);
        Assert.True(told.All(seen.Contains), $"told [{string.Join(", ", seen)}] on tower {tower + 1}");
    }

    [Fact]
    public void A_hint_is_told_once_and_remembered_in_the_data_folder()
    {
        var user = flow.StartUp();
        user.helpProgress = 1;
        var first = Play(flow.Load(), hold: true);
        Assert.NotEmpty(first);
        Assert.Equal(first.Distinct(), first);
        Assert.Equal(first.Order(), HintBook.Load(Application.persistentDataPath).Shown.Order());

        // The same tower again, and again after the process starts anew over the same data folder.
        user.levels = 0;
        var again = Play(flow.Load(), hold: true);
        Assert.DoesNotContain(again, first.Contains);
        HintBook.ResetForTests();
        user.levels = 0;
        Assert.DoesNotContain(Play(flow.Load(), hold: true), first.Contains);
    }

    [Fact]
    public void No_hint_shows_while_the_first_run_help_is_up_or_off_the_run()
    {
        var game = flow.Load();
        var hints = Hints(game);
        flow.Host.Step(120);
        Assert.Null(hints.showing);
        game.tipUpgrade!.gameObject.SetActive(false);
        game.OnStart();
        flow.Host.Step(120);
        Assert.True(game.helpGo!.activeSelf, "the first run's help is up until the first touch");
        Assert.Null(hints.showing);
    }

    [Fact]
    public void Every_hint_has_its_text_in_all_six_languages()
    {
        var rows = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "assets", "binaryData", "localization.txt"));
        foreach (var (key, english) in MainCanvas.HintTexts)
        {
            var row = Assert.Single(rows, r => r.StartsWith(key + "|", StringComparison.Ordinal)).Split('|');
            Assert.Equal(1 + Localization.Columns, row.Length);
            Assert.Equal(english, row[1]);
            for (int column = 2; column < row.Length; column++)
            {
                Assert.False(string.IsNullOrWhiteSpace(row[column]), $"{key} has no text in column {column}");
                Assert.NotEqual(english, row[column]);
            }
        }
        Assert.Equal(FirstHints.Names.Length, MainCanvas.HintTexts.Length);

        // The ring's hint calls it what the ring itself says in that language.
        var ring = rows.Single(r => r.StartsWith("txtBoost|", StringComparison.Ordinal)).Split('|');
        var hint = rows.Single(r => r.StartsWith("txtHintBoost|", StringComparison.Ordinal)).Split('|');
        for (int column = 1; column < ring.Length; column++)
            Assert.True(hint[column].Contains(ring[column], StringComparison.Ordinal), $"the hint \"{hint[column]}\" does not name the ring \"{ring[column]}\"");
    }
}
