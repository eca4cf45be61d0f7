using System.Collections;
using System.Numerics;
using Cicerone.Platform;
using UiImage = Cicerone.Platform.Image;
using UiButton = Cicerone.Platform.Button;

namespace Cicerone;

/// <summary>
/// The audio guide bar: a play/pause button (child 0), a seek slider (child 1), a time text
/// (child 2), the title of what plays (child 3) and a close button (child 4), controlling the
/// application's one audio source. The last two are optional. The root component of the view
/// template "Prefabs/AudioControl"; the dispatcher creates a bar when a clip starts and the page
/// loader gives every new page one while the clip plays.
///
/// While the clip plays, a progress step moves the slider to the playback position about every
/// 0.2 s. Every change of the slider's value goes through <see cref="Seek"/>, which takes the lock
/// so that no new progress step starts until the running one ends (or, for a lock taken by the
/// visitor, a second has passed).
///
/// The bar runs after the page's own components, so a control that used Space or an arrow key in
/// this frame has marked it in <see cref="Input.ConsumedKeys"/> before the bar's shortcuts look.
/// </summary>
[ExecutionOrder(300)]
public class AudioControl : Component
{
    public const string PlayPicture = "ui/Play";
    public const string PausePicture = "ui/Pause";
    public const string LoadingPicture = "ui/loading";
    /// <summary>Degrees per second of the loading spinner.</summary>
    public const float SpinSpeed = 30f;
    /// <summary>Seconds between two progress updates.</summary>
    public const float ProgressInterval = 0.2f;
    /// <summary>Height of the bar in canvas units: as tall as the footer it docks on, so its buttons are finger-sized.</summary>
    public const float Height = 152f;
    /// <summary>Seconds that Left and Right move the playback position.</summary>
    public const float KeySeekSeconds = 10f;

    View button;
    View slider;
    View text;
    AudioSource player;
    bool locked;
    DateTime lastLock = DateTime.MinValue;
    readonly object lockObj = new();
    bool buttonChangedOnce;

    bool ready;
    bool dragging;
    UiButton buttonComponent;
    UiImage buttonImage;
    Slider sliderComponent;
    TextLabel textLabel;

    // ---- first frame -------------------------------------------------------------------------

    protected override void Start()
    {
        view.localScale = Vector3.One;
        view.sizeDelta = new Vector2(0, Height);
        view.anchoredPosition = new Vector2(0, Height / 2);

        player = Views.FindComponent<AudioSource>();
        if (player == null)
        {
            view.SetActive(false);
            DestroySelf();
            return;
        }

        button = view.GetChild(0);
        slider = view.GetChild(1);
        text = view.GetChild(2);
        buttonComponent = button?.GetComponent<UiButton>();
        buttonImage = button?.GetComponent<UiImage>();
        sliderComponent = slider?.GetComponent<Slider>();
        textLabel = text?.GetComponent<TextLabel>();
        if (buttonComponent == null || buttonImage == null || sliderComponent == null || textLabel == null)
        {
            Log.Error("The audio bar template needs a button with an image, a slider and a text as its first three children");
            view.SetActive(false);
            DestroySelf();
            return;
        }

        sliderComponent.maxValue = player.clipLength;
        sliderComponent.value = 0;
        sliderComponent.onValueChanged.AddListener(_ => Seek());
        var trigger = slider.GetComponent<EventTrigger>() ?? slider.AddComponent<EventTrigger>();
        trigger.endDrag.AddListener(_ => DirectSeek());
        trigger.beginDrag.AddListener(_ => dragging = true);

        textLabel.text = FormatTime(0) + " / " + FormatTime(player.clipLength);
        var title = view.GetChild(3)?.GetComponent<TextLabel>();
        if (title != null) title.text = AudioGuide.Title;
        view.GetChild(4)?.GetComponent<UiButton>()?.onClick.AddListener(Close);

        if (player.isPlaying) ShowPause();
        else ShowPlay();
        ready = true;
    }

    // ---- every frame -------------------------------------------------------------------------

    protected override void Update()
    {
        if (!ready) return;
        if (player == null || !player.IsAlive)
        {
            // The sound carrier went away under the bar: nothing is left to control.
            EndOfClip();
            return;
        }

        if (!player.IsClipLoaded)
        {
            SetButtonPicture(LoadingPicture);
            Motion.Spin(button, SpinSpeed * Time.deltaTime);
        }
        else if (!buttonChangedOnce)
        {
            SetButtonPicture(PausePicture);
            button.localRotation = Quaternion.Identity;
            SetClickAction(Pause);
            // A clip whose length arrived after the bar was made gets its full seek range now.
            if (sliderComponent.maxValue != player.clipLength) sliderComponent.maxValue = player.clipLength;
            AudioGuide.LengthKnown(player);
            buttonChangedOnce = true;
        }

        HandleKeys();

        if (!locked && !dragging) StartRoutine(UpdateAudioProgress());

        lock (lockObj)
        {
            if ((Time.Now - lastLock).TotalSeconds > 1.0) locked = false;
        }

        if (!player.isPlaying && (EndsWithinLastSecond() || RanToItsEnd()))
        {
            AudioGuide.RanToEnd();
            EndOfClip();
        }
    }

