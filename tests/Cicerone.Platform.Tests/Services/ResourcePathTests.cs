using Cicerone.Platform;
using Xunit;

namespace Cicerone.Platform.Tests.Services;

/// <summary>Resource paths stay inside their root folder, whatever a document asks for.</summary>
public class ResourcePathTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("cicerone-root-").FullName;
    readonly string outside = Directory.CreateTempSubdirectory("cicerone-outside-").FullName;

    public ResourcePathTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "img"));
        File.WriteAllText(Path.Combine(root, "img", "inside.txt"), "inside");
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "secret");
        File.CreateSymbolicLink(Path.Combine(root, "img", "link.txt"), Path.Combine(outside, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(root, "away"), outside);
        // Two links in a row: "hop" leads outside, "chain" into "hop" (img/chain -> hop/sub).
        Directory.CreateDirectory(Path.Combine(outside, "sub"));
        File.WriteAllText(Path.Combine(outside, "sub", "secret.txt"), "secret");
        Directory.CreateSymbolicLink(Path.Combine(root, "img", "hop"), outside);
        Directory.CreateSymbolicLink(Path.Combine(root, "img", "chain"), "hop/sub");
    }

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch { }
        try { Directory.Delete(outside, true); } catch { }
    }

    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("img/../../x")]
    [InlineData("img/..")]
    [InlineData("..\\..\\etc\\passwd")]
    [InlineData("C:/Windows/win")]
    [InlineData("img/\0inside")]
    [InlineData("img/inside\0.png")]
    [InlineData("img/link")]
    [InlineData("away/secret")]
    [InlineData("img/chain/secret")]
    public void Paths_that_leave_the_root_are_refused_with_a_log_line(string path)
    {
        using var log = Log.Capture();
        var store = new ResourceStore(root);
        Assert.Null(store.LoadText(path));
        Assert.Contains(log.Lines, l => l.StartsWith("warning: Refused resource path"));
    }

    [Fact]
    public void A_plain_path_inside_the_root_is_served() =>
        Assert.Equal("inside", new ResourceStore(root).LoadText("img/inside"));
}
