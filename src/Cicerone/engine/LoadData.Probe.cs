using Cicerone.Platform;

namespace Cicerone;

public partial class LoadData
{
    /// <summary>
    /// Why the page on screen could not be read again as it now stands on disk: the document's file,
    /// the line and the reason, or null when it reads (or is missing, which a load reports itself).
    /// The content watcher asks before it rebuilds, so a broken edit keeps the last good page.
    /// </summary>
    internal static (string File, int Line, string Reason)? ShownPageProblem()
    {
        var (type, document) = Shown;
        var pageClass = PageTypes.ClassFor(type);
        if (pageClass == null || string.IsNullOrEmpty(document)) return null;
        string lang = language;
        var text = LoadPageText(lang, document);
        if (text == null)
        {
            lang = SettingsLoader.settings?.defaultLanguage ?? DefaultFallbackLanguage;
            text = LoadPageText(lang, document);
        }
        if (text == null) return null;
        var read = DocumentReader.Read(pageClass, text, "scene");
        return read.Ok ? null : (DocumentPath(lang, document) + ".xml", read.Line, read.Error);
    }
}
