/*
 * Runs whole syncs from a published pack into a screen folder, then checks the result, the
 * server's request log and the files on disk. SyncTests covers what is fetched, which versions
 * stay, how rollback behaves and which folders are refused; LastModifiedTests covers a server that
 * sends no ETag. Tests typically publish, sync, change one picture and publish again, so later
 * steps depend on the state left by earlier ones.
 */
namespace Cicerone.Fleet.Tests;

/// <summary>Syncs against a local HTTP server: delta, validators, versions kept, rollback, folders refused.</summary>
public sealed class SyncTests
{
    [Fact]
    public void An_unchanged_pack_costs_one_304_and_a_changed_picture_one_object()
    {
        using var fx = PackFixture.Small();
        fx.Publish("1");
        using var server = new FaultServer(fx.Pack);
        var first = fx.Sync(fx.Http(server));
        // Four objects for the four files of Small: two texts and two pictures, all with different
        // content.
        Assert.Equal((0, true, 4), (first.ExitCode, first.Installed, first.ObjectsFetched));
        Assert.Equal("1", fx.Installed.Version);

        // Clears the log so that the exact comparison below sees the second sync alone.
        server.ResetCounts();
        var again = fx.Sync(fx.Http(server));
        Assert.Equal((0, false), (again.ExitCode, again.Installed));
        Assert.Equal(["GET manifest.json 304"], server.Log);

        // Same size, different seed: the content hash changes, so one object of 300,000 bytes is
        // fetched. The expected byte count leaves no room for the manifest and signature, which
        // are requested too.
        fx.WriteBytes("pictures/a.jpg", 300_000, 99);
        var v2 = fx.Publish("2");
        server.ResetCounts();
        var changed = fx.Sync(fx.Http(server));
        Assert.Equal((0, true, 1, 300_000L), (changed.ExitCode, changed.Installed, changed.ObjectsFetched, changed.BytesFetched));
        var changedObject = v2.Files.Single(f => f.Path == "pictures/a.jpg").ObjectName;
        // The second word of a log line is the path. Sorting makes the check independent of the
        // order of the requests.
        Assert.Equal(["manifest.json", "manifest.json.minisig", changedObject], server.Log.Select(l => l.Split(' ')[1]).Order());
        Assert.Equal("2", fx.Installed.Version);
    }

    [Fact]
    public void The_current_and_two_previous_versions_are_kept_and_rollback_switches_back_for_good()
    {
        using var fx = PackFixture.Small();
        using var server = new FaultServer(fx.Pack);
        var firstOnly = new List<string>();
        for (int v = 1; v <= 4; v++)
        {
            // Size and seed both follow v, so each round needs a new picture object while the
            // other three files stay the same.
            fx.WriteBytes("pictures/a.jpg", 1000 + v, v);
            var m = fx.Publish(v.ToString());
            if (v == 1) firstOnly.Add(m.Files.Single(f => f.Path == "pictures/a.jpg").Sha256);
            Assert.Equal(0, fx.Sync(fx.Http(server)).ExitCode);
        }
        // After four rounds versions 2, 3 and 4 remain; the manifests folder holds two files for
        // each, hence six.
        Assert.Equal(3, Directory.GetDirectories(Path.Combine(fx.Screen, "versions")).Length);
        Assert.Equal(6, Directory.GetFiles(Path.Combine(fx.Screen, "manifests")).Length);
        // Objects are stored under the first two hex digits of their SHA-256. Version 1's picture
        // was used by no later version, so it must go with that version.
        Assert.False(File.Exists(Path.Combine(fx.Screen, "objects", firstOnly[0][..2], firstOnly[0])), "an object only the removed version needed is kept");

        var back = SyncEngine.Rollback(fx.Screen, fx.Lines.Add);
        Assert.Equal(0, back.ExitCode);
        Assert.Equal("3", fx.Installed.Version);
        // The source still serves 4: it is not installed again, and not refused either.
        var same = fx.Sync(fx.Http(server));
        Assert.Equal((0, false), (same.ExitCode, same.Installed));
        Assert.Equal("3", fx.Installed.Version);
        // Rollback steps from 3 to 2. The next call finds nothing older, because version 1 was
        // removed when 4 arrived, and so returns 1.
        Assert.Equal(0, SyncEngine.Rollback(fx.Screen, fx.Lines.Add).ExitCode);
        Assert.Equal("2", fx.Installed.Version);
        Assert.Equal(1, SyncEngine.Rollback(fx.Screen, fx.Lines.Add).ExitCode); // 1 is not kept

        // A rollback holds back only the version it left: a newly published 5 is installed as
        // usual.
        fx.WriteBytes("pictures/a.jpg", 5000, 5);
        fx.Publish("5");
        Assert.True(fx.Sync(fx.Http(server)).Installed);
        Assert.Equal("5", fx.Installed.Version);
    }

