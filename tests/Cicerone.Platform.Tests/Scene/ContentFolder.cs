/*
 * Gives a test its own temporary content directory, fills it with files and hands out stores and
 * headless hosts that read from it. Dispose deletes the directory.
 */
using Cicerone.Platform;

namespace Cicerone.Platform.Tests.Scene;

/// <summary>A throw-away content folder with layouts and templates written by the test.</summary>
public sealed class ContentFolder : IDisposable
{
    public readonly string Dir = Directory.CreateTempSubdirectory("cicerone-content-").FullName;

    /// <summary>
    /// Lets layouts name component classes declared in this test assembly, such as Probe or
    /// Settable.
    /// </summary>
    public ContentFolder() => ComponentTypes.Register(typeof(ContentFolder).Assembly);

    public ContentFolder Write(string path, string text)
    {
        var full = Path.Combine(Dir, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public ContentFolder Layout(string name, string body) => Write($"layouts/{name}.xml", $"<layout>\n{body}\n</layout>");

    /// <summary>
    /// Each access creates a new store over the same directory.
    /// </summary>
    public ResourceStore Store => new(Dir);

    public HeadlessHost Host() => new(Store);

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); } catch { }
    }
}
