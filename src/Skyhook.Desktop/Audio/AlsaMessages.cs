using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Skyhook.Desktop.Audio;

/// <summary>
/// On Linux the ALSA library prints a screen of its own errors to stderr when there is no sound
/// card. The game reports a missing device in one line of its own, so ALSA's are turned off.
/// Any failure here (no ALSA at all) simply leaves things as they were.
/// </summary>
internal static unsafe class AlsaMessages
{
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            snd_lib_error_set_handler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
        }
    }

    // ALSA's handler is variadic; one that takes only the fixed arguments may ignore the rest on the Linux calling conventions.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format) { }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);
}
