namespace SpireCrowd.Tests;

/// <summary>A test that needs a full disk of its own (<see cref="SmallDisk"/>); skipped, saying why, where none can be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.WhyNot is { } why) Skip = why;
    }
}
