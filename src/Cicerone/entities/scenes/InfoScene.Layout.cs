using Cicerone.Platform;

namespace Cicerone;

public partial class InfoScene
{
    /// <summary>
    /// Builds the info page: title, converted body text, and one slider page and one dot per image.
    /// <paramref name="parent"/> is the pager's content view. Back from the gallery the pager starts
    /// on the picture the gallery showed last.
    /// </summary>
    public override void CreateLayout(View parent)
    {
        UpdateHeaderAndFooter();
        SliderBuilder.SetStartingPage(Views.Find("Image Slider")?.GetComponent<SnapPager>(), body?.Images?.Image?.Count ?? 0);
        PageViews.SetText(Views.Find("ContentTitle"), body?.title);
        PageViews.SetText(Views.Find("ContentText"), BBCodeHelper.BBCodeToRTF(body?.content));
        SliderBuilder.AddPages(body?.Images?.Image, parent);
        PageViews.EnsureSoundCarrier();
    }
}
