/*
 * Turns a content folder into a pack, or makes a signing key pair. Run goes through a series of
 * gates in a fixed order: arguments, output folder, signing key, content check, then comparison
 * with an earlier pack's version. Only after all of them does PackWriter.Write touch the output
 * folder, so a refusal at a gate leaves an earlier pack as it was. With --keygen, control passes
 * to KeyGen instead and no content is read. Mistakes in the call and unreadable input return 2,
 * refusals of the content, version or key return 1.
 */
using Cicerone.Fleet;

namespace Cicerone.Tools;

/// <summary>
/// "cicerone pack CONTENT_DIR --out PACK_DIR [--sign KEY]": a content folder as a signed pack any
/// static web server, bucket or folder can serve; "cicerone pack --keygen NAME" makes the key pair.
/// </summary>
public static class PackCommand
{
    public const string Usage = "usage: cicerone pack CONTENT_DIR --out PACK_DIR [--sign SECRET_KEY] [--content-version V] [--force]\n       cicerone pack --keygen NAME";

    /// <summary>
    /// The raw text opens with two empty lines: the first ends the usage line, the second leaves a
    /// gap below it.
    /// </summary>
    public static readonly string Help = Usage + """


        Checks the content folder (as "cicerone check" does; a folder with errors is refused unless
        --force), then writes it as a pack: each file once under objects/ab/abcdef... named by its
        SHA-256, a manifest.json listing every file's path, size and SHA-256 with the content
        version and the time of packing, and with --sign its signature manifest.json.minisig in
        minisign's format. Screens fetch it with "cicerone sync" or the guide's --sync. Packing into
        the folder of an earlier pack keeps its objects (screens in the middle of a sync still find
        theirs) and needs a greater version.

        Options:
          --out PACK_DIR         where the pack goes: a new or empty folder, or an earlier pack
          --sign SECRET_KEY      a minisign secret key file without a password (from --keygen or
                                 "minisign -G -W"); it is read, never printed or logged
          --content-version V    the content version (default: the UTC time of packing, e.g.
                                 2026-12-31T04:00:00Z); versions compare as numbers when both are
                                 numbers, else by the time of packing, and must grow
          --force                pack even when the check finds errors
          --keygen NAME          write a new key pair NAME.key (secret, mode 0600) and NAME.pub
                                 (give it to the screens as --key / --sync-key); never overwrites
          --help                 show this text

        Output: the check's summary, then "packed version V: N files, N bytes, N new objects into DIR".
        """ + "\n" + ExitCodes.Help(ok: "packed, or keys made",
            findings: "refused: check errors, a link or device in the content, a version that does not grow, a damaged key",
            couldNotRun: "no such folder, a folder this program did not make");

