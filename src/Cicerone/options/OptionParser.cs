/*
 * Turns the command line and the CICERONE_ variables into one DesktopOptions. Parse fills a fresh
 * object from the variables through ApplyEnvironment, then walks the arguments from left to right
 * and overwrites, so the last setter wins; checks that depend on several options wait until the
 * loop is done. Small helpers check one value each, and several serve both sources, told by their
 * "what" argument which name to put in the message. A bad value ends in one of two ways: a
 * UsageException that stops parsing, or, for kiosk and display settings, a line in Warnings while
 * parsing goes on. HelpText joins Usage and the Environment table, which are kept in step with the
 * parsing by hand.
 */
using System.Globalization;

namespace Cicerone;

/// <summary>A command-line mistake; the message is shown to the user with the usage hint.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>
/// Reads the options of the window command. Environment variables give defaults for kiosk
/// deployments (a service unit or a kiosk start script sets them once); the command line wins over them.
/// Both "--name value" and "--name=value" are accepted.
/// </summary>
public static class OptionParser
{
    /// <summary>
    /// HelpText prints these pairs in this order; nothing is parsed from them. A new variable
    /// therefore needs an entry here and a read in ApplyEnvironment or in
    /// KioskSettings.ApplyEnvironment. CICERONE_LOG_DEBUG and CICERONE_SOUND are listed for the
    /// help only: neither of those methods reads them.
    /// </summary>
    public static readonly (string name, string description)[] Environment =
    {
        ("CICERONE_CONTENT", "content folder (as --content)"),
        ("CICERONE_LANG", "content language (as --lang)"),
        ("CICERONE_SIZE", "window size WxH (as --size)"),
        ("CICERONE_PREFS", "preferences file (as --prefs)"),
        ("CICERONE_LOG", "log file (as --log)"),
        ("CICERONE_LOG_DEBUG", "\"1\" also logs the step-by-step debug lines (\"Back!\", \"SLIDE\") the log leaves out"),
        ("CICERONE_PICTURE_LIMIT", "most megapixels a picture may have to be shown (as --picture-limit)"),
        ("CICERONE_SOUND", "\"off\" keeps the sound device closed (the audio guide then follows the clock)"),
        ("CICERONE_CAMERA", "the AR page's camera (as --camera)"),
        ("CICERONE_LOCATION", "position source of the map pages (as --location)"),
        ("CICERONE_DIRECTIONS", "route sources (as --directions)"),
        ("CICERONE_DIRECTIONS_URL", "base address of the directions web service (as --directions-url)"),
        ("CICERONE_DIRECTIONS_KEY", "access key of the directions web service when a map layout names none (never logged)"),
        ("CICERONE_BROWSER", "web view browser program (as --browser)"),
        ("CICERONE_WEB_PROFILE", "web view profile folder kept between runs (as --web-profile)"),
        ("CICERONE_WEB_MEMORY_MB", "most megabytes the web view's browser may use (as --web-memory-mb)"),
        ("CICERONE_KIOSK", "\"1\" runs the guide as a kiosk (as --kiosk; see docs/kiosk.md)"),
        ("CICERONE_IDLE_RESET", "seconds without input before the guide starts over (as --idle-reset)"),
        ("CICERONE_PIN_FILE", "the kiosk's exit PIN hash file (as --pin-file)"),
        ("CICERONE_TEXT_SIZE", "text size in percent, 100 to 200 (as --text-size)"),
        ("CICERONE_HIGH_CONTRAST", "\"1\" shows the high-contrast theme (as --high-contrast)"),
        ("CICERONE_REDUCE_MOTION", "\"1\": no sliding or turning animations (as --reduce-motion)"),
        ("CICERONE_SWITCH_SCAN", "seconds between the focus's own steps for one-switch use (as --switch-scan)"),
        ("CICERONE_HOURS", "the kiosk's opening hours (as --hours)"),
        ("CICERONE_ATTRACT", "the kiosk's attract loop: a page, a video file or a folder of pictures (as --attract)"),
        ("CICERONE_TOUCH_DEVICE", "the touch panel's input device, \"auto\" or \"off\" (as --touch-device)"),
        ("CICERONE_TOUCH_ROTATE", "the touch panel's turn against the screen (as --touch-rotate)"),
        ("CICERONE_TOUCH_FLIP", "the touch panel's mirroring (as --touch-flip)"),
        ("CICERONE_TOUCH_AREA", "the part of the touch panel that covers the window (as --touch-area)"),
        ("CICERONE_WEB_AHEAD", "\"off\" starts the web view's browser only when a web page opens (default: in the background once the guide shows, when its pages have web links)"),
        ("CICERONE_OFFLINE", "\"1\" or \"true\": no network map tiles (as --offline)"),
        ("CICERONE_TILE_CACHE", "folder of downloaded map tiles (as --tile-cache)"),
        ("CICERONE_TILE_CACHE_MB", "size cap of that folder in megabytes (as --tile-cache-mb)"),
        ("CICERONE_SYNC", "where content packs come from (as --sync)"),
        ("CICERONE_SYNC_KEY", "the packs' public key (as --sync-key)"),
        ("CICERONE_SYNC_EVERY", "minutes between syncs (as --sync-every)"),
        ("CICERONE_METRICS", "HOST:PORT of the health listener (as --metrics)"),
    };

