using System.Runtime.InteropServices;
using Engine.Hosting;

namespace Desktop;

/// <summary>
/// Ends a run in an orderly way when the system asks the game to stop (Ctrl+C in a terminal, the terminal
/// closing, a logout), so the play time is saved and the log closed; a second signal stops it at once.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    private StopSignals(Session session)
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
            _registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                if (Interlocked.Increment(ref _received) > 1)
                    return;
                context.Cancel = true;
                session.Stop();
            }));
    }

    /// <summary>Listens for stop signals for one run until disposed.</summary>
    public static StopSignals Attach(Session session) => new(session);

    public void Dispose()
    {
        foreach (var r in _registrations)
            r.Dispose();
    }
}
