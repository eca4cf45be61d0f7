/*
 * Opens a page with a picture slider or gallery, finds its slider in the accessibility model and
 * sets values on it as a screen reader would. Each case checks the answer of SetValue first, then
 * lets the host come to rest and builds the model again, because the new position and name are
 * read from a fresh snapshot. Finite requests are rounded and clamped to the range, while NaN and
 * infinity are refused.
 */
using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Cicerone.Tests.Pages;
using Xunit;

namespace Cicerone.Tests.Accessibility;

/// <summary>The picture slider and the gallery as sliders with a value a screen reader reads and sets.</summary>
public class SliderValueTests : IClassFixture<SampleGuideCopy>
{
    readonly SampleGuideCopy guide;
    public SliderValueTests(SampleGuideCopy guide) => this.guide = guide;

    /// <summary>What a client asks for, and the picture (from 1) it ends on; 0: the request is refused and nothing moves.</summary>
    [Theory]
    [InlineData("infoFinal:oldtown", 3, 3)]
    [InlineData("infoFinal:oldtown", 2.6, 3)]
    [InlineData("infoFinal:oldtown", 1e308, 6)]
    [InlineData("infoFinal:oldtown", -1e308, 1)]
    [InlineData("infoFinal:oldtown", double.NaN, 0)]
    [InlineData("infoFinal:oldtown", double.PositiveInfinity, 0)]
    [InlineData("gallery:oldtownGallery", 2, 2)]
    [InlineData("gallery:oldtownGallery", 1e308, -1)]
    [InlineData("gallery:oldtownGallery", double.NaN, 0)]
    public void Setting_the_value_turns_to_that_picture_within_the_range(string page, double wanted, int expected)
    {
        using var run = guide.Open(page);
        var model = new AccessibilityModel(run.Host.Graph, new AccessibleWords());
        // The slider's id is kept from this first build and must still find the same item after
        // the picture has turned.
        var slider = model.Build().All().First(i => i.Role == AccessibleRole.Slider);
        var range = Assert.NotNull(slider.Value);
        Assert.Equal((1.0, 1.0, 1.0, true), (range.Current, range.Minimum, range.Step, range.IsPosition));
        Assert.True(range.Maximum >= 3, $"{page} has {range.Maximum} pictures");
        Assert.Equal($"picture 1 of {range.Maximum}", slider.Name);
        // An expected -1 stands for the last picture, whose number is read from the slider: 1e308
        // on a gallery of n pictures must end on n.
        if (expected == -1) expected = (int)range.Maximum;

        Assert.Equal(expected != 0, model.SetValue(slider.Id, wanted));
        run.Host.RunUntilStable(120);
        var after = model.Build().Find(slider.Id);
        // A refused request must leave the slider on picture 1, where it was checked to start.
        int shown = expected == 0 ? 1 : expected;
        Assert.Equal(shown, after.Value?.Current);
        Assert.Equal($"picture {shown} of {range.Maximum}", after.Name);
        if (page.StartsWith("gallery")) Assert.StartsWith($"{shown}/", run.Find("CountText").GetComponent<TextLabel>().text);
    }

    [Fact]
    public void Only_sliders_take_a_value()
    {
        using var run = guide.Open("infoFinal:oldtown");
        var model = new AccessibilityModel(run.Host.Graph, new AccessibleWords());
        var s = model.Build();
        var back = s.All().First(i => i.Role == AccessibleRole.PushButton);
        Assert.Null(back.Value);
        Assert.False(model.SetValue(back.Id, 1));
        // An id that belongs to no item is answered with false, not with an exception.
        Assert.False(model.SetValue(987654321, 1));
    }
}
