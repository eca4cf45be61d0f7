/*
 * Builds the "AR" layout into a view tree, flattens it and tests the views for missing or
 * misplaced parts. Check collects the findings through its local Add, which asks Where for the
 * file and line, and hands Add to CheckVideo so that clip problems land in the same list.
 */
using Cicerone.Platform;

namespace Cicerone.Tools;

/// <summary>
/// What the check looks at in the "AR" screen layout: a camera, targets with pictures and distinct
/// names, video surfaces under targets with clips that exist, and video buttons with a collider and
/// a film that exists.
/// </summary>
public static class ARLayoutCheck
{
    /// <summary>
    /// Error is false only for the missing collider; Line is 0 when the place is not known.
    /// </summary>
    public sealed record Finding(bool Error, string File, int Line, string Message);

    public static List<Finding> Check(ResourceStore store)
    {
        var findings = new List<Finding>();
        IReadOnlyList<View> roots;
        // A layout that cannot be built, or is null, gives an empty list instead of an exception.
        try { roots = LayoutFacts.Build(store, r => r.ReadLayout("AR")); }
        catch (LayoutException) { return findings; }
        if (roots == null) return findings;
        var views = roots.SelectMany(r => r.SelfAndDescendants()).ToList();
        void Add(bool error, View v, string message)
        {
            var (file, line) = Where(v);
            findings.Add(new Finding(error, file, line, message));
        }

        if (!views.Any(v => v.GetComponent<ARCamera>() != null))
            Add(true, roots.FirstOrDefault(), "the AR layout has no ARCamera: the page shows no camera picture");
        var targets = views.Select(v => (v, t: v.GetComponent<ImageTarget>())).Where(p => p.t != null).ToList();
        if (targets.Count == 0) Add(true, roots.FirstOrDefault(), "the AR layout has no ImageTarget: nothing can be recognised");
        // One finding per repeated name, placed at its second use: three targets called "door"
        // give a single line saying 3 times.
        foreach (var group in targets.GroupBy(p => p.t.Name).Where(g => g.Count() > 1))
            Add(true, group.Skip(1).First().v, $"AR target name \"{group.Key}\" is used {group.Count()} times; a sighting finds only one of them");
        foreach (var (v, t) in targets)
            if (t.picture == null) Add(true, v, $"AR target \"{t.Name}\" has no picture");

        foreach (var v in views)
        {
            var surface = v.GetComponent<ARVideoSurface>();
            if (surface != null)
            {
                // Only the immediate parent counts; a surface at the root has none and is reported
                // too.
                if (v.Parent?.GetComponent<ImageTarget>() == null) Add(true, v, $"video surface \"{v.name}\" is not directly under an ImageTarget; it is never shown");
                CheckVideo(store, v, surface.video, "video surface", Add);
            }
            var button = v.GetComponent<VideoBtn>();
            if (button != null)
            {
                if (v.GetComponent<ARBox>() == null) Add(false, v, $"video button \"{v.name}\" has no ARBox collider; taps never reach it");
                CheckVideo(store, v, button.VideoUrl, "video button", Add);
            }
        }
        return findings;
    }

    /// <summary>
    /// A blank name is an error, a web address is accepted without being looked up, and anything
    /// else must resolve to a video in the store.
    /// </summary>
    static void CheckVideo(ResourceStore store, View v, string url, string what, Action<bool, View, string> add)
    {
        if (string.IsNullOrWhiteSpace(url)) { add(true, v, $"{what} \"{v.name}\" names no video"); return; }
        if (Network.IsWebAddress(url)) return;
        if (store.Resolve(url, ResourceKind.Video) == null) add(true, v, $"{what} \"{v.name}\": no video clip \"{url}\"");
    }

    static (string file, int line) Where(View v)
    {
        var info = v?.SourceInfo;
        if (info == null) return ("layouts/AR.xml", 0);
        int colon = info.LastIndexOf(':');
        return colon > 0 && int.TryParse(info[(colon + 1)..], out var line) ? (info[..colon], line) : (info, 0);
    }
}
