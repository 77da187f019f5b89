using System.Runtime.InteropServices;

namespace Lumbo.Desktop.Shell;

/// <summary>
/// Ctrl+C and a polite kill ask the loop to quit like closing the window does, so the game still saves and
/// sends its change log and the server stops cleanly. A second Ctrl+C ends the process at once.
/// </summary>
public sealed class QuitSignal : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = [];
    private int requests;

    public QuitSignal()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = Interlocked.Increment(ref requests) == 1;
            }));
        }
    }

    public bool Requested => Volatile.Read(ref requests) > 0;

    public void Dispose()
    {
        foreach (var r in registrations)
        {
            r.Dispose();
        }
    }
}
