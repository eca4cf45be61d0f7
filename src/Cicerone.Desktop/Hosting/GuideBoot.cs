using System.Reflection;
using System.Xml;
using Cicerone.Platform;

namespace Cicerone.Desktop;

/// <summary>Sets up the guide on a fresh frame loop: resources, then the application's own start-up.</summary>
public static class GuideBoot
{
    /// <summary>The content folder first, then the bundled sample content for anything it lacks.</summary>
    public static ResourceStore CreateStore(string contentDir)
    {
        var bundled = GuideOptions.BundledContentDir;
        if (string.IsNullOrEmpty(contentDir) || PathsEqual(contentDir, bundled)) return new ResourceStore(bundled);
        return new ResourceStore(contentDir, bundled);
    }

    static bool PathsEqual(string a, string b) =>
        string.Equals(Path.GetFullPath(a).TrimEnd('/'), Path.GetFullPath(b).TrimEnd('/'), StringComparison.Ordinal);

    /// <summary>The guide's title from the settings document, or "Cicerone".</summary>
    public static string ReadTitle(ResourceStore store)
    {
        var text = store.LoadText("data/settings");
        if (string.IsNullOrEmpty(text)) return "Cicerone";
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
            using var reader = XmlReader.Create(new StringReader(text), settings);
            if (reader.MoveToContent() != XmlNodeType.Element || reader.Name != "settings") return "Cicerone";
            int depth = reader.Depth;
            while (reader.Read())
            {
                if (reader.NodeType == XmlNodeType.Element && reader.Depth == depth + 1 && reader.Name == "title")
                {
                    var title = reader.ReadElementContentAsString().Trim();
                    return title.Length > 0 ? title : "Cicerone";
                }
            }
        }
        catch (XmlException e) { Log.Warn($"Settings document is not readable for the window title: {e.Message}"); }
        return "Cicerone";
    }

    /// <summary>
    /// Hands the frame loop to the application's start-up. Without it (a build of the platform
    /// alone) the screen layout "demo" of the content folder is shown, if there is one.
    /// </summary>
    public static void Boot(GuideOptions options, HostCore core)
    {
        var boot = typeof(GuideOptions).Assembly.GetType("Cicerone.GuideApp")
            ?.GetMethod("Boot", BindingFlags.Public | BindingFlags.Static, new[] { typeof(GuideOptions), typeof(HostCore) });
        if (boot != null)
        {
            try { boot.Invoke(null, new object[] { options, core }); }
            catch (TargetInvocationException e) { Log.Error($"The guide could not start: {e.InnerException}"); }
            return;
        }
        if (core.Reader != null && Resources.Store.Exists("layouts/demo", ResourceKind.Layout))
            core.Graph.LoadLayoutNow("demo");
        else
            Log.Info("No guide application in this build and no \"demo\" layout in the content folder; the window stays empty");
    }
}
