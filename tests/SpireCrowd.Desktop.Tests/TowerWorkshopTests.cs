/*
 * Tests the options --editor and --tower, first through OptionsParser alone and then in real runs
 * started by DesktopProcess. The real runs write a tower file into a TempFolder, pass it on the
 * command line and check the exit code, the error text or the screenshot. The editor runs also
 * compare the file with its first text, since opening a tower must not change it.
 */
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop.Tests;

/// <summary>The tower workshop's command line and window, and the play-test's tower option.</summary>
public sealed class TowerWorkshopTests
{
    /// <summary>
    /// The value of --editor is optional, so a following word that starts with dashes, as in the
    /// last row, must be read as the next option and not as a file name.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--editor" }, null)]
    [InlineData(new[] { "--editor", "03_colonnade" }, "03_colonnade")]
    [InlineData(new[] { "--editor=new.json" }, "new.json")]
    [InlineData(new[] { "--editor", "--no-msaa" }, null)]
    public void The_editor_takes_a_file_or_none(string[] args, string? file)
    {
        var o = OptionsParser.Parse(args).Options!;

        Assert.True(o.Editor);
        Assert.Equal(file, o.EditorFile);
        Assert.Equal((1280, 880), (o.Width, o.Height));
        // The editor gets a folder of its own below the default one, apart from the game's data.
        Assert.Equal(Path.Combine(PlatformSettings.DefaultDataFolder(), "workshop"), o.DataDir);
        // An explicit size wins over the editor's 1280 by 880. The width is read from the spelling
        // with a space, the height from the one with an equals sign, so both are covered.
        Assert.Equal((720, 600), (OptionsParser.Parse([.. args, "--size", "720x600"]).Options!.Width, OptionsParser.Parse([.. args, "--size=720x600"]).Options!.Height));
    }

    [Fact]
    public void The_play_test_tower_is_a_full_path_and_needs_a_value()
    {
        // A relative path is resolved against the current folder, unlike EditorFile, which stays
        // as typed.
        Assert.Equal(Path.GetFullPath("t.json"), OptionsParser.Parse(["--tower", "t.json"]).Options!.Tower);
        Assert.Contains("--tower needs a value", OptionsParser.Parse(["--tower"]).Error);
    }

    [DisplayFact]
    public void The_workshop_draws_the_tower_and_leaves_its_file_alone()
    {
        using var folder = new TempFolder();
        string tower = folder.File("tower.json");
        string text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "levels", "10_danger_walls.json"));
        File.WriteAllText(tower, text);
        string shot = folder.File("editor.png");

        var run = DesktopProcess.Run(["--editor", tower, "--frames", "30", "--screenshot", shot, "--data-dir", folder.File("data")]);

        Assert.True(run.exitCode == 0, $"exit code {run.exitCode}\n{run.error}\n{run.output}");
        GrantedWindow.Holds(shot, run, (1280, 880));
        var (width, height, rgba) = PngPixels.Read(shot);
        int red = 0;
        // Each pixel takes four bytes, and the first three are red, green and blue. A pixel of
        // (200, 60, 50) counts, while white does not, because its green is over 90.
        for (int i = 0; i < width * height; i++)
            if (rgba[i * 4] > 180 && rgba[i * 4 + 1] < 90 && rgba[i * 4 + 2] < 90) red++;
        Assert.True(red > 2000, $"only {red} red pixels: the dangerous blocks are not drawn");
        Assert.Equal(text, File.ReadAllText(tower));
    }

    [DisplayFact]
    public void A_tower_file_the_loader_refuses_is_named_and_left_as_it_was()
    {
        using var folder = new TempFolder();
        string tower = folder.File("tall.json");
        // Valid JSON with a word where a number belongs, so the loader must name the field and its
        // range and not report a syntax error.
        string text = """{ "towerLen": "tall", "operations": [] }""";
        File.WriteAllText(tower, text);

        var run = DesktopProcess.Run(["--editor", tower, "--frames", "5", "--data-dir", folder.File("data")]);

        Assert.Equal(ExitCodes.BadData, run.exitCode);
        Assert.Contains("the tower cannot be edited: tall.json: \"towerLen\" must be a whole number from 1 to 500", run.error);
        Assert.Equal(text, File.ReadAllText(tower));
    }

    [DisplayFact]
    public void A_broken_play_test_tower_is_named_and_ends_with_the_bad_data_code()
    {
        using var folder = new TempFolder();
        string tower = folder.File("broken.json");
        // The height of 30 is within 1 to 500, so only slot 40 is at fault. The message counts
        // operations from 1, which makes the first entry "operation 1".
        File.WriteAllText(tower, """{ "towerLen": 30, "operations": [ { "op": "BuildOne", "startX_Temp": 40 } ] }""");

        var run = DesktopProcess.Run(["--tower", tower, "--frames", "5", "--data-dir", folder.File("data")]);

        Assert.Equal(ExitCodes.BadData, run.exitCode);
        Assert.Contains("broken.json, operation 1 (BuildOne): slot 40 is outside 0 to 35", run.error);
    }
}
