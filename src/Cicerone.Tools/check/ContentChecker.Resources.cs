using Cicerone.Platform;

namespace Cicerone.Tools;

/// <summary>Pictures, clips and models: does a path name something the guide would show?</summary>
public sealed partial class ContentChecker
{
    /// <summary>A network video must be an http or https address; a clip must exist and be a video the player can show.</summary>
    void CheckVideo(SourceDocument doc, string data, int line)
    {
        if (VideoController.IsNetworkAddress(data))
        {
            if (!Network.IsWebAddress(data?.Trim()))
                report.Error(doc.Path, line, $"video address \"{data}\" is not an http or https address; the player cannot stream it");
            return;
        }
        CheckResource(doc, data, ResourceKind.Video, line);
        if (string.IsNullOrEmpty(data) || !ResourceStore.IsSafePath(data) || !Exists(data, ResourceKind.Video)) return;
        if (!probedVideos.TryGetValue(data, out var problem))
        {
            if ((Video == null ? VideoBackend.NoneMessage : Video.Problem) is string missing)
            {
                if (!videoToolsMissingTold) report.Warning(doc.Path, line, $"video clips are not read: {missing}");
                videoToolsMissingTold = true;
                return;
            }
            var (info, error) = VideoDumpCommand.Inspect(resources.Resolve(data, ResourceKind.Video), Video);
            problem = error;
            probedVideos[data] = problem;
            if (info != null && info.Audio == null) silentFilms.Add(data);
        }
        if (problem != null) report.Error(doc.Path, line, $"video clip \"{data}\" cannot be played: {problem}");
    }

    /// <summary>What reads the video clips (null: they are not read, and the report says so once).</summary>
    public IVideoBackend Video { get; init; }

    readonly Dictionary<string, string> probedVideos = new(StringComparer.Ordinal);
    /// <summary>Films without a sound track: there is nothing to caption.</summary>
    readonly HashSet<string> silentFilms = new(StringComparer.Ordinal);
    bool videoToolsMissingTold;

    void CheckResource(SourceDocument doc, string path, ResourceKind kind, int line)
    {
        string what = kind switch
        {
            ResourceKind.Picture => "picture",
            ResourceKind.Audio => "audio clip",
            ResourceKind.Video => "video clip",
            ResourceKind.Model => "model",
            _ => "resource",
        };
        if (string.IsNullOrEmpty(path)) { report.Error(doc.Path, line, $"{what} path is empty"); return; }
        if (!ResourceStore.IsSafePath(path)) { report.Error(doc.Path, line, $"{what} \"{path}\" leaves the content folder"); return; }
        if (!Exists(path, kind))
        {
            if (RefusedEntry(path, kind) is string why) { report.Error(doc.Path, line, $"{what} \"{path}\" is refused: {why}"); return; }
            var (hint, edits) = ResourceHint(path, kind, line);
            report.Error(doc.Path, line, $"{what} \"{path}\" names nothing{hint}", edits);
            return;
        }
        if (kind == ResourceKind.Picture && PictureProblem(path) is string problem)
            report.Error(doc.Path, line, $"picture \"{path}\" cannot be shown: {problem}");
        if (kind == ResourceKind.Model && ModelProblem(path) is string modelProblem)
            report.Error(doc.Path, line, $"model \"{path}\" cannot be shown: {modelProblem}");
    }

    readonly Dictionary<string, string> modelProblems = new();

    /// <summary>Why a model file would be refused, or null; each model is read once per check.</summary>
    string ModelProblem(string path)
    {
        if (modelProblems.TryGetValue(path, out var known)) return known;
        string problem = null;
        try { ModelFile.Read(resources.Resolve(path, ResourceKind.Model), path); }
        catch (ModelFileException e) { problem = e.Message; }
        return modelProblems[path] = problem;
    }

