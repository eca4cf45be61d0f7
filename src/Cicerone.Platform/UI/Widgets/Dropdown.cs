namespace Cicerone.Platform;

/// <summary>
/// A drop-down choice: shows the chosen option's text; a tap opens a scrollable list of the options
/// over the page; choosing one sets <see cref="value"/> and fires <see cref="onValueChanged"/>.
/// </summary>
public class Dropdown : Component
{
    public List<string> options = new();
    public UiEvent<int> onValueChanged = new();
    /// <summary>The label that shows the chosen option.</summary>
    public TextLabel captionText;
    int current;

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
        if (captionText != null) captionText.text = current < options.Count ? options[current] : "";
    }

    public bool IsOpen { get; protected set; }
}
