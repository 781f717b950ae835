using System.Runtime.InteropServices;

namespace SpireCrowd.Platform;

/// <summary>
/// Flushes a folder's entries to the disk, so a rename done just before survives a power loss.
/// .NET has no call for it, so on Unix this opens the folder and fsyncs it through libc.
/// </summary>
internal static class DirectorySync
{
    private const int O_RDONLY = 0;
    private static int reported;

    /// <summary>True when the folder was flushed; a failure is logged once per process and otherwise ignored.</summary>
    public static bool Flush(string folder)
    {
        // NTFS journals renames itself and a folder cannot be opened as a file there.
        if (OperatingSystem.IsWindows()) return true;
        try
        {
            int fd = open(folder, O_RDONLY);
            if (fd < 0)
            {
                ReportOnce($"open failed (errno {Marshal.GetLastPInvokeError()})");
                return false;
            }
            try
            {
                if (fsync(fd) == 0) return true;
                ReportOnce($"fsync failed (errno {Marshal.GetLastPInvokeError()})");
                return false;
            }
            finally
            {
                _ = close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            ReportOnce(e.Message);
            return false;
        }
    }

    private static void ReportOnce(string why)
    {
        if (Interlocked.Exchange(ref reported, 1) == 0)
            EngineLog.Warn($"preferences: cannot flush the data folder to disk ({why}); saves still work but may not survive a power loss");
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
