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

    void Say(double speed)
    {
        string text = PlaybackSpeed.Label(speed);
        if (label != null) label.text = PlaybackSpeed.Shown(speed, view.Graph?.RightToLeft == true);
        var word = new AccessibleWords().Word("playbackSpeed", LoadData.language);
        if (accessible != null) accessible.label = string.IsNullOrEmpty(word) ? text : word + " " + text;
    }
}
