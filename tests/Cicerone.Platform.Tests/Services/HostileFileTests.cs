using Cicerone.Testing;
using Xunit;

namespace Cicerone.Platform.Tests.Services;

/// <summary>Files in a content folder that are not plain files of a sane size: refused at once, never waited on.</summary>
public class HostileFileTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("cicerone-root-").FullName;
    public void Dispose() { try { Directory.Delete(root, true); } catch { } }

    [Theory]
    [InlineData("data/en/pipe", "text")]
    [InlineData("layouts/pipe", "layout")]
    [InlineData("Prefabs/pipe", "template")]
    [InlineData("img/pipe", "picture")]
    public void A_FIFO_is_refused_without_waiting_for_a_writer(string path, string kind)
    {
        var ext = kind == "picture" ? ".png" : ".xml";
        Hostile.Fifo(Path.Combine(root, path + ext));
        var store = new ResourceStore(root);
        using var log = Log.Capture();
        object result = Hostile.Within(5, () => kind switch
        {
            "text" => (object)store.LoadText(path),
            "layout" => new LayoutReader(store).ReadLayout("pipe"),
            "template" => new LayoutReader(store).ReadTemplate(path),
            _ => Resources.LoadPicture(store, path),
        });
        Assert.Null(result);
        Assert.Contains($"warning: Refused resource path \"{path}\": it is not a regular file", log.Lines);
    }

    [Fact]
    public void A_document_larger_than_the_limit_is_refused_before_it_is_read()
    {
        var file = Path.Combine(root, "data", "big.xml");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Sparse: the size is there without writing it.
        using (var s = File.Create(file)) s.SetLength(ResourceStore.MaxTextBytes + 1);
        using var log = Log.Capture();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(new ResourceStore(root).LoadText("data/big"));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1_000_000, "the file was read");
        Assert.Contains(log.Lines, l => l.Contains("Could not read \"data/big\"") && l.Contains("more than the"));
    }

    [Fact]
    public void RealPath_follows_links_inside_link_targets_to_the_end()
    {
        var outside = Directory.CreateTempSubdirectory("cicerone-outside-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(outside, "sub"));
            Directory.CreateDirectory(Path.Combine(root, "img"));
            Directory.CreateSymbolicLink(Path.Combine(root, "img", "hop"), outside);
            Directory.CreateSymbolicLink(Path.Combine(root, "img", "chain"), "hop/sub");
            Directory.CreateSymbolicLink(Path.Combine(root, "img", "loop"), "loop");
            Assert.Equal(Path.Combine(FileNodes.RealPath(outside), "sub", "secret"), FileNodes.RealPath(Path.Combine(root, "img", "chain", "secret")));
            Assert.Null(FileNodes.RealPath(Path.Combine(root, "img", "loop", "x")));
            Assert.False(FileNodes.IsWithin(root, Path.Combine(root, "img", "chain", "secret")));
        }
        finally { Directory.Delete(outside, true); }
    }
}
