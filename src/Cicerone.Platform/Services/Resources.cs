namespace Cicerone.Platform;

/// <summary>
/// The resources of the running host (<see cref="HostServices.Resources"/>; none while no host
/// runs). Pictures are shared while something holds them (the same file is decoded once even when
/// several views show it); nothing else is cached.
/// </summary>
public static class Resources
{
    static readonly Dictionary<string, WeakReference<Picture>> pictures = new();
    static readonly ResourceStore none = new();

    /// <summary>The store of the running host.</summary>
    public static ResourceStore Store => SceneGraph.Current?.Services.Resources ?? none;

    public static string LoadText(string path) => Store.LoadText(path);

    public static Picture LoadPicture(string path) => LoadPicture(Store, path);

    /// <summary>A picture of <paramref name="store"/> (layouts built apart from any running host use their own).</summary>
    public static Picture LoadPicture(ResourceStore store, string path)
    {
        var file = store.Resolve(path, ResourceKind.Picture);
        if (file == null)
        {
            // Refused paths are logged by the store; a plain path that names nothing is logged here.
            if (ResourceStore.IsSafePath(path)) Log.Warn($"No picture \"{path}\"");
            return null;
        }
        lock (pictures)
        {
            if (pictures.TryGetValue(file, out var weak) && weak.TryGetTarget(out var cached)) return cached;
        }
        byte[] data;
        try { data = ResourceStore.ReadBounded(file, ResourceStore.MaxBinaryBytes); }
        catch (Exception e) { Log.Error($"Could not read picture \"{path}\": {e.Message}"); return null; }
        var pic = Picture.FromEncoded(path, data);
        if (pic != null) lock (pictures) pictures[file] = new WeakReference<Picture>(pic);
        return pic;
    }

    /// <summary>Loads an audio clip by resource path through the active audio back end; null when the path names nothing.</summary>
    public static AudioClip LoadAudioClip(string path)
    {
        var file = Store.Resolve(path, ResourceKind.Audio);
        return file == null ? null : (SceneGraph.Current?.Services.Media ?? new MediaServices()).Audio.LoadClip(path, file);
    }

    /// <summary>The file of a video clip resource, or null.</summary>
    public static string ResolveVideo(string path) => Store.Resolve(path, ResourceKind.Video);

    /// <summary>The file of a 3D model resource, or null.</summary>
    public static string ResolveModel(string path) => Store.Resolve(path, ResourceKind.Model);

    public static void ClearCache() { lock (pictures) pictures.Clear(); }
}

/// <summary>Scene-graph operations for application code, on the running graph.</summary>
public static class Views
{
    static SceneGraph G => SceneGraph.Current ?? throw new InvalidOperationException("No scene graph is running.");

    /// <summary>First active view with exactly this name among the loaded layouts.</summary>
    public static View Find(string name) => SceneGraph.Current?.Find(name);
    public static View FindWithTag(string tag) => SceneGraph.Current?.FindWithTag(tag);
    public static List<View> FindAllWithTag(string tag) => SceneGraph.Current?.FindAllWithTag(tag) ?? new List<View>();
    public static T FindComponent<T>() where T : class => SceneGraph.Current?.FindComponent<T>();

    /// <summary>Instantiates a view template as the last child of <paramref name="parent"/>, local scale 1.</summary>
    public static View Instantiate(string templatePath, View parent = null) => G.Instantiate(templatePath, parent);

    /// <summary>Creates an empty view at the top level of the loaded layout.</summary>
    public static View Create(string name, View parent = null)
    {
        var v = new View(name) { IsRect = parent?.IsRect ?? false };
        G.Attach(v, parent);
        return v;
    }

    public static void Destroy(View v) => SceneGraph.Current?.Destroy(v);
    public static void DontDestroyOnLoad(View v) => G.DontDestroyOnLoad(v);
}

/// <summary>Screen layouts: load by name (after the current frame) and the name shown now.</summary>
public static class Layouts
{
    public static void Load(string name) => SceneGraph.Current?.LoadLayout(name);
    public static string CurrentName => SceneGraph.Current?.CurrentLayoutName;
}
