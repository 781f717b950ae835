using System.Runtime.InteropServices;

namespace SpireCrowd.Desktop;

/// <summary>
/// SIGTERM, SIGINT, SIGHUP and SIGQUIT end the game the way closing the window does: the frame loop sees the request,
/// stops, and the profile is stored. The launcher passes them on to the game process it waits for.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private static readonly PosixSignal[] Handled = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP, PosixSignal.SIGQUIT];
    private readonly List<PosixSignalRegistration> registrations = new();
    private volatile int received;

    /// <summary>The signal that asked the game to stop, or 0.</summary>
    public int signal => received;

    public bool requested => received != 0;

    private StopSignals(int? forwardTo)
    {
        if (OperatingSystem.IsWindows()) return;
        foreach (var s in Handled)
        {
            registrations.Add(PosixSignalRegistration.Create(s, ctx =>
            {
                ctx.Cancel = true;
                int n = RawNumber(ctx.Signal);
                if (forwardTo is int pid) GameProcess.Signal(pid, n);
                else received = n;
            }));
        }
    }

    /// <summary>Catches the stop signals for this process's frame loop.</summary>
    public static StopSignals Catch() => new(null);

    /// <summary>Hands the stop signals on to <paramref name="pid"/> while it runs.</summary>
    public static StopSignals Forward(int pid) => new(pid);

    // PosixSignal names the common signals with negative values; the kernel numbers are the Linux ones (macOS agrees).
    private static int RawNumber(PosixSignal s) => s switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        PosixSignal.SIGQUIT => 3,
        PosixSignal.SIGTERM => 15,
        _ => (int)s,
    };

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
