using Cicerone.Backends;
using Cicerone.Platform;

namespace Cicerone.Tests.Fixtures;

/// <summary>The guide booted on a content folder in the headless host, with the log captured.</summary>
public sealed class GuideRun : IDisposable
{
    public HeadlessHost Host { get; }
    public LogCapture Log { get; } = Platform.Log.Capture();
    public List<string> OpenedUrls { get; } = new();
    /// <summary>What the host's network test answers (true until a test says otherwise).</summary>
    public bool Reachable { get; set; } = true;
    /// <summary>The web engine behind the web view (no browser; pages finish on the next frame).</summary>
    public FakeWebEngine Web { get; } = new();
    public string PreferencesFile { get; }

    public GuideRun(ContentFolder content, string language = null, string startPage = null, Action beforeBoot = null, string storedLanguage = null, bool watch = false, bool urlsInWebView = false, int idleReset = 0, Action<GuideOptions> configure = null, bool reachable = true)
    {
        GuideApp.ResetStatics();
        PreferencesFile = Path.Combine(content.Root, "prefs.json");
        File.Delete(PreferencesFile);
        if (storedLanguage != null) new PreferenceStore(PreferencesFile).SetString("language", storedLanguage);
        Reachable = reachable;
        // The machine's back ends (videos decode with the system's FFmpeg), as the program's start gives them.
        var services = SystemBackends.Fill(new HostServices { Web = Web, Network = new NetworkPolicy { Reachability = () => Reachable, BrowserLauncher = OpenedUrls.Add } });
        services.Media.SurfaceVideos = () => new InertSurfaceVideo();
        Host = new HeadlessHost(new ResourceStore(), services: services);
        beforeBoot?.Invoke();
        var options = new GuideOptions { ContentDir = content.Root, PreferencesFile = PreferencesFile, Language = language, StartPage = startPage, Watch = watch, UrlsInWebView = urlsInWebView, IdleResetSeconds = idleReset };
        configure?.Invoke(options);
        GuideApp.Boot(options, Host.Core);
        Host.RunFrames(2);
    }

    public View Find(string name) => Views.Find(name);
    /// <summary>The page title: the first text label of the header (on the gallery "Title" is the picture's description).</summary>
    public string Title => Find("header")?.SelfAndDescendants().Select(v => v.GetComponent<TextLabel>()).FirstOrDefault(t => t != null)?.text;
    public string Layout => Layouts.CurrentName;

    /// <summary>Runs an action pair as a tap would, then lets the next page start.</summary>
    public void Act(string action, string data = "", View caller = null)
    {
        LoadData.ChangeScene(action, data, caller, 0);
        Host.RunFrames(3);
    }

    public void Back() => Host.PressKey(Key.Escape);

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        GuideApp.ResetStatics();
    }
}
