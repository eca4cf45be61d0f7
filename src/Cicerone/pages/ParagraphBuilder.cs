using Cicerone.Platform;
using UiButton = Cicerone.Platform.Button;

namespace Cicerone;

/// <summary>
/// The paragraph pages: each paragraph is a template with three children (text label, picture,
/// caption); parts a paragraph does not have are hidden.
/// </summary>
internal static class ParagraphBuilder
{
    /// <summary>The final pages: slider and dots when there are images (else the slider is hidden), then the paragraphs.</summary>
    public static void BuildFinal(InfoFinalBody body, View parent, string template)
    {
        PageViews.EnsureSoundCarrier();
        var images = body?.Images?.Image;
        var slider = Views.Find("Image Slider");
        if (images != null && images.Count > 0)
        {
            SliderBuilder.SetStartingPage(slider?.GetComponent<SnapPager>(), images.Count);
            // The pager's content view is the first child of its first child (the viewport).
            var content = slider?.GetChild(0)?.GetChild(0);
            if (content != null) SliderBuilder.AddPages(images, content);
        }
        else PageViews.Hide(slider);
        foreach (var p in body?.PList?.P ?? new List<P>())
            Add(template, p, parent, BBCodeHelper.BBCodeToRTF(p?.Text), final: true);
    }

    /// <summary>
    /// One paragraph. On the final pages the text is rich text and the picture is tappable; on the
    /// plain page the same template shows the text exactly as written.
    /// </summary>
    public static View Add(string template, P p, View parent, string text, bool final)
    {
        if (p == null) return null;
        var paragraph = PageViews.Add(template, parent);
        if (paragraph == null) return null;
        var label = paragraph.GetChild(0);
        if (string.IsNullOrEmpty(text)) PageViews.Hide(label);
        else PageViews.SetText(label, text);
        var labelComponent = label?.GetComponent<TextLabel>();
        if (labelComponent != null) labelComponent.richText = final;
        var picture = paragraph.GetChild(1);
        var caption = paragraph.GetChild(2);
        var image = p.Image;
        if (image == null || string.IsNullOrEmpty(image.Icon))
        {
            PageViews.Hide(picture);
            PageViews.Hide(caption);
            return paragraph;
        }
        PageViews.SetPicture(picture, image.Icon);
        if (final && picture != null)
        {
            var button = picture.GetComponent<UiButton>() ?? picture.AddComponent<UiButton>();
            button.onClick.AddListener(() => OnPictureTap(image, picture));
        }
        if (string.IsNullOrEmpty(image.Description)) PageViews.Hide(caption);
        else PageViews.SetText(caption, image.Description);
        return paragraph;
    }

    /// <summary>A paragraph picture opens its action at its own gallery position, when it has one.</summary>
    static void OnPictureTap(Image image, View picture)
    {
        float sliderY = Views.Find("slider")?.position.Y ?? 0;
        if (image.Index.HasValue) LoadData.imageIndex = image.Index.Value;
        LoadData.ChangeScene(image.Action, image.Data, picture, sliderY);
    }
}
