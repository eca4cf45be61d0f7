/*
 * Runs one sync from start to end under an exclusive lock on the folder. RunAsync opens the
 * folder, takes the lock and turns exceptions from the work into results; RunLockedAsync does the
 * steps in order and leaves early through Fail or Succeed. The InstallState read at the start is
 * changed along the way and written back, and Succeed alone stores the validators that let the
 * next sync skip an unchanged manifest. The order matters: signature before parsing, version
 * checks before downloads, staging before the switch.
 */
namespace Cicerone.Fleet;

/// <summary>
/// One sync of a sync folder from a pack's source: the manifest (with the validators of the last
/// one), its signature checked before any of it is trusted, the version compared with the installed
/// one, the missing objects fetched and checked, the version staged, "current" switched, old
/// versions pruned. Every way it ends is a <see cref="SyncResult"/>; nothing is thrown.
/// </summary>
public sealed partial class SyncEngine(IPackSource source, MinisignPublicKey key, SyncOptions options, Action<string> log)
{
    public async Task<SyncResult> RunAsync(string dir, CancellationToken cancel = default)
    {
        InstallFolder folder;
        try { folder = InstallFolder.Open(dir, create: true); }
        catch (IOException e) { return Fail(2, "failed", e.Message); }
        catch (UnauthorizedAccessException e) { return Fail(2, "failed", e.Message); }
        FileStream lockFile;
        // The open handle is the lock, not the file's existence: a second open fails while this
        // one lives, and a ".lock" left by a killed process blocks nobody.
        try { lockFile = new FileStream(Path.Combine(folder.Root, ".lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
        catch (IOException) { return Fail(2, "busy", $"another sync is running in \"{folder.Root}\""); }
        using (lockFile)
        {
            // The await inside the try is needed: returning the bare task would release the lock
            // at once and let its exceptions pass the catches below.
            try { return await RunLockedAsync(folder, cancel); }
            catch (OperationCanceledException) { return Fail(2, "failed", "the sync was stopped"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Fail(2, "failed", $"could not write in \"{folder.Root}\": {e.Message} (the installed version is unchanged)");
            }
            catch (Exception e)
            {
                // A fault of this program's own must not end a guide that syncs in the background.
                return Fail(2, "failed", $"{e.GetType().Name}: {e.Message} (the installed version is unchanged)");
            }
        }
    }

    /// <summary>
    /// Logs the message with a prefix chosen by the code, while the result carries it without one.
    /// The state is not written here, so validators and LastSuccess stay as last saved.
    /// </summary>
    SyncResult Fail(int code, string kind, string message)
    {
        log((code == 1 ? "refused: " : "could not sync: ") + message);
        return new SyncResult(code, message) { Kind = kind };
    }

    async Task<SyncResult> RunLockedAsync(InstallFolder folder, CancellationToken cancel)
    {
        var state = folder.ReadState();
        var current = folder.CurrentName();
        // Validators only mean something to the source that gave them, and with nothing installed
        // a "not modified" answer would leave nothing to install; in both cases the manifest is
        // fetched in full.
        bool sameSource = state.Source == source.Description && current != null;
        var manifestReply = await FetchSmallAsync(new SourceRequest(Manifest.FileName, PackLimits.MaxManifestBytes)
        {
            // One validator per request: some servers answer If-Modified-Since even when the ETag differs.
            IfNoneMatch = sameSource ? state.ETag : null,
            IfModifiedSince = sameSource && state.ETag == null ? state.LastModified : null,
        }, cancel);
        if (manifestReply.failure != null) return manifestReply.failure;
        if (manifestReply.reply.Status == SourceStatus.Missing) return Fail(2, "unreachable", $"{source.Description} has no \"{Manifest.FileName}\"");
        // The null reply tells Succeed to keep the stored validators. Current may be an older
        // version here, when the unchanged manifest is the one rolled back from.
        if (manifestReply.reply.Status == SourceStatus.NotModified)
            return Succeed(folder, state, null, new SyncResult(0, $"up to date: {Describe(folder, current)} (the manifest is unchanged)") { Kind = "up-to-date", Version = VersionOf(folder, current), Folder = current });

        // Sent without validators, so Ok is the only useful answer; a signature that is absent
        // refuses the manifest instead of counting as unreachable.
        var sigReply = await FetchSmallAsync(new SourceRequest(Manifest.SignatureName, MinisignSignature.MaxFileBytes), cancel);
        if (sigReply.failure != null) return sigReply.failure;
        if (sigReply.reply.Status != SourceStatus.Ok) return Fail(1, "refused", $"the source has no signature \"{Manifest.SignatureName}\" beside its manifest");
        byte[] manifestBytes = manifestReply.bytes, sigBytes = sigReply.bytes;

        // Nothing of the manifest is read before its signature is checked.
        string problem;
        // Check gives null when the signature fits these exact bytes and this key, otherwise the
        // reason. An unreadable signature file ends in the same refusal.
        try { problem = MinisignSignature.Parse(sigBytes).Check(manifestBytes, key); }
        catch (SignatureFormatException e) { problem = e.Message; }
        if (problem != null) return Fail(1, "refused", $"the manifest's signature is not accepted: {problem}");
        Manifest manifest;
        try { manifest = ManifestJson.Read(manifestBytes, options.Limits); }
        catch (FormatException e) { return Fail(1, "refused", $"the signed manifest is refused: {e.Message}"); }

        var sha = VersionFolder.HashOf(manifestBytes);
        var name = VersionFolder.NameOf(manifest, manifestBytes);
        if (name == current)
            return Succeed(folder, state, manifestReply.reply, new SyncResult(0, $"up to date: {Describe(folder, current)}") { Kind = "up-to-date", Version = manifest.Version, Folder = name });
        // Compares the hash of the whole manifest, so a manifest with any changed byte passes on
        // to the version check. AllowOlder does not lift this.
        if (state.RolledBackFrom == sha)
            return Succeed(folder, state, manifestReply.reply, new SyncResult(0, $"up to date: version \"{manifest.Version}\" was rolled back from and is not installed again; waiting for a newer one") { Kind = "up-to-date", Version = VersionOf(folder, current), Folder = current });
        // The head of the history, not current, sets the bar: after a rollback from version 5 to 4
        // it is still 5, so the source must offer more than 5. AllowOlder skips both the older and
        // the equal case.
        var newest = state.History.FirstOrDefault();
        if (newest != null && !options.AllowOlder)
        {
            var installed = folder.ReadManifest(newest);
            int order = ContentVersion.Compare(manifest, installed);
            if (order < 0) return Fail(1, "refused", $"the source's version \"{manifest.Version}\" is older than the installed \"{installed.Version}\" (use --allow-older to go back on purpose)");
            if (order == 0) return Fail(1, "refused", $"the source's manifest is new but keeps the version \"{manifest.Version}\" of the installed one; a new pack needs a greater version");
        }

        var (fetched, bytes, failure) = await FetchObjectsAsync(folder, manifest, cancel);
        if (failure != null) return failure;
        folder.Stage(manifest, manifestBytes, sigBytes);
        // Removing first keeps each name in the history once: installing B again over [C, B, A]
        // gives [B, C, A].
        state.History.Remove(name);
        state.History.Insert(0, name);
        if (state.RolledBackFrom != null) state.RolledBackFrom = null;
        folder.WriteState(state);
        // Switch throws unless the version's folder and manifest are both there, so Stage has to
        // come first.
        folder.Switch(name);
        var removed = folder.Prune(state, options.InUse);
        if (removed.Count > 0) log($"removed old versions: {string.Join(", ", removed)}");
        var message = $"installed version \"{manifest.Version}\" ({manifest.Files.Count} files, {manifest.TotalBytes} bytes; fetched {fetched} objects, {bytes} bytes) as \"{folder.CurrentLink}\"";
        // Logged here because Succeed logs only results that installed nothing.
        log(message);
        return Succeed(folder, state, manifestReply.reply, new SyncResult(0, message)
        {
            Installed = true, Kind = "installed", Version = manifest.Version, Folder = name, ObjectsFetched = fetched, BytesFetched = bytes,
        });
    }

    SyncResult Succeed(InstallFolder folder, InstallState state, SourceReply manifestReply, SyncResult result)
    {
        // Null after a "not modified" answer, when the stored source and validators still hold.
        // Otherwise the three are replaced together, so an ETag is not paired with another source.
        if (manifestReply != null)
        {
            state.Source = source.Description;
            state.ETag = manifestReply.ETag;
            state.LastModified = TrustedLastModified(manifestReply);
        }
        state.LastSuccess = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        folder.WriteState(state);
        if (!result.Installed) log(result.Message);
        return result;
    }

    /// <summary>
    /// Last-Modified counts whole seconds: a manifest replaced within the second it was fetched in
    /// would look unchanged for good. Such a recent one is not kept, so the next sync fetches in full.
    /// </summary>
    static string TrustedLastModified(SourceReply reply)
    {
        // With an ETag the date passes unchecked, because RunLockedAsync sends it only when no
        // ETag is stored.
        if (reply.LastModified == null || reply.ETag != null) return reply.LastModified;
        if (!DateTimeOffset.TryParse(reply.LastModified, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AssumeUniversal, out var modified)) return null;
        // The server's own clock is preferred, so a wrong clock on the screen does not distort the
        // age.
        var now = reply.ServerDate ?? DateTimeOffset.UtcNow;
        // Modified at 12:00:05 and answered at 12:00:06 is 1 s old and dropped; answered at
        // 12:00:07 it is kept. A date in the future gives a negative age and is dropped too.
        return now - modified >= TimeSpan.FromSeconds(2) ? reply.LastModified : null;
    }

    /// <summary>
    /// Reads the manifest from disk on each call; null stands for nothing installed and is passed
    /// through.
    /// </summary>
    static string VersionOf(InstallFolder folder, string name) => name == null ? null : folder.ReadManifest(name).Version;

    static string Describe(InstallFolder folder, string name) => name == null ? "nothing installed" : $"version \"{VersionOf(folder, name)}\"";
}
