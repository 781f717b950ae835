/*
 * Turns the command line into a DesktopOptions record or one error message, and builds the help
 * text. Parse walks the arguments once from left to right. Its first switch takes the plain flags
 * and --editor, whose file is optional; any other name must pass IsValued, gets a value and goes
 * to the second switch. The first bad argument ends the parse, and rules that involve several
 * options are checked after the loop, once all of them are known. Nothing is kept between calls.
 */
using System.Globalization;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>Reads the command line; a bad argument gives a message instead of options.</summary>
public static class OptionsParser
{
    /// <summary>
    /// Written by hand and tied to nothing in Parse: a new option, or a changed default such as the
    /// 540x960 of DesktopOptions, has to be entered here as well.
    /// </summary>
    public const string Usage =
        """
        Usage: SpireCrowd [options]

          --platform android|ios|editor  platform the game believes it runs on (default android)
          --lang LANG                    device language, e.g. de_DE (default: from LC_ALL / LANG)
          --data-dir DIR                 where the profile, engine.log and events.log live
          --seed N                       seed the game's random numbers
          --size WxH                     window size in pixels (default 540x960)
          --frames N                     quit after N frames
          --fixed-step                   each frame moves the game on one frame (1/60 s), however long it took
          --screenshot FILE              write the last frame to FILE as PNG
          --showcase                     draw the render showcase instead of the game
          --measure                      play a whole level of 116 roles and print each phase's frame times
          --msaa on|off                  4x multisampling (default: on for a GPU, off for a software renderer)
          --no-msaa                      the same as --msaa off
          --editor [FILE]                the tower workshop: edit FILE or the towers of assets/levels
          --tower FILE                   play the tower in FILE on every level (a workshop play-test)
          --record FILE                  record the run to FILE (JSON lines) for a replay; picks a seed if none is given
          --replay FILE                  play a recorded run back in the window; ends printing its outcome and digest
          --headless                     with --replay: play it without a window
          --help                         show this text

        Keys: F11 fullscreen, F3 debug overlay, space holds like a finger in a run and presses a screen's main button
        (as Enter does), Tab and arrows move the focus, Escape closes a panel or pauses, P pauses.
        """;

