using Cicerone.Platform;

namespace Cicerone;

public partial class InfoFinalScene
{
    /// <summary>The template of one paragraph.</summary>
    protected virtual string ParagraphTemplate => "Prefabs/paragraph";

    /// <summary>Builds an image slider with dots on top, then paragraphs with converted markup and tappable pictures.</summary>
    public override void CreateLayout(View parent)
    {
        UpdateHeaderAndFooter();
        ParagraphBuilder.BuildFinal(body, parent, ParagraphTemplate);
    }
}
