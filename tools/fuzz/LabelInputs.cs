using System.Numerics;
using Cicerone.Platform;

namespace Cicerone.Fuzz;

/// <summary>
/// Map labels files as an author or a broken download leaves them: the sample town's labels file
/// mutated, and hostile shapes (deep nesting, huge names, numbers out of range). Each must parse
/// without throwing into a bounded list, and a map view given the labels must draw a frame.
/// </summary>
public static class LabelInputs
{
    static readonly string[] Hostile =
    {
        "", "null", "{}", "[]", "{\"type\": \"FeatureCollection\"}", "{\"type\": \"FeatureCollection\", \"features\": null}",
        "{\"type\": \"FeatureCollection\", \"features\": [" + string.Concat(Enumerable.Repeat("[", 5000)) + "]}",
        "{\"type\": \"FeatureCollection\", \"features\": [{\"geometry\": {\"type\": \"Point\", \"coordinates\": [1e308, -1e308]}, \"properties\": {\"name\": \"x\"}}]}",
        "{\"type\": \"FeatureCollection\", \"features\": [{\"geometry\": {\"type\": \"Point\", \"coordinates\": [19.9, 44.62]}, \"properties\": {\"name\": \"" + new string('W', 300_000) + "\", \"size\": 1e30, \"minzoom\": -5, \"angle\": 1e9}}]}",
    };

    public static Tally Run(string bundled, int count, int seed)
    {
        var tally = new Tally("map labels files");
        var sample = File.ReadAllText(Path.Combine(bundled, "maps", "varenta-labels.geojson"));
        var mutator = new Mutator(seed);
        using var host = new HeadlessHost(new ResourceStore(), 540, 960);
        var root = new View("Canvas") { IsRect = true };
        root.AddComponent<Canvas>().referenceResolution = new Vector2(1080, 1920);
        var v = new View("Map") { IsRect = true };
        v.Stretch();
        var map = v.AddComponent<MapView>();
        map.SetCenter(19.9, 44.6225);
        map.zoom = 16;
        map.LabelLanguages = new[] { "de", "rs" };
        host.Graph.Attach(root, null);
        v.SetParent(root, false);
        tally.Clock.Start();
        for (int i = 0; i < count; i++)
        {
            var text = i < Hostile.Length ? Hostile[i] : mutator.Text(sample);
            var outcome = Trial.Run(() =>
            {
                var problems = new List<string>();
                var labels = MapLabelFile.Parse(text, problems);
                if (labels.Count > MapLabelFile.MaxLabels) return false;
                map.PlaceLabels = labels;
                map.zoom = 12 + i % 8;
                host.Frame();
                return true;
            }, out var error);
            tally.Add(outcome, $"input {i}: {error}");
            if (outcome == Outcome.Hang) break;
        }
        tally.Clock.Stop();
        return tally;
    }
}
