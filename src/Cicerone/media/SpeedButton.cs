using Cicerone.Platform;
using Cicerone.Platform.Captions;
using UiButton = Cicerone.Platform.Button;

namespace Cicerone;

/// <summary>
/// The audio bar's speed button ("Speed" in its template): shows the narration's speed
/// (<see cref="PlaybackSpeed.Label"/>) and steps it on a tap (<see cref="PlaybackSpeed.Next"/>);
/// the choice is the visitor's preference for every narration (<see cref="NarrationSpeed"/>).
/// A screen reader hears "Playback speed 1.25×" in the page's language.
/// </summary>
public sealed class SpeedButton : Component
{
    TextLabel label;
    Accessible accessible;

    protected override void Awake()
    {
        label = view.GetChild(0)?.GetComponent<TextLabel>();
        accessible = view.GetComponent<Accessible>() ?? view.AddComponent<Accessible>();
        view.GetComponent<UiButton>()?.onClick.AddListener(Step);
        Say(NarrationSpeed.Current);
    }

    public void Step()
    {
        double next = NarrationSpeed.Choose(PlaybackSpeed.Next(NarrationSpeed.Current));
        var player = Views.FindComponent<AudioSource>();
        if (player != null) player.speed = next;
        Say(next);
    }

    void Say(double speed) => Show(label, accessible, speed, view.Graph);

    /// <summary>A speed button's face and its name for screen readers ("Playback speed 1.25×" in the
    /// page's language); the film page's button shows its speed the same way.</summary>
    public static void Show(TextLabel label, Accessible name, double speed, SceneGraph graph)
    {
        string text = PlaybackSpeed.Label(speed);
        if (label != null) label.text = PlaybackSpeed.Shown(speed, graph?.RightToLeft == true);
        var word = new AccessibleWords().Word("playbackSpeed", LoadData.language);
        if (name != null) name.label = string.IsNullOrEmpty(word) ? text : word + " " + text;
    }
}
