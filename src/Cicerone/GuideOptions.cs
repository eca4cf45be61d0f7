namespace Cicerone;

/// <summary>Settings a deployer gives the guide (command line or environment).</summary>
public sealed class GuideOptions
{
    /// <summary>The content folder; null means the bundled sample content.</summary>
    public string ContentDir { get; set; }
    /// <summary>Language for this run, overriding the stored preference (not stored).</summary>
    public string Language { get; set; }
    /// <summary>Preferences file; null means the user's configuration folder.</summary>
    public string PreferencesFile { get; set; }
    /// <summary>Opens the guide on this page ("TYPE:DOCUMENT") instead of "main".</summary>
    public string StartPage { get; set; }
    /// <summary>Rebuilds the page shown when its files change.</summary>
    public bool Watch { get; set; }
    /// <summary>The AR page's camera (see <see cref="Platform.ARServices.Camera"/>); null means "auto".</summary>
    public string Camera { get; set; }
    /// <summary>"url" opens inside the guide's web view instead of the system browser (a kiosk).</summary>
    public bool UrlsInWebView { get; set; }
    /// <summary>A kiosk: the guide's own exits are locked (see <see cref="KioskLock"/>).</summary>
    public bool Kiosk { get; set; }
    /// <summary>The exit PIN's hash file; null means "kiosk-pin" next to the preferences.</summary>
    public string PinFile { get; set; }
    /// <summary>Seconds without input before the guide starts over for the next visitor; 0 never.</summary>
    public int IdleResetSeconds { get; set; }
    /// <summary>Text size, contrast, motion and switch scanning before a visitor chooses (see <see cref="VisitorDisplay"/>).</summary>
    public DisplayOptions Display { get; set; } = new();
    /// <summary>Opening hours: outside them the screen is dark (see <see cref="ClosedHours"/>); null is always open.</summary>
    public OpeningHours Hours { get; set; }
    /// <summary>The attract loop's source (see <see cref="Cicerone.Attract"/>); null plays none.</summary>
    public string Attract { get; set; }
    /// <summary>A scripted run's wall clock (a flow's "clock"): local time at its start, running with the frame clock; null is the real clock.</summary>
    public DateTime? ClockStart { get; set; }
    /// <summary>Most pixels a picture may have to be shown (a header can claim far more than its file holds).</summary>
    public long PictureLimit { get; set; } = Platform.Picture.DefaultMaxPixels;

    /// <summary>Position source of the map pages; null or "none": no device-location service.</summary>
    public string Location { get; set; }
    /// <summary>Route sources: "offline", "web" or "offline,web"; null chooses offline first when the content has a path network.</summary>
    public string Directions { get; set; }
    /// <summary>Base address of the directions web service; null is the public service.</summary>
    public string DirectionsUrl { get; set; }
    /// <summary>Access key of the directions web service, used when a map layout names none. A secret: never logged.</summary>
    public string DirectionsKey { get; set; }
    // ---- map tiles ----
    /// <summary>No network tile fetches: maps show their offline packs and cached tiles only.</summary>
    public bool Offline { get; set; }
    /// <summary>Folder of the downloaded-tile cache; null means "cicerone/tiles" under the user's cache folder.</summary>
    public string TileCacheDir { get; set; }
    /// <summary>Most megabytes the tile cache keeps; null means the default (200).</summary>
    public long? TileCacheMegabytes { get; set; }

    /// <summary>The sample content shipped next to the program.</summary>
    public static string BundledContentDir => Path.Combine(AppContext.BaseDirectory, "resources");
}
