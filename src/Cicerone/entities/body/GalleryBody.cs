namespace Cicerone;

/// <summary>Body of a gallery page: its pictures.</summary>
public class GalleryBody
{
    [Element("images")] public Images Images;
}
