using Cicerone.Platform;

namespace Cicerone.Fuzz;

/// <summary>
/// The display settings as a deployer types them and as a preferences file holds them: text sizes,
/// switch-scan seconds and the stored choices, mutated. Parsing gives a value in range or a warning,
/// never a throw; a stored choice of any shape leaves a text scale from 1 to 2.
/// </summary>
public static class DisplayInputs
{
    static readonly string[] Samples = { "150", "200%", "1.5", "0", "60", " 100 ", "on", "off", "", "1e308", "-0", "NaN", "Infinity", "٢٠٠", "２００" };

    public static Tally Run(int count, int seed)
    {
        var tally = new Tally("display settings");
        var mutator = new Mutator(seed);
        // The preferences of a graph of its own (in memory): what a guide's host gives it.
        var previous = SceneGraph.Current;
        SceneGraph.Current = new SceneGraph(() => 0, () => 0);
        tally.Clock.Start();
        for (int i = 0; i < count; i++)
        {
            var text = mutator.Text(Samples[i % Samples.Length]);
            var outcome = Trial.Run(() =>
            {
                var warnings = new List<string>();
                var size = DisplayOptions.ParseTextSize(text, "--text-size", warnings);
                var scan = DisplayOptions.ParseScanSeconds(text, "--switch-scan", warnings);
                if (size is < DisplayOptions.MinTextSize or > DisplayOptions.MaxTextSize) return false;
                if (scan is double s && !(s == 0 || s is >= DisplayOptions.MinScanSeconds and <= DisplayOptions.MaxScanSeconds)) return false;
                if ((size == null ? 1 : 0) + (scan == null ? 1 : 0) != warnings.Count) return false;
                Prefs.SetString(VisitorDisplay.TextSizeKey, text);
                Prefs.SetString(VisitorDisplay.HighContrastKey, text);
                var display = new DisplayPreferences();
                VisitorDisplay.Load(display, new DisplayOptions());
                return display.TextScale is >= DisplayPreferences.MinTextScale and <= DisplayPreferences.MaxTextScale;
            }, out var error);
            tally.Add(outcome, $"input {i} \"{text}\": {error}");
            if (outcome == Outcome.Hang) break;
        }
        tally.Clock.Stop();
        SceneGraph.Current = previous;
        return tally;
    }
}
