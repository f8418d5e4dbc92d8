using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tellimo.Engine.Desktop;

/// <summary>
/// On a Linux machine without a sound card the ALSA library prints every configuration it tries on standard error,
/// some thirty lines before the device fails, around the one-time code and the log a player reads. This hands it a
/// handler that drops those lines; whether a device opened is still said once, by <see cref="RaylibAudioOutput"/>.
/// </summary>
static unsafe class AlsaErrors
{
    [DllImport("libasound.so.2")]
    static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    // The library's handler takes a format and variable arguments; dropping the line reads none of them.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Drop(nint file, int line, nint function, int error, nint format) { }

    public static void Silence()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            snd_lib_error_set_handler(&Drop);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No ALSA library: nothing of it can print either.
        }
    }
}
