namespace SpireCrowd.Desktop;

/// <summary>Whether the --record file can be written, asked before the window opens so a run is not played for nothing.</summary>
public static class RecordTarget
{
    public static bool Check(string path, out string error)
    {
        error = "";
        if (Directory.Exists(path))
        {
            error = $"--record {path} is a folder, not a file name";
            return false;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path)) ?? "");
            using (new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = $"--record {path} cannot be written: {e.Message}";
            return false;
        }
    }
}
