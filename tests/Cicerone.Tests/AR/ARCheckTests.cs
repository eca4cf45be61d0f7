/*
 * Runs ARLayoutCheck over a layout written with known faults and over the bundled one, which must
 * have none. The faulty layout goes into a temporary content folder that a ResourceStore reads
 * with the bundled content as fallback, and the findings are compared by severity and exact text.
 */
using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Cicerone.Tools;
using Xunit;

namespace Cicerone.Tests.AR;

public class ARCheckTests
{
    [Fact]
    public void CheckFindsTheFaultsOfAnARLayout()
    {
        using var content = new ContentFolder();
        content.Pictures("img/poster");
        // Two targets share a name and the second has no picture; one clip is missing, one surface
        // sits outside a target, the button has no ARBox, and no ARCamera exists. That makes six
        // findings.
        content.Write("layouts/AR.xml", """
            <layout>
              <view name="Canvas">
                <Canvas/>
                <view name="a"><ImageTarget targetName="same" picture="img/poster"/>
                  <view name="Video"><ARVideoSurface video="video/missing"/></view>
                  <view name="Button"><VideoBtn VideoUrl="http://example.org/film.mp4"/></view>
                </view>
                <view name="b"><ImageTarget targetName="same"/></view>
                <view name="Stray"><ARVideoSurface video="https://example.org/a.mp4"/></view>
              </view>
            </layout>
            """);
        var store = new ResourceStore(content.Root).WithFallback(GuideOptions.BundledContentDir, GuideApp.SharedFolders);
        // Tuples compare by value, so Contains checks flag and text together. Only the button
        // finding has Error false.
        var messages = ARLayoutCheck.Check(store).Select(f => (f.Error, f.Message)).ToList();
        Assert.Contains((true, "the AR layout has no ARCamera: the page shows no camera picture"), messages);
        Assert.Contains((true, "AR target name \"same\" is used 2 times; a sighting finds only one of them"), messages);
        Assert.Contains((true, "AR target \"same\" has no picture"), messages);
        Assert.Contains((true, "video surface \"Video\": no video clip \"video/missing\""), messages);
        Assert.Contains((true, "video surface \"Stray\" is not directly under an ImageTarget; it is never shown"), messages);
        Assert.Contains((false, "video button \"Button\" has no ARBox collider; taps never reach it"), messages);
        // The exact count rules out extra findings, for instance one about the web address on
        // Stray or on the button.
        Assert.Equal(6, messages.Count);
    }

    [Fact]
    public void BundledARLayoutIsClean() =>
        Assert.Empty(ARLayoutCheck.Check(GuideApp.CreateStore(new GuideOptions())));
}
