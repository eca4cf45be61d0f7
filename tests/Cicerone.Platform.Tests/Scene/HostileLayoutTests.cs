/*
 * Gives LayoutReader templates that lead back to themselves, a very long template chain and
 * documents with up to a million nested elements. Each must end in a LayoutException, with the
 * reading wrapped in Hostile.Within. Template nesting and element nesting are held to separate
 * limits, MaxViewDepth and MaxElementDepth, so each has its own test.
 */
using Cicerone.Testing;
using Xunit;

namespace Cicerone.Platform.Tests.Scene;

/// <summary>Templates that contain themselves and documents nested without end: a layout error naming file and line, at once.</summary>
public class HostileLayoutTests : IDisposable
{
    readonly ContentFolder content = new();
    public void Dispose() => content.Dispose();

    public static TheoryData<string, string, string, int, string> Cycles => new()
    {
        { "itself", "<template>\n  <view name=\"Tile\">\n    <view template=\"Prefabs/Tile\"/>\n  </view>\n</template>", null, 3, "template \"Prefabs/Tile\" contains itself (Tile → Tile)" },
        { "its root", "<template>\n  <view name=\"Tile\" template=\"Prefabs/Tile\"/>\n</template>", null, 2, "contains itself (Tile → Tile)" },
        { "each other", "<template>\n  <view name=\"Tile\">\n    <view template=\"Prefabs/Other\"/>\n  </view>\n</template>",
          "<template>\n  <view name=\"Other\">\n    <view/>\n    <view template=\"Prefabs/Tile\"/>\n  </view>\n</template>", 3, "contains itself (Tile → Other → Tile)" },
    };

    [Theory]
    [MemberData(nameof(Cycles))]
    public void A_template_cycle_is_a_layout_error_with_file_and_line(string name, string tile, string other, int line, string problem)
    {
        content.Write("Prefabs/Tile.xml", tile);
        if (other != null) content.Write("Prefabs/Other.xml", other);
        content.Layout("t", "<view name=\"Canvas\">\n  <view template=\"Prefabs/Tile\"/>\n</view>");
        // One reader serves both reads below, so the failed template read must not keep the layout
        // read from finding the cycle again.
        var reader = new LayoutReader(content.Store);

        var e = Assert.Throws<LayoutException>(() => Hostile.Within(10, () => reader.ReadTemplate("Prefabs/Tile")));
        Assert.EndsWith("Tile.xml", e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Message);
        var inLayout = Assert.Throws<LayoutException>(() => Hostile.Within(10, () => reader.ReadLayout("t")));
        // Read through a layout, the same cycle is blamed on the layout file that uses the
        // template, not on Tile.xml.
        Assert.EndsWith("t.xml", inLayout.File);
        Assert.Contains("contains itself", inLayout.Message);
    }

    [Fact]
    public void Templates_nested_in_templates_count_towards_one_depth_limit()
    {
        // A chain of 300 templates, each holding the next: no cycle, but deeper than any layout may be.
        for (int i = 0; i < 300; i++)
            content.Write($"Prefabs/T{i}.xml", i == 299 ? "<template><view/></template>" : $"<template><view template=\"Prefabs/T{i + 1}\"/></template>");
        // T0 leads through T1 and so on to T299, which holds a plain view. No name comes up twice,
        // so the cycle check cannot stop this; only a depth carried across template files can.
        var e = Assert.Throws<LayoutException>(() => Hostile.Within(10, () => new LayoutReader(content.Store).ReadTemplate("Prefabs/T0")));
        Assert.Contains($"nested deeper than {LayoutReader.MaxViewDepth} levels", e.Message);
    }

    [Theory]
    [InlineData(100_000)]
    [InlineData(1_000_000)]
    public void A_deeply_nested_document_is_refused_while_it_is_read(int depth)
    {
        // Recursing once per element could exhaust the stack here, and .NET ends the process on a
        // stack overflow without letting it be caught. The limit therefore has to act during
        // reading.
        content.Layout("deep", string.Concat(Enumerable.Repeat("<view>", depth)) + string.Concat(Enumerable.Repeat("</view>", depth)));
        var e = Assert.Throws<LayoutException>(() => Hostile.Within(10, () => new LayoutReader(content.Store).ReadLayout("deep")));
        Assert.Contains($"nested deeper than {LayoutReader.MaxElementDepth} levels", e.Message);
        Assert.Equal(2, e.Line);
    }
}
