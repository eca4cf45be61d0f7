namespace Cicerone;

/// <summary>Everything the command line and the environment can set for one run of the window.</summary>
public sealed class DesktopOptions
{
    public string ContentDir;
    public string Language;
    public int Width = 540;
    public int Height = 960;
    public bool Fullscreen;
    /// <summary>Number of frames to run before quitting (0 runs until the window closes).</summary>
    public int Frames;
    public string Screenshot;
    public string PrefsFile;
    public string StartPage;
    public bool Watch;
    public string LogFile;
    public bool Help;
    /// <summary>The AR page's camera: a device, a video file or a picture folder, "auto" or "none".</summary>
    public string Camera;
    /// <summary>Presents every frame instead of sleeping while nothing changes.</summary>
    public bool AlwaysDraw;
    /// <summary>Reads page changes and the focused item aloud (speech-dispatcher, else espeak-ng).</summary>
    public bool Speak;
    /// <summary>Longest wait, in milliseconds, for the first page's pictures before the first frame is shown.</summary>
    public int FirstFrameWaitMs = 1000;
    /// <summary>Position source of the map pages (LAT,LON | gpsd[:HOST[:PORT]] | track:FILE[@SPEED] | none).</summary>
    public string Location;
    /// <summary>Where routes come from: offline, web, or offline,web.</summary>
    public string Directions;
    public string DirectionsUrl;
    public string DirectionsKey;
    /// <summary>The web view's browser program (a path or a name on PATH); null finds Chromium.</summary>
    public string Browser;
    /// <summary>A browser profile folder kept between runs; null gives each run a fresh one.</summary>
    public string WebProfile;
    /// <summary>Most megabytes the web view's browser may use with its helpers; null keeps the default, 0 sets no bound.</summary>
    public long? WebMemoryMegabytes;
    /// <summary>"url" actions open inside the guide's web view instead of the system browser.</summary>
    public bool Kiosk;
    /// <summary>Seconds without input before an idle reset (--idle-reset); null takes the default of <see cref="KioskOptions"/>.</summary>
    public int? IdleResetSeconds;
    /// <summary>The exit PIN's hash file (--pin-file); null is the default next to the preferences.</summary>
    public string PinFile;
    /// <summary>Text size, contrast, motion and switch scanning before a visitor chooses.</summary>
    public DisplayOptions Display { get; } = new();
    /// <summary>Opening hours and the other kiosk settings beyond the three above.</summary>
    public KioskSettings KioskSettings { get; } = new();
    /// <summary>Settings that were given a bad value and keep their default, for the log (never fatal).</summary>
    public List<string> Warnings { get; } = new();
    /// <summary>The web view's browser starts in the background once the guide shows, when its pages have web links.</summary>
    public bool WebAhead = true;
    public long PictureLimit = Platform.Picture.DefaultMaxPixels;
    public bool Offline;
    public string TileCacheDir;
    public long? TileCacheMegabytes;
    /// <summary>Where content packs come from (--sync); the sync folder is --content's (DIR or DIR/current).</summary>
    public string SyncUrl;
    public string SyncKey;
    public double SyncEveryMinutes = 15;
    /// <summary>HOST:PORT of the health listener (/metrics, /status).</summary>
    public string MetricsAddress;

    public GuideOptions ToGuideOptions() => new()
    {
        ContentDir = ContentDir,
        Language = Language,
        PreferencesFile = PrefsFile,
        StartPage = StartPage,
        Watch = Watch,
        Camera = Camera,
        Location = Location,
        Directions = Directions,
        DirectionsUrl = DirectionsUrl,
        DirectionsKey = DirectionsKey,
        UrlsInWebView = Kiosk,
        Kiosk = Kiosk,
        PinFile = PinFile,
        Hours = KioskSettings.Hours,
        Attract = KioskSettings.Attract,
        IdleResetSeconds = KioskOptions.IdleResetSeconds(Kiosk, IdleResetSeconds),
        Display = Display,
        PictureLimit = PictureLimit,
        Offline = Offline,
        TileCacheDir = TileCacheDir,
        TileCacheMegabytes = TileCacheMegabytes,
    };
}
