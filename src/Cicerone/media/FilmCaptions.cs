using Cicerone.Platform;
using Cicerone.Platform.Captions;

namespace Cicerone;

/// <summary>
/// Captions and playback speed of the full-screen film. The captions of a packaged film are the
/// WebVTT file beside it in the content's language, else the one without a language
/// (<see cref="CaptionFiles.ForFilm"/>), read in the background. Every frame the caption box shows
/// the cues of the player's position, so the caption follows seeks and pauses. A file with faults
/// gives one log line naming the file, the first fault's line and reason; its good cues are shown.
/// The CC button ("CC") is there only for a film with captions and turns them on and off; the speed
/// button ("Speed") steps through <see cref="PlaybackSpeed.Steps"/>; the C key does what CC does. Both are visitor choices
/// (<see cref="FilmChoices"/>) and come and go with the player's other controls.
/// </summary>
public class FilmCaptions : Component
{
    VideoPlayer player;
    CaptionBox box;
    View captionsButton, captionsOn, speedButton, backButton;
    TextLabel speedLabel, captionsLabel;
    Accessible speedName;
    CaptionTrack track;
    string lookedUpFor;
    bool captions = true;

    /// <summary>The captions read for the film (null until read, or when it has none).</summary>
    public CaptionTrack Track => track;
    /// <summary>The caption file found (null when none).</summary>
    public string File { get; private set; }
    public bool CaptionsOn => captions;
    /// <summary>The look-up for the film's captions has answered (with a file or without).</summary>
    public bool LookedUp { get; private set; }

    protected override void Start()
    {
        player = view.GetComponent<VideoPlayer>();
        box = Views.Find("Captions")?.GetComponent<CaptionBox>();
        captionsButton = Views.Find("CC");
        captionsOn = captionsButton?.FindChild("On");
        captionsLabel = captionsButton?.FindChild("Label")?.GetComponent<TextLabel>();
        speedButton = Views.Find("Speed");
        speedLabel = speedButton?.GetComponentInChildren<TextLabel>(includeInactive: true);
        speedName = speedButton?.GetComponent<Accessible>();
        backButton = Views.Find("Back");
        captions = FilmChoices.Captions;
        if (player != null) player.playbackSpeed = FilmChoices.Speed;
        captionsButton?.SetActive(false);
        speedButton?.SetActive(false);
        ShowSpeed();
        ShowCaptionsChoice();
    }

    /// <summary>The C key turns the captions on and off, as the CC button does (for a film with captions).</summary>
    protected override void Update()
    {
        if (track is { Cues.Count: > 0 } && Input.GetKeyDown(Key.C) && !Input.ConsumedKeys.Contains(Key.C)) ToggleCaptions();
    }

        protected override void LateUpdate()
    {
        if (player == null) return;
        if (player.source == VideoSource.VideoClip && player.clip is { } clip && lookedUpFor != clip.File) LookUp(clip);
        bool controls = backButton != null && backButton.ActiveSelf;
        bool hasCaptions = track != null && track.Cues.Count > 0;
        if (captionsButton != null && captionsButton.ActiveSelf != (controls && hasCaptions)) captionsButton.SetActive(controls && hasCaptions);
        bool speedShown = controls && player.isPrepared;
        if (speedButton != null && speedButton.ActiveSelf != speedShown) speedButton.SetActive(speedShown);
        if (box == null) return;
        box.controlsShown = controls;
        box.text = captions && hasCaptions ? track.TextAt(player.time) : "";
    }

    /// <summary>Looks for the film's caption file and reads it in the background.</summary>
    void LookUp(VideoClip clip)
    {
        lookedUpFor = clip.File;
        track = null;
        File = null;
        LookedUp = false;
        string film = clip.File, language = LoadData.language, resource = clip.Path;
        // Like every resource, captions are read only from inside the folder the film came from.
        string root = Services.Resources.RootOf(film);
        MainThread.RunInBackground(() =>
        {
            var file = CaptionFiles.FirstExisting(CaptionFiles.ForFilm(film, language));
            if (file == null) return (file, track: null);
            if (root != null && !ResourceStore.IsInside(root, file))
                return (file, track: new CaptionTrack(Array.Empty<CaptionCue>(), new[] { new CaptionFinding(0, "the file leads outside the content folder and is not read") }));
            return (file, track: WebVttReader.ReadFile(file));
        }, r =>
        {
            if (!IsAlive || lookedUpFor != film) return;
            File = r.file;
            track = r.track;
            LookedUp = true;
            if (r.file != null) Report(ShownName(resource, r.file), r.track);
        });
    }

    /// <summary>The caption file as the content names it ("video/varenta.en.vtt").</summary>
    static string ShownName(string resource, string file)
    {
        string folder = resource == null ? "" : resource.Contains('/') ? resource[..(resource.LastIndexOf('/') + 1)] : "";
        return folder + Path.GetFileName(file);
    }

    /// <summary>One line for a file with faults: the first one with its line, and how many more.</summary>
    static void Report(string name, CaptionTrack track)
    {
        var findings = track.Findings;
        if (findings.Count == 0) return;
        var first = findings[0];
        string where = first.Line > 0 ? $", line {first.Line}" : "";
        string more = findings.Count > 1 ? $" ({findings.Count - 1} more)" : "";
        string shown = track.Cues.Count > 0 ? $"; its other {track.Cues.Count} cue(s) are shown" : "; the film plays without captions";
        Log.Warn($"Captions \"{name}\"{where}: {first.Message}{more}{shown}");
    }

    // ---- buttons -------------------------------------------------------------------------------

    /// <summary>The CC button: captions on or off, remembered for the visit.</summary>
    public void ToggleCaptions()
    {
        captions = !captions;
        FilmChoices.ChooseCaptions(captions);
        ShowCaptionsChoice();
        Redraw.Request();
    }

    /// <summary>The speed button: the next speed, going on from the same position.</summary>
    public void NextSpeed()
    {
        if (player == null) return;
        player.playbackSpeed = PlaybackSpeed.Next(player.playbackSpeed);
        FilmChoices.ChooseSpeed(player.playbackSpeed);
        ShowSpeed();
        Redraw.Request();
    }

    /// <summary>On: dark letters on a light key; off: light letters on the shade, as the other buttons.</summary>
    void ShowCaptionsChoice()
    {
        captionsOn?.SetActive(captions);
        if (captionsLabel != null) captionsLabel.color = captions ? new Color(0.08f, 0.08f, 0.08f, 1f) : Color.White;
    }

    void ShowSpeed()
    {
        double speed = player?.playbackSpeed ?? PlaybackSpeed.Normal;
        SpeedButton.Show(speedLabel, speedName, speed, view.Graph);
    }
}
