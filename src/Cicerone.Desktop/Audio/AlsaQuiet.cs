using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Cicerone.Desktop.Audio;

/// <summary>
/// On a machine without sound cards, ALSA writes a screen of configuration errors to standard error
/// while the device is probed. The guide reports the outcome in one log line instead, so the ALSA
/// library's own messages are dropped.
/// </summary>
static unsafe class AlsaQuiet
{
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    static extern int SetErrorHandler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Ignore(byte* file, int line, byte* function, int err, byte* format) { }

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { SetErrorHandler(&Ignore); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* no ALSA: nothing to quieten */ }
    }
}
