using System.Xml;
using Cicerone.Platform;

namespace Cicerone.Desktop;

/// <summary>What the window needs of the guide before and at its start.</summary>
public static class GuideBoot
{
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

    /// <summary>Hands the frame loop to the guide's start-up; a failure is logged and leaves the window empty.</summary>
    public static void Boot(GuideOptions options, HostCore core)
    {
        try { GuideApp.Boot(options, core); }
        catch (Exception e) { Log.Error($"The guide could not start: {e}"); }
    }
}
