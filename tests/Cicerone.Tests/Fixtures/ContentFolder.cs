/*
 * Builds a content folder in the temp directory, so a test can start the guide on files it
 * controls. Methods that write or delete return the folder itself, so calls can be chained.
 * Settings, Page and Layout compose XML and hand it to Write, which creates missing directories
 * and replaces an existing file; a test can therefore override what its constructor wrote. The
 * owner must dispose the folder after the runs that use it.
 */
using System.Security;

namespace Cicerone.Tests.Fixtures;

/// <summary>A throw-away content folder with settings, page documents and minimal screen layouts.</summary>
public sealed class ContentFolder : IDisposable
{
    /// <summary>
    /// A new Guid per instance keeps tests that run side by side out of each other's files.
    /// </summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "cicerone-tests-" + Guid.NewGuid().ToString("N"));

    public ContentFolder() => Directory.CreateDirectory(Root);

    public ContentFolder Write(string relativePath, string text)
    {
        var file = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return this;
    }

    public const string OnePixelPng = "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAAC0lEQVR4nGP4DwQACfsD/fteaysAAAAASUVORK5CYII=";

    /// <summary>Writes one-pixel pictures at these resource paths ("ui/Back").</summary>
    public ContentFolder Pictures(params string[] paths)
    {
        foreach (var path in paths)
        {
            var file = Path.Combine(Root, path + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, Convert.FromBase64String(OnePixelPng));
        }
        return this;
    }

    public ContentFolder Delete(string relativePath)
    {
        File.Delete(Path.Combine(Root, relativePath));
        return this;
    }

    /// <summary>
    /// The theme is a finished XML fragment and goes in as it stands. Passing null for the language
    /// leaves the element out, which is not the same as an empty one.
    /// </summary>
    public ContentFolder Settings(string defaultLanguage = "en", string theme = null) =>
        Write("data/settings.xml", "<settings><title>Guide</title>" + (theme ?? "") +
              (defaultLanguage != null ? $"<defaultLanguage>{defaultLanguage}</defaultLanguage>" : "") + "</settings>");

    /// <summary>
    /// The title is plain text and gets escaped, while body, header and footer must be well-formed
    /// XML. Null for header gives a back and a main button, null for footer an empty button list.
    /// </summary>
    public ContentFolder Page(string language, string name, string title, string body = "<body/>", string header = null, string footer = null) =>
        Write($"data/{language}/{name}.xml", PageDoc(title, body, header, footer));

    /// <summary>
    /// Turns null into an empty string, so a missing value still yields a well-formed element.
    /// </summary>
    public static string Esc(string s) => SecurityElement.Escape(s ?? "");

    /// <summary>A page document with two header buttons and the given footer buttons.</summary>
    public static string PageDoc(string title, string body = "<body/>", string header = null, string footer = null) =>
        $"<scene><type>page</type><header><title>{Esc(title)}</title>{header ?? Buttons(("ui/Back", "back", ""), ("ui/Menu", "main", "main"))}</header>" +
        $"<footer>{footer ?? Buttons()}</footer>{body}</scene>";

    /// <summary>
    /// With no arguments it returns an empty buttons element, not an empty string.
    /// </summary>
    public static string Buttons(params (string icon, string action, string data)[] buttons) =>
        "<buttons>" + string.Concat(buttons.Select(b => $"<button><icon>{Esc(b.icon)}</icon><action>{Esc(b.action)}</action><data>{Esc(b.data)}</data></button>")) + "</buttons>";

    /// <summary>
    /// A screen layout: "Canvas" (settings loader, loader, extra components) holding "body" (with a
    /// plain "slider" view), "header" (header slots, optional "CountText", title label) and "footer"
    /// (footer slots). Each slot is a button whose first child carries the icon image.
    /// </summary>
    public ContentFolder Layout(string name, string canvasComponents = "", string bodyChildren = "", string extraCanvasChildren = "",
        int headerSlots = 2, int footerSlots = 4, bool countText = false, bool body = true)
    {
        // Slots lie 140 apart and are 120 wide, starting at -400: slot 0 at -400, slot 1 at -260,
        // slot 3 at 20. Tests find a slot by name, such as "F0", and its icon as child 0, so the
        // icon view has to stay the first child.
        string Slot(string n, int i) =>
            $"<view name=\"{n}\" pos=\"{-400 + i * 140} 0\" size=\"120 120\"><Image color=\"#FFFFFF00\"/><Button/>" +
            $"<view name=\"{n} icon\" stretch=\"\"><Image picture=\"ui/Layout\"/></view></view>";
        // Every slot's icon refers to this picture, so it is written along with the layout. Tests
        // recognise a restored icon by its name, "Layout".
        Pictures("ui/Layout");
        var header = string.Concat(Enumerable.Range(0, headerSlots).Select(i => Slot("H" + i, i)))
                     + "<view name=\"PageTitle\" pos=\"300 0\" size=\"400 100\"><TextLabel/></view>"
                     + (countText ? "<view name=\"CountText\" size=\"200 80\"><TextLabel/></view>" : "");
        var footer = string.Concat(Enumerable.Range(0, footerSlots).Select(i => Slot("F" + i, i)));
        // Without a body the slider goes too, and any bodyChildren passed in are dropped.
        var bodyView = body
            ? $"<view name=\"body\" stretch=\"0 160 0 160\"><view name=\"slider\" anchors=\"0 1 1 1\" pivot=\"0.5 1\" size=\"0 3000\"/>{bodyChildren}</view>"
            : "";
        return Write($"layouts/{name}.xml",
            $"<layout><view name=\"Canvas\"><Canvas/><SettingsLoader/><LoadData/>{canvasComponents}" +
            bodyView +
            $"<view name=\"header\" anchors=\"0 1 1 1\" pivot=\"0.5 1\" size=\"0 160\">{header}</view>" +
            $"<view name=\"footer\" anchors=\"0 0 1 0\" pivot=\"0.5 0\" size=\"0 160\">{footer}</view>" +
            extraCanvasChildren +
            "</view></layout>");
    }

    public void Dispose()
    {
        // Cleaning up is best effort: a file still held open leaves the folder behind but does not
        // fail the test.
        try { Directory.Delete(Root, recursive: true); } catch { }
    }
}
