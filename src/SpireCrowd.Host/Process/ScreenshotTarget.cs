namespace SpireCrowd.Desktop;

/// <summary>Whether the --screenshot file can be written, asked before the window opens so a run is not wasted.</summary>
public static class ScreenshotTarget
{
    public static bool Check(string path, out string error)
    {
        error = "";
        if (Directory.Exists(path))
        {
            error = $"--screenshot {path} is a folder, not a file name";
            return false;
        }
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? "";
        try
        {
            Directory.CreateDirectory(folder);
            // A file of our own shows the folder takes new files without touching an existing screenshot.
            string probe = Path.Combine(folder, $".spirecrowd-{Environment.ProcessId}-{Guid.NewGuid():N}.tmp");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            if (File.Exists(path))
                using (new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = $"--screenshot {path} cannot be written: {e.Message}";
            return false;
        }
    }
}
