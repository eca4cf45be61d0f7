/*
 * Moves a sync folder back to an earlier version without contacting any source. Rollback takes the
 * same ".lock" file as RunAsync, picks the version from the history, records the rejected
 * manifest's hash and then moves the link; Say logs and builds each result.
 */
namespace Cicerone.Fleet;

public sealed partial class SyncEngine
{
    /// <summary>
    /// Switches "current" back to the version installed before it. The manifest rolled back from is
    /// remembered and not installed again; a newer one is.
    /// </summary>
    public static SyncResult Rollback(string dir, Action<string> log)
    {
        try
        {
            var folder = InstallFolder.Open(dir, create: false);
            using var lockFile = new FileStream(Path.Combine(folder.Root, ".lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            var state = folder.ReadState();
            var current = folder.CurrentName();
            if (current == null) return Say(1, "refused", "nothing is installed, so there is nothing to roll back", log);
            // History is newest first and ReadState makes sure it contains current. With [C, B, A]
            // and current B this picks A; the list itself is not changed, so repeated rollbacks go
            // further back.
            var earlier = state.History.SkipWhile(n => n != current).Skip(1).FirstOrDefault(folder.HasVersion);
            if (earlier == null) return Say(1, "refused", "no earlier version is kept", log);
            state.RolledBackFrom = VersionFolder.HashOf(File.ReadAllBytes(folder.ManifestPath(current)));
            var from = folder.ReadManifest(current).Version;
            var to = folder.ReadManifest(earlier).Version;
            // Written before the switch, so a stop in between cannot leave the link moved with the
            // rejected manifest unrecorded.
            folder.WriteState(state);
            folder.Switch(earlier);
            return Say(0, "installed", $"rolled back from version \"{from}\" to \"{to}\"; \"{from}\" is not installed again, a newer version is", log) with { Installed = true, Version = to, Folder = earlier };
        }
        catch (IOException e) { return Say(2, "failed", e.Message, log); }
        catch (UnauthorizedAccessException e) { return Say(2, "failed", e.Message, log); }
    }

    static SyncResult Say(int code, string kind, string message, Action<string> log)
    {
        log((code == 1 ? "refused: " : code == 2 ? "could not roll back: " : "") + message);
        return new SyncResult(code, message) { Kind = kind };
    }
}
