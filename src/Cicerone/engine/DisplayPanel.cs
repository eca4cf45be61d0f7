using Cicerone.Platform;
using UiButton = Cicerone.Platform.Button;
using UiImage = Cicerone.Platform.Image;

namespace Cicerone;

/// <summary>
/// The visitor's display choices over the page ("Prefabs/DisplayPanel", opened by the action word
/// "display"): text size 100, 150 or 200 %, standard or high contrast, full or reduced motion, each
/// applied at once and stored (<see cref="VisitorDisplay"/>). The chosen one of each row is marked.
/// Closed by its button, by back, or by a page change; from the keyboard the focus moves into it as it
/// opens and back to what opened it as it closes.
/// </summary>
public sealed class DisplayPanel : Component, IKeyHandler
{
    public const string TemplatePath = "Prefabs/DisplayPanel";
    static readonly Color Ink = new(0.15f, 0.16f, 0.19f, 1), Other = new(0.91f, 0.89f, 0.84f, 1);

    /// <summary>The chosen choice wears the bars' colour (black in high contrast) with white text; the others dark text on a light ground.</summary>
    static Color Chosen => SettingsLoader.CurrentTheme?.foreground ?? new Color(0.12f, 0.37f, 0.39f, 1);

    View card, content;

    /// <summary>Opens the panel over the page shown (once; a second call leaves the open one).</summary>
    public static View Open()
    {
        var open = Views.FindComponent<DisplayPanel>();
        if (open != null) return open.view;
        var panel = Views.Instantiate(TemplatePath);
        if (panel == null) { Log.Error($"The display panel \"{TemplatePath}\" is missing or broken"); return null; }
        var canvas = Views.Find("Canvas");
        if (canvas != null) panel.SetParent(canvas, worldPositionStays: false);
        panel.AddComponent<DisplayPanel>();
        panel.AddComponent<FocusScope>();
        return panel;
    }

    protected override void Awake()
    {
        card = Part("Card");
        content = Part("Content");
        var scroll = card?.GetComponent<ScrollView>();
        if (scroll != null) scroll.content = content;
        var words = DisplayWords.For(LoadData.language);
        Say("Title", words.Title);
        Say("Text size caption", words.TextSize);
        Say("Contrast caption", words.Contrast);
        Say("Standard caption", words.Standard);
        Say("High caption", words.High);
        Say("Motion caption", words.Motion);
        Say("Full caption", words.Full);
        Say("Reduced caption", words.Reduced);
        Say("Close caption", words.Close);
        var display = view.Graph.Display;
        foreach (var size in VisitorDisplay.TextSizes)
        {
            int s = size;
            Say($"{s} caption", $"{s} %");
            On($"{s}", () => VisitorDisplay.ChooseTextSize(display, s));
        }
        On("Standard", () => { VisitorDisplay.ChooseHighContrast(display, false); SettingsLoader.PaintTheme(); });
        On("High", () => { VisitorDisplay.ChooseHighContrast(display, true); SettingsLoader.PaintTheme(); });
        On("Full", () => VisitorDisplay.ChooseReduceMotion(display, false));
        On("Reduced", () => VisitorDisplay.ChooseReduceMotion(display, true));
        On("Close", Close);
    }

    public void Close() { if (view != null && view.IsAlive) Views.Destroy(view); }

    /// <summary>Back closes the panel rather than the page under it.</summary>
    public bool OnKey(Key key, KeyModifiers modifiers, FocusItem focused)
    {
        if (key != Key.Escape) return false;
        Close();
        return true;
    }

    protected override void LateUpdate()
    {
        var display = view.Graph.Display;
        int percent = VisitorDisplay.TextSizePercent(display);
        foreach (var size in VisitorDisplay.TextSizes) Mark($"{size}", size == percent);
        Mark("Standard", !display.HighContrast);
        Mark("High", display.HighContrast);
        Mark("Full", !display.ReduceMotion);
        Mark("Reduced", display.ReduceMotion);
        // As tall as its text, at most the screen's height less a margin; beyond that it scrolls.
        if (card != null && content != null)
        {
            float room = view.rect.height - 64;
            float want = Math.Min(content.rect.height, Math.Max(200, room));
            if (Math.Abs(card.sizeDelta.Y - want) > 0.5f) card.sizeDelta = new System.Numerics.Vector2(card.sizeDelta.X, want);
        }
    }

    View Part(string name) => view.SelfAndDescendants().FirstOrDefault(v => v.name == name);

    void Say(string name, string text)
    {
        var label = Part(name)?.GetComponent<TextLabel>();
        if (label != null) label.text = text;
    }

    void On(string name, Action action) => Part(name)?.GetComponent<UiButton>()?.onClick.AddListener(action);

    void Mark(string name, bool chosen)
    {
        var button = Part(name);
        var image = button?.GetComponent<UiImage>();
        var colour = chosen ? Chosen : Other;
        if (image != null && image.color != colour) image.color = colour;
        var label = button?.GetChild(0)?.GetComponent<TextLabel>();
        var ink = chosen ? Color.White : Ink;
        if (label != null && label.color != ink) label.color = ink;
    }
}
