/*
 * Turns the arguments of the sync command into options, a public key and a pack source, and passes
 * them to SyncEngine, which does the installing or the rollback. Run parses first, then takes the
 * rollback path if asked, and only after that demands an address and a key. The key is read before
 * the source is made, so an unusable key ends the run before the host's factory is called.
 * Mistakes are reported as one line and exit code 2; otherwise the exit code is the engine's.
 */
using System.Globalization;
using Cicerone.Fleet;

namespace Cicerone.Tools;

/// <summary>
/// "cicerone sync --from URL --key PUBLIC_KEY --into DIR" and "cicerone sync --rollback --into DIR".
/// Where a pack comes from (a web server, a folder) is a back end the host gives as <c>sources</c>.
/// </summary>
public static class SyncCommand
{
    public const string Usage = "usage: cicerone sync --from URL --key PUBLIC_KEY --into DIR [--allow-older] [--max-size MB] [--max-files N]\n       cicerone sync --rollback --into DIR";

    public static readonly string Help = Usage + """


        Installs the newest signed content pack from a web server, a bucket, a file:// address or a
        folder into DIR, so that "cicerone --content DIR/current" shows it. The manifest is asked for
        with the validator of the last one (If-None-Match, or If-Modified-Since), its signature is
        checked before anything in it is used, it must not be older than the installed version, and
        every path in it must stay inside the content folder. Only the files not already held are
        fetched, an interrupted one is resumed (Range), each is checked against its SHA-256, faults
        are tried again with exponential backoff and jitter (429 and 503 wait as Retry-After says).
        The version is built in its own folder inside DIR and DIR/current, a link, is switched to
        it in one rename; the two versions before it are kept, older ones removed. DIR holds
        nothing else of value: it must be a new or empty folder the first time.

        Options:
          --from URL         where the pack is: http(s)://HOST/PATH/ (the folder holding
                             manifest.json), file:///PATH or a folder path
          --key KEY          the trusted public key: a minisign public key file or its base64 line
          --into DIR         the sync folder (created when missing)
          --allow-older      install the source's version even when it is older than the installed one
          --max-size MB      refuse a pack larger than this (default 4096)
          --max-files N      refuse a pack of more files than this (default 100000)
          --stall SECONDS    drop a download that sends nothing for this long and try again (default 30)
          --rollback         switch DIR/current back to the version installed before it; the
                             version rolled back from is not installed again, a newer one is
          --help             show this text

        Output: one line per step; the last says "installed version V ...", "up to date: ..." or why not.
        """ + "\n" + ExitCodes.Help(ok: "installed, or already up to date",
            findings: "refused: signature, hash, path, size, older version",
            couldNotRun: "the source could not be reached; the installed version is then unchanged");

    /// <summary>
    /// Here args must start after the command word, which would be refused as an unknown argument.
    /// The sources function gets the address and the stall time and returns the back end to fetch
    /// from.
    /// </summary>
    public static int Run(string[] args, TextWriter output, Func<string, TimeSpan, IPackSource> sources)
    {
        string from = null, keyText = null, into = null;
        bool rollback = false, allowOlder = false;
        // Kept in units of 2^20 bytes, as the option is given, and shifted back to bytes when the
        // limits are made.
        long maxMb = PackLimits.DefaultMaxBytes >> 20;
        int maxFiles = PackLimits.DefaultMaxFiles, stall = 30;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves the loop's own index on to the value, so the loop does not read it again as an
            // option. The value is taken as it stands, even if it begins with "--". When none is
            // left the index has not moved, so the message still names the option.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            // NumberStyles.None takes digits only, so signs, spaces and separators are refused,
            // and so is 0. Value has moved the index by the time the message is made, which is why
            // the option's name is at i - 1.
            int Number(long max) => int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 && n <= max
                ? n : throw new ArgumentException($"{args[i - 1]} wants a whole number from 1 to {max}");
            try
            {
                switch (args[i])
                {
                    case "--from": from = Value(); break;
                    case "--key": keyText = Value(); break;
                    case "--into": into = Value(); break;
                    case "--rollback": rollback = true; break;
                    case "--allow-older": allowOlder = true; break;
                    // The upper bound of 2^24 MB becomes 2^44 bytes after the shift, well inside a
                    // long.
                    case "--max-size": maxMb = Number(1 << 24); break;
                    case "--max-files": maxFiles = Number(10_000_000); break;
                    case "--stall": stall = Number(3600); break;
                    // Returns at once, so arguments after it are not looked at, while a mistake
                    // before it has already ended the run.
                    case "--help": case "-h": output.WriteLine(Help); return 0;
                    default: throw new ArgumentException($"unknown argument \"{args[i]}\"");
                }
            }
            catch (ArgumentException e) { output.WriteLine($"sync: {e.Message}"); output.WriteLine(Usage); return 2; }
        }
        // Holds a lock on the writer while it prints, so lines reported by two threads at once
        // come out whole.
        void Say(string line) { lock (output) output.WriteLine("sync: " + line); }
        if (into == null) { output.WriteLine("sync: --into DIR is needed"); output.WriteLine(Usage); return 2; }
        // Stands before the test for --from and --key because a rollback uses neither; it needs
        // the folder only.
        if (rollback) return SyncEngine.Rollback(into, Say).ExitCode;
        if (from == null || keyText == null) { output.WriteLine("sync: --from and --key are needed"); output.WriteLine(Usage); return 2; }

        MinisignPublicKey key;
        try { key = ReadKey(keyText); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or SignatureFormatException) { output.WriteLine($"sync: the key \"{keyText}\" is not usable: {e.Message}"); return 2; }
        IPackSource source;
        // The factory refuses an address by throwing ArgumentException, which is shown without the
        // usage text.
        try { source = sources(from, TimeSpan.FromSeconds(stall)); }
        catch (ArgumentException e) { output.WriteLine($"sync: {e.Message}"); return 2; }
        // maxMb is a long, so the shift is done in 64 bits: 4096 becomes 4,294,967,296, which an
        // int could not hold.
        var options = new SyncOptions { AllowOlder = allowOlder, Limits = new PackLimits { MaxTotalBytes = maxMb << 20, MaxFiles = maxFiles } };
        Say($"from {source.Description} with key {key.Id} into {Path.GetFullPath(into)}");
        // Blocks until the engine is done; GetResult rethrows the engine's own exception rather
        // than an AggregateException around it.
        var result = new SyncEngine(source, key, options, Say).RunAsync(into).GetAwaiter().GetResult();
        return result.ExitCode;
    }

    /// <summary>A public key file, or the base64 line itself.</summary>
    public static MinisignPublicKey ReadKey(string text)
    {
        // A file is looked for first, through links, so a file whose name happens to read as a key
        // line wins over the line.
        if (Platform.FileNodes.Stat(text, followLinks: true).Kind == Platform.NodeKind.Regular)
            return MinisignPublicKey.Parse(Platform.FileNodes.ReadRegularText(text, 4096, "public key"));
        // A base64 line may hold "/": it is a key when it reads as one, whatever it looks like.
        if (text.Length == 56 && Convert.TryFromBase64String(text, new byte[42], out int n) && n == MinisignPublicKey.BlobLength)
            return MinisignPublicKey.Parse(text);
        // Run catches this type and prints the message together with the text that was given.
        throw new IOException("there is no such file, and it is not a key's base64 line");
    }
}
