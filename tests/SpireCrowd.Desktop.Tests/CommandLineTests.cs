/*
 * Covers the desktop game's arguments at two levels. OptionsParser.Parse is called directly for
 * values, defaults and errors; for a bad argument it returns null Options and the reason in Error
 * instead of throwing. Program.Main is called inside the test process for a bad size and for
 * --help, with a console stream swapped for a StringWriter, so that the exit code and the printed
 * text can both be checked.
 */
using SpireCrowd.Desktop;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Every_option_is_read_in_either_form()
    {
        // Values come both as the next argument and after an equals sign. The -7 stands apart from
        // --seed, so a leading dash alone must not turn it into an option.
        var r = OptionsParser.Parse(["--platform", "ios", "--lang=ja_JP", "--data-dir", "/tmp/x", "--seed", "-7", "--size", "720x1280",
            "--frames=120", "--screenshot", "out.png", "--showcase", "--measure", "--fixed-step"]);

        var o = Assert.IsType<DesktopOptions>(r.Options);
        Assert.Equal(RuntimePlatform.IPhonePlayer, o.Platform);
        Assert.Equal("ja_JP", o.Language);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(-7, o.Seed);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.Equal(120, o.Frames);
        // The relative name must come back as a full path, based on the current folder.
        Assert.Equal(Path.GetFullPath("out.png"), o.Screenshot);
        Assert.True(o.Showcase && o.Measure && o.FixedStep);
    }

    [Fact]
    public void Defaults_are_an_android_portrait_window_that_runs_until_closed()
    {
        var o = OptionsParser.Parse([]).Options!;

        Assert.Equal(RuntimePlatform.Android, o.Platform);
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.Null(o.Frames);
        Assert.Null(o.Screenshot);
        Assert.False(o.FixedStep);
    }

    [Fact]
    public void The_editor_platform_is_one_of_the_engine_editor_codes()
    {
        var p = OptionsParser.Parse(["--platform", "editor"]).Options!.Platform;
        // Either code passes, so the test does not depend on the system it runs on.
        Assert.True(p is RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor);
    }

    /// <summary>
    /// Each case is a single argument, so the bare --frames has no value to read. A size must have
    /// two positive whole numbers: 540 lacks one, and 0x960 has a zero width.
    /// </summary>
    [Theory]
    [InlineData("--platform=windows", "--platform")]
    [InlineData("--size=540", "--size")]
    [InlineData("--size=0x960", "--size")]
    [InlineData("--size=axb", "--size")]
    [InlineData("--frames=0", "--frames")]
    [InlineData("--frames=ten", "--frames")]
    [InlineData("--seed=1.5", "--seed")]
    [InlineData("--fullscreen", "--fullscreen")]
    [InlineData("level3", "level3")]
    [InlineData("--frames", "--frames")]
    public void A_bad_argument_is_named_in_the_message(string arg, string named)
    {
        var r = OptionsParser.Parse([arg]);

        Assert.Null(r.Options);
        Assert.Contains(named, r.Error);
    }

    [Fact]
    public void A_bad_argument_prints_the_message_and_the_usage_and_exits_non_zero()
    {
        var err = new StringWriter();
        var old = Console.Error;
        // Console.Error belongs to the whole process, so the finally puts the old writer back even
        // when Main throws; otherwise later tests would write into this one.
        Console.SetError(err);
        int code;
        try { code = Program.Main(["--size", "huge"]); }
        finally { Console.SetError(old); }

        Assert.Equal(ExitCodes.BadArguments, code);
        var text = err.ToString();
        Assert.Contains("--size must look like 540x960", text);
        Assert.Contains("Usage: SpireCrowd", text);
        Assert.Contains("--screenshot FILE", text);
    }

    [Fact]
    public void Help_prints_the_usage_and_succeeds()
    {
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        int code;
        try { code = Program.Main(["--help"]); }
        finally { Console.SetOut(old); }

        Assert.Equal(ExitCodes.Ok, code);
        Assert.Contains("--platform android|ios|editor", output.ToString());
        // Every language of the shipped texts table, by its own name and a value for --lang.
        string header = File.ReadLines(Path.Combine(AppContext.BaseDirectory, "assets", "binaryData", "localization.txt")).First();
        // The cells after the first '|' are the language names; the first column is skipped.
        foreach (var name in header.Split('|').Skip(1)) Assert.Contains(name, output.ToString());
        foreach (var language in SpireCrowd.Game.Localization.ColumnLanguages) Assert.Contains(language, output.ToString());
    }
}
