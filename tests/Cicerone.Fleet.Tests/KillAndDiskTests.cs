/*
 * Puts the sync through its two roughest interruptions: a real sync process killed at varying
 * moments, and a small tmpfs that runs out of room before or during a download. Both tests publish
 * versions through a PackFixture, serve them from a FaultServer and then check which version is
 * installed and complete. The kill test starts the built program through StartSync, because
 * SIGKILL needs a process of its own; the disk test runs SyncEngine in-process. The disk test
 * needs the right to mount, and otherwise skips with the reason SmallDisk gives.
 */
using System.Diagnostics;

namespace Cicerone.Fleet.Tests;

/// <summary>
/// The sync command killed with SIGKILL at random moments, and a sync folder on a full disk: the
/// installed version is always complete, and the next sync finishes the work.
/// </summary>
public sealed class KillAndDiskTests
{
    static readonly string Program = Path.Combine(AppContext.BaseDirectory, "Cicerone.Desktop");

    /// <summary>
    /// Sizes grow by 1000 bytes per file, so 12 files come to 12 * 150,000 + 66,000 = 1,866,000
    /// bytes. The last argument differs for each file: seed 2, file 5 gives 205.
    /// </summary>
    static PackFixture Many(int files, int seed)
    {
        var fx = new PackFixture();
        for (int i = 0; i < files; i++) fx.WriteBytes($"pictures/p{i:00}.jpg", 150_000 + i * 1000, seed * 100 + i);
        return fx;
    }

    static Process StartSync(PackFixture fx, string url, string into)
    {
        var key = Path.Combine(fx.Dir, "site.pub");
        // The key file is written on the first call and reused by later ones, so all rounds check
        // against the same public key.
        if (!File.Exists(key)) File.WriteAllText(key, fx.Key.PublicKey.FileText);
        var psi = new ProcessStartInfo(Program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "sync", "--from", url, "--key", key, "--into", into }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        // The empty handlers drain both streams; otherwise a sync that prints a lot could block on
        // a full pipe and look as if it hung.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    [Fact]
    public void Sync_killed_at_random_moments_never_leaves_a_half_version_and_the_next_sync_finishes()
    {
        using var fx = Many(30, 1);
        fx.Publish("1");
        using var server = new FaultServer(fx.Pack) { ChunkDelayMs = 40 };
        // Version 1 is installed undisturbed first, so there is a complete version to fall back on
        // from the first kill onwards.
        Assert.Equal(0, fx.Sync(fx.Http(server)).ExitCode);

        // Each round publishes a version with a third of the pictures changed and kills the sync
        // somewhere in fetching, staging or switching it.
        var random = new Random(24);
        // A kill may land before or after the switch, and a version may be skipped altogether, so
        // after each round any version published so far is acceptable.
        var published = new List<string> { "1" };
        for (int round = 0; round < 10; round++)
        {
            // Round 4 starts at 4 % 3 = 1 and rewrites pictures 01, 04 and so on to 28, ten of the
            // 30, with last arguments 4001, 4004 and so on.
            for (int i = round % 3; i < 30; i += 3) fx.WriteBytes($"pictures/p{i:00}.jpg", 150_000 + i * 1000, 1000 * round + i);
            // Round 0 publishes "2" and round 9 publishes "11", the version the final sync must
            // reach.
            published.Add((round + 2).ToString());
            fx.Publish(published[^1]);
            using var p = StartSync(fx, server.Url, fx.Screen);
            // The fixed seed repeats the same waits in each run, but where in the sync a kill
            // lands still depends on the machine's speed.
            Thread.Sleep(random.Next(200, 1800));
            try { p.Kill(); } catch (InvalidOperationException) { } // SIGKILL: no clean-up runs
            Assert.True(p.WaitForExit(30_000));
            Assert.Contains(fx.Installed.Version, published);
        }
        using (var last = StartSync(fx, server.Url, fx.Screen))
        {
            Assert.True(last.WaitForExit(120_000));
            Assert.Equal(0, last.ExitCode);
        }
        Assert.Equal("11", fx.Installed.Version);
        // The killed runs could not clean up after themselves, so the sync that completes has to
        // clear their partial downloads and staging folders. It must also keep no more than three
        // version folders of the eleven versions published.
        Assert.Empty(Directory.GetFiles(Path.Combine(fx.Screen, "partial")));
        Assert.Empty(Directory.GetDirectories(Path.Combine(fx.Screen, "versions"), ".staging-*"));
        Assert.True(Directory.GetDirectories(Path.Combine(fx.Screen, "versions")).Length <= 3);
    }

    /// <summary>A tmpfs of a few megabytes, or null (with the reason) where this user cannot mount one.</summary>
    static string SmallDisk(string at, int megabytes, out string reason)
    {
        Directory.CreateDirectory(at);
        reason = null;
        if (Environment.UserName != "root" && Environment.GetEnvironmentVariable("USER") != "root") { reason = "mounting a tmpfs needs root"; return null; }
        using var p = Process.Start(new ProcessStartInfo("mount", ["-t", "tmpfs", "-o", $"size={megabytes}m", "tmpfs", at]) { RedirectStandardError = true })!;
        // Reading to the end comes before the wait, so mount cannot block on a full error pipe. A
        // refusal, as in a container without the right to mount, turns into a skip reason.
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) { reason = $"cannot mount a tmpfs: {error.Trim()}"; return null; }
        return at;
    }

