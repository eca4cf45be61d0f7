using System.Text;
using Cicerone.Tests.Support;
using Cicerone.Tools;
using Xunit;

namespace Cicerone.Tests.Tools;

/// <summary>
/// Runs every flow of the repository's flows folder headless on the sample guide. Flows that point
/// the guide at a service ("${server}" in their options) get a stand-in on 127.0.0.1 from the table
/// below, and must have asked it; kiosk flows ("${pinfile}") get an exit PIN file.
/// </summary>
public class SampleFlowTests
{
    static string FlowsDir()
    {
        // Climbs from the test binaries to the folder that holds Cicerone.slnx, so the depth of
        // the build output doesn't matter; null when no parent has it.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Cicerone.slnx"))) return Path.Combine(dir.FullName, "flows");
        return null;
    }

    static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>Hostile directions services: one that never answers, one that sends 100 MB, one that sends entities, one over its limits.</summary>
    static readonly Dictionary<string, LocalHttpServer.Reply> Services = new()
    {
        ["route-service-hangs.yaml"] = new(200, Text("<DirectionsResponse/>"), DelayMs: int.MaxValue),
        ["route-service-huge-answer.yaml"] = new(200, Text("<DirectionsResponse>" + new string(' ', 1024 * 1024 - 20)), "Content-Type: text/xml\r\n", Repeat: 100),
        ["route-service-hostile-xml.yaml"] = new(200, Text("""
            <?xml version="1.0"?>
            <!DOCTYPE DirectionsResponse [
              <!ENTITY file SYSTEM "file:///etc/passwd">
              <!ENTITY a "aaaaaaaaaa"><!ENTITY b "&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;"><!ENTITY c "&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;">
              <!ENTITY d "&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;"><!ENTITY e "&d;&d;&d;&d;&d;&d;&d;&d;&d;&d;"><!ENTITY f "&e;&e;&e;&e;&e;&e;&e;&e;&e;&e;">
            ]>
            <DirectionsResponse><status>OK</status><route><summary>&file;&f;</summary>
            <leg><step><html_instructions>&file;</html_instructions></step></leg>
            <overview_polyline><points>_p~iF~ps|U_ulLnnqC</points></overview_polyline></route></DirectionsResponse>
            """), "Content-Type: text/xml\r\n"),
        ["route-service-busy.yaml"] = new(429, Text("<DirectionsResponse><status>OVER_QUERY_LIMIT</status></DirectionsResponse>"), "Retry-After: 30\r\n"),
    };

    public static IEnumerable<object[]> Flows()
    {
        var dir = FlowsDir();
        var files = dir != null && Directory.Exists(dir) ? Directory.GetFiles(dir, "*.yaml").OrderBy(f => f).ToList() : new List<string>();
        // A missing or empty folder fails here instead of yielding no cases.
        Assert.NotEmpty(files);
        return files.Select(f => new object[] { Path.GetFileName(f) });
    }

    [Theory]
    [MemberData(nameof(Flows))]
    public void SampleFlowPasses(string name)
    {
        var output = new StringWriter();
        var file = Path.Combine(FlowsDir(), name);
        if (File.ReadAllText(file).Contains("${pinfile}"))
        {
            // A kiosk's flow: its exit PIN (2468) as "cicerone kiosk set-pin" stores it.
            var dir = Directory.CreateTempSubdirectory("cicerone-pin-").FullName;
            try
            {
                PinFile.Write(Path.Combine(dir, "kiosk-pin"), "2468");
                Assert.True(FlowCommand.Run(new[] { file, "--set", "pinfile=" + Path.Combine(dir, "kiosk-pin") }, output, TestTools.Host) == 0, output.ToString());
            }
            finally { Directory.Delete(dir, true); }
            return;
        }
        if (!File.ReadAllText(file).Contains("${server}"))
        {
            Assert.True(FlowCommand.Run(new[] { file }, output, TestTools.Host) == 0, output.ToString());
            return;
        }
        Assert.True(Services.TryGetValue(name, out var reply), $"{name} asks for a service; the table of stand-in services has none for it");
        using var server = new LocalHttpServer(_ => reply);
        int code = FlowCommand.Run(new[] { file, "--set", "server=" + server.Address }, output, TestTools.Host);
        Assert.True(code == 0, output.ToString());
        Assert.Contains(server.Paths, p => p.StartsWith("/maps/api/directions/xml?", StringComparison.Ordinal));
    }
}
