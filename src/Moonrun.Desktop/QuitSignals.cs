using System.Runtime.InteropServices;

namespace Moonrun.Desktop;

/// <summary>
/// SIGTERM (a desktop session ending, a service manager), SIGINT (Ctrl+C) and SIGHUP (the terminal
/// closing) ask the game to quit in order: the main thread sees <see cref="Requested"/> at its next
/// frame and leaves through the same path as closing the window, so the profile is saved and the
/// local server stopped. The handler itself touches no game state. A second signal, or a main
/// thread that has not left within <see cref="Patience"/>, ends the process at once.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    /// <summary>How long an orderly quit may take before the process is ended anyway.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(4);

    /// <summary>Exit code of a process ended because its orderly quit did not finish in time.</summary>
    public const int StuckExitCode = 1;

    private readonly List<PosixSignalRegistration> registrations = new();
    private readonly CancellationTokenSource requested = new();
    private Timer? watchdog;
    private int received;

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { } // a system without that signal
        }
    }

    /// <summary>True once a quit signal came in.</summary>
    public bool Requested => requested.IsCancellationRequested;

    /// <summary>Cancelled when a quit signal comes in.</summary>
    public CancellationToken Token => requested.Token;

    /// <summary>The first signal received, for the console line.</summary>
    public PosixSignal? Signal { get; private set; }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref received) > 1) return; // not cancelled: the runtime's default ends the process
        context.Cancel = true;
        Signal = context.Signal;
        watchdog = new Timer(_ =>
        {
            Console.Error.WriteLine($"Moonrun: the game did not stop within {Patience.TotalSeconds:0} s of {context.Signal}; ending it.");
            Environment.Exit(StuckExitCode);
        }, null, Patience, Timeout.InfiniteTimeSpan);
        requested.Cancel();
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
        watchdog?.Dispose();
    }
}
