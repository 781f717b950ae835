using SpireCrowd.Tests;

namespace SpireCrowd.Desktop.Tests;

/// <summary>A game run on a full disk: needs a display and a small disk of its own; skipped, saying which is missing, without either.</summary>
public sealed class FullDiskDisplayFactAttribute : FactAttribute
{
    public FullDiskDisplayFactAttribute()
    {
        if (!DesktopProcess.HasDisplay) Skip = "no display (DISPLAY is not set); run under .ci/run to include it";
        else if (SmallDisk.WhyNot is { } why) Skip = why;
    }
}

/// <summary>A table of game runs on a full or read-only disk: needs a display and a small disk of its own.</summary>
public sealed class FullDiskDisplayTheoryAttribute : TheoryAttribute
{
    public FullDiskDisplayTheoryAttribute()
    {
        if (!DesktopProcess.HasDisplay) Skip = "no display (DISPLAY is not set); run under .ci/run to include it";
        else if (SmallDisk.WhyNot is { } why) Skip = why;
    }
}