    [Fact]
    public void The_version_a_running_guide_shows_is_kept_however_many_come_after_it()
    {
        using var fx = PackFixture.Small();
        var source = Desktop.FolderPackSource.For(fx.Pack);
        fx.Publish("1");
        Assert.Equal(0, fx.Sync(source).ExitCode);
        var shown = Path.GetFileName(new FileInfo(Path.Combine(fx.Screen, "current")).LinkTarget);
        // MarkShown takes the version's folder name, which is why it is read from the link before
        // later syncs move "current".
        InstallFolder.Open(fx.Screen, create: false).MarkShown(shown);
        for (int v = 2; v <= 5; v++)
        {
            fx.WriteBytes("pictures/a.jpg", 1000 + v, v);
            fx.Publish(v.ToString());
            Assert.True(fx.Sync(source).Installed);
        }
        // The usual three, 5, 4 and 3, plus the shown version 1; version 2 is the one removed.
        Assert.Equal(4, Directory.GetDirectories(Path.Combine(fx.Screen, "versions")).Length);
        Assert.True(File.Exists(Path.Combine(fx.Screen, "versions", shown, "pictures", "a.jpg")), "the shown version lost a file");
    }

    [Fact]
    public void Folders_and_file_addresses_are_sources_too()
    {
        using var fx = PackFixture.Small();
        fx.Publish("1");
        foreach (var address in new[] { fx.Pack, "file://" + fx.Pack })
        {
            // The second address must start from an empty screen, or its first sync would find
            // version 1 in place and install nothing.
            if (Directory.Exists(fx.Screen)) Directory.Delete(fx.Screen, true);
            var source = Desktop.FolderPackSource.For(address);
            Assert.True(fx.Sync(source).Installed);
            Assert.Equal("1", fx.Installed.Version);
            var again = fx.Sync(source);
            Assert.Equal((0, false), (again.ExitCode, again.Installed));
            Assert.Contains(fx.Lines, l => l.Contains("the manifest is unchanged"));
        }
    }

