namespace SpireCrowd.Platform;

/// <summary>
/// A fresh folder of its own under the system's temporary folder, removed with all it holds on dispose: the data
/// folder of a <see cref="HeadlessHost"/> given no settings, and the one way tests, benchmarks and tools make one.
/// </summary>
public sealed class TempFolder : IDisposable
{
    /// <param name="purpose">A word in the folder's name, so a folder left behind by a crash says whose it was.</param>
    public TempFolder(string purpose = "run")
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"spirecrowd-{purpose}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>The path of <paramref name="name"/> inside the folder.</summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A test may have made part of it read-only, or a process may still hold a file: what stays is left to the system.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
