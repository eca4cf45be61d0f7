using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// What the route finder tells the visitor: a line in the route-finder panel (the view
/// <see cref="message"/>, hidden while there is nothing to say) while a route is looked for and
/// when none came, and why. A layout without that view shows the failures as toasts.
/// </summary>
public partial class FindDirectionOnGoogleMapa
{
    /// <summary>The panel's message line: a view with a text label; a setting of the layout.</summary>
    public View message;

    public const string LookingMessage = "Looking for the route…";
    public const string NoPositionMessage = "Your position is not known yet.";
    public const string NoDestinationMessage = "There is no destination to route to.";

    public static string MessageFor(DirectionsFailure failure) => failure switch
    {
        DirectionsFailure.NoRoute => "No route was found between these places.",
        DirectionsFailure.NoAnswer => "The route service did not answer in time.",
        DirectionsFailure.Busy => "The route service is busy. Try again soon.",
        DirectionsFailure.Refused => "The route service refused the request.",
        DirectionsFailure.Unreachable => "The route service cannot be reached.",
        DirectionsFailure.Unreadable => "The route service's answer cannot be read.",
        _ => null,
    };

    /// <summary>Shows a line in the panel, or hides it (null); without the line a failure becomes a toast.</summary>
    void Say(string text, bool failure = false)
    {
        text = RouteFinderWords.Say(text, LoadData.language);
        var label = MessageLabel;
        if (label == null)
        {
            if (failure && text != null) Noty.Show(text, 10, "ui/Info", 0, 0, 0);
            return;
        }
        label.text = text ?? "";
        message.SetActive(text != null);
        Redraw.Request();
    }

    /// <summary>The text the panel's message line shows now; null when it is hidden.</summary>
    public string ShownMessage => message != null && message.ActiveSelf ? MessageLabel?.text : null;

    /// <summary>The label of the message line, found while the line is hidden too.</summary>
    TextLabel MessageLabel => message?.SelfAndDescendants().Select(v => v.GetComponent<TextLabel>()).FirstOrDefault(l => l != null);
}
