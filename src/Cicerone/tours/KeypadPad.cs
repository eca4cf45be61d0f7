using System.Numerics;
using Cicerone.Platform;
using UiButton = Cicerone.Platform.Button;

namespace Cicerone;

/// <summary>
/// The keypad of the keypad page. Its view holds "Info" (children "Prompt", "Display" with the
/// label "Digits", "Message") and "Keys" ("Key 0" to "Key 9", "Key Del", "Key Go"). The digits
/// are the guide's one stop entry (<see cref="Tours.Entry"/>), so keys typed on a keyboard show
/// here too. An unknown number shakes the display and shows the page's answer under it.
/// </summary>
public sealed class KeypadPad : Component
{
    /// <summary>How long the display shakes, in seconds, and how far (canvas units).</summary>
    public float shakeSeconds = 0.45f;
    public float shakeDistance = 28;

    TextLabel digits, message, prompt;
    View display;
    Vector2 displayHome;
    float shakeLeft;
    string shown;

    public bool IsAlive => view != null && view.IsAlive;

    /// <summary>The page's answer to an unknown number (null: the guide's default).</summary>
    public string UnknownText { get; private set; }

    internal void Fill(string promptText, string goText, string unknownText)
    {
        Bind();
        if (prompt != null && !string.IsNullOrWhiteSpace(promptText)) prompt.text = promptText.Trim();
        var go = Label(Named(view, "Key Go"));
        if (go != null && !string.IsNullOrWhiteSpace(goText)) go.text = goText.Trim();
        UnknownText = string.IsNullOrWhiteSpace(unknownText) ? null : unknownText.Trim();
    }

    void Bind()
    {
        if (display != null) return;
        display = Named(view, "Display");
        digits = Label(Named(display, "Digits"));
        message = Label(Named(view, "Message"));
        prompt = Label(Named(view, "Prompt"));
    }

    static View Named(View root, string name) => root?.SelfAndDescendants().FirstOrDefault(v => v.name == name);

    static TextLabel Label(View v) => v?.SelfAndDescendants().Select(d => d.GetComponent<TextLabel>()).FirstOrDefault(t => t != null);

    protected override void Start()
    {
        Bind();
        var entry = Tours.Entry;
        entry.Pad = this;
        for (int i = 0; i <= 9; i++)
        {
            char digit = (char)('0' + i);
            On("Key " + i, _ => Tours.Entry.Type(digit));
        }
        On("Key Del", _ => Tours.Entry.Delete());
        On("Key Go", key => Tours.Entry.Go(key));
        if (display != null) displayHome = display.anchoredPosition;
        ClearMessage();
        Show();
    }

    void On(string name, Action<View> act)
    {
        var key = Named(view, name);
        var button = key?.GetComponent<UiButton>();
        if (button == null) { Log.Warn($"The keypad has no key \"{name}\""); return; }
        button.onClick.AddListener(() => act(key));
    }

    protected override void Update()
    {
        Show();
        if (shakeLeft <= 0 || display == null) return;
        shakeLeft = MathF.Max(0, shakeLeft - Time.unscaledDeltaTime);
        float t = 1 - shakeLeft / MathF.Max(0.01f, shakeSeconds);
        float dx = shakeLeft <= 0 ? 0 : shakeDistance * MathF.Sin(t * MathF.PI * 7) * (1 - t);
        display.anchoredPosition = displayHome + new Vector2(dx, 0);
        Redraw.Request();
    }

    void Show()
    {
        var now = Tours.Entry.Digits;
        if (digits == null || now == shown) return;
        shown = now;
        digits.text = now;
    }

    /// <summary>The display shakes (a key with no room left, go with nothing typed).</summary>
    public void Shake()
    {
        if (display == null) return;
        if (shakeLeft <= 0) displayHome = display.anchoredPosition;
        shakeLeft = shakeSeconds;
        Redraw.Request();
    }

    /// <summary>An unknown number: the display shakes and the message says so.</summary>
    public void Refuse(string text)
    {
        Shake();
        if (message == null) return;
        message.text = text;
        message.view.SetActive(true);
    }

    public void ClearMessage()
    {
        if (message == null || message.text.Length == 0) return;
        message.text = "";
    }

    protected override void OnDestroy()
    {
        if (Tours.Entry.Pad == this) Tours.Entry.Pad = null;
    }
}
