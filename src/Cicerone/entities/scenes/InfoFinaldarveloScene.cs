namespace Cicerone;

/// <summary>The final paragraph page in the alternative paragraph style: the same page, its own paragraph template.</summary>
public class InfoFinaldarveloScene : InfoFinalScene
{
    protected override string ParagraphTemplate => "Prefabs/paragraph darvelo";
}
