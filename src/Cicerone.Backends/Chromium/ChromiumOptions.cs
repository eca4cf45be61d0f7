using Cicerone.Platform;

namespace Cicerone.Backends;

/// <summary>How the web view's browser is found and started (deployer settings).</summary>
public sealed class ChromiumOptions
{
    /// <summary>The browser program: a path, or a name looked up on PATH; null tries the usual names.</summary>
    public string Executable { get; set; }

    /// <summary>
    /// A profile folder to keep between runs (cookies, storage, logins). Null gives every run a fresh
    /// profile in the user's cache folder, removed when the guide ends, so nothing a visitor did survives.
    /// </summary>
    public string ProfileDir { get; set; }

    /// <summary>
    /// Most megabytes the browser and its helpers may use together (0: no bound). Over it the page
    /// that takes the memory is ended and shows its "cannot be shown" message; the renderer's script
    /// heap is held to half of it.
    /// </summary>
    public long MemoryLimitMegabytes { get; set; } = DefaultMemoryLimitMegabytes;
    public const long DefaultMemoryLimitMegabytes = 1024;

    /// <summary>Seconds the browser may take to answer before it counts as hung and is ended.</summary>
    public double AnswerSeconds { get; set; } = 10;

    /// <summary>
    /// Decodes the pixels of one screencast JPEG faster than the managed decoder (decoding is most of
    /// a moving page's cost); a host with a native decoder at hand gives it here, null keeps the
    /// managed one. Every frame passes the guarded picture decoder's checks first, whichever decodes its pixels.
    /// </summary>
    public Func<byte[], WebFrame> JpegDecoder { get; set; }

    /// <summary>Names tried on PATH when no program is set.</summary>
    public static readonly string[] DefaultNames = { "chromium", "chromium-browser", "google-chrome", "google-chrome-stable" };

    /// <summary>The program to start, or null when none is found.</summary>
    public string ResolveExecutable()
    {
        if (!string.IsNullOrWhiteSpace(Executable))
        {
            var given = Executable.Trim();
            if (given.Contains('/') || given.Contains('\\')) return File.Exists(given) ? Path.GetFullPath(given) : null;
            return FindOnPath(given);
        }
        foreach (var name in DefaultNames)
        {
            var found = FindOnPath(name);
            if (found != null) return found;
        }
        return null;
    }

    static string FindOnPath(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
