/*
 * Gives a sync test its own temporary tree: content is written, signed into a pack with a freshly
 * generated key, and synced into a screen folder beside it. The usual path is Small or Write, then
 * Publish, then Sync from a folder or HTTP source, then Installed to check the result on disk. The
 * folders persist between calls, so a second Publish or Sync works on what the first one left.
 * Disposing the fixture removes the whole tree.
 */
using System.Security.Cryptography;
using Cicerone.Desktop;

namespace Cicerone.Fleet.Tests;

/// <summary>A temporary folder with a content folder, a key, the pack made of it and a screen's sync folder.</summary>
public sealed class PackFixture : IDisposable
{
    public string Dir { get; } = Directory.CreateTempSubdirectory("cicerone-fleet-").FullName;
    public MinisignSecretKey Key { get; } = MinisignSecretKey.Generate();
    public string Content => Path.Combine(Dir, "content");
    public string Pack => Path.Combine(Dir, "pack");
    /// <summary>
    /// The fixture does not create this folder, so a test can tell whether a sync made it or
    /// refused before touching it.
    /// </summary>
    public string Screen => Path.Combine(Dir, "screen");
    public List<string> Lines { get; } = new();

    public PackFixture Write(string path, string text)
    {
        var full = Path.Combine(Content, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    /// <summary>
    /// The same count and seed give the same bytes; a new seed at the same path is how tests change
    /// a picture without changing its size.
    /// </summary>
    public PackFixture WriteBytes(string path, int count, int seed)
    {
        var full = Path.Combine(Content, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        File.WriteAllBytes(full, bytes);
        return this;
    }

    /// <summary>A small content folder: a few texts and two pictures' worth of bytes.</summary>
    public static PackFixture Small() => new PackFixture()
        .Write("data/settings.xml", "<settings><defaultLanguage>en</defaultLanguage></settings>")
        .Write("data/en/main.xml", "<scene><type>main</type></scene>")
        .WriteBytes("pictures/a.jpg", 300_000, 1)
        .WriteBytes("pictures/b.jpg", 200_000, 2);

    /// <summary>
    /// A key passed here signs the pack instead of Key, while Sync still verifies with Key's public
    /// half unless told otherwise.
    /// </summary>
    public Manifest Publish(string version, MinisignSecretKey key = null) =>
        PackWriter.Write(Content, Pack, version, DateTimeOffset.UtcNow, key ?? Key).Manifest;

    public static SyncOptions Quick => new() { FirstRetryDelay = TimeSpan.FromMilliseconds(20), MaxRetryDelay = TimeSpan.FromMilliseconds(200) };

    public IPackSource Http(FaultServer server, double stallSeconds = 30) => new HttpPackSource(new Uri(server.Url)) { StallTimeout = TimeSpan.FromSeconds(stallSeconds) };

    /// <summary>
    /// Blocks until the async run ends. The lock guards Lines in case the engine logs from several
    /// threads.
    /// </summary>
    public SyncResult Sync(IPackSource source, SyncOptions options = null, MinisignPublicKey key = null) =>
        new SyncEngine(source, key ?? Key.PublicKey, options ?? Quick, l => { lock (Lines) Lines.Add(l); }).RunAsync(Screen).GetAwaiter().GetResult();

    /// <summary>The version "current" shows: its manifest, after checking that every file is there, complete and nothing else is.</summary>
    public static Manifest InstalledComplete(string screen)
    {
        var link = Path.Combine(screen, "current");
        // The last part of the link's target names both the version folder and its manifest file.
        var target = new FileInfo(link).LinkTarget;
        Assert.NotNull(target);
        var name = Path.GetFileName(target);
        var manifest = ManifestJson.Read(File.ReadAllBytes(Path.Combine(screen, "manifests", name + ".json")), new PackLimits());
        var folder = Path.Combine(screen, "versions", name);
        foreach (var f in manifest.Files)
        {
            var path = Path.Combine(folder, f.Path);
            Assert.True(File.Exists(path), $"{f.Path} is missing from the installed version");
            using var s = File.OpenRead(path);
            Assert.Equal(f.Sha256, Convert.ToHexStringLower(SHA256.HashData(s)));
        }
        // Comparing sorted relative paths makes a stray file fail the test as well as a missing
        // one.
        var present = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(folder, p)).Order();
        Assert.Equal(manifest.Files.Select(f => f.Path).Order(), present);
        return manifest;
    }

    public Manifest Installed => InstalledComplete(Screen);

    public void Dispose()
    {
        // A file still in use must not turn a passed test into a failure, so leftovers are
        // tolerated.
        try { Directory.Delete(Dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
