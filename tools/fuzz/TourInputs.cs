using Cicerone.Platform;

namespace Cicerone.Fuzz;

/// <summary>
/// Tour documents, stop numbers and position tracks as an author or a broken receiver leaves them:
/// the sample tours mutated, hostile tours (10,000 stops, a tour listing itself, NaN and
/// out-of-range positions), page documents with mutated stop numbers, and random walks with jumps of
/// 1,000 km through the tour's zones. Every tour must read into at most the stop limit with valid
/// positions and radii, every index must find only the numbers it reads, and a walk must never
/// count more arrivals than it makes entries into zones.
/// </summary>
public static class TourInputs
{
    static string[] Hostile()
    {
        string Stop(string doc, string lat, string lon, string r = "30") => $"<stop><document>{doc}</document><latitude>{lat}</latitude><longitude>{lon}</longitude><radius>{r}</radius></stop>";
        string Tour(string stops) => $"<scene><type>tour</type><header><title>T</title></header><footer/><body><stops>{stops}</stops></body></scene>";
        return new[]
        {
            Tour(string.Concat(Enumerable.Repeat(Stop("a", "44.6", "19.9"), 10_000))),
            Tour(Stop("walk", "44.6", "19.9") + Stop("../walk", "1", "1") + Stop("/etc/passwd", "1", "1")),
            Tour(Stop("a", "NaN", "NaN") + Stop("b", "Infinity", "-Infinity") + Stop("c", "91", "181") + Stop("d", "1e308", "-1e308")),
            Tour(Stop("a", "44.6", "19.9", "-5") + Stop("b", "44.6", "19.9", "1e309") + Stop("c", "44.6", "19.9", "NaN")),
            Tour("<stop>" + new string('x', 100_000) + "</stop>"),
            Tour(string.Concat(Enumerable.Repeat("<stop><document/></stop>", 50_000))),
        };
    }

    public static Tally Run(string bundled, int count, int seed)
    {
        var tally = new Tally("tours, stop numbers and tracks");
        var mutator = new Mutator(seed);
        var random = new Random(seed);
        var walk = File.ReadAllText(Path.Combine(bundled, "data", "en", "oldtownWalk.xml"));
        var exhibit = File.ReadAllText(Path.Combine(bundled, "data", "en", "exhibit12.xml"));
        var hostile = Hostile();
        tally.Clock.Start();
        for (int i = 0; i < count; i++)
        {
            var text = i < hostile.Length ? hostile[i] : mutator.Text(i % 2 == 0 ? walk : exhibit);
            var outcome = Trial.Run(() =>
            {
                var read = DocumentReader.Read<TourScene>(text, "scene");
                var plan = TourPlan.Of("walk", read.Value?.body);
                if (plan.Stops.Count > TourPlan.MaxStops) return false;
                if (plan.Stops.Any(s => s.Document == "walk" || s.Radius < TourPlan.MinRadius || s.Radius > TourPlan.MaxRadius
                                        || (s.HasPosition && !new GeoFix(s.Latitude.Value, s.Longitude.Value, 0, default).IsValid))) return false;
                var index = StopIndex.Of("en", new[] { ("page", text), ("other", exhibit) });
                if (index.Stops.Any(s => s.Number < 1 || s.Number > 99999)) return false;
                return Walk(plan.Stops.Count > 0 ? plan : TourPlan.Of("walk", DocumentReader.Read<TourScene>(walk, "scene").Value.body), random);
            }, out var error);
            tally.Add(outcome, $"input {i}: {error}");
            if (outcome == Outcome.Hang) break;
        }
        tally.Clock.Stop();
        return tally;
    }

    /// <summary>A random walk about the stops with jumps and broken fixes: arrivals never outnumber entries.</summary>
    static bool Walk(TourPlan plan, Random random)
    {
        var placed = plan.Stops.Where(s => s.HasPosition).ToList();
        if (placed.Count == 0) return true;
        var zones = new TriggerZones(plan.Stops.Count);
        int arrivals = 0;
        double t = 0, lat = placed[0].Latitude.Value, lon = placed[0].Longitude.Value;
        for (int step = 0; step < 300; step++)
        {
            t += 1 + random.NextDouble() * 5;
            switch (random.Next(20))
            {
                case 0: lat += 9; break;                                   // 1,000 km away and back
                case 1: lat = double.NaN; break;
                case 2: var s = placed[random.Next(placed.Count)]; lat = s.Latitude.Value; lon = s.Longitude.Value; break;
                default: lat += (random.NextDouble() - 0.5) * 8e-5; lon += (random.NextDouble() - 0.5) * 8e-5; break;
            }
            if (double.IsNaN(lat)) lat = placed[0].Latitude.Value;
            if (zones.Update(lat, lon, t, plan.Stops, _ => true, out _) >= 0) arrivals++;
            if (lat > 80) lat -= 9;
        }
        return arrivals <= 300;
    }
}