    [Fact]
    public void Folders_the_program_did_not_make_are_refused_and_left_as_they_are()
    {
        using var fx = PackFixture.Small();
        fx.Publish("1");
        var source = Desktop.FolderPackSource.For(fx.Pack);

        Directory.CreateDirectory(fx.Screen);
        File.WriteAllText(Path.Combine(fx.Screen, "notes.txt"), "mine");
        Assert.Equal(2, fx.Sync(source).ExitCode);
        // The refusal must come before anything is written: not even a lock file may appear beside
        // the user's file.
        Assert.Equal(["notes.txt"], Directory.GetFileSystemEntries(fx.Screen).Select(Path.GetFileName));
        Directory.Delete(fx.Screen, true);

        Assert.Equal(0, fx.Sync(source).ExitCode);
        var link = Path.Combine(fx.Screen, "current");
        var elsewhere = Path.Combine(fx.Dir, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        // Two ways "current" can be foreign: a link to a folder outside the screen, and a real
        // directory where the link should be.
        foreach (var replace in new Action[] { () => File.CreateSymbolicLink(link, elsewhere), () => Directory.CreateDirectory(link) })
        {
            // Deleting a symbolic link this way removes the link itself and leaves the folder it
            // points to.
            File.Delete(link);
            replace();
            // The log grows with every sync, so each pass gets a new version string, e.g. 6 lines
            // give "16", and the sync has something to install.
            fx.Publish((fx.Lines.Count + 10).ToString());
            Assert.Equal(2, fx.Sync(source).ExitCode);
            Assert.Contains("not", fx.Lines.Last(), StringComparison.Ordinal);
            Assert.Contains("\"" + link + "\"", fx.Lines.Last(), StringComparison.Ordinal);
            Assert.True(Directory.Exists(link));
            // A null LinkTarget means a real directory, which File.Delete cannot remove. The
            // delete is not recursive, so it would throw if the sync had put anything inside.
            if (Directory.Exists(link) && new FileInfo(link).LinkTarget == null) Directory.Delete(link);
        }
        // Nothing may have been written through the foreign link.
        Assert.Empty(Directory.GetFileSystemEntries(elsewhere));
    }

    [Fact]
    public void A_second_sync_into_the_same_folder_waits_for_none_and_says_so()
    {
        using var fx = PackFixture.Small();
        fx.Publish("1");
        Assert.Equal(0, fx.Sync(Desktop.FolderPackSource.For(fx.Pack)).ExitCode);
        // Stands in for a running sync by holding its lock file exclusively. FileMode.Open relies
        // on the first sync having left that file behind.
        using var held = new FileStream(Path.Combine(fx.Screen, ".lock"), FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        var busy = fx.Sync(Desktop.FolderPackSource.For(fx.Pack));
        Assert.Equal((2, "busy"), (busy.ExitCode, busy.Kind));
    }
}

/// <summary>Validators of servers without ETags: Last-Modified has whole seconds only.</summary>
public sealed class LastModifiedTests
{
    [Fact]
    public void A_manifest_replaced_in_the_second_it_was_fetched_is_not_taken_for_unchanged()
    {
        using var fx = PackFixture.Small();
        fx.Publish("1");
        var manifest = Path.Combine(fx.Pack, Manifest.FileName);
        // A second ahead of the server's clock: "recent" by a wide margin even on a loaded machine.
        var now = DateTime.UtcNow;
        // Dropping the fraction before adding 30 seconds gives a whole second: 10:00:05.7 becomes
        // 10:00:35.0, so the 500 ms added later stay within it.
        var second = new DateTime(now.Ticks - now.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc).AddSeconds(30);
        File.SetLastWriteTimeUtc(manifest, second);
        using var server = new FaultServer(fx.Pack) { SendETag = false };
        Assert.True(fx.Sync(fx.Http(server)).Installed);

        fx.WriteBytes("pictures/a.jpg", 1000, 5);
        fx.Publish("2");
        File.SetLastWriteTimeUtc(manifest, second.AddMilliseconds(500)); // the same second to Last-Modified
        // With If-Modified-Since the server would answer 304 here, as 35.5 is less than 35 plus
        // one second. Installing version 2 therefore requires the client not to rely on so recent
        // a date.
        var next = fx.Sync(fx.Http(server));
        Assert.True(next.Installed, next.Message);

        // An old Last-Modified is a validator worth sending: unchanged costs one 304.
        File.SetLastWriteTimeUtc(manifest, second.AddMinutes(-10));
        // Lets the screen meet the manifest under its older date; the counted sync comes after the
        // reset.
        fx.Sync(fx.Http(server));
        server.ResetCounts();
        Assert.False(fx.Sync(fx.Http(server)).Installed);
        Assert.Equal(["GET manifest.json 304"], server.Log);
    }
}
