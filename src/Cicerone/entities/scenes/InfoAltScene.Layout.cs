using Cicerone.Platform;

namespace Cicerone;

public partial class InfoAltScene
{
    /// <summary>Builds a run of paragraphs: texts as written, pictures with captions, nothing tappable.</summary>
    public override void CreateLayout(View parent)
    {
        UpdateHeaderAndFooter();
        foreach (var p in body?.PList?.P ?? new List<P>())
            ParagraphBuilder.Add("Prefabs/paragraph", p, parent, p?.Text, final: false);
    }
}
