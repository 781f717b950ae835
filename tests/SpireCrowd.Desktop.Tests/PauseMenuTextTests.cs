/*
 * Checks that the localization table copied beside the test binaries has a non-blank pause menu
 * text for each language.
 */
namespace SpireCrowd.Desktop.Tests;

public sealed class PauseMenuTextTests
{
    [Theory]
    [InlineData("txtPaused")]
    [InlineData("txtResume")]
    [InlineData("txtSettings")]
    [InlineData("txtQuit")]
    public void The_pause_menu_s_texts_are_in_the_table_in_every_language(string key)
    {
        var lines = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "assets", "binaryData", "localization.txt"));
        int languages = lines[0].Split('|').Length - 1;
        // The bar stops longer keys from matching, and Single fails on a missing or repeated row.
        var row = lines.Single(l => l.StartsWith(key + "|", StringComparison.Ordinal)).Split('|');
        Assert.Equal(languages + 1, row.Length);
        Assert.All(row.Skip(1), text => Assert.False(string.IsNullOrWhiteSpace(text)));
    }
}