    /// <param name="host">the program's back ends (the check before packing reads video clips with its video decoding)</param>
    public static int Run(string[] args, TextWriter output, ToolHost host = null)
    {
        string content = null, outDir = null, keyFile = null, version = null, keygen = null;
        bool force = false;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i on to the option's value, so the loop does not see that value again as an
            // argument of its own: for "--out p" at index 1 it returns the text at index 2 and
            // leaves i there. When nothing follows, the exception is caught just below and becomes
            // a message with the usage line.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--out": outDir = Value(); break;
                    case "--sign": keyFile = Value(); break;
                    case "--content-version": version = Value(); break;
                    case "--keygen": keygen = Value(); break;
                    case "--force": force = true; break;
                    case "--help": case "-h": output.WriteLine(Help); return 0;
                    default:
                        // Only one positional argument is accepted; a second one is refused just
                        // like an unknown option.
                        if (args[i].StartsWith('-') || content != null) throw new ArgumentException($"unknown argument \"{args[i]}\"");
                        content = args[i];
                        break;
                }
            }
            catch (ArgumentException e) { output.WriteLine($"pack: {e.Message}"); output.WriteLine(Usage); return 2; }
        }
        // Takes precedence over packing: a content folder or --out given alongside is ignored.
        if (keygen != null) return KeyGen(keygen, output);
        if (content == null || outDir == null) { output.WriteLine(Usage); return 2; }
        if (!Directory.Exists(content)) { output.WriteLine($"pack: there is no content folder \"{content}\""); return 2; }
        // Null means the option was not given, and a version is derived from the time further
        // down. A given version must have 1 to 100 characters and no control characters.
        if (version != null && (version.Length == 0 || version.Length > 100 || version.Any(char.IsControl)))
        {
            output.WriteLine("pack: --content-version wants 1 to 100 printable characters");
            return 2;
        }
        // Refusal returns null when the output folder is acceptable. Asking now avoids checking
        // the whole content for a folder that cannot be used.
        if (PackWriter.Refusal(outDir, content) is string refusal) { output.WriteLine($"pack: {refusal}"); return 2; }

        // Stays null without --sign, which the writer and the closing message take as an unsigned
        // pack.
        MinisignSecretKey key = null;
        if (keyFile != null)
        {
            // The limit of 4096 stops a wrongly chosen large file from being read as a key. A file
            // that cannot be read gives 2, one that was read but does not parse as a usable key
            // gives 1.
            try { key = MinisignSecretKey.Parse(Platform.FileNodes.ReadRegularText(keyFile, 4096, "the secret key")); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { output.WriteLine($"pack: cannot read the secret key \"{keyFile}\": {e.Message}"); return 2; }
            catch (SignatureFormatException e) { output.WriteLine($"pack: the secret key \"{keyFile}\" is refused: {e.Message}"); return 1; }
        }
        else output.WriteLine("pack: warning: no --sign key; screens accept only signed packs");

        // The checker borrows the host's video decoding; without a host, the plain one supplies
        // its services.
        var report = new ContentChecker(content) { Video = (host ?? ToolHost.Plain).Services().Media.Video }.Run();
        // Only errors are listed one by one, and they are listed with --force too, which lifts
        // just the refusal below.
        foreach (var f in report.Sorted().Where(f => f.Severity == Severity.Error)) output.WriteLine(f.ToString());
        output.WriteLine(report.Summary);
        if (report.Errors > 0 && !force) { output.WriteLine("pack: the content has errors; fix them or pack with --force"); return 1; }

        // Read once, so that the default version, the comparison with the earlier pack and the
        // written manifest share the same moment.
        var created = DateTimeOffset.UtcNow;
        // Serves only the version comparison, so its file list stays empty; the writer returns the
        // manifest with the real files.
        var manifest = new Manifest(Manifest.CurrentFormat, version ?? ContentVersion.FromTime(created), created, []);
        var earlierPath = Path.Combine(outDir, Manifest.FileName);
        // No manifest in the output folder means there is no earlier version to exceed.
        if (File.Exists(earlierPath))
        {
            try
            {
                // The size and file limits are lifted to their maximum because only the version
                // and time are of interest here, and a large earlier pack must not block its
                // successor.
                var earlier = ManifestJson.Read(File.ReadAllBytes(earlierPath), new PackLimits { MaxTotalBytes = long.MaxValue, MaxFiles = int.MaxValue });
                // Zero is refused along with negative results: the new version must be strictly
                // greater. For example, packing "7" over an earlier "7" is turned away.
                if (ContentVersion.Compare(manifest, earlier) <= 0)
                {
                    output.WriteLine($"pack: the version \"{manifest.Version}\" does not come after the earlier pack's \"{earlier.Version}\"; give a greater --content-version");
                    return 1;
                }
            }
            catch (FormatException e) { output.WriteLine($"pack: the earlier manifest in \"{outDir}\" is unreadable ({e.Message}); pack into a new folder"); return 2; }
        }
        try
        {
            // The outcome decides the code: a signing failure or a refusal by the writer gives 1,
            // a failed read or write gives 2.
            var result = PackWriter.Write(content, outDir, manifest.Version, created, key);
            output.WriteLine($"packed version {result.Manifest.Version}: {result.Manifest.Files.Count} files, {result.Manifest.TotalBytes} bytes, {result.ObjectsWritten} new objects into {Path.GetFullPath(outDir)}"
                + (key == null ? "" : $" (signed by key {key.PublicKey.Id})"));
            return 0;
        }
        catch (SignatureFormatException e) { output.WriteLine($"pack: not signed: {e.Message}"); return 1; }
        catch (PackRefusedException e)
        {
            output.WriteLine($"pack: refused: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { output.WriteLine($"pack: could not write the pack: {e.Message}"); return 2; }
    }

    /// <summary>
    /// Writes NAME.key and NAME.pub, and returns 2 if either name is taken or a write fails.
    /// </summary>
    static int KeyGen(string name, TextWriter output)
    {
        string secretPath = name + ".key", publicPath = name + ".pub";
        // Both names are checked before a key is generated, so an existing half of a pair stops
        // the run with nothing written. Anything but Missing counts as taken, a folder as well as
        // a file.
        foreach (var p in new[] { secretPath, publicPath })
            if (Platform.FileNodes.Stat(p).Kind != Platform.NodeKind.Missing) { output.WriteLine($"pack: \"{p}\" exists; keys are never overwritten"); return 2; }
        var key = MinisignSecretKey.Generate();
        try
        {
            // CreateNew fails if the file has appeared since the check above. The mode is set as
            // the file is created, so the secret is at no moment readable by other users, as it
            // could be if permissions were tightened afterwards.
            using (var f = new FileStream(secretPath, new FileStreamOptions
            {
                Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
            }))
            using (var w = new StreamWriter(f)) w.Write(key.FileText);
            File.WriteAllText(publicPath, key.PublicKey.FileText);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { output.WriteLine($"pack: could not write the keys: {e.Message}"); return 2; }
        // Of the secret key only the path is printed; the key text shown on the next line is the
        // public one.
        output.WriteLine($"made key {key.PublicKey.Id}: secret key {secretPath} (keep it safe), public key {publicPath}:");
        output.WriteLine(key.PublicKey.Base64);
        return 0;
    }
}
