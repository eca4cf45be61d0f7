using Cicerone.Platform;
using UiImage = Cicerone.Platform.Image;

namespace Cicerone;

/// <summary>
/// The "audio" action: starts a narration clip with a fresh audio bar, or stops the one that plays
/// (the same clip again) or is paused under a bar. The dispatcher restores the page identity
/// afterwards; an audio action is not a page change.
///
/// A narration belongs to the page it was started on. It plays on over every page opened from
/// there (gallery, 3D model, map, lists, other sights) and stops when the visitor goes back past
/// that page, or arrives at the start page from elsewhere. Every audio button that shows the
/// playing look while it plays (the one tapped, and the matching slots of later pages) gets its own
/// picture back when the narration stops, however it stops.
/// </summary>
public static partial class AudioGuide
{
    public const string SoundView = "Sound";
    public const string PlayingCallerPicture = "ui/AudioStop";
    public const string StartPage = "main";

    /// <summary>The narration that plays or is paused: its clip, what the bar calls it, and the history depth of its page.</summary>
    sealed record Narration(string Clip, string Title, int Depth, string Page);

    /// <summary>The narration of the guide the host is running, and the buttons showing its playing look (<see cref="NarrationState"/>).</summary>
    static Narration current { get => NarrationState.Current.Narration; set => NarrationState.Current.Narration = value; }
    static List<(View icon, Picture idle)> playingLooks => NarrationState.Current.PlayingLooks;

    /// <summary>The title of the narration the bar controls ("" when none is known).</summary>
    public static string Title => current?.Title ?? "";

    /// <summary>True while this clip is the narration of the guide (playing or paused).</summary>
    public static bool Plays(string clipPath) => current != null && clipPath != null && current.Clip == clipPath
                                                 && Views.FindComponent<AudioSource>() is { } s && s.clip != null;

    /// <param name="title">what the bar calls the narration; the page's title when none is given (a stop reached on a tour names the stop)</param>
    public static void Toggle(string clipPath, View caller, string title = null)
    {
        var source = Views.FindComponent<AudioSource>();
        if (source == null)
        {
            var carrier = Views.Find(SoundView);
            if (carrier == null)
            {
                carrier = Views.Create(SoundView);
                carrier.tag = DontDestroy.SoundTag;
            }
            source = carrier.AddComponent<AudioSource>();
        }

        var clip = Resources.LoadAudioClip(clipPath);
        if (clip == null) Log.Warn($"No audio clip \"{clipPath}\"");

        var bar = LoadData.audioControl;
        bool barExists = bar != null && bar.IsAlive;
        bool sameClipPlaying = source.isPlaying && SameClip(source.clip, clip);
        bool pausedUnderBar = !source.isPlaying && source.time != 0 && barExists;

        if (sameClipPlaying || pausedUnderBar)
        {
            Remember(source);
            source.Stop();
            if (barExists)
            {
                bar.SetActive(false);
                Views.Destroy(bar);
            }
            RestoreLooks();
            current = null;
        }
        else
        {
            if (barExists) Views.Destroy(bar);
            RestoreLooks();
            current = new Narration(clipPath, title ?? PageTitle(), Undo.stack.Count, LoadData.Shown.action);
            LoadData.audioControl = Views.Instantiate(LoadData.AudioBarTemplate);
            var body = Views.Find("body");
            if (LoadData.audioControl != null && body != null) LoadData.audioControl.SetParent(body, worldPositionStays: true);
            TranscriptPanel.NewNarration();
            StartPlaying(source, clip, clipPath);
            ShowPlayingLook(caller);
        }

        var sound = Views.Find(SoundView);
        if (sound != null && sound.GetComponent<DontDestroy>() == null) sound.AddComponent<DontDestroy>();
    }

    /// <summary>The audio button <paramref name="slot"/> shows the playing look until the narration stops.</summary>
    public static void ShowPlayingLook(View slot)
    {
        var icon = slot?.GetChild(0);
        var image = icon?.GetComponent<UiImage>();
        if (image == null) return;
        playingLooks.RemoveAll(l => !l.icon.IsAlive || l.icon == icon);
        playingLooks.Add((icon, image.picture));
        image.picture = Resources.LoadPicture(PlayingCallerPicture);
    }

    /// <summary>The clip has ended or was closed: every button that showed the playing look gets its own picture back.</summary>
    public static void Ended()
    {
        RestoreLooks();
        current = null;
    }

    static void RestoreLooks()
    {
        foreach (var (icon, idle) in playingLooks)
        {
            if (!icon.IsAlive) continue;
            var image = icon.GetComponent<UiImage>();
            if (image != null) image.picture = idle;
        }
        playingLooks.Clear();
    }

    /// <summary>
    /// "back" to a page with this many history entries under it, or a page action that opens
    /// <paramref name="nextPage"/>: whether the narration stops (it went back past its page, or the
    /// visitor arrives at the start page from elsewhere).
    /// </summary>
    public static bool StopsOn(string nextPage, int depthAfter)
    {
        if (current == null) return true;
        if (depthAfter < current.Depth) return true;
        return nextPage == StartPage && current.Page != StartPage;
    }

    /// <summary>Stops the narration and removes the sound carrier (the clip ends with it).</summary>
    public static void Stop()
    {
        Remember(Views.FindComponent<AudioSource>());
        var sound = Views.Find(SoundView);
        if (sound != null) Views.Destroy(sound);
        Ended();
    }

    /// <summary>The header's title on the page shown now: what the bar names the narration by.</summary>
    static string PageTitle()
    {
        var header = Views.Find("header");
        var label = header?.SelfAndDescendants().Select(v => v.GetComponent<TextLabel>()).FirstOrDefault(t => t != null);
        return label?.text?.Trim() ?? "";
    }

    /// <summary>Clips are loaded anew for every action, so "the same clip" means the same resource.</summary>
    static bool SameClip(AudioClip a, AudioClip b) => a != null && b != null && a.Path == b.Path;
}