    bool EndsWithinLastSecond() => MathF.Floor(sliderComponent.value) == MathF.Floor(player.clipLength);

    // A clip that stopped by itself (not paused) has ended, even when the last progress update fell
    // short of its last whole second.
    bool RanToItsEnd() => !player.IsPaused && player.IsClipLoaded;

    /// <summary>The close button: the narration stops and the bar goes, as at the end of the clip.</summary>
    public void Close()
    {
        AudioGuide.Remember(player);
        if (player != null && player.IsAlive) player.Stop();
        EndOfClip();
    }

    void EndOfClip()
    {
        view.SetActive(false);
        AudioGuide.Ended();
        if (player != null && player.IsAlive)
        {
            player.time = 0;
            player.DestroySelf();
        }
        DestroySelf();
        ready = false;
    }

    /// <summary>Space toggles pause; Left and Right move by ten seconds unless a control took them.</summary>
    void HandleKeys()
    {
        if (Input.GetKeyDown(Key.Space) && !Input.ConsumedKeys.Contains(Key.Space))
        {
            Input.ConsumedKeys.Add(Key.Space);
            buttonComponent.Click();
        }
        float step = 0;
        if (Input.GetKeyDown(Key.Left) && !Input.ConsumedKeys.Contains(Key.Left)) { step = -KeySeekSeconds; Input.ConsumedKeys.Add(Key.Left); }
        if (Input.GetKeyDown(Key.Right) && !Input.ConsumedKeys.Contains(Key.Right)) { step = KeySeekSeconds; Input.ConsumedKeys.Add(Key.Right); }
        if (step != 0 && player.IsClipLoaded)
        {
            float target = Math.Clamp(player.time + step, 0, player.clipLength);
            player.time = target;
            sliderComponent.value = target;
            SetTimeText();
        }
    }

    // ---- progress, seeking ---------------------------------------------------------------------

    /// <summary>One progress step: moves the slider to the playback position, then holds for 0.2 s.</summary>
    public IEnumerator UpdateAudioProgress()
    {
        if (player != null && player.IsAlive && player.isPlaying)
        {
            sliderComponent.value = player.time;
            SetTimeText();
        }
        yield return new WaitForSeconds(ProgressInterval);
        locked = false;
    }

    /// <summary>Every change of the slider's value: takes the lock; a tap on the track moves the playback there.</summary>
    public void Seek()
    {
        lock (lockObj)
        {
            locked = true;
            lastLock = Time.Now;
        }
        if (player == null || !player.IsAlive) return;
        bool pointerWentDown = Input.GetMouseButtonDown(0);
        bool touchEnded = Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Ended;
        if (pointerWentDown || touchEnded) player.time = sliderComponent.value;
        SetTimeText();
    }

    /// <summary>End of a drag on the slider: the playback moves to where the slider was let go.</summary>
    public void DirectSeek()
    {
        dragging = false;
        if (player == null || !player.IsAlive) return;
        player.time = sliderComponent.value;
        SetTimeText();
    }

    // ---- button --------------------------------------------------------------------------------

    public void Pause()
    {
        player?.Pause();
        AudioGuide.Remember(player);
        ShowPlay();
    }

    public void Resume()
    {
        player?.UnPause();
        ShowPause();
    }

    void ShowPause()
    {
        SetButtonPicture(PausePicture);
        SetClickAction(Pause);
    }

    void ShowPlay()
    {
        SetButtonPicture(PlayPicture);
        SetClickAction(Resume);
    }

    void SetClickAction(Action action)
    {
        buttonComponent.onClick.RemoveAllListeners();
        buttonComponent.onClick.AddListener(action);
    }

    void SetButtonPicture(string path)
    {
        if (buttonImage.picture?.Name == path[(path.LastIndexOf('/') + 1)..]) return;
        buttonImage.picture = Resources.LoadPicture(path);
    }

    void SetTimeText() => textLabel.text = FormatTime(player.time) + " / " + FormatTime(player.clipLength);

    /// <summary>The time as the guide's players show it (<see cref="MediaTime"/>).</summary>
    public static string FormatTime(float seconds) => MediaTime.Format(seconds);
}
