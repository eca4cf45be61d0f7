using Cicerone.Platform;

namespace Cicerone.Tools;

/// <summary>
/// Tours and stop numbers: a tour's stops are followed like actions (each opens as its own page
/// type), and what the guide would repair or leave out is reported: stops naming no document or the
/// tour itself, stops that are tours, positions that are not on the globe or outside the content's
/// map packs, radii outside 5 to 500 m, legs the path network cannot walk. Stop numbers are checked
/// per language: numbers that are not numbers, numbers used twice, and gaps in the numbering.
/// </summary>
public sealed partial class ContentChecker
{
    List<(string pack, double[] bounds)> packBounds;

    void CheckTour(Visit v, SourceDocument doc, TourScene tour)
    {
        var stopsAt = ElementPath.Root.Child("body").Child("stops");
        int stopsLine = doc.Line(stopsAt);
        var plan = TourPlan.Of(v.Name, tour.body);
        foreach (var problem in plan.Problems) report.Error(doc.Path, stopsLine, "tour: " + problem);
        if (plan.Stops.Count == 0) report.Error(doc.Path, stopsLine, "tour lists no stops");
        var placed = new List<(double, double)>();
        foreach (var stop in plan.Stops)
        {
            int line = doc.Line(stopsAt.Item("stop", stop.Index));
            var target = Find(v.Lang, stop.Document);
            var type = target == null ? "info" : DeclaredType(target) ?? "info";
            if (type == "tour") { report.Error(doc.Path, line, $"tour: stop {stop.Index + 1} (\"{stop.Document}\") is a tour; a stop is a page"); continue; }
            if (PageTypes.IsNonPageWord(type) || PageTypes.ClassFor(type) == null) type = "info";
            queue.Enqueue(new Visit(v.Lang, stop.Document, type, doc.Path, line));
            if (!stop.HasPosition) continue;
            placed.Add((stop.Latitude.Value, stop.Longitude.Value));
            if (OutsidePacks(stop.Latitude.Value, stop.Longitude.Value) is { } packs)
                report.Error(doc.Path, line, $"tour: stop {stop.Index + 1} (\"{stop.Document}\") at {stop.Latitude}, {stop.Longitude} lies outside the map packs ({packs})");
        }
        if (placed.Count >= 2 && PathNetworkCheck.Problem(contentDir, out var network) == null && network != null)
        {
            var way = TourPath.Through(network, placed);
            if (!way.Routed) report.Warning(doc.Path, stopsLine, $"tour: {way.Why}; its map joins them by a straight line");
        }
    }

    /// <summary>The packs a position lies outside of (null when it lies inside one, or the content has none with bounds).</summary>
    string OutsidePacks(double latitude, double longitude)
    {
        packBounds ??= resources.List("maps", ResourceKind.TilePack).Select(p =>
        {
            try
            {
                var file = resources.Resolve(p, ResourceKind.TilePack);
                using var pack = file == null ? null : MbtilesPack.Open(file);
                return (p, pack?.Info.Bounds);
            }
            catch (TileFetchException) { return (p, null); }
        }).Where(p => p.Item2 is { Length: 4 }).ToList();
        if (packBounds.Count == 0) return null;
        // Bounds are west, south, east, north.
        if (packBounds.Any(p => longitude >= p.bounds[0] && latitude >= p.bounds[1] && longitude <= p.bounds[2] && latitude <= p.bounds[3])) return null;
        return string.Join(", ", packBounds.Select(p => p.pack));
    }

    void CheckStopNumbers()
    {
        foreach (var lang in languages)
        {
            var names = DocumentsIn(lang).ToList();
            var index = StopIndex.Of(lang, names.Select(n => (n, Load(lang, n).Text)));
            foreach (var (name, problem) in index.DocumentProblems)
            {
                var doc = Load(lang, name);
                report.Error(doc.Path, doc.Line(ElementPath.Root.Child("stop")), "stop number: " + problem);
            }
            var numbers = index.Stops.Select(s => s.Number).OrderBy(n => n).ToList();
            if (numbers.Count < 2) continue;
            var gaps = new List<string>();
            for (int i = 1; i < numbers.Count && gaps.Count < 10; i++)
                if (numbers[i] > numbers[i - 1] + 1)
                    gaps.Add(numbers[i] == numbers[i - 1] + 2 ? $"{numbers[i - 1] + 1}" : $"{numbers[i - 1] + 1} to {numbers[i] - 1}");
            if (numbers[0] > 1) gaps.Insert(0, numbers[0] == 2 ? "1" : $"1 to {numbers[0] - 1}");
            if (gaps.Count > 0)
                report.Warning($"data/{lang}", 0, $"stop numbers of \"{lang}\" leave out {string.Join(", ", gaps)}; a visitor typing one hears that there is no such stop");
        }
    }
}
