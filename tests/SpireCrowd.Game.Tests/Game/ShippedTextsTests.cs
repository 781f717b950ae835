using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.GameFlow;

/// <summary>Every text of the real main scene comes from the shipped table, in every language.</summary>
public sealed class ShippedTextsTests : IDisposable
{
    private readonly FlowHost flow = new();

    public void Dispose() => flow.Dispose();

    private static List<List<string>> Rows() => CSVReader.ReadCSVData(Localization.TablePath, 1);

    [Fact]
    public void Every_row_of_the_table_has_a_text_for_each_of_the_six_languages()
    {
        flow.StartUp();
        var rows = Rows();
        Assert.NotEmpty(rows);
        foreach (var row in rows)
        {
            Assert.True(row.Count == 7, $"row '{row[0]}' has {row.Count} cells, not 7");
            // Cells may end in a space (a text that more text follows), never be empty.
            for (int c = 1; c < 7; c++) Assert.False(string.IsNullOrWhiteSpace(row[c]), $"row '{row[0]}' has no text in column {c}");
        }
    }

    [Fact]
    public void Every_text_widget_with_words_is_looked_up_in_the_table()
    {
        flow.StartUp();
        var game = flow.Load();
        var keys = Rows().Select(r => r[0]).ToHashSet(StringComparer.Ordinal);
        var canvas = game.start_button!.transform.root;
        var texts = canvas.GetComponentsInChildren<Text>(includeInactive: true);
        Assert.NotEmpty(texts);
        foreach (var t in texts)
        {
            bool localized = t.gameObject.GetComponent<LocalizationText>() != null;
            if (localized) Assert.True(keys.Contains(t.name), $"the text '{t.name}' has no row in the table");
            else
            {
                // Numbers, signs and the level mark are the same in every language; words are not.
                string rest = t.text.Replace("LV", "", StringComparison.Ordinal);
                Assert.False(rest.Any(char.IsLetter), $"the text '{t.name}' shows \"{t.text}\" without the table");
            }
        }
    }
}
