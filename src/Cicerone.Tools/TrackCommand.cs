/*
 * Runs image tracking over a video and prints one JSON line for each result the tracker reports.
 * Run collects the video and the targets; targets come from --target through ParseTarget, or, when
 * none is given, from the content folder's AR layout through LayoutTargets. Both produce the same
 * TargetFile values, which TrackRun.Run takes along with a callback that prints. Problems are
 * handed back as null or as a message rather than thrown, and Run turns them into a line of output
 * and exit code 2.
 */
using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Cicerone.Platform;
using Cicerone.Vision;

namespace Cicerone.Tools;

/// <summary>
/// "cicerone track [--content DIR] [--target NAME=PICTURE]... VIDEO": runs the image-tracking kit over
/// a video file and prints one JSON object per frame. Without --target it tracks the targets of the
/// content folder's "AR" screen layout.
/// </summary>
public static class TrackCommand
{
    public const string Usage = "usage: cicerone track [--content DIR] [--target NAME=PICTURE[@WIDTH]]... VIDEO";

    public static readonly string Help = Usage + """


        Runs the image tracking of the AR page over a recorded video, frame by frame, and says where
        each target picture was seen, so a target can be tried without a camera.

        Arguments:
          VIDEO                       a video file ffmpeg can read (a recording of the targets)

        Options:
          --target NAME=PICTURE[@W]   a target to look for: its name, a picture file and its printed
                                      width in metres (default 0.4); repeatable. Without --target the
                                      ImageTarget components of the content folder's "AR" layout are
                                      used
          --content DIR               the content folder whose layouts/AR.xml names the targets
                                      (default: $CICERONE_CONTENT, else the bundled sample content)
          --help                      show this text

        Output: one JSON object per frame on standard output,
          {"frame":0,"time":0.04,"targets":[{"name":"market","found":true,"corners":[[x,y],...]}]}
          with the four corners (pixels of the video, clockwise from the picture's top-left) only
          while a target is found; "unreadable: REASON" when the video or a target cannot be used.
        """ + "\n" + ExitCodes.Help(ok: "the video was tracked to its end",
            findings: "not used",
            couldNotRun: "a mistake on the command line, a video or target picture that cannot be read, an AR layout without targets");

    /// <summary>
    /// Here args must start after the command word, which would otherwise be taken as the video.
    /// </summary>
    public static int Run(string[] args, TextWriter output)
    {
        string video = null, content = null;
        var targets = new List<TrackRun.TargetFile>();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (a is "--help" or "-h") { output.WriteLine(Help); return 0; }
            if (a == "--content" && i + 1 < args.Length) content = args[++i];
            else if (a == "--target" && i + 1 < args.Length)
            {
                var t = ParseTarget(args[++i]);
                // The index has already moved, so args[i] is the refused value.
                if (t == null) { output.WriteLine($"cicerone track: --target wants NAME=PICTURE, not \"{args[i]}\""); return 2; }
                targets.Add(t);
            }
            else if (!a.StartsWith("--", StringComparison.Ordinal) && video == null) video = a;
            else { output.WriteLine($"cicerone track: unexpected argument \"{a}\"\n{Usage}"); return 2; }
        }
        if (video == null) { output.WriteLine(Usage); return 2; }
        // The layout is read only when no target was named, so --content has no effect beside
        // --target.
        if (targets.Count == 0)
        {
            // A null ContentDir leaves the choice of folder to CreateStore; a given path is made
            // absolute first.
            var store = GuideApp.CreateStore(new GuideOptions { ContentDir = content == null ? null : Path.GetFullPath(content) });
            var (found, problem) = LayoutTargets(store);
            // On a problem the list is null, so this test has to come before AddRange.
            if (problem != null) { output.WriteLine($"unreadable: {problem}"); return 2; }
            targets.AddRange(found);
        }
        // Lines are printed as the results arrive, so an error later in the video leaves the
        // earlier lines in the output and still ends in exit code 2.
        var error = TrackRun.Run(video, targets, (r, time) => output.WriteLine(TrackJson.Line(r, time)));
        if (error != null) { output.WriteLine($"unreadable: {error}"); return 2; }
        return 0;
    }

    /// <summary>NAME=PICTURE with an optional @WIDTH in metres.</summary>
    static TrackRun.TargetFile ParseTarget(string text)
    {
        // Splits at the first "=", so a picture path may contain one but a name may not. A missing
        // "=", an empty name or an empty picture gives null.
        int eq = text.IndexOf('=');
        if (eq <= 0 || eq == text.Length - 1) return null;
        string name = text[..eq], file = text[(eq + 1)..];
        float width = 0.4f;
        int at = file.LastIndexOf('@');
        if (at > 0 && float.TryParse(file[(at + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var w) && w > 0)
        {
            width = w;
            file = file[..at];
        }
        return new TrackRun.TargetFile(name, file, width);
    }

    /// <summary>The ImageTarget components of layouts/AR: name, picture file, width.</summary>
    public static (List<TrackRun.TargetFile> targets, string problem) LayoutTargets(ResourceStore store)
    {
        var text = store.LoadText("layouts/AR");
        if (text == null) return (null, "the content folder has no \"AR\" screen layout (layouts/AR.xml)");
        XDocument doc;
        try
        {
            // A document type declaration makes the reader throw XmlException, which is reported
            // below like other malformed XML, and no outside entity is loaded.
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
            using var reader = XmlReader.Create(new StringReader(text), settings);
            doc = XDocument.Load(reader);
        }
        catch (XmlException e) { return (null, $"layouts/AR.xml: {e.Message}"); }
        var list = new List<TrackRun.TargetFile>();
        // Finds the elements at any depth, in document order, so the targets keep the layout's
        // order.
        foreach (var el in doc.Descendants("ImageTarget"))
        {
            string name = (string)el.Attribute("targetName");
            // A missing or empty targetName falls back to the name attribute of the enclosing
            // element, and to "target" if that has none.
            if (string.IsNullOrEmpty(name)) name = (string)el.Parent?.Attribute("name") ?? "target";
            string picture = (string)el.Attribute("picture");
            var file = picture == null ? null : store.Resolve(picture, ResourceKind.Picture);
            // Covers both a missing picture attribute and one that the store cannot resolve to a
            // file.
            if (file == null) return (null, $"target \"{name}\": no picture \"{picture}\"");
            // The cast gives null for a missing attribute, which TryParse refuses, so a missing,
            // malformed, zero or negative width becomes 0.4.
            float width = float.TryParse((string)el.Attribute("width"), NumberStyles.Float, CultureInfo.InvariantCulture, out var w) && w > 0 ? w : 0.4f;
            list.Add(new TrackRun.TargetFile(name, file, width));
        }
        // An empty list counts as a problem, so a caller that gets no problem has at least one
        // target.
        if (list.Count == 0) return (null, "layouts/AR.xml has no ImageTarget");
        return (list, null);
    }
}