    /// <summary>
    /// Returns options that are complete and checked against each other, or throws UsageException
    /// at the first mistake that is not merely a warning. The env parameter replaces the process
    /// environment with any lookup that returns null for an unset name, so a caller can parse
    /// without touching real variables.
    /// </summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args, Func<string, string> env = null)
    {
        // The System prefix is needed: inside this class the bare name Environment means the table
        // above.
        env ??= System.Environment.GetEnvironmentVariable;
        var o = new DesktopOptions();
        // Must come before the loop, because it assigns many fields outright and would wipe what
        // the arguments had set. A malformed strict variable, such as a CICERONE_SIZE of "big",
        // throws here before any argument is read.
        ApplyEnvironment(o, env);

        // Value() also moves i, so an option that takes its value from the next argument makes the
        // loop step over that argument.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string inline = null;
            // Only arguments with two leading dashes are split. "-h" and plain words reach the
            // switch whole, and a plain word that no option consumed ends as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && arg.Contains('='))
            {
                inline = arg[(arg.IndexOf('=') + 1)..];
                arg = arg[..arg.IndexOf('=')];
            }
            // Yields the current option's value from the "=" part or from the next argument. Call
            // it once per option: in the spaced form a second call would swallow another argument.
            string Value()
            {
                if (inline != null) return inline;
                // A following argument with two dashes is taken for the next option, so "--log
                // --watch" reports a missing value instead of logging to a file named "--watch". A
                // value that really starts so has to be written with "=". One dash passes:
                // "--idle-reset -5" gets to ParseIdleReset, which refuses the sign with a warning.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"option {arg} needs a value");
                return args[++i];
            }
            // Flags call this before they are set, so "--kiosk=0" is a mistake and does not
            // quietly turn the kiosk on. There is no off form: a flag already turned on by its
            // variable stays on.
            void NoValue()
            {
                if (inline != null) throw new UsageException($"option {arg} takes no value");
            }

            // Names are matched exactly, case included. By now arg is without its "=value" part,
            // which is why it can be handed to the helpers as the name for their messages.
            switch (arg)
            {
                case "--content": o.ContentDir = Value(); break;
                case "--lang": o.Language = ParseLanguage(Value(), "--lang"); break;
                case "--size": (o.Width, o.Height) = ParseSize(Value(), "--size"); break;
                case "--fullscreen": NoValue(); o.Fullscreen = true; break;
                case "--frames": o.Frames = ParseCount(Value()); break;
                case "--screenshot": o.Screenshot = Value(); break;
                case "--prefs": o.PrefsFile = Value(); break;
                case "--page": o.StartPage = ParsePage(Value()); break;
                case "--watch": NoValue(); o.Watch = true; break;
                case "--log": o.LogFile = Value(); break;
                case "--camera": o.Camera = Value(); break;
                case "--always-draw": NoValue(); o.AlwaysDraw = true; break;
                case "--speak": NoValue(); o.Speak = true; break;
                case "--first-frame-wait": o.FirstFrameWaitMs = ParseMilliseconds(Value(), arg); break;
                case "--location": o.Location = Value(); break;
                case "--directions": o.Directions = ParseDirections(Value(), "--directions"); break;
                case "--directions-url": o.DirectionsUrl = ParseServiceAddress(Value(), "--directions-url"); break;
                case "--browser": o.Browser = Value(); break;
                case "--web-profile": o.WebProfile = Value(); break;
                case "--web-memory-mb": o.WebMemoryMegabytes = ParseMegabytes(Value(), "--web-memory-mb"); break;
                case "--kiosk": NoValue(); o.Kiosk = true; break;
                case "--pin-file": o.PinFile = Value(); break;
                // A refused value comes back as null, and the ?? then keeps what was there before.
                // With CICERONE_IDLE_RESET at 300 and "--idle-reset 5", the 5 is below the minimum
                // of 10, a warning is added and 300 stays.
                case "--idle-reset": o.IdleResetSeconds = KioskOptions.ParseIdleReset(Value(), arg, o.Warnings) ?? o.IdleResetSeconds; break;
                case "--text-size": o.Display.TextSizePercent = DisplayOptions.ParseTextSize(Value(), arg, o.Warnings) ?? o.Display.TextSizePercent; break;
                case "--high-contrast": NoValue(); o.Display.HighContrast = true; break;
                case "--reduce-motion": NoValue(); o.Display.ReduceMotion = true; break;
                // Unlike the two settings above that can warn, a refused value here means 0, so
                // scanning is off even if the variable had turned it on. That agrees with the
                // warning's text.
                case "--switch-scan": o.Display.SwitchScanSeconds = DisplayOptions.ParseScanSeconds(Value(), arg, o.Warnings) ?? 0; break;
                case "--picture-limit": o.PictureLimit = ParseMegapixels(Value(), "--picture-limit"); break;
                case "--offline": NoValue(); o.Offline = true; break;
                case "--tile-cache": o.TileCacheDir = Value(); break;
                case "--tile-cache-mb": o.TileCacheMegabytes = ParseMegabytes(Value(), "--tile-cache-mb"); break;
                case "--sync": o.SyncUrl = Value(); break;
                case "--sync-key": o.SyncKey = Value(); break;
                case "--sync-every": o.SyncEveryMinutes = ParseMinutes(Value(), arg); break;
                case "--metrics": o.MetricsAddress = Value(); break;
                // Help only sets a flag and parsing goes on, so "--help --bogus" still throws for
                // the second option.
                case "--help": case "-h": NoValue(); o.Help = true; break;
                default:
                    // Value is passed as a delegate, not called, so the next argument is consumed
                    // only once TryOption has recognised the name. When it returns false, i has
                    // not moved, and args[i] in the message below is still the argument as typed,
                    // "=value" included.
                    if (o.KioskSettings.TryOption(arg, Value, o.Warnings)) break;
                    throw new UsageException($"unknown option \"{args[i]}\"");
            }
        }

