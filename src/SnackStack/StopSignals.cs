using System.Runtime.InteropServices;

namespace SnackStack;

/// <summary>
/// Turns the system's requests to stop (Ctrl+C, a terminal closed, kill) into a quit at the end of the frame,
/// so that the run ends as a quit from the game does: the last save written, the folder let go.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private int asked;

    private StopSignals(Action stop)
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGQUIT })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    // The first request ends the game after the frame it is in; a second one is not waited on.
                    if (Interlocked.Increment(ref asked) > 1) return;
                    context.Cancel = true;
                    stop();
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every system knows every signal; those it knows still stop the game cleanly.
            }
        }
    }

    public static StopSignals Register(Action stop) => new(stop);

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
