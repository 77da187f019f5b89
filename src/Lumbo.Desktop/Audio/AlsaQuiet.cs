using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lumbo.Desktop.Audio;

/// <summary>
/// Stops the ALSA library writing its own lines to standard error: without a sound card it prints dozens while the
/// audio device looks for one, and the game already says in one line that it runs silent.
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    private static bool done;

    public static void Apply()
    {
        if (done || !OperatingSystem.IsLinux())
        {
            return;
        }

        done = true;
        try
        {
            _ = snd_lib_error_set_handler(&Ignore);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA: nothing prints its lines either.
        }
    }

    // ALSA calls this with a format and its arguments after them; only the fixed ones are declared, and none is read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);
}
