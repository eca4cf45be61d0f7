namespace Cicerone.Platform;

/// <summary>
/// The kit's transient message overlay: texts queued by <see cref="Show"/>, each shown for its
/// duration after the ones before it. The layout gives it the panel to show and the label to fill.
/// </summary>
public class ARMessages : Component
{
    public View panel;
    public TextLabel label;

    static ARMessages current;
    static readonly Queue<(string text, float seconds)> queue = new();
    double shownUntil = double.NegativeInfinity;
    bool showing;

    /// <summary>Queues a message; it shows once the ones before it have had their time.</summary>
    public static void Show(string text, float seconds)
    {
        Log.Info($"AR message: {text}");
        lock (queue) queue.Enqueue((text ?? "", seconds));
        Redraw.Request();
    }

    /// <summary>Messages waiting, the one shown not counted.</summary>
    public static int Pending { get { lock (queue) return queue.Count; } }
    public static string Shown => current != null && current.showing ? current.label?.text : null;

    protected internal override void Awake()
    {
        current = this;
        // Messages of the page before belong to that page.
        lock (queue) queue.Clear();
        panel?.SetActive(false);
    }

    protected internal override void Update()
    {
        if (showing && Time.unscaledTime < shownUntil) return;
        (string text, float seconds) next;
        lock (queue)
        {
            if (queue.Count == 0)
            {
                if (showing) { showing = false; panel?.SetActive(false); Redraw.Request(); }
                return;
            }
            next = queue.Dequeue();
        }
        showing = true;
        if (label != null) label.text = next.text;
        panel?.SetActive(true);
        shownUntil = Time.unscaledTime + Math.Max(0, next.seconds);
        Redraw.Within(Math.Max(0, next.seconds));
    }

    protected internal override void OnDestroy()
    {
        if (current == this) current = null;
    }
}
