using System.Diagnostics;

namespace SpireCrowd.Tests;

/// <summary>
/// A tmpfs of 64 KiB of its own, for a full disk: writes into it fail with "No space left on device" once
/// <see cref="Fill"/> took the room. Mounting needs root (CI runs as root); where it is refused, the tests that need
/// it skip with <see cref="WhyNot"/>. Unmounted and removed on dispose, so no mount outlives a test.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "spirecrowd-disk-" + Guid.NewGuid().ToString("N"));

    private bool mounted;

    /// <summary>Why no small disk can be mounted here, or null when one can.</summary>
    public static string? WhyNot => whyNot.Value;

    private static readonly Lazy<string?> whyNot = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return "a tmpfs of its own needs Linux";
        try
        {
            using var probe = new SmallDisk();
            return null;
        }
        catch (InvalidOperationException e)
        {
            return e.Message;
        }
    });

    public SmallDisk()
    {
        Directory.CreateDirectory(Path);
        var (code, said) = Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", Path);
        if (code != 0)
        {
            Directory.Delete(Path);
            throw new InvalidOperationException($"mount -t tmpfs was refused ({said.Trim()}); run as root to include the full-disk tests");
        }
        mounted = true;
    }

    public string File(string relative) => System.IO.Path.Combine(Path, relative);

    /// <summary>Takes every byte left, so the next write fails; the file can go again with <see cref="Free"/>.</summary>
    public void Fill()
    {
        using var s = new FileStream(File(".filler"), FileMode.Append, FileAccess.Write, FileShare.None, 0);
        var block = new byte[4096];
        try
        {
            while (true) s.Write(block);
        }
        catch (IOException) { }
        // Whatever is left below a page goes one byte at a time.
        try
        {
            while (true) s.WriteByte(0);
        }
        catch (IOException) { }
    }

    public void Free() => System.IO.File.Delete(File(".filler"));

    /// <summary>Mounts the disk read-only: every write into it fails with "Read-only file system", for root too.</summary>
    public void ReadOnly()
    {
        var (code, said) = Run("mount", "-o", "remount,ro", Path);
        if (code != 0) throw new InvalidOperationException($"the small disk could not be made read-only ({said.Trim()})");
    }

    /// <summary>What the test left in the disk, the filler aside.</summary>
    public string[] Entries(string? under = null) => Directory.GetFileSystemEntries(under ?? Path, "*", SearchOption.AllDirectories)
        .Select(e => System.IO.Path.GetRelativePath(Path, e)).Where(e => e != ".filler").Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        if (mounted)
        {
            // A process of a test may still hold a file: the lazy unmount detaches the mount all the same.
            if (Run("umount", Path).code != 0) Run("umount", "-l", Path);
            mounted = false;
        }
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static (int code, string said) Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(info)!;
            string said = p.StandardError.ReadToEnd() + p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, said);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }
}
