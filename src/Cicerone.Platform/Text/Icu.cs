using System.Runtime.InteropServices;

namespace Cicerone.Platform;

/// <summary>
/// The system's ICU common library (libicuuc), for the bidirectional algorithm and line breaking.
/// Its C functions carry the library's major version ("ubidi_open_72"), so the library and the
/// suffix are found at run time: the newest libicuuc.so.N present, then the plain name. Without
/// it text stays left to right and breaks at spaces only, and the log says once which package
/// brings it. Every member may be called from any thread; ICU objects are per caller.
/// </summary>
internal static unsafe class Icu
{
    public const string Package = "libicu72";

    static readonly object gate = new();
    static bool loaded, available;

    public static delegate* unmanaged<int*, nint> ubidi_open;
    public static delegate* unmanaged<nint, void> ubidi_close;
    public static delegate* unmanaged<nint, char*, int, byte, byte*, int*, void> ubidi_setPara;
    public static delegate* unmanaged<nint, int*, byte*> ubidi_getLevels;
    public static delegate* unmanaged<nint, byte> ubidi_getParaLevel;
    public static delegate* unmanaged<nint, int, int*, void> ubidi_setReorderingOptions;
    public static delegate* unmanaged<int, byte*, char*, int, int*, nint> ubrk_open;
    public static delegate* unmanaged<nint, char*, int, int*, void> ubrk_setText;
    public static delegate* unmanaged<nint, int> ubrk_first;
    public static delegate* unmanaged<nint, int> ubrk_next;
    public static delegate* unmanaged<nint, int> ubrk_getRuleStatus;
    public static delegate* unmanaged<nint, void> ubrk_close;

    /// <summary>The version suffix found ("_72"), empty for an unversioned build, null when none loaded.</summary>
    public static string Suffix { get; private set; }

    /// <summary>True when libicuuc and every function used could be found.</summary>
    public static bool Available
    {
        get
        {
            if (Volatile.Read(ref loaded)) return available;
            lock (gate)
            {
                if (!loaded)
                {
                    available = Load();
                    if (!available)
                        Log.Warn($"The Unicode library libicuuc is missing (Debian package {Package} or a later libicuNN): right-to-left text is not reordered and lines break at spaces only");
                    Volatile.Write(ref loaded, true);
                }
            }
            return available;
        }
    }

    static bool Load()
    {
        nint lib = 0;
        int version = 0;
        for (int v = 99; v >= 50 && lib == 0; v--)
            if (NativeLibrary.TryLoad($"libicuuc.so.{v}", out lib)) version = v;
        if (lib == 0 && !NativeLibrary.TryLoad("libicuuc.so", out lib)) return false;
        string suffix = null;
        foreach (var s in version > 0 ? new[] { "_" + version, "" } : Candidates())
            if (NativeLibrary.TryGetExport(lib, "ubidi_open" + s, out _)) { suffix = s; break; }
        if (suffix == null) return false;
        try
        {
            ubidi_open = (delegate* unmanaged<int*, nint>)Export(lib, "ubidi_open", suffix);
            ubidi_close = (delegate* unmanaged<nint, void>)Export(lib, "ubidi_close", suffix);
            ubidi_setPara = (delegate* unmanaged<nint, char*, int, byte, byte*, int*, void>)Export(lib, "ubidi_setPara", suffix);
            ubidi_getLevels = (delegate* unmanaged<nint, int*, byte*>)Export(lib, "ubidi_getLevels", suffix);
            ubidi_getParaLevel = (delegate* unmanaged<nint, byte>)Export(lib, "ubidi_getParaLevel", suffix);
            ubidi_setReorderingOptions = (delegate* unmanaged<nint, int, int*, void>)Export(lib, "ubidi_setReorderingOptions", suffix);
            ubrk_open = (delegate* unmanaged<int, byte*, char*, int, int*, nint>)Export(lib, "ubrk_open", suffix);
            ubrk_setText = (delegate* unmanaged<nint, char*, int, int*, void>)Export(lib, "ubrk_setText", suffix);
            ubrk_first = (delegate* unmanaged<nint, int>)Export(lib, "ubrk_first", suffix);
            ubrk_next = (delegate* unmanaged<nint, int>)Export(lib, "ubrk_next", suffix);
            ubrk_getRuleStatus = (delegate* unmanaged<nint, int>)Export(lib, "ubrk_getRuleStatus", suffix);
            ubrk_close = (delegate* unmanaged<nint, void>)Export(lib, "ubrk_close", suffix);
        }
        catch (EntryPointNotFoundException) { return false; }
        Suffix = suffix;
        return true;
    }

    static IEnumerable<string> Candidates()
    {
        yield return "";
        for (int v = 99; v >= 50; v--) yield return "_" + v;
    }

    static nint Export(nint lib, string name, string suffix) => NativeLibrary.GetExport(lib, name + suffix);

    /// <summary>ICU's error codes above zero are failures; warnings are below.</summary>
    public static bool Failed(int code) => code > 0;
}
