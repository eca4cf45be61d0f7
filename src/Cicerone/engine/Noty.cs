using System.Numerics;
using Cicerone.Platform;
using UiButton = Cicerone.Platform.Button;
using UiImage = Cicerone.Platform.Image;

namespace Cicerone;

/// <summary>
/// A toast: a semi-transparent box with an icon and a message over the page, built from
/// "Prefabs/Noty" (root image = background; children: 0 icon image, 1 message label, 2 and 3 close
/// buttons). It closes itself once more than <see cref="timeout"/> seconds have passed since it
/// started showing (never when 0 or less) or when a close button is pressed. Toasts are independent
/// and die with the layout.
/// </summary>
public class Noty : Component
{
    public const string TemplatePath = "Prefabs/Noty";
    /// <summary>Alpha of every toast's background (220/255).</summary>
    public const float BackgroundAlpha = 0.8627451f;

    public int timeout;
    public string text = "";
    public Picture image;
    public Color color;
    public DateTime startTime;

    /// <summary>Builds and shows one toast (returned; null when it cannot be built). The colour channels are taken as they are on the 0..1 scale.</summary>
    public static View Show(string message, int timeInSecs, string icon, int r, int g, int b)
    {
        var toast = Views.Instantiate(TemplatePath);
        if (toast == null)
        {
            Log.Warn($"Cannot show the toast \"{message}\": the view template \"{TemplatePath}\" is missing or broken");
            return null;
        }
        toast.SetActive(false);
        var canvas = Views.Find("Canvas");
        var parent = canvas?.FindChild("body") ?? canvas;
        if (parent != null) toast.SetParent(parent, worldPositionStays: true);
        else Log.Warn("The layout has no \"Canvas\"; the toast stays at the top level");

        var noty = toast.AddComponent<Noty>();
        noty.timeout = timeInSecs;
        noty.text = message;
        noty.image = Resources.LoadPicture(icon);
        noty.color = new Color(r, g, b, BackgroundAlpha);

        toast.offsetMin = new Vector2(25, 120);
        toast.offsetMax = new Vector2(-25, -80);
        toast.localScale = Vector3.One;
        toast.SetActive(true);
        return toast;
    }

    protected override void Start()
    {
        startTime = Time.Now;
        // Hiding is a timer: the frame loop may be asleep when it falls due.
        if (timeout >= 1) Redraw.Within(timeout + 0.02);
        var background = view.GetComponent<UiImage>();
        if (background != null) background.color = color;
        if (image != null)
        {
            var icon = view.GetChild(0)?.GetComponent<UiImage>();
            if (icon != null) icon.picture = image;
        }
        if (!string.IsNullOrEmpty(text))
        {
            var label = view.GetChild(1)?.GetComponent<TextLabel>();
            if (label != null) label.text = text;
        }
        view.GetChild(2)?.GetComponent<UiButton>()?.onClick.AddListener(CloseWindow);
        view.GetChild(3)?.GetComponent<UiButton>()?.onClick.AddListener(CloseWindow);
    }

    protected override void Update()
    {
        if (timeout >= 1 && (Time.Now - startTime).TotalSeconds > timeout) CloseWindow();
    }

    /// <summary>Hides and destroys this toast.</summary>
    public void CloseWindow()
    {
        view.SetActive(false);
        Views.Destroy(view);
    }
}
