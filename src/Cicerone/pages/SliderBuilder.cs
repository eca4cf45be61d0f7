using Cicerone.Platform;
using UiButton = Cicerone.Platform.Button;

namespace Cicerone;

/// <summary>The image slider of the info-type pages: its pages, their dots and the page it starts on.</summary>
internal static class SliderBuilder
{
    static readonly AccessibleWords words = new();

    /// <summary>
    /// Back from the gallery the slider starts on the gallery's picture, once; otherwise on the first.
    /// A gallery opened from a paragraph picture may hold more pictures than the slider has pages, so
    /// the position is wrapped onto the slider's <paramref name="pageCount"/> pages.
    /// </summary>
    public static void SetStartingPage(SnapPager pager, int pageCount)
    {
        if (pager == null) return;
        if (LoadData.backFromGallery)
        {
            int i = LoadData.imageIndex;
            pager.startingIndex = pageCount > 0 ? (i % pageCount + pageCount) % pageCount : 0;
            LoadData.backFromGallery = false;
        }
        else pager.startingIndex = 0;
    }

    /// <summary>One "Prefabs/Slider Element" under <paramref name="content"/> and one "Prefabs/Dot Image" under "Dots" per image.</summary>
    public static void AddPages(IEnumerable<Image> images, View content)
    {
        if (images == null) return;
        var list = images.Where(i => i != null).ToList();
        for (int n = 0; n < list.Count; n++)
        {
            var image = list[n];
            var element = PageViews.Add("Prefabs/Slider Element", content);
            if (element != null)
            {
                PageViews.SetPicture(element, image.Icon);
                // A screen reader names the picture by its description, else by where it stands.
                var text = AccessibleText.OfPicture(image.Description);
                element.AddComponent<Accessible>().label = text.Length == 0 ? words.Position(n + 1, list.Count, LoadData.language) : text;
                string action = image.Action, data = image.Data;
                var caller = element;
                element.GetComponent<UiButton>()?.onClick.AddListener(() => LoadData.ChangeScene(action, data, caller, 0));
            }
            var dots = Views.Find("Dots");
            if (dots == null) continue;
            PageViews.Paint(PageViews.Add("Prefabs/Dot Image", dots), PageViews.Background);
        }
    }
}
