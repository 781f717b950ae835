/*
 * Holds the English texts built into HostTexts against the shipped localization table, and checks
 * that Get answers with them while no table is loaded.
 */
namespace SpireCrowd.Desktop.Tests;

public sealed class HostTextsTests
{
    private static string TablePath()
    {
        // Climbs from the test's output folder towards the root, so the nearest folder holding the
        // table wins.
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
        // A key that stands on two rows makes ToDictionary throw, which fails the test too.
        var rows = File.ReadAllLines(TablePath()).Select(l => l.Split('|')).ToDictionary(r => r[0]);
        foreach (var (key, english) in HostTexts.English)
        {
            Assert.True(rows.TryGetValue(key, out var row), $"no row for {key}");
            // Seven cells are the key and six languages, English first.
            Assert.Equal(7, row!.Length);
            Assert.Equal(english, row[1]);
            Assert.All(row.Skip(1), cell => Assert.False(string.IsNullOrWhiteSpace(cell), $"{key} has an empty language cell"));
        }
    }

    [Fact]
    public void Before_the_table_is_loaded_the_English_text_stands() =>
        Assert.Equal("Rating dialog (stand-in): thanks for rating!", HostTexts.Get(HostTexts.RateNote));
}
