using System.Runtime.InteropServices;

namespace Lumbo.Desktop.Shell;

/// <summary>
/// Ctrl+Z (SIGTSTP) sends the game to the background before the process stops: the loop sees the request, runs a
/// frame in which the game saves and syncs as when minimised, then stops the process itself. When it is continued
/// the next frame brings the game back.
/// </summary>
public sealed partial class SuspendSignal : IDisposable
{
    private readonly PosixSignalRegistration? registration;
    private int requested;

    public SuspendSignal()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            registration = PosixSignalRegistration.Create(PosixSignal.SIGTSTP, context =>
            {
                // Stopped later, by the loop, once the game has been told.
                context.Cancel = true;
                Volatile.Write(ref requested, 1);
            });
        }
    }

    public bool Requested => Volatile.Read(ref requested) == 1;

    /// <summary>Stops the process until it is continued; returns once it runs again.</summary>
    public void StopNow()
    {
        Volatile.Write(ref requested, 0);
        _ = kill(Environment.ProcessId, OperatingSystem.IsMacOS() ? 17 : 19);
    }

    public void Dispose() => registration?.Dispose();

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int kill(int pid, int signal);
}
