using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// The kiosk's attract loop (--attract): after an idle reset, and at start under --kiosk, a page,
/// a film (looped, silent) or a slideshow of pictures plays over the start page with a "Touch to
/// start" banner cycling through the content's languages (<see cref="KioskTexts"/>). The first
/// touch only ends the loop: the loop's view takes it, so it taps nothing, and the start page is
/// there. Outside the opening hours the dark screen wins. A source that cannot be shown is logged
/// once and the guide runs without the loop. Runs on the UI thread once a frame.
/// </summary>
public sealed class Attract
{
    public const string Template = "Prefabs/Attract";
    public const double BannerSeconds = 3, PictureSeconds = 6;

    readonly HostCore core;
    readonly GuideOptions options;
    readonly ClosedHours hours;
    AttractSource source;
    bool wanted, pageLoaded, noFilm;
    View overlay;
    VideoPlayer film;
    List<string> banners = new();
    int banner = -1, picture = -1;
    double shownSince;
    readonly FrameWake wake = new();
    Picture slide;

    Attract(HostCore core, GuideOptions options, ClosedHours hours)
    {
        this.core = core;
        this.options = options;
        this.hours = hours;
    }

    public bool Playing => wanted && overlay != null && overlay.IsAlive;

    public static Attract Attach(HostCore core, GuideOptions options, ClosedHours hours)
    {
        if (string.IsNullOrEmpty(options.Attract)) return null;
        var attract = new Attract(core, options, hours);
        core.Graph.BeforeUpdate += attract.Frame;
        var state = KioskState.Of(core.Graph);
        state.Attract = attract;
        state.IdleResetHappened += attract.Begin;
        // A guide started as a kiosk plays it from the start, once the source is checked.
        attract.wanted = options.Kiosk;
        MainThread.RunInBackground(() => AttractSource.Resolve(options.Attract, options.ContentDir ?? GuideOptions.BundledContentDir), r =>
        {
            if (r.source == null)
            {
                Log.Warn($"attract: not playing --attract \"{options.Attract}\": {r.problem}; the guide runs without an attract loop");
                attract.wanted = false;
                return;
            }
            attract.source = r.source;
            Log.Info($"attract: {Describe(r.source)} plays after every idle reset{(options.Kiosk ? " and now" : "")}, until the first touch");
        }, e => { Log.Error($"attract: checking \"{options.Attract}\" failed: {e.Message}"); attract.wanted = false; });
        return attract;
    }

    static string Describe(AttractSource s) => s.Kind switch
    {
        AttractSource.Kinds.Page => $"the page \"{s.Target}\"",
        AttractSource.Kinds.Video => $"the film \"{s.Target}\"",
        _ => $"{s.Pictures.Count} pictures of \"{s.Target}\"",
    };

    void Begin() => wanted = true;

    void Frame()
    {
        if (!wanted || source == null) return;
        double now = Time.unscaledTime;
        if (hours?.Closed == true) { Remove(); return; }
        if (Playing && Input.GetMouseButtonDown(0))
        {
            End();
            return;
        }
        if (!Playing && !Show(now)) return;
        Cycle(now);
    }

    bool Show(double now)
    {
        if (source.Kind == AttractSource.Kinds.Page && !pageLoaded)
        {
            var (type, document) = GuideApp.ParseStartPage(source.Target);
            lock (LoadData.syncObj) (LoadData.action, LoadData.data) = (type, document);
            core.Graph.LoadLayout(type);
            pageLoaded = true;
            return false;
        }
        var canvas = Views.Find("Canvas");
        if (canvas == null || core.Graph.PendingLayoutName != null) return false;
        overlay = Views.Instantiate(Template);
        if (overlay == null) { Log.RepeatedError(this, $"attract: the view \"{Template}\" is missing or broken"); wanted = false; return false; }
        overlay.SetParent(canvas, worldPositionStays: false);
        shownSince = now;
        banner = picture = -1;
        banners = KioskTexts.All().Select(t => t.touchToStart.Trim()).Where(t => t.Length > 0).Distinct().ToList();
        if (banners.Count == 0) banners.Add(KioskTexts.TouchToStartEnglish);
        var image = overlay.GetChild(0)?.GetComponent<Platform.Image>();
        if (source.Kind == AttractSource.Kinds.Page && overlay.GetComponent<Platform.Image>() is Platform.Image back) back.color = new Color(0, 0, 0, 0);
        if (source.Kind == AttractSource.Kinds.Video && !noFilm && image != null) StartFilm(image);
        return true;
    }

    void StartFilm(Platform.Image image)
    {
        film = image.view.AddComponent<VideoPlayer>();
        film.audioOutputMode = VideoAudioOutputMode.None;
        film.targetImage = image;
        film.clip = new VideoClip(source.Target, source.Target);
        // A film that ends starts again; one that cannot be played ends the loop's film, the banner stays.
        film.loopPointReached += p => MainThread.Post(() => { if (p == film && Playing) { Views.Destroy(overlay); overlay = null; } });
    }

    void Cycle(double now)
    {
        if (film != null && film.Error != null)
        {
            Log.Warn($"attract: the film \"{source.Target}\" cannot be played: {film.Error}; the attract loop shows its banner only");
            film.Stop();
            film.enabled = false;
            film = null;
            noFilm = true;
        }
        double shown = now - shownSince;
        int b = (int)(shown / BannerSeconds) % banners.Count;
        if (b != banner)
        {
            banner = b;
            var label = overlay.GetChild(1)?.GetChild(0)?.GetComponent<TextLabel>();
            if (label != null) label.text = banners[b];
        }
        if (source.Kind == AttractSource.Kinds.Pictures)
        {
            int p = (int)(shown / PictureSeconds) % source.Pictures.Count;
            if (p != picture) ShowPicture(picture = p);
        }
        double nextBanner = BannerSeconds - shown % BannerSeconds;
        double next = source.Kind == AttractSource.Kinds.Pictures ? Math.Min(nextBanner, PictureSeconds - shown % PictureSeconds) : nextBanner;
        if (banners.Count > 1 || source.Kind == AttractSource.Kinds.Pictures) wake.By(now, next + 0.01);
    }

    void ShowPicture(int index)
    {
        var image = overlay.GetChild(0)?.GetComponent<Platform.Image>();
        if (image == null) return;
        var file = source.Pictures[index];
        try
        {
            var node = FileNodes.Stat(file, followLinks: true);
            if (node.Kind != NodeKind.Regular || node.Length > AttractSource.MaxPictureBytes) throw new IOException("it is no longer a picture file of a usable size");
            slide = Picture.FromEncoded(file, File.ReadAllBytes(file));
            image.picture = slide;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.RepeatedError(this, $"attract: the picture \"{file}\" cannot be read: {e.Message}");
        }
    }

    /// <summary>The first touch: the loop ends, and a page shown as the loop gives way to the start page.</summary>
    void End()
    {
        Log.Info("attract: a touch ended the attract loop");
        bool page = source.Kind == AttractSource.Kinds.Page && pageLoaded;
        Remove();
        wanted = false;
        if (page) VisitReset.StartOver(core, options);
    }

    void Remove()
    {
        if (overlay != null && overlay.IsAlive) Views.Destroy(overlay);
        overlay = null;
        film = null;
        slide = null;
        pageLoaded = false;
    }
}
