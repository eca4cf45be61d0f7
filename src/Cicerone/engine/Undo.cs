using Cicerone.Platform;

namespace Cicerone;

/// <summary>One history entry: the page (type and document) and the scroll offset of "slider" when it was left.</summary>
public sealed class UndoItem
{
    public string action { get; }
    public string data { get; }
    public float lastSliderPosition { get; }

    public UndoItem(string action, string data, float lastSliderPosition)
    {
        this.action = action; this.data = data; this.lastSliderPosition = lastSliderPosition;
    }

    public override string ToString() => $"({action}, {data}, {lastSliderPosition})";
}

/// <summary>
/// The navigation history: an unbounded last-in, first-out stack. An empty history reads and pops as
/// ("main", "main", 0). Every operation holds <see cref="syncObj"/>; callers that also hold
/// <see cref="LoadData.syncObj"/> take that one first.
/// </summary>
public static class Undo
{
    public static readonly Stack<UndoItem> stack = new();
    public static readonly object syncObj = new();

    /// <summary>Pushes the page with the current vertical offset of "slider" (0 without one); "back" and "none" are never pushed.</summary>
    public static void Add(string _action, string _data)
    {
        if (_action is "back" or "none") return;
        lock (syncObj)
        {
            float position = 0;
            var slider = Views.Find("slider");
            if (slider != null && slider.IsRect) position = slider.anchoredPosition.Y;
            stack.Push(new UndoItem(_action, _data, position));
        }
    }

    public static UndoItem Back()
    {
        lock (syncObj) return stack.Count > 0 ? stack.Pop() : Empty();
    }

    public static UndoItem Peek()
    {
        lock (syncObj) return stack.Count > 0 ? stack.Peek() : Empty();
    }

    static UndoItem Empty() => new("main", "main", 0);
}
