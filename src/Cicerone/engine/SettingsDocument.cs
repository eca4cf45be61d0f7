using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Reading the settings document "data/settings": from a resource store (so the path stays inside
/// the content folder, only a regular file is read, and its size is bounded), into <see cref="Settings"/>
/// by the document reader. The loader, the start-up check, the checker and the inspector all read it here.
/// </summary>
public static class SettingsDocument
{
    public const string Path = "data/settings";

    /// <summary>The settings of <paramref name="store"/>: null when there is no settings document, otherwise the reader's result.</summary>
    public static ReadResult<Settings> Read(ResourceStore store)
    {
        var text = store.LoadText(Path);
        return text == null ? null : Parse(text);
    }

    /// <summary>The settings in a document's text.</summary>
    public static ReadResult<Settings> Parse(string text) => DocumentReader.Read<Settings>(text, "settings");
}
