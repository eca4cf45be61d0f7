using Cicerone.Platform;

namespace Cicerone;

public partial class InfoFinaldarveloScene
{
    /// <summary>The final paragraph page with its own paragraph template.</summary>
    public override void CreateLayout(View parent)
    {
        UpdateHeaderAndFooter();
        ParagraphBuilder.BuildFinal(body, parent, "Prefabs/paragraph darvelo");
    }
}
