using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Cicerone.Platform;
using Raylib_cs;

namespace Cicerone.Desktop;

/// <summary>
/// Sends raylib's own messages (display, OpenGL and sound device problems) into the guide's log,
/// so they reach the log file of a kiosk too and not only a terminal nobody watches.
/// </summary>
public static unsafe class RaylibLog
{
    [DllImport("libc", EntryPoint = "vsnprintf")]
    static extern int VsnPrintf(byte* buffer, nuint size, sbyte* format, IntPtr args);

    static bool installed;
    // While set, messages are collected here instead of logged (see Hold).
    [ThreadStatic] static List<string> held;

    /// <summary>
    /// Collects raylib's messages on this thread instead of logging them, until <see cref="Release"/>;
    /// a caller that reports the outcome itself (the sound device) folds them into its own line.
    /// </summary>
    public static void Hold() => held = new List<string>();

    /// <summary>Ends <see cref="Hold"/> and returns the messages collected meanwhile.</summary>
    public static List<string> Release()
    {
        var lines = held ?? new List<string>();
        held = null;
        return lines;
    }

    /// <summary>Routes messages at warning level and above; once per process.</summary>
    public static void Install()
    {
        if (installed) return;
        installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Formatting needs the C library's vsnprintf, which is where raylib's printf-style text comes from.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return;
        try { Raylib.SetTraceLogCallback(&OnMessage); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            const int size = 1024;
            byte* buffer = stackalloc byte[size];
            int n = VsnPrintf(buffer, size, format, (IntPtr)args);
            if (n < 0) return;
            var text = Marshal.PtrToStringUTF8((IntPtr)buffer) ?? "";
            if (held != null && (TraceLogLevel)level < TraceLogLevel.Fatal) { held.Add(text); return; }
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Error:
                case TraceLogLevel.Fatal: Log.Error("raylib: " + text); break;
                case TraceLogLevel.Warning: Log.Warn("raylib: " + text); break;
                default: Log.Info("raylib: " + text); break;
            }
        }
        catch
        {
            // A message that cannot be formatted is dropped; raylib must never see an exception.
        }
    }
}
