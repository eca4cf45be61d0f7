namespace Cicerone.Platform;

/// <summary>
/// A horizontal slider over 0..<see cref="maxValue"/> (or minValue..maxValue). The value is clamped
/// into the range; <see cref="onValueChanged"/> fires on every change, also when code sets it.
/// A tap on the track moves the value there; dragging the handle moves it continuously.
/// </summary>
public class Slider : Component
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public UiEvent<float> onValueChanged = new();
    /// <summary>The filled part of the track (its width follows the value).</summary>
    public View fillRect;
    /// <summary>The handle (its horizontal place follows the value).</summary>
    public View handleRect;
    float current;

    public float value
    {
        get => current;
        set => Set(value, notify: true);
    }

    public float normalizedValue
    {
        get => maxValue > minValue ? (current - minValue) / (maxValue - minValue) : 0f;
        set => this.value = minValue + (maxValue - minValue) * Math.Clamp(value, 0, 1);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) v = minValue;
        v = Math.Clamp(v, minValue, Math.Max(minValue, maxValue));
        if (wholeNumbers) v = MathF.Round(v);
        if (v == current) return;
        current = v;
        if (notify) onValueChanged.Invoke(current);
    }
}
