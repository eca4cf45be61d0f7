using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// The keypad page: a large number pad on which the visitor types the stop number printed on a label.
/// Its document gives the page's texts in its language: the prompt over the display, the go key's
/// label and the answer to a number no page carries ("{0}" stands for the number).
/// </summary>
public sealed class KeypadScene : Scene
{
    /// <summary>The keypad document the guide's own answers read their texts from.</summary>
    public const string DefaultDocument = "keypad";

    [Element("body")] public KeypadBody body;

    public override void CreateLayout(View parent)
    {
        UpdateHeaderAndFooter();
        var pad = Views.FindComponent<KeypadPad>();
        if (pad == null)
        {
            Log.Warn($"The layout \"{Layouts.CurrentName}\" has no KeypadPad; the keypad cannot be used");
            return;
        }
        pad.Fill(body?.prompt, body?.go, body?.unknown);
    }
}

/// <summary>Texts of the keypad page.</summary>
public sealed class KeypadBody
{
    [Element("prompt")] public string prompt;
    [Element("go")] public string go;
    [Element("unknown")] public string unknown;
}
