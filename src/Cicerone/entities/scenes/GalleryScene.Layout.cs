using Cicerone.Platform;

namespace Cicerone;

// Stand-in until the gallery builder lands: the loader needs SetImage to exist.
public partial class GalleryScene
{
    /// <summary>Shows the picture with this index.</summary>
    public void SetImage(int index) => Log.Info($"Gallery picture {index}");
}
