using System.Runtime.InteropServices;
using Tellimo.Engine;

namespace Tellimo.App.Host;

/// <summary>
/// SIGTERM, SIGINT (Ctrl+C) and SIGHUP end the program the way a normal quit does: the signal only queues a quit for
/// the main thread, so the current frame finishes, quit hooks run and the engine's shutdown saves preferences. The
/// runtime's own handling would end the process on the spot, skipping all of that.
/// </summary>
public sealed class TerminationSignals : IDisposable
{
    readonly List<PosixSignalRegistration> registrations = [];
    int received;

    public TerminationSignals(EngineHost host)
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
            registrations.Add(
                PosixSignalRegistration.Create(
                    signal,
                    context =>
                    {
                        context.Cancel = true;
                        // A second signal while the first is being handled changes nothing.
                        if (Interlocked.Exchange(ref received, 1) == 0)
                            host.Dispatch.Enqueue(host.Quit);
                    }
                )
            );
    }

    /// <summary>Whether a signal asked the program to end.</summary>
    public bool Received => Volatile.Read(ref received) == 1;

    public void Dispose()
    {
        foreach (var registration in registrations)
            registration.Dispose();
        registrations.Clear();
    }
}
