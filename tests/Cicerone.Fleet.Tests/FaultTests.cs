/*
 * Runs syncs against a pack or server that has been damaged on purpose, and checks the exit code,
 * the log text and the version left installed. A test publishes and installs a first version
 * through PackFixture, publishes a second, brings in the fault and syncs again. One table holds
 * faults in serving a single object, the other holds damaged manifests, and each feeds its own
 * theory. Exit code 0 means installed, 1 that what arrived was refused, and 2 that the source
 * could not deliver. The last two tests cover going back to an older version and a server that is
 * gone.
 */
using System.Text;

namespace Cicerone.Fleet.Tests;

/// <summary>
/// A screen with version 1 installed syncs version 2 from a server that misbehaves. Whatever
/// happens, "current" shows a complete version; faults that pass are survived, refusals keep 1.
/// </summary>
public sealed class FaultTests
{
    const long TenGigabytes = 10_000_000_000;

    /// <summary>Name, the fault for the changed picture's object (path, range offset, request number), whether the server takes Range, exit code, what the log or server must show.</summary>
    public static TheoryData<string, Func<long, int, Fault>, bool, int, string> ObjectFaults => new()
    {
        { "drop mid-object, resumed", (o, n) => n == 1 ? new Fault.DropAfter(100_000) : null, true, 0, "from 100000" },
        { "drop, no Range support", (o, n) => n == 1 ? new Fault.DropAfter(100_000) : null, false, 0, "broke" },
        { "500 twice", (o, n) => n <= 2 ? new Fault.Status(500) : null, true, 0, "HTTP 500" },
        { "429 with Retry-After", (o, n) => n == 1 ? new Fault.Status(429, "1") : null, true, 0, "trying again in 1." },
        { "stall, resumed", (o, n) => n == 1 ? new Fault.Stall(50_000) : null, true, 0, "from 50000" },
        { "wrong byte once", (o, n) => n == 1 ? new Fault.WrongByte(1234) : null, true, 0, "wrong SHA-256; fetching it again" },
        { "wrong byte always", (o, n) => new Fault.WrongByte(1234), true, 1, "arrived twice with the wrong SHA-256" },
        { "10 GB Content-Length", (o, n) => new Fault.ClaimLength(TenGigabytes), true, 1, "larger than" },
        { "503 for an hour", (o, n) => new Fault.Status(503, "3600"), true, 2, "asks to come back after 3600 s" },
        { "404", (o, n) => new Fault.Status(404), true, 2, "incomplete" },
        { "403", (o, n) => new Fault.Status(403), true, 2, "HTTP 403" },
    };

    /// <summary>
    /// A null fault serves the request normally, so a case whose fault depends on the request
    /// number recovers by itself. In the first case request 1 breaks off after 100000 of 300000
    /// bytes and the next asks for the rest, which leaves "from 100000" in the text searched.
    /// </summary>
    [Theory]
    [MemberData(nameof(ObjectFaults))]
    public void Object_faults_are_survived_or_refused_and_the_installed_version_stays_whole(string name, Func<long, int, Fault> fault, bool range, int code, string shown)
    {
        using var fx = PackFixture.Small();
        fx.Publish("1");
        using var server = new FaultServer(fx.Pack) { SupportsRange = range };
        // Version 1 is installed while the server still behaves, so that there is something to
        // keep when version 2 is refused.
        Assert.Equal(0, fx.Sync(fx.Http(server)).ExitCode);
        // The size puts the drop at 100000 and the stall at 50000 inside the object.
        fx.WriteBytes("pictures/a.jpg", 300_000, 7);
        var v2 = fx.Publish("2");
        var target = v2.Files.Single(f => f.Path == "pictures/a.jpg").ObjectName;
        // Only the changed picture's object is hit. The manifest and its signature arrive
        // normally, so the outcome comes from the object alone.
        server.Faults = (path, offset, n) => path == target ? fault(offset, n) : null;

        // A stall limit of one second keeps the stall case short.
        var result = fx.Sync(fx.Http(server, stallSeconds: 1));
        // The evidence may be in the sync's own lines or in the server's log, depending on the
        // case, so both are searched together.
        var said = string.Join("\n", fx.Lines.Concat(server.Log));
        Assert.True(code == result.ExitCode, $"{name}: exit code {result.ExitCode}, wanted {code}: {said}");
        Assert.Contains(shown, said);
        // The installed version must follow the exit code: 2 after success and still 1 after
        // either kind of failure.
        Assert.Equal(code == 0 ? "2" : "1", fx.Installed.Version);
        if (code != 0)
        {
            // The next sync, with the fault gone, completes what this one started.
            server.Faults = (_, _, _) => null;
            Assert.True(fx.Sync(fx.Http(server)).Installed, name);
            Assert.Equal("2", fx.Installed.Version);
        }
    }

