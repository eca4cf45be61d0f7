namespace Cicerone;

/// <summary>The gallery page. The zoom limits keep their initial values when the document omits them.</summary>
public partial class GalleryScene : Scene
{
    [Element("body")] public GalleryBody body;
    [Element("maxZoom")] public float maxZoom = 8;
    [Element("minZoom")] public float minZoom = 1;
}
