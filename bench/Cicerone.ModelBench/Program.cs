using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Cicerone;
using Cicerone.Desktop;
using Cicerone.Platform;
using Raylib_cs;

// 3D model benchmarks in the real window (run under Xvfb without a display):
//   1. reading and preparing a GLB until the first frame that shows it, per file;
//   2. the CPU time of a frame while the orbit camera is dragged round the model.
// The files come from the model generator: bench/model3d.sh makes them and runs this.
// usage: Cicerone.ModelBench FILE.glb ...
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
if (args.Length == 0) { Console.Error.WriteLine("usage: Cicerone.ModelBench FILE.glb ..."); return 2; }
ComponentTypes.Register(typeof(RotateCamera3D).Assembly);
if (!DesktopWindow.Open(new WindowSettings { Title = "model bench", Width = 540, Height = 960, VSync = false, TargetFps = 0 }))
{
    Console.Error.WriteLine("no window");
    return 3;
}
var dir = Directory.CreateTempSubdirectory("cicerone-modelbench-").FullName;
Directory.CreateDirectory(Path.Combine(dir, "layouts"));
File.WriteAllText(Path.Combine(dir, "layouts", "bench.xml"), """
    <layout>
      <view name="Main Camera" rect="false" position="0 0 -300">
        <Camera fieldOfView="30" fitShorterSide="true" nearClipPlane="5" farClipPlane="3000"/>
        <RotateCamera3D target="/Orbit Target" distance="300" distanceMin="100" distanceMax="600" xSpeed="0.06" ySpeed="18" yMinLimit="-10" yMaxLimit="80"/>
      </view>
      <view name="Orbit Target" rect="false"/>
      <view name="Light" rect="false"><Light intensity="0.5"/><LightUpdate3D/></view>
    </layout>
    """);
try
{
    Console.WriteLine("file  triangles  read ms  to first frame ms  |  orbit frame ms (mean / p95): scene graph and 3D collection; draw submission (raylib/GL calls); whole frame with the software rasteriser");
    bool warm = false;
    foreach (var file in args)
    {
        if (!warm) { Measure(file, dir, quiet: true); Measure(file, dir, quiet: true); warm = true; } // JIT tiers and shader compile
        Measure(file, dir, quiet: false);
    }
}
finally
{
    DesktopWindow.Close();
    try { Directory.Delete(dir, true); } catch { }
}
return 0;

static void Measure(string file, string dir, bool quiet)
{
    Time.Reset(); Input.Reset(); Device.Reset(); MainThread.Drain();
    var core = new HostCore(new ResourceStore(dir));
    core.Graph.LoadLayoutNow("bench");
    using var host = new DesktopHost(core) { FixedStep = 1f / 60f, InputSource = () => DesktopHost.NoInput };
    for (int i = 0; i < 3; i++) host.Frame();
    var compile = Stopwatch.StartNew();
    host.Renderer.Models.Prepare(); // as the guide does after its first frame
    double compileMs = compile.Elapsed.TotalMilliseconds;

    // Read, build the views and draw the first frame that shows the model.
    var sw = Stopwatch.StartNew();
    var model = ModelFile.Read(file);
    double readMs = sw.Elapsed.TotalMilliseconds;
    var holder = Views.Create("model");
    model.Instantiate(holder);
    host.Frame();
    Rlgl.DrawRenderBatchActive();
    double firstMs = sw.Elapsed.TotalMilliseconds;

    // Orbit: a finger held down and moving 4 pixels a frame.
    var pos = new Vector2(200, 480);
    var scene = new List<double>(); var submit = new List<double>(); var full = new List<double>();
    int w = DesktopWindow.RenderWidth, h = DesktopWindow.RenderHeight;
    for (int i = 0; i < 400; i++)
    {
        pos.X = 200 + (i % 100) * 4;
        var input = new RawInput { mousePosition = pos, mouseDown = i % 100 != 99, keysDown = new HashSet<Key>() };
        var t0 = Stopwatch.GetTimestamp();
        var list = core.Frame(1f / 60f, input);
        var tScene = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        host.Renderer.Render(list, w, h, DesktopWindow.PixelScale);
        var t1 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        var t2 = Stopwatch.GetTimestamp();
        if (i >= 100)
        {
            scene.Add(Stopwatch.GetElapsedTime(t0, tScene).TotalMilliseconds);
            submit.Add(Stopwatch.GetElapsedTime(tScene, t1).TotalMilliseconds);
            full.Add(Stopwatch.GetElapsedTime(t0, t2).TotalMilliseconds);
        }
    }
    if (quiet) return;
    scene.Sort(); submit.Sort(); full.Sort();
    double P95(List<double> l) => l[(int)(l.Count * 0.95)];
    Console.WriteLine($"{Path.GetFileName(file)}  {model.TriangleCount}  {readMs:0.0}  {firstMs:0.0}  |  {scene.Average():0.000} / {P95(scene):0.000}  {submit.Average():0.000} / {P95(submit):0.000}  {full.Average():0.0}  (shader {compileMs:0} ms)");
}
