using System.Diagnostics;
using System.Globalization;
using Cicerone.Platform;

// Shaping and layout of a page's worth of text in several scripts, through the labels' public API
// (shaped, broken into lines at a column width, measured), at the layouts' text size and at the
// visitor's largest (200 %: twice the glyph sizes, so about twice the lines). Run with:
//   dotnet run -c Release --project bench/Cicerone.TextBench [characters]
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
int chars = args.Length > 0 ? int.Parse(args[0]) : 2000;
var samples = new (string name, string lang, bool rtl, string text)[]
{
    ("Latin", "en", false, "The walk starts on the Old Bridge. Stop at its middle arch: upstream you see the fortress, downstream the river bends towards the lake. "),
    ("Arabic", "ar", true, "تبدأ الجولة على الجسر القديم. توقف عند قوسه الأوسط: ترى القلعة في أعلى النهر، وفي أسفله ينعطف النهر نحو البحيرة. "),
    ("Chinese", "zh", false, "漫步从老桥开始。在中间的桥拱处停下：上游可以看到要塞，下游河流转向湖泊。"),
    ("Mixed", "ar", true, "افتح من 9:00 إلى 19:00 (Orlovac) يوميًا، التذكرة 8 يورو. "),
};
Console.WriteLine($"{"text",-8} {"size",5} {"chars",6} {"shape+layout ms (median / min of 41)",38} {"chars/ms",9} {"vs 100 %",9}");
foreach (var (name, lang, rtl, unit) in samples)
{
  double at100 = 0;
  foreach (float scale in new[] { 1f, 2f })
  {
    var text = string.Concat(Enumerable.Repeat(unit, chars / unit.Length + 1))[..chars];
    // Paragraphs as a page has them, a few hundred characters each.
    text = string.Join("\n", Enumerable.Range(0, (text.Length + 399) / 400).Select(i => text.Substring(i * 400, Math.Min(400, text.Length - i * 400))));
    var graph = new SceneGraph(() => 0, () => 0) { Language = lang, RightToLeft = rtl };
    graph.Display.TextScale = scale;
    var root = new View("bench");
    graph.Attach(root);
    var times = new List<double>();
    for (int run = 0; run < 61; run++)
    {
        var label = root.AddComponent<TextLabel>();
        label.text = new string(text.ToCharArray()); // a new string: no cached shaping
        label.fontSize = 40;
        var sw = Stopwatch.StartNew();
        float h = label.PreferredHeightFor(900);
        sw.Stop();
        if (run >= 20) times.Add(sw.Elapsed.TotalMilliseconds);
        if (h <= 0) throw new Exception("nothing laid out");
    }
    times.Sort();
    double median = times[times.Count / 2];
    if (scale == 1f) at100 = median;
    Console.WriteLine($"{name,-8} {scale * 100,4:0}% {text.Length,6} {median,20:0.000} / {times[0],6:0.000} {text.Length / median,20:0} {median / at100,8:0.00}x");
  }
}
