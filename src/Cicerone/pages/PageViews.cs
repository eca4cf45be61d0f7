using Cicerone.Platform;
using UiImage = Cicerone.Platform.Image;

namespace Cicerone;

/// <summary>Small view helpers the page builders share: template parts by position, pictures, texts, theme colours.</summary>
internal static class PageViews
{
    /// <summary>Instantiates a template as the last child of <paramref name="parent"/> at local scale 1; null when the template is missing.</summary>
    public static View Add(string template, View parent)
    {
        var v = Views.Instantiate(template, parent);
        if (v != null) v.localScale = System.Numerics.Vector3.One;
        return v;
    }

    public static void SetText(View v, string text)
    {
        var label = v?.GetComponent<TextLabel>();
        if (label != null) label.text = text ?? "";
    }

    /// <summary>Shows the picture at <paramref name="path"/> (nothing when the path names none) on the view's image.</summary>
    public static UiImage SetPicture(View v, string path)
    {
        var image = v?.GetComponent<UiImage>();
        if (image != null)
        {
            image.picture = string.IsNullOrEmpty(path) ? null : Resources.LoadPicture(path);
            image.mirrorInRightToLeft = PointsAWay(path);
        }
        return image;
    }

    /// <summary>
    /// True for the icons that point a way (back, the list and gallery arrows): on a right-to-left
    /// page they turn with the page; every other picture keeps its own orientation.
    /// </summary>
    public static bool PointsAWay(string path) => path is "ui/Back" or "ui/ListArrow";

    public static void Hide(View v) => v?.SetActive(false);

    // Theme colours for views built after the theme pass; a colour the settings leave out falls
    // back to the layouts' own bar colour and white, so that lit and unlit dots still differ on
    // the slider's light pill.
    public static Color Foreground => SettingsLoader.CurrentTheme?.foreground ?? new Color(0x1F / 255f, 0x5F / 255f, 0x8B / 255f, 1);
    public static Color Background => SettingsLoader.CurrentTheme?.background ?? new Color(1, 1, 1, 1);

    public static void Paint(View v, Color c)
    {
        var image = v?.GetComponent<UiImage>();
        if (image != null) image.color = c;
    }

    /// <summary>Creates the sound carrier at the top level of the layout when there is none.</summary>
    public static void EnsureSoundCarrier()
    {
        if (Views.Find("Sound") == null) Views.Create("Sound");
    }
}