    /// <summary>Manifests a screen must refuse, each written into the pack (and signed, unless the case is about the signature).</summary>
    public static TheoryData<string, Action<PackFixture>, string> ManifestRefusals => new()
    {
        { "bad signature", fx => Tamper(fx, m => m.Replace("\"2\"", "\"3\""), resign: false), "signature does not match" },
        { "another key", fx => Tamper(fx, m => m, resign: true, key: MinisignSecretKey.Generate()), "signed by another key" },
        { "no signature", fx => File.Delete(Path.Combine(fx.Pack, Manifest.SignatureName)), "has no signature" },
        { "garbage signature", fx => File.WriteAllText(Path.Combine(fx.Pack, Manifest.SignatureName), "untrusted comment: x\nnot base64!\ntrusted comment: y\nzz\n"), "not base64" },
        { "path escape", fx => Tamper(fx, m => m.Replace("pictures/a.jpg", "../../etc/cron.d/a"), resign: true), "leaves its folder" },
        { "absolute path", fx => Tamper(fx, m => m.Replace("pictures/a.jpg", "/etc/a"), resign: true), "absolute" },
        { "10 GB claim", fx => Tamper(fx, m => m.Replace("\"size\": 300000", $"\"size\": {TenGigabytes}"), resign: true), "more than the limit" },
        { "truncated", fx => Tamper(fx, m => m[..(m.Length / 2)], resign: true), "not JSON" },
        { "deep nesting", fx => Tamper(fx, m => m.Replace("\"format\": 1", "\"x\": " + new string('[', 5000) + new string(']', 5000) + ", \"format\": 1"), resign: true), "not JSON" },
        { "huge number", fx => Tamper(fx, m => m.Replace("\"size\": 300000", "\"size\": 1e400"), resign: true), "not a whole number" },
        { "older version", fx => Tamper(fx, m => m.Replace("\"version\": \"2\"", "\"version\": \"0\""), resign: true), "older than the installed" },
        { "same version, new files", fx => Tamper(fx, m => m.Replace("\"version\": \"2\"", "\"version\": \"1\""), resign: true), "greater version" },
    };

    /// <summary>
    /// Rewrites the published manifest through the given change. With resign the exact bytes
    /// written are signed, by the fixture's key unless another is given; without it the old
    /// signature stays beside the new text. Replace returns the text unchanged when it finds
    /// nothing, so the cases depend on the manifest's exact spelling, such as the space in "size":
    /// 300000, and a change that misses lets the sync succeed and the test fail.
    /// </summary>
    static void Tamper(PackFixture fx, Func<string, string> change, bool resign, MinisignSecretKey key = null)
    {
        var path = Path.Combine(fx.Pack, Manifest.FileName);
        var bytes = Encoding.UTF8.GetBytes(change(File.ReadAllText(path)));
        File.WriteAllBytes(path, bytes);
        if (resign) File.WriteAllBytes(path + ".minisig", MinisignSignature.Sign(bytes, key ?? fx.Key, Manifest.FileName, DateTimeOffset.UtcNow));
    }

    /// <summary>
    /// Cases about the contents are signed again with the right key, so that the refusal comes from
    /// the path, size, version or format and not from the signature.
    /// </summary>
    [Theory]
    [MemberData(nameof(ManifestRefusals))]
    public void Manifests_that_cannot_be_trusted_are_refused_before_any_object_is_fetched(string name, Action<PackFixture> damage, string shown)
    {
        using var fx = PackFixture.Small();
        fx.Publish("1");
        using var server = new FaultServer(fx.Pack);
        Assert.Equal(0, fx.Sync(fx.Http(server)).ExitCode);
        fx.WriteBytes("pictures/a.jpg", 300_000, 7);
        fx.Publish("2");
        damage(fx);
        // The first sync fetched objects, so the server's log has to be cleared here for the
        // search for "objects/" below to speak of the second sync only.
        server.ResetCounts();

        var result = fx.Sync(fx.Http(server));
        Assert.True(result.ExitCode == 1, $"{name}: exit code {result.ExitCode}: {string.Join("\n", fx.Lines)}");
        // The reason for the refusal must be the last line logged, where an operator would look
        // first.
        Assert.Contains(shown, fx.Lines.Last());
        Assert.DoesNotContain(server.Log, l => l.Contains("objects/"));
        Assert.Equal("1", fx.Installed.Version);
        // No half-fetched file may remain. GetFiles throws if the folder is missing, so this also
        // requires that "partial" exists.
        Assert.Empty(Directory.GetFiles(Path.Combine(fx.Screen, "partial")));
    }

    [Fact]
    public void Going_back_on_purpose_takes_allow_older()
    {
        using var fx = PackFixture.Small();
        fx.Publish("5");
        var source = Desktop.FolderPackSource.For(fx.Pack);
        Assert.Equal(0, fx.Sync(source).ExitCode);
        fx.WriteBytes("pictures/a.jpg", 10, 3);
        // Version 4 is published into an empty place and not over the files of version 5.
        Directory.Delete(fx.Pack, true);
        fx.Publish("4");
        Assert.Equal(1, fx.Sync(source).ExitCode);
        // The with expression makes a changed copy, so the Quick options shared by other tests
        // keep refusing older versions.
        Assert.True(fx.Sync(source, PackFixture.Quick with { AllowOlder = true }).Installed);
        Assert.Equal("4", fx.Installed.Version);
    }

    [Fact]
    public void An_unreachable_source_is_exit_code_2_and_changes_nothing()
    {
        using var fx = PackFixture.Small();
        fx.Publish("1");
        Assert.Equal(0, fx.Sync(Desktop.FolderPackSource.For(fx.Pack)).ExitCode);
        // This server is started only to get an address and is closed before the sync, so that
        // nothing answers there.
        var closed = new FaultServer(fx.Pack);
        var url = closed.Url;
        closed.Dispose();
        // The two attempts set here are the "2 tries" expected in the last line.
        var result = fx.Sync(new Desktop.HttpPackSource(new Uri(url)), PackFixture.Quick with { Attempts = 2 });
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("gave up on \"manifest.json\" after 2 tries", fx.Lines.Last());
        Assert.Equal("1", fx.Installed.Version);
    }
}
