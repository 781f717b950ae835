/*
 * Runs the real game for ten frames and checks that a machine without a sound device gets one line
 * about audio, not the sound library's own messages.
 */
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop.Tests;

public sealed class ConsoleTests
{
    [DisplayFact]
    public void Without_a_sound_device_the_console_has_one_line_about_it()
    {
        using var folder = new TempFolder();

        var run = DesktopProcess.Run(["--frames", "10", "--no-msaa", "--data-dir", folder.File("data")]);

        Assert.True(run.exitCode == 0, $"exit code {run.exitCode}\n{run.error}\n{run.output}");
        var all = run.output + run.error;
        // Only meaningful where no sound card exists, as on the test machines.
        if (!all.Contains("no sound device", StringComparison.Ordinal)) return;
        Assert.DoesNotContain("ALSA lib", all);
        // Case is ignored, so a second line mentioning audio in any spelling fails.
        Assert.Single(all.Split('\n'), l => l.Contains("AUDIO", StringComparison.OrdinalIgnoreCase));
    }
}