    /// <summary>
    /// The usage with the languages the texts table holds, each with a --lang value that picks it; the names come from
    /// the table's header, so a table that cannot be read still lists the values.
    /// </summary>
    public static string Help(string assetsFolder)
    {
        var names = new List<string>();
        try
        {
            // A missing file or folder throws a kind of IOException, so the catch below leaves
            // names empty and the list shows bare language codes.
            using var reader = new StreamReader(Path.Combine(assetsFolder, SpireCrowd.Game.Localization.TablePath + ".txt"));
            // The header's first column is skipped, so names[0] belongs to the first entry of
            // ColumnLanguages: "key|English|Deutsch" would give English, Deutsch. The two lists
            // are paired by position alone.
            if (reader.ReadLine() is { } header) names.AddRange(header.Split('|').Skip(1));
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        var languages = SpireCrowd.Game.Localization.ColumnLanguages;
        var line = new System.Text.StringBuilder("Languages (--lang):");
        // Counts over the languages, not the names: a header that is too short or has a blank
        // column costs only the name, and surplus columns are ignored.
        for (int i = 0; i < languages.Count; i++)
        {
            line.Append(i == 0 ? " " : ", ");
            if (i < names.Count && names[i].Trim().Length > 0) line.Append(names[i].Trim()).Append(' ');
            line.Append(languages[i]);
        }
        return Usage + "\n\n" + line + "; any other language shows English.";
    }

    /// <summary>
    /// Parse fills exactly one of the two: Options on success, Error on failure.
    /// </summary>
    public sealed record Result(DesktopOptions? Options, string? Error);

    public static Result Parse(IReadOnlyList<string> args)
    {
        // Starts from the defaults in DesktopOptions; each option replaces the record with a
        // changed copy, so when an option is repeated the last one wins, as it does between --msaa
        // on and --no-msaa.
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Splits at the first '=' only, so "--tower=a=b" has the value "a=b". With eq > 2
            // there is at least one character of name after the dashes; "--=x" stays whole and is
            // reported as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            switch (name)
            {
                // Parsing goes on after --help, so a bad argument later on still gives an error
                // instead of options.
                case "--help" or "-h":
                    o = o with { Help = true };
                    continue;
                case "--showcase":
                    o = o with { Showcase = true };
                    continue;
                case "--measure":
                    o = o with { Measure = true };
                    continue;
                case "--no-msaa":
                    o = o with { Msaa = false };
                    continue;
                case "--editor":
                    // The file is optional: a following option is not one.
                    string? file = inline ?? (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null);
                    // Null means no file was named and is fine; "--editor=" gives an empty string
                    // instead and is refused.
                    if (file is not null && string.IsNullOrWhiteSpace(file)) return Fail("--editor needs a tower file name, or none");
                    o = o with { Editor = true, EditorFile = file };
                    continue;
                case "--headless":
                    o = o with { Headless = true };
                    continue;
                case "--fixed-step":
                    o = o with { FixedStep = true };
                    continue;
            }

            if (!name.StartsWith("--", StringComparison.Ordinal))
                return Fail($"unexpected argument '{arg}'");
            // Checked before a value is fetched, so a mistyped last option is called unknown
            // rather than told that it needs a value.
            if (!IsValued(name)) return Fail($"unknown option '{name}'");

            string? value = inline;
            if (value is null)
            {
                // The next argument is taken whatever it starts with, which lets "--seed -5" work.
                // An empty inline value, as in "--seed=", is not null, so it takes nothing from
                // the next argument and fails its own check below.
                if (i + 1 >= args.Count) return Fail($"{name} needs a value");
                value = args[++i];
            }

            switch (name)
            {
                case "--platform":
                    var platform = ParsePlatform(value);
                    if (platform is null) return Fail($"--platform must be android, ios or editor, not '{value}'");
                    o = o with { Platform = platform.Value };
                    break;
                case "--lang":
                    if (string.IsNullOrWhiteSpace(value)) return Fail("--lang needs a language such as de_DE");
                    o = o with { Language = value.Trim() };
                    break;
                case "--data-dir":
                    if (string.IsNullOrWhiteSpace(value)) return Fail("--data-dir needs a folder");
                    // Relative paths are resolved here against the current directory, so a later
                    // change of directory does not move them.
                    o = o with { DataDir = Path.GetFullPath(value) };
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                        return Fail($"--seed must be a whole number, not '{value}'");
                    o = o with { Seed = seed };
                    break;
                case "--size":
                    if (!TryParseSize(value, out int w, out int h))
                        return Fail($"--size must look like 540x960 (each side 64 to 8192), not '{value}'");
                    o = o with { Width = w, Height = h, SizeGiven = true };
                    break;
                case "--frames":
                    // NumberStyles.None accepts digits only, so "-1", "+5" and " 5" fail to parse;
                    // zero is caught by the second test.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                        return Fail($"--frames must be a positive whole number, not '{value}'");
                    o = o with { Frames = frames };
                    break;
                case "--msaa":
                    bool? msaa = value.ToLowerInvariant() switch { "on" => true, "off" => false, _ => null };
                    if (msaa is null) return Fail($"--msaa must be on or off, not '{value}'");
                    o = o with { Msaa = msaa };
                    break;
                case "--screenshot":
                    if (string.IsNullOrWhiteSpace(value)) return Fail("--screenshot needs a file name");
                    o = o with { Screenshot = Path.GetFullPath(value) };
                    break;
                case "--tower":
                    if (string.IsNullOrWhiteSpace(value)) return Fail("--tower needs a tower file");
                    o = o with { Tower = Path.GetFullPath(value) };
                    break;
                case "--record" or "--replay":
                    if (string.IsNullOrWhiteSpace(value)) return Fail($"{name} needs a file name");
                    o = name == "--record" ? o with { Record = Path.GetFullPath(value) } : o with { Replay = Path.GetFullPath(value) };
                    break;
            }
        }
        // These checks come before the workshop's folder is filled in below: otherwise --editor
        // with --replay would be refused for a --data-dir nobody gave.
        if (o.Headless && o.Replay is null) return Fail("--headless goes with --replay FILE");
        if (o.Record is not null && o.Replay is not null) return Fail("--record and --replay cannot be used together");
        // A replay plays the recorded profile in a folder of its own; a folder given with it would be another profile.
        if (o.Replay is not null && o.DataDir is not null)
            return Fail("--data-dir cannot be used with --replay: a replay plays in a data folder of its own and leaves every profile untouched");
        // The workshop wants room beside the tower unless told otherwise.
        if (o.Editor && !args.Any(a => a == "--size" || a.StartsWith("--size=", StringComparison.Ordinal))) o = o with { Width = 1280, Height = 880 };
        // Its own folder (and lock) beside the profile's, so the game can run while its towers are edited.
        if (o.Editor && o.DataDir is null) o = o with { DataDir = Path.Combine(PlatformSettings.DefaultDataFolder(), "workshop") };
        // The workshop's 1280x880 leaves SizeGiven false, so it still counts as a default and not
        // as a size chosen on the command line.
        return new Result(o, null);
    }

    /// <summary>
    /// Must list the same names as the second switch in Parse: a name missing here is rejected as
    /// unknown, and one listed only here would have its value swallowed without effect.
    /// </summary>
    private static bool IsValued(string name) => name is "--platform" or "--lang" or "--data-dir" or "--seed" or "--size" or "--frames" or "--screenshot" or "--msaa" or "--tower" or "--record" or "--replay";

    private static Result Fail(string message) => new(null, message);

    /// <summary>
    /// Case is ignored, with invariant lowering so that "IOS" matches under a Turkish locale too.
    /// Null tells Parse to report the value.
    /// </summary>
    private static RuntimePlatform? ParsePlatform(string value) => value.ToLowerInvariant() switch
    {
        "android" => RuntimePlatform.Android,
        "ios" => RuntimePlatform.IPhonePlayer,
        // The editor code follows the machine, as the engine's editor would report it.
        "editor" => OperatingSystem.IsMacOS() ? RuntimePlatform.OSXEditor : RuntimePlatform.WindowsEditor,
        _ => null,
    };

    private static bool TryParseSize(string value, out int width, out int height)
    {
        // Both are set first because an out parameter needs a value on every return; they are
        // meaningful only when the answer is true.
        width = height = 0;
        int x = value.IndexOfAny(['x', 'X']);
        // Covers a missing separator (-1) and a missing width (0). "540x960" splits at 3 into 540
        // and 960, while in "540x960x2" the rest, "960x2", is no number and fails.
        if (x <= 0) return false;
        if (!int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)) return false;
        if (!int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)) return false;
        return width is >= 64 and <= 8192 && height is >= 64 and <= 8192;
    }
}
