using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// A drop-down choice: shows the chosen option's text; a tap opens a scrollable list of the options
/// over the page (on a canvas of its own above every other); choosing one sets <see cref="value"/>
/// and fires <see cref="onValueChanged"/> when it changed; a tap outside the list closes it.
/// The dropdown draws a chevron at its right edge in its colour; its background is the view's image.
/// </summary>
public class Dropdown : Graphic, IPointerClickHandler, IKeyHandler
{
    public List<string> options = new();
    public UiEvent<int> onValueChanged = new();
    /// <summary>The label that shows the chosen option.</summary>
    public TextLabel captionText;
    public bool interactable = true;
    /// <summary>Height of one option row in canvas units.</summary>
    public float itemHeight = 110f;
    /// <summary>Tallest the open list may be, in canvas units (it scrolls beyond).</summary>
    public float listMaxHeight = 660f;
    public float itemFontSize = 40f;
    public Color listColor = Color.White;
    public Color itemTextColor = new(0.13f, 0.15f, 0.18f, 1f);
    public Color selectedColor = new(0.18f, 0.49f, 0.96f, 0.14f);
    /// <summary>The part of the screen a list beside the dropdown may cover (the page between its bars); the whole screen when not set.</summary>
    public View listArea;
    /// <summary>Fewest option rows a list beside the dropdown shows; with less room it opens as a sheet.</summary>
    public int minRowsBeside = 3;
    /// <summary>Widest a sheet is, in canvas units (centred); 0 for the screen's width.</summary>
    public float sheetMaxWidth = 1000;
    /// <summary>Title shown at the head of a sheet (what is being chosen); none when empty.</summary>
    public string sheetTitle = "";
    int current;
    DropdownList list;

    public Dropdown() { color = new Color(0.35f, 0.38f, 0.43f, 1f); }

    public int value
    {
        get => current;
        set
        {
            int v = options.Count == 0 ? 0 : Math.Clamp(value, 0, options.Count - 1);
            if (v == current) { RefreshShownValue(); return; }
            current = v;
            RefreshShownValue();
            onValueChanged.Invoke(current);
        }
    }

    public void SetValueWithoutNotify(int v)
    {
        current = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        RefreshShownValue();
    }

    public void ClearOptions() { options.Clear(); current = 0; RefreshShownValue(); }
    public void AddOptions(IEnumerable<string> texts) { options.AddRange(texts); RefreshShownValue(); }

    public void RefreshShownValue()
    {
        if (captionText != null) captionText.text = current < options.Count ? options[current] ?? "" : "";
    }

    public bool IsOpen { get; protected set; }

    /// <summary>The root of the open list (its own canvas), or null while closed.</summary>
    public View ListRoot => list?.Root;

    /// <summary>The option rows of the open list, in option order.</summary>
    public IReadOnlyList<View> OptionViews => list?.Items ?? (IReadOnlyList<View>)Array.Empty<View>();

    /// <summary>How the open list was placed (meaningless while closed).</summary>
    public DropdownListMode ListMode => list?.Mode ?? DropdownListMode.Below;

    protected internal override void Start() => RefreshShownValue();
    protected internal override void OnDisable() => Hide();
    protected internal override void OnDestroy() => Hide();

    public void OnPointerClick(PointerEventData e)
    {
        if (!interactable || !ActiveAndEnabled) return;
        if (IsOpen) Hide(); else Show();
    }

    /// <summary>Opens the option list below the dropdown, above it, or as a sheet, where it fits (<see cref="DropdownPlacement"/>).</summary>
    public void Show()
    {
        if (IsOpen || view?.Graph == null || options.Count == 0) return;
        list = DropdownList.Open(this);
        IsOpen = list != null;
    }

    public void Hide()
    {
        if (list == null) { IsOpen = false; return; }
        var l = list;
        list = null;
        IsOpen = false;
        l.Close();
    }

    /// <summary>Escape closes the open list (and the focus goes back to the dropdown) rather than the page.</summary>
    public bool OnKey(Key key, KeyModifiers modifiers, FocusItem focused)
    {
        if (key != Key.Escape || !IsOpen) return false;
        Hide();
        return true;
    }

    internal void Choose(int index)
    {
        Hide();
        value = index;
    }

    public override void Draw(DrawContext ctx, Rect r)
    {
        // chevron at the right edge
        var c = Tinted(ctx);
        if (!interactable) c = c.WithAlpha(c.a * 0.5f);
        float size = MathF.Min(r.height * 0.22f, 18f);
        float cx = r.xMax - MathF.Min(r.height * 0.5f, 50f), cy = r.y + r.height / 2;
        float thick = MathF.Max(3f, size * 0.3f);
        float dir = IsOpen ? -1 : 1;
        DrawShapes.Line(ctx, new Vector2(cx - size, cy + dir * size * 0.5f), new Vector2(cx, cy - dir * size * 0.5f), thick, c);
        DrawShapes.Line(ctx, new Vector2(cx, cy - dir * size * 0.5f), new Vector2(cx + size, cy + dir * size * 0.5f), thick, c);
    }
}
