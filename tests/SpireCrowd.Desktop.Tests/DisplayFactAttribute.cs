namespace SpireCrowd.Desktop.Tests;

/// <summary>A test that needs a display to open a window on; skipped where there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DesktopProcess.HasDisplay) Skip = "no display (DISPLAY is not set); run under xvfb-run to include it";
    }
}

/// <summary>A table of cases that needs a display; skipped where there is none.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!DesktopProcess.HasDisplay) Skip = "no display (DISPLAY is not set); run under .ci/run to include it";
    }
}
