namespace Cicerone.Platform;

/// <summary>
/// What a host gives the guide it runs: the user's folders, the tile servers' rules, the network,
/// the picture limit and the other settings a deployer chooses. The host (the desktop program, the
/// headless host of tests and flows) makes one, hands it to its <see cref="HostCore"/>, and every
/// component reaches it through its scene graph (<see cref="Component.Services"/>); code outside
/// the scene graph is given what it needs when it is made. Two hosts in one process each have their own.
/// </summary>
public sealed class HostServices
{
    /// <summary>The local wall clock the guide reads (<see cref="Time.Now"/>); the headless host runs its own.</summary>
    public Func<DateTime> WallClock { get; set; } = () => DateTime.Now;

    /// <summary>The user's configuration, cache and state folders.</summary>
    public XdgPaths Paths { get; set; } = XdgPaths.FromEnvironment();

    /// <summary>The guide's resources: the content folder and the bundled defaults behind it.</summary>
    public ResourceStore Resources { get; set; } = new();

    /// <summary>The visitor's stored preferences (in memory only until the host names a file).</summary>
    public PreferenceStore Preferences { get; set; } = new(null);

    /// <summary>
    /// Most pixels a picture from a file or a page may have ("--picture-limit"). The size comes from
    /// the header, so a picture above it is refused before anything is decoded.
    /// </summary>
    public long PictureLimit { get; set; } = Picture.DefaultMaxPixels;

    /// <summary>What one model file of the 3D pages may ask for.</summary>
    public ModelLimits Models { get; set; } = ModelLimits.Default;

    /// <summary>How map tiles are fetched and kept.</summary>
    public TilePolicy Tiles { get; set; } = new();

    /// <summary>The web view's engine; without one the web view shows its "cannot show" message.</summary>
    public IWebEngine Web { get; set; }

    /// <summary>Whether the network is there, and the browser outside the guide.</summary>
    public NetworkPolicy Network { get; set; } = new();

    /// <summary>What plays sound and decodes films.</summary>
    public MediaServices Media { get; set; } = new();

    /// <summary>The camera and tracking of the AR pages.</summary>
    public ARServices AR { get; set; } = new();

    /// <summary>The run's position source and the gpsd client of the host's back ends.</summary>
    public LocationServices Location { get; set; } = new();

    /// <summary>The map pages' route requests: the web service unless the guide's options and content say otherwise.</summary>
    public DirectionsClient Directions { get; set; } = new(new WebDirectionsSource());

    /// <summary>
    /// The host's renderer draws pictures of I420 planes (<see cref="Picture.IsPlanar"/>), so a film
    /// shown in an image is handed over that way; off where nothing draws them (headless).
    /// </summary>
    public bool DrawsPlanarPictures { get; set; }
}
