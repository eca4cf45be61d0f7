using System.Numerics;
using Cicerone.Platform;
using Cicerone.Platform.Captions;
using UiButton = Cicerone.Platform.Button;
using UiImage = Cicerone.Platform.Image;

namespace Cicerone;

/// <summary>
/// The narration's transcript in a panel above the audio bar (a component of the bar; the panel is
/// its view "Transcript"),
/// opened and closed with the bar's transcript button, which shows only when the clip has a
/// transcript (<see cref="Transcript.For"/>: NAME.LANG.vtt, NAME.vtt, NAME.LANG.txt, NAME.txt beside
/// it). A WebVTT transcript is a list of its cues, the one being said lit and kept in view as the
/// narration plays, seeks and pauses (the lit cue's text view is named <see cref="CurrentName"/>, the
/// others <see cref="CueName"/>); a plain text is shown whole, by paragraphs, to scroll. The transcript is
/// read in the background once per clip and language (a bar made on every page reuses it); a file
/// with faults gives one log line and shows what could be read.
/// </summary>
public sealed class TranscriptPanel : Component
{
    public const string CueTemplate = "Prefabs/TranscriptCue";
    public const string CueName = "Cue", CurrentName = "CurrentCue";
    /// <summary>Cue views made at most (each costs a little layout every frame the panel is open); a longer transcript shows its beginning.</summary>
    public const int MaxCueViews = 500;
    /// <summary>Part of the screen's height the panel takes at most.</summary>
    public const float MaxScreenShare = 0.45f;

    static readonly Color Ink = new(0.79f, 0.83f, 0.84f, 1), LitInk = new(0.08f, 0.15f, 0.16f, 1);
    static readonly Color Ground = new(0, 0, 0, 0), LitGround = new(0.95f, 0.69f, 0.20f, 1);

    /// <summary>What one running guide keeps from page to page: one transcript per clip and language
    /// for the whole narration (so bars on later pages neither read nor log again) and whether the
    /// panel is open. Kept by the guide's scene graph.</summary>
    sealed class PanelState
    {
        public (string key, Transcript transcript) Cache;
        public bool Open;

        /// <summary>The state of the graph the host is running; without one, a fresh state that nothing keeps.</summary>
        public static PanelState Current => SceneGraph.Current?.State<PanelState>() ?? new PanelState();
    }

    /// <summary>The state of this panel's own guide.</summary>
    PanelState Mine => view?.Graph?.State<PanelState>() ?? PanelState.Current;

    View button, panel, content, canvas;
    ScrollView scroll;
    AudioSource player;
    Transcript shown;
    readonly List<View> cueViews = new();
    readonly Dictionary<CaptionCue, int> cueIndex = new(ReferenceEqualityComparer.Instance);
    int lit = -1;
    string wanted;

    /// <summary>Whether the visitor has the panel open (kept from page to page; a new visit starts closed).</summary>
    public static bool IsOpen => PanelState.Current.Open;

    /// <summary>A narration starts: its transcript is read afresh (it may have been edited).</summary>
    public static void NewNarration() => PanelState.Current.Cache = default;

    /// <summary>Forgets the transcript read and closes the panel (a new visit).</summary>
    public static void Reset()
    {
        var state = PanelState.Current;
        state.Cache = default;
        state.Open = false;
    }

    protected override void Awake()
    {
        button = Part("Transcript button");
        panel = Part("Transcript");
        content = Part("Transcript text");
        scroll = panel?.GetComponent<ScrollView>();
        if (scroll != null) scroll.content = content;
        button?.GetComponent<UiButton>()?.onClick.AddListener(Toggle);
        button?.SetActive(false);
        panel?.SetActive(false);
    }

    View Part(string name) => view.SelfAndDescendants().FirstOrDefault(v => v.name == name);

    protected override void Start()
    {
        player = Views.FindComponent<AudioSource>();
        if (panel == null || content == null || player?.clip is not FileAudioClip clip) return;
        string language = LoadData.language ?? "";
        string key = clip.File + "\n" + language;
        var mine = Mine;
        if (mine.Cache.key == key) { Show(mine.Cache.transcript); return; }
        wanted = key;
        string file = clip.File, root = view.Graph?.Services.Resources.RootOf(file);
        MainThread.RunInBackground(() => Transcript.For(file, language, root), t =>
        {
            if (t.LogLine() is { } line) Log.Warn(line);
            mine.Cache = (key, t);
            if (wanted == key && view != null && view.IsAlive) Show(t);
        });
    }