    /// <summary>
    /// The disk is mounted inside the fixture's folder, so it has to be unmounted before the
    /// fixture is disposed; the finally block in the test sees to that order.
    /// </summary>
    static void Unmount(string at)
    {
        using var p = Process.Start(new ProcessStartInfo("umount", [at]))!;
        p.WaitForExit();
    }

    static void Fill(string file, long bytes)
    {
        using var f = new FileStream(file, FileMode.Create);
        var block = new byte[1 << 16];
        // The last block is cut to size: 100,000 bytes are written as 65,536 and then 34,464.
        // Running out of space is an accepted end, which lets a caller pass long.MaxValue to mean
        // "all that is left".
        try { for (long n = 0; n < bytes; n += block.Length) f.Write(block, 0, (int)Math.Min(block.Length, bytes - n)); f.Flush(); }
        catch (IOException) { }
    }

    [SkippableFact]
    public void A_full_disk_leaves_the_installed_version_as_it_was_and_the_next_sync_resumes()
    {
        using var fx = Many(12, 2);
        var disk = SmallDisk(Path.Combine(fx.Dir, "disk"), 12, out var reason);
        Skip.If(disk == null, reason);
        try
        {
            var screen = Path.Combine(disk, "screen");
            fx.Publish("1"); // about 2 MB
            using var server = new FaultServer(fx.Pack);
            var source = fx.Http(server);
            // One download at a time, so the disk fills at a known object.
            SyncResult Sync() => new SyncEngine(source, fx.Key.PublicKey, PackFixture.Quick with { ParallelDownloads = 1 }, fx.Lines.Add).RunAsync(screen).GetAwaiter().GetResult();
            Assert.Equal(0, Sync().ExitCode);
            for (int i = 0; i < 12; i++) fx.WriteBytes($"pictures/p{i:00}.jpg", 300_000 + i * 1000, 300 + i);
            fx.Publish("2"); // about 4 MB, all new

            // Too little room from the start: refused before a byte is fetched.
            var filler = Path.Combine(disk, "filler");
            // Version 2 needs 12 * 300,000 + 66,000 = 3,666,000 bytes, and about 2,000,000 are
            // left free, so the sync can tell beforehand that it will not fit.
            Fill(filler, new DriveInfo(disk).AvailableFreeSpace - 2_000_000);
            // The first sync did fetch objects, so the log has to start afresh for the check that
            // none was requested this time.
            server.ResetCounts();
            var early = Sync();
            Assert.Equal(2, early.ExitCode);
            Assert.Contains("free", early.Message);
            Assert.DoesNotContain(server.Log, l => l.Contains("objects/"));
            Assert.Equal("1", PackFixture.InstalledComplete(screen).Version);

            // Room at the start, gone in the middle (another program fills the disk).
            File.Delete(filler);
            // With about 5,000,000 bytes free the check at the start passes, and the shortage has
            // to be met in the middle of the download.
            Fill(filler, new DriveInfo(disk).AvailableFreeSpace - 5_000_000);
            var late = Path.Combine(disk, "late");
            server.Faults = (path, _, _) =>
            {
                // Once six object requests are logged, the handler uses up the remaining space;
                // the test for the file keeps it from doing so twice. Returning null lets the
                // request be served as usual.
                if (path.StartsWith("objects/") && server.Log.Count(l => l.Contains(" objects/")) >= 6 && !File.Exists(late)) Fill(late, long.MaxValue);
                return null;
            };
            var middle = Sync();
            Assert.Equal(2, middle.ExitCode);
            Assert.Contains("No space left", middle.Message);
            Assert.Equal("1", PackFixture.InstalledComplete(screen).Version);

            File.Delete(filler);
            File.Delete(late);
            server.Faults = (_, _, _) => null;
            var after = Sync();
            Assert.True(after.Installed, after.Message);
            // Twelve pictures are new in version 2. Six were kept from the interrupted run, so a
            // count above 6 would mean finished downloads were thrown away.
            Assert.True(after.ObjectsFetched == 6, $"fetched {after.ObjectsFetched} objects again, not the 6 left");
            Assert.Equal("2", PackFixture.InstalledComplete(screen).Version);
        }
        finally { Unmount(disk); }
    }
}