        // Zero can only mean that --frames was not given, as ParseCount refuses 0. Without a frame
        // count the run would last until the window closes, so a screenshot gets 60. Being after
        // the loop, this works whichever of the two options comes first.
        if (o.Screenshot != null && o.Frames == 0) o.Frames = 60;
        // Checked on the merged result, so the three parts may come from different places, for
        // instance the key from CICERONE_SYNC_KEY and the rest from the command line.
        if (o.SyncUrl != null && (o.SyncKey == null || o.ContentDir == null))
            throw new UsageException("--sync needs --sync-key KEY and --content DIR/current (the sync folder's link)");
        // Relative paths from either source are fixed against the working directory of this
        // moment, so a later change of directory does not move them. GetFullPath works on the text
        // and does not follow links, so a content folder DIR/current still names the link. Camera
        // and Browser are left as typed because they may hold a word such as "auto" or a program
        // name on PATH, which this would turn into a file path.
        if (o.ContentDir != null) o.ContentDir = Path.GetFullPath(o.ContentDir);
        if (o.Screenshot != null) o.Screenshot = Path.GetFullPath(o.Screenshot);
        if (o.PrefsFile != null) o.PrefsFile = Path.GetFullPath(o.PrefsFile);
        if (o.LogFile != null) o.LogFile = Path.GetFullPath(o.LogFile);
        if (o.WebProfile != null) o.WebProfile = Path.GetFullPath(o.WebProfile);
        if (o.PinFile != null) o.PinFile = Path.GetFullPath(o.PinFile);
        if (o.TileCacheDir != null) o.TileCacheDir = Path.GetFullPath(o.TileCacheDir);
        return o;
    }

    /// <summary>
    /// Expects a DesktopOptions that still has its defaults. Fields whose default is null are
    /// assigned directly, since an unset variable gives null as well; those with another default,
    /// or with a helper that cannot take null, are guarded by a null check.
    /// </summary>
    static void ApplyEnvironment(DesktopOptions o, Func<string, string> env)
    {
        // A blank variable counts as unset, so a start script can leave one empty and keep the
        // default. Values are trimmed here, which matters for the number helpers: they accept no
        // surrounding spaces.
        string Get(string name) { var v = env(name); return string.IsNullOrWhiteSpace(v) ? null : v.Trim(); }
        // Only these four words, in lower case, turn a flag on; an unset variable, "0" or "TRUE"
        // leaves it off.
        bool On(string name) => Get(name) is "1" or "true" or "yes" or "on";
        o.ContentDir = Get("CICERONE_CONTENT");
        var language = Get("CICERONE_LANG");
        if (language != null) o.Language = ParseLanguage(language, "CICERONE_LANG");
        o.PrefsFile = Get("CICERONE_PREFS");
        o.LogFile = Get("CICERONE_LOG");
        o.Camera = Get("CICERONE_CAMERA");
        o.Location = Get("CICERONE_LOCATION");
        var directions = Get("CICERONE_DIRECTIONS");
        if (directions != null) o.Directions = ParseDirections(directions, "CICERONE_DIRECTIONS");
        o.DirectionsUrl = Get("CICERONE_DIRECTIONS_URL");
        // The key can be set by variable only; the switch in Parse has no option for it.
        o.DirectionsKey = Get("CICERONE_DIRECTIONS_KEY");
        o.Browser = Get("CICERONE_BROWSER");
        o.WebProfile = Get("CICERONE_WEB_PROFILE");
        var webMb = Get("CICERONE_WEB_MEMORY_MB");
        if (webMb != null) o.WebMemoryMegabytes = ParseMegabytes(webMb, "CICERONE_WEB_MEMORY_MB");
        o.Kiosk = On("CICERONE_KIOSK");
        o.PinFile = Get("CICERONE_PIN_FILE");
        var idle = Get("CICERONE_IDLE_RESET");
        // Null needs no replacement here: it means "not given", and KioskOptions.IdleResetSeconds
        // later turns it into 120 under the kiosk, otherwise 0.
        if (idle != null) o.IdleResetSeconds = KioskOptions.ParseIdleReset(idle, "CICERONE_IDLE_RESET", o.Warnings);
        var textSize = Get("CICERONE_TEXT_SIZE");
        // The property is not nullable, so a refused value needs a number: 100 is the layouts' own
        // size and also what the warning announces.
        if (textSize != null) o.Display.TextSizePercent = DisplayOptions.ParseTextSize(textSize, "CICERONE_TEXT_SIZE", o.Warnings) ?? 100;
        o.Display.HighContrast = On("CICERONE_HIGH_CONTRAST");
        o.Display.ReduceMotion = On("CICERONE_REDUCE_MOTION");
        var scan = Get("CICERONE_SWITCH_SCAN");
        if (scan != null) o.Display.SwitchScanSeconds = DisplayOptions.ParseScanSeconds(scan, "CICERONE_SWITCH_SCAN", o.Warnings) ?? 0;
        // Get is passed instead of env, so the kiosk's variables follow the same rule for blanks
        // and trimming.
        o.KioskSettings.ApplyEnvironment(Get, o.Warnings);
        // On by default, so the test is for the words that turn it off, in any case. An unset
        // variable gives null, which matches none of them and leaves it true.
        o.WebAhead = Get("CICERONE_WEB_AHEAD")?.ToLowerInvariant() is not ("off" or "0" or "false" or "no");
        var limit = Get("CICERONE_PICTURE_LIMIT");
        if (limit != null) o.PictureLimit = ParseMegapixels(limit, "CICERONE_PICTURE_LIMIT");
        o.Offline = On("CICERONE_OFFLINE");
        o.TileCacheDir = Get("CICERONE_TILE_CACHE");
        var cacheMb = Get("CICERONE_TILE_CACHE_MB");
        if (cacheMb != null) o.TileCacheMegabytes = ParseMegabytes(cacheMb, "CICERONE_TILE_CACHE_MB");
        o.SyncUrl = Get("CICERONE_SYNC");
        o.SyncKey = Get("CICERONE_SYNC_KEY");
        var every = Get("CICERONE_SYNC_EVERY");
        if (every != null) o.SyncEveryMinutes = ParseMinutes(every, "CICERONE_SYNC_EVERY");
        o.MetricsAddress = Get("CICERONE_METRICS");
        var size = Get("CICERONE_SIZE");
        if (size != null) (o.Width, o.Height) = ParseSize(size, "CICERONE_SIZE");
    }

    /// <summary>
    /// Returns (width, height) or throws, with what naming the option or variable at fault.
    /// "540X960" gives (540, 960), as the text is lowered before the split.
    /// </summary>
    public static (int, int) ParseSize(string text, string what)
    {
        // Exactly two parts must result, so "540" and "1x2x3" fail. NumberStyles.None takes digits
        // only: "540 x 960" and "-540x960" are refused, and a number too big for int makes
        // TryParse false, so it ends in the same message.
        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= 64 && h >= 64 && w <= 16384 && h <= 16384)
            return (w, h);
        throw new UsageException($"{what} wants WIDTHxHEIGHT between 64 and 16384 pixels (for example 540x960), not \"{text}\"");
    }

    /// <summary>A language code names a folder under "data/": one plain folder name.</summary>
    static string ParseLanguage(string text, string what)
    {
        // A separator, "." or ".." would make the code a path instead of one folder name. Both
        // slashes are refused on every platform. Whether the folder exists is not checked here.
        var code = text.Trim();
        if (code.Length == 0 || code == "." || code == ".." || code.IndexOfAny(new[] { '/', '\\', '\0' }) >= 0)
            throw new UsageException($"{what} wants a language code, the name of a folder under \"data\" (for example en), not \"{text}\"");
        return code;
    }

    static string ParseDirections(string text, string what)
    {
        // Case and spaces are ignored, so "Offline, Web" becomes "offline,web", and callers get
        // one of three exact spellings. The order is fixed: "web,offline" is refused.
        var t = text.Trim().ToLowerInvariant().Replace(" ", "");
        if (t is "offline" or "web" or "offline,web") return t;
        throw new UsageException($"{what} wants offline, web or offline,web, not \"{text}\"");
    }

    static string ParseServiceAddress(string text, string what)
    {
        if (Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.UserInfo.Length == 0) return text.Trim();
        throw new UsageException($"{what} wants an http or https address without a user name (for example http://127.0.0.1:8080), not \"{text}\"");
    }

    /// <summary>A positive number of megapixels (decimals allowed), as pixels.</summary>
    static long ParseMegapixels(string text, string what)
    {
        // The decimal mark is a point whatever the system's language: "12.5" gives 12,500,000
        // pixels, while "12,5", a sign or an exponent is refused. The cast drops any fraction of a
        // pixel.
        if (double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double mp) && mp > 0 && mp <= 1000)
            return (long)(mp * 1_000_000);
        throw new UsageException($"{what} wants a number of megapixels between 0 and 1000 (for example 50), not \"{text}\"");
    }

    static long ParseMegabytes(string text, string what)
    {
        // No sign can get through, so 0 is the lowest value, and its meaning depends on the
        // option: no bound for the web view's memory, nothing kept for the tile cache. The upper
        // limit of 2^30 megabytes is 2^50 bytes, which still fits a long.
        if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long n) && n <= 1L << 30) return n;
        throw new UsageException($"{what} wants a whole number of megabytes (0: none), not \"{text}\"");
    }

    static double ParseMinutes(string text, string what)
    {
        // The range runs from 6 seconds (0.1) to 7 x 24 x 60 = 10080 minutes. A NaN would fail the
        // first comparison and be refused as well.
        if (double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double m) && m >= 0.1 && m <= 10080) return m;
        throw new UsageException($"{what} wants minutes from 0.1 to 10080 (a week), not \"{text}\"");
    }

    static int ParseCount(string text)
    {
        // Zero is refused because Frames uses it for "run until the window closes", and Parse
        // reads it as "not given" when a screenshot is wanted.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) return n;
        throw new UsageException($"--frames wants a positive whole number, not \"{text}\"");
    }

    static int ParseMilliseconds(string text, string what)
    {
        // There is no test for a lower bound because NumberStyles.None already refuses a minus
        // sign; 0 is valid and means no wait.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n <= 60000) return n;
        throw new UsageException($"{what} wants milliseconds from 0 to 60000, not \"{text}\"");
    }

    /// <summary>"TYPE:DOCUMENT", or a bare "TYPE" for the document of the same name ("main").</summary>
    static string ParsePage(string text)
    {
        // Gives -1 for a bare TYPE, which passes the checks below. In "info:museum" the colon is
        // at 4 of 11 characters and passes; ":museum" has it at 0 and lacks a type, "info:" has it
        // at the last place and lacks a document. Only this shape is checked, not whether the page
        // exists.
        int colon = text.IndexOf(':');
        if (text.Trim().Length == 0 || colon == 0 || colon == text.Length - 1)
            throw new UsageException($"--page wants TYPE:DOCUMENT (for example info:museum) or TYPE, not \"{text}\"");
        return text;
    }

    /// <summary>
    /// The indentation of the closing quotes is stripped from each line, so no text line may be
    /// indented less. The defaults quoted here are plain text: changing one in DesktopOptions or
    /// KioskOptions means changing it here too. The heading about the environment has to stay last,
    /// as HelpText continues right below it.
    /// </summary>
    public const string Usage = """
        Usage: cicerone [options]
               cicerone inspect|check|flow|track|pack|sync|kiosk|translate|preview (tools; "cicerone TOOL --help" for theirs)

        Runs the visitor guide in a window.

        Options:
          --content DIR         content folder to show (default: the bundled sample content)
          --lang CODE           content language for this run, e.g. en, de, rs (not stored)
          --size WxH            window size in pixels (default 540x960, portrait)
          --fullscreen          fill the screen (kiosk)
          --frames N            run N frames, then quit (scripted: an even 60 Hz clock, no
                                mouse or keyboard input)
          --screenshot FILE     save the window's picture as PNG after the frames (default 60 frames)
          --prefs FILE          preferences file (default $XDG_CONFIG_HOME/cicerone/preferences.json)
          --page TYPE:DOCUMENT  open this page instead of the main page, e.g. info:museum
                                (a bare TYPE opens the document of that name)
          --watch               rebuild the page shown when content files change
          --log FILE            log file (default $XDG_STATE_HOME/cicerone/cicerone.log); a device or
                                FIFO is written to as it is, never inside the content folder
          --always-draw         present every frame, even when nothing changed (for a display
                                that loses the window's picture); by default a guide at rest
                                draws nothing and sleeps until input or a timer
          --speak               read each new page's title and the focused item aloud in the
                                content's language (speech-dispatcher, else espeak-ng), for a
                                kiosk without a screen reader
          --first-frame-wait MS longest wait for the first page's pictures before the first
                                frame is shown (default 1000; 0 shows it at once)
          --picture-limit MP    most megapixels a picture may have to be shown (default 50)
          --location SOURCE     where the device is, for the map pages: LAT,LON (a kiosk's fixed
                                place), gpsd[:HOST[:PORT]], track:FILE.gpx|.nmea[@SPEED], none
          --directions SOURCES  where routes come from: offline (the content's path network),
                                web (the directions web service) or offline,web (default)
          --directions-url URL  base address of the directions web service
                                (default https://maps.googleapis.com)
          --browser PROGRAM     browser that draws the in-app web view (default: chromium on PATH)
          --web-profile DIR     keep the web view's cookies and storage in DIR between runs
                                (default: a fresh profile per run, removed at exit)
          --web-memory-mb N     most megabytes the web view's browser and its helpers may use;
                                a page that takes more is ended and shows a message
                                (default 1024; 0 sets no bound)
          --kiosk               kiosk mode, for a guide unattended on a stand (docs/kiosk.md):
                                "url" links open inside the guide's web view, never in the
                                system browser, and the guide starts over when left alone
          --idle-reset SECONDS  seconds without a touch, key or wheel before a countdown and a
                                reset for the next visitor (default 120 under --kiosk, else 0 =
                                off; from 10 to 86400); a bad value is reported, never fatal
          --pin-file FILE       the exit PIN's hash under --kiosk (default kiosk-pin next to the
                                preferences; set it with "cicerone kiosk set-pin"). Under --kiosk
                                back, Escape and the window's close do not end the guide: five
                                taps within 3 s in the top-right corner open the PIN pad
          --text-size PERCENT   text size from 100 to 200 (default 100) until a visitor picks one
                                ("Aa" on the languages page, Ctrl+plus and Ctrl+minus)
          --high-contrast       the high-contrast theme until a visitor turns it off
          --reduce-motion       no sliding or turning animations until a visitor turns them on
          --switch-scan SECONDS for visitors who use one switch: the keyboard focus moves on by
                                itself every SECONDS (0.5 to 60) and Space or Enter chooses
          --hours HOURS         opening hours, e.g. "Mo-Fr 09:00-18:00; Sa 10:00-16:00" (a subset
                                of OpenStreetMap's opening_hours, docs/kiosk.md): outside them the
                                screen is dark and nothing plays; a touch wakes it for 60 s
          --attract SOURCE      after every idle reset (and at start under --kiosk) play a page
                                (TYPE:DOCUMENT), a video file or a folder of pictures with a
                                "Touch to start" banner until the first touch
          --touch-device DEV    read multi-touch from a Linux input device (/dev/input/eventN; the
                                user in the group "input"), "auto" (the first with multi-touch;
                                default under --kiosk) or "off" (default otherwise); a regular
                                file plays a recorded evemu session instead
          --touch-rotate DEG    the touch panel turned 0, 90, 180 or 270 degrees clockwise
          --touch-flip AXES     the touch panel mirrored: none, x, y or xy
          --touch-area L,T,R,B  the part of the panel's range that covers the window, as
                                fractions (default 0,0,1,1)
          --offline             no network map tiles: maps show their offline packs and tiles
                                already downloaded
          --tile-cache DIR      folder of downloaded map tiles
                                (default $XDG_CACHE_HOME/cicerone/tiles)
          --tile-cache-mb N     most megabytes that folder keeps, least recently used go first
                                (default 200; 0 keeps none)
          --camera CAMERA       the AR page's camera: a V4L2 device (/dev/video0 or 0), a video
                                file or a folder of pictures standing in for one (played in real
                                time, looped), "none", or "auto" (default: the first device that
                                opens, else the bundled stand-in clip)
          --sync URL            keep the content up to date from signed packs at URL (http(s), file://
                                or a folder; see "cicerone sync --help"); --content names the sync
                                folder's link DIR/current. A new version shows from the start page
                                or an idle reset, never in the middle of a visit
          --sync-key KEY        the packs' minisign public key (a file or its base64 line)
          --sync-every MINUTES  minutes between syncs (default 15)
          --metrics HOST:PORT   serve health for Prometheus: /metrics (text format) and /status (JSON)
          --help                show this text

        Environment (the command line wins):
        """;

    /// <summary>
    /// Builds the whole help text anew on each call and returns it; printing is left to the caller.
    /// </summary>
    public static string HelpText()
    {
        var sb = new System.Text.StringBuilder(Usage);
        // The raw string ends without a line break, so this one finishes the heading before the
        // first variable.
        sb.AppendLine();
        // Names are padded to 20 characters but not cut: CICERONE_SYNC (13) gets 7 spaces more,
        // while CICERONE_DIRECTIONS_URL (23) pushes its description 3 columns to the right.
        foreach (var (name, description) in Environment) sb.AppendLine($"  {name,-20}  {description}");
        sb.AppendLine();
        sb.AppendLine("Keys: Escape (or the mouse's back button) goes back; Alt + drag pinches with a mouse.");
        sb.AppendLine("Exit codes: 0 done, 1 failed (e.g. a screenshot not written), 2 a command-line mistake, 3 no display.");
        return sb.ToString();
    }
}