    /// <summary>A model page needs a model and the five footer controls it rewires.</summary>
    void CheckModelPage(SourceDocument doc, ModelScene page)
    {
        var model = ElementPath.Root.Child("body").Child("model");
        if (string.IsNullOrEmpty(page.body?.model?.Name))
            report.Error(doc.Path, doc.Line(page.body?.model == null ? ElementPath.Root.Child("body") : model), "model page names no model (body/model/name)");
        if (page.body?.model is { ymin: float lo, ymax: float hi } && lo > hi)
            report.Warning(doc.Path, doc.Line(model.Child("ymin")), $"ymin {lo} is above ymax {hi}; the camera will keep to ymin");
        var r = page.body?.model?.Rotation;
        if (r != null && (r.X == null || r.Y == null || r.Z == null))
            report.Warning(doc.Path, doc.Line(model.Child("rotation")), "rotation should give x, y and z; a missing angle counts as 0");
        var icons = (page.footer?.buttons ?? new List<Button>()).Select(b => b?.icon is string i ? i[(i.LastIndexOf('/') + 1)..] : "").ToList();
        var missing = new List<string>();
        if (icons.Count == 0 || icons[0] != "ListArrow") missing.Add("\"ListArrow\" as the first button (turn left)");
        if (icons.Count(i => i == "ListArrow") < 2) missing.Add("a second \"ListArrow\" (turn right)");
        foreach (var name in new[] { "Minus", "Plus", "Reset" })
            if (!icons.Contains(name)) missing.Add($"\"{name}\"");
        if (missing.Count > 0)
            report.Warning(doc.Path, doc.Line(ElementPath.Root.Child("footer").Child("buttons")), $"model page footer lacks {string.Join(", ", missing)}; those controls will not work");
    }

    /// <summary>Why a resource path that names an entry in the content folder is refused (a link out of it, a FIFO), or null.</summary>
    string RefusedEntry(string path, ResourceKind kind)
    {
        foreach (var ext in ResourceStore.ExtensionsOf(kind))
        {
            if (ext == "") continue;
            var entry = System.IO.Path.Combine(contentDir, path + ext);
            // Links in the folders on the way are followed by the system; the entry itself is looked at as it is.
            if (FileNodes.Stat(entry).Kind == NodeKind.Missing) continue;
            if (!FileNodes.IsWithin(contentDir, entry)) return "it leads outside the content folder through a link";
            var kindThere = FileNodes.Stat(entry, followLinks: true).Kind;
            if (kindThere is not (NodeKind.Regular or NodeKind.Missing or NodeKind.Directory)) return "it is not a regular file (a FIFO, device or socket)";
        }
        return null;
    }

    readonly Dictionary<string, string> pictureProblems = new(StringComparer.Ordinal);

    /// <summary>Reads a picture's header as the guide does (with bounds, and the pixel limit); null when it would be shown.</summary>
    string PictureProblem(string path)
    {
        if (pictureProblems.TryGetValue(path, out var known)) return known;
        string problem = null;
        var file = resources.Resolve(path, ResourceKind.Picture);
        if (file != null)
        {
            try
            {
                var bytes = ResourceStore.ReadBounded(file, ResourceStore.MaxBinaryBytes);
                if (PictureDecoder.Check(bytes, PictureLimit.Content, out var why) == null) problem = "it " + why;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = e.Message; }
        }
        return pictureProblems[path] = problem;
    }

    /// <summary>Colours written without channels read as transparent black: text ("#FF0000") is a mistake, an empty record likely one.</summary>
    void ReportNotes(string file, IReadOnlyList<ReadNote> notes)
    {
        foreach (var n in notes)
        {
            if (n.Text != null)
                report.Error(file, n.Line, $"colour \"{n.Element}\" is written as the text \"{n.Text}\"; a colour is a record of the channels r, g, b, a (0 to 255), so this one reads as transparent black");
            else
                report.Warning(file, n.Line, $"colour \"{n.Element}\" has none of the channels r, g, b, a, so it reads as transparent black");
        }
    }

    /// <summary>Looking a path up follows links part by part, so each path is looked up once per check.</summary>
    bool Exists(string path, ResourceKind kind)
    {
        if (!resolved.TryGetValue((path, kind), out var found))
            resolved[(path, kind)] = found = resources.Resolve(path, kind) != null;
        return found;
    }
}
