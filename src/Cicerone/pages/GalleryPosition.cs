using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// The gallery's stage as a screen reader sees it: a slider whose value is the picture shown (from
/// 1), named "picture 2 of 5" and holding the picture named by its description. Setting the value
/// turns to that picture as the arrows would.
/// </summary>
public sealed class GalleryPosition : Component, IAccessibleValue
{
    public GalleryScene scene;

    public AccessibleValue? Value
    {
        get
        {
            int count = scene?.PictureCount ?? 0;
            if (count == 0) return null;
            return new AccessibleValue(Math.Clamp(LoadData.imageIndex, 0, count - 1) + 1, 1, count, 1, IsPosition: true);
        }
    }

    public void SetValue(double value)
    {
        int count = scene?.PictureCount ?? 0;
        if (count > 0) scene.ShowPicture((int)Math.Clamp(Math.Round(value), 1, count) - 1);
    }
}
