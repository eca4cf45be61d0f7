/*
 * Checks what happens as a guide starts: how a ResourceStore falls back from the guide's own
 * folder to the bundled one, and how the start page text picks the first layout and document. The
 * store is tested directly on two content folders, and the start page through a full GuideRun.
 */
using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Xunit;

namespace Cicerone.Tests.Engine;

public class GuideBootTests : IDisposable
{
    readonly ContentFolder content = new();
    readonly ContentFolder bundled = new();

    public void Dispose() { content.Dispose(); bundled.Dispose(); }

    [Fact]
    public void The_bundled_content_stands_in_for_layouts_templates_and_pictures_but_never_for_documents()
    {
        // Goes into the fallback folder only, so whatever resolves below must have come from
        // there.
        bundled.Layout("main").Pictures("ui/Info").Write("Prefabs/Thing.xml", "<template><view name=\"Thing\"/></template>");
        bundled.Settings("en").Page("en", "main", "bundled main");
        content.Settings("en").Page("en", "other", "other");
        var store = new ResourceStore(content.Root).WithFallback(bundled.Root, GuideApp.SharedFolders);

        Assert.NotNull(store.Resolve("layouts/main", ResourceKind.Layout));
        Assert.NotNull(store.Resolve("Prefabs/Thing", ResourceKind.Template));
        Assert.NotNull(store.Resolve("ui/Info", ResourceKind.Picture));
        // The bundled folder does have this page, but documents lie outside the shared folders, so
        // the lookup finds nothing.
        Assert.Null(store.LoadText("data/en/main"));
        Assert.Contains("other", store.LoadText("data/en/other"));

        // The same store now has to prefer the guide's own layout, so an earlier fallback result
        // must not stick.
        content.Layout("main");
        Assert.StartsWith(content.Root, store.Resolve("layouts/main", ResourceKind.Layout));
    }

    [Fact]
    public void A_start_page_opens_the_guide_on_that_page_and_back_returns_to_main()
    {
        content.Settings("en").Page("en", "main", "main").Page("en", "sights", "sights").Layout("main").Layout("list");
        using var run = new GuideRun(content, startPage: "list:sights");
        Assert.Equal(("list", "sights"), (run.Layout, run.Title));
        // Main was not visited before this, yet Back still leads there.
        run.Back();
        Assert.Equal(("main", "main"), (run.Layout, run.Title));
    }

    /// <summary>
    /// Without a colon the text serves as both layout and document; further colons stay in the
    /// document name.
    /// </summary>
    [Theory]
    [InlineData("list:sights", "list", "sights")]
    [InlineData("map 2:map", "map 2", "map")]
    [InlineData("main", "main", "main")]
    [InlineData("info:a:b", "info", "a:b")]
    public void Start_pages_split_at_the_first_colon(string text, string type, string document) =>
        Assert.Equal((type, document), GuideApp.ParseStartPage(text));
}