    /// <summary>Canvas units the speed button moves left to make room for the transcript button.</summary>
    public const float SpeedButtonShift = 124f;

    void Show(Transcript t)
    {
        if (!t.Exists) return;
        shown = t;
        button?.SetActive(true);
        if (Part("Speed") is { } speed) speed.anchoredPosition -= new Vector2(SpeedButtonShift, 0);
        if (t.Track != null)
        {
            var cues = t.Track.Cues;
            if (cues.Count > MaxCueViews) Log.Warn($"Transcript \"{t.File}\": {cues.Count} cues, the first {MaxCueViews} are shown");
            for (int i = 0; i < cues.Count && i < MaxCueViews; i++)
            {
                var c = cues[i];
                cueIndex[c] = i;
                AddCue(c.Voice != null ? c.Voice + ": " + c.Text : c.Text);
            }
        }
        else
        {
            foreach (var paragraph in Paragraphs(t.Text))
            {
                if (cueViews.Count >= MaxCueViews) break;
                AddCue(paragraph);
            }
        }
        panel.SetActive(Mine.Open);
    }

    /// <summary>A plain text by paragraphs (blank lines between them), so no one label holds it all.</summary>
    static IEnumerable<string> Paragraphs(string text)
    {
        foreach (var p in text.Replace("\r", "").Split("\n\n"))
        {
            var trimmed = p.Trim('\n');
            if (trimmed.Trim().Length > 0) yield return trimmed;
        }
    }

    void AddCue(string text)
    {
        // Built from a background read's answer: on this view's own graph, which need not be the current one.
        var cue = view.Graph?.Instantiate(CueTemplate, content);
        if (cue == null) return;
        if (cue.GetChild(0) is { } textView) textView.name = CueName;
        var label = cue.GetChild(0)?.GetComponent<TextLabel>();
        if (label != null) label.text = text;
        cueViews.Add(cue);
    }

    /// <summary>The transcript button: opens or closes the panel.</summary>
    public void Toggle()
    {
        bool open = Mine.Open = !Mine.Open;
        panel?.SetActive(open && shown != null);
        if (open) { lit = -1; FollowPlayback(); }
    }

    protected override void LateUpdate()
    {
        if (shown == null || panel == null || !panel.ActiveInHierarchy) return;
        FitHeight();
        FollowPlayback();
    }

    /// <summary>As tall as its text, at most <see cref="MaxScreenShare"/> of the screen; beyond that it scrolls.</summary>
    void FitHeight()
    {
        if (canvas == null || !canvas.IsAlive) canvas = view.Graph?.Find("Canvas");
        float screen = canvas?.rect.height ?? 1920f;
        float want = Math.Min(content.rect.height, Math.Max(240f, screen * MaxScreenShare));
        if (Math.Abs(panel.sizeDelta.Y - want) > 0.5f) panel.sizeDelta = new Vector2(panel.sizeDelta.X, want);
    }

    /// <summary>Lights the cue being said and brings it into view (not while the visitor drags the list).</summary>
    void FollowPlayback()
    {
        if (shown?.Track == null || player == null || !player.IsAlive) return;
        var now = shown.Track.At(player.time);
        int index = now.Count > 0 && cueIndex.TryGetValue(now[^1], out int i) ? i : -1;
        if (index == lit) return;
        if (lit >= 0 && lit < cueViews.Count) Light(cueViews[lit], false);
        lit = index;
        if (lit < 0) return;
        Light(cueViews[lit], true);
        if (scroll != null && !scroll.IsDragging) scroll.ScrollIntoView(cueViews[lit]);
    }

    static void Light(View cue, bool on)
    {
        if (cue.GetChild(0) is { } text) text.name = on ? CurrentName : CueName;
        var ground = cue.GetComponent<UiImage>();
        if (ground != null) ground.color = on ? LitGround : Ground;
        var label = cue.GetChild(0)?.GetComponent<TextLabel>();
        if (label != null) label.color = on ? LitInk : Ink;
    }
}
