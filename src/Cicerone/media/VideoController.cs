using System.Collections;
using System.Numerics;
using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// The full-screen video player of the screen layout "video": plays the video named by the data of
/// the current action (a network address or a clip's resource path) on the platform player of the
/// view "VideoCamera", with play, pause, back, a seek slider and the current and total time. The
/// controls hide 2 s after the last touch and come back on the next one; a loading icon turns while
/// the video is prepared. Space pauses and plays, Left and Right move 10 s; while the player is
/// open the screen may rotate freely (the window's turn key on a desktop).
///
/// Every change of the slider's value goes through <see cref="SeekVideo"/>, which takes the lock
/// so that no progress step moves the slider for a second; it seeks only for a tap close enough to
/// the slider (<see cref="deadZoneOffset"/>). A drag seeks when it ends (<see cref="DirectSeekVideo"/>).
/// </summary>
public class VideoController : Component
{
    public const string Placeholder = MediaTime.Unknown;
    /// <summary>Degrees per second of the loading icon.</summary>
    public const float LoadingSpinSpeed = 20f;
    public const float ProgressInterval = 0.2f;
    public const double ControlsTimeout = 2.0;
    public const float KeySeekSeconds = 10f;

    VideoPlayer player;
    View playButton, pauseButton, backButton, sliderBar, currentTimeText, totalTimeText, loadingIcon;
    bool locked;
    DateTime lastLock = DateTime.MinValue;
    readonly object lockObj = new();
    const int deadZoneOffset = 20;
    /// <summary>The audio output of the video; replaced by a new one when playback is set up.</summary>
    public AudioSource audioSource;
    DateTime lastTouch;
    bool isNetwork;
    bool isPreparing = true;

    Slider slider;
    TextLabel currentLabel, totalLabel;
    bool started;

    /// <summary>True while the video is not yet prepared.</summary>
    public bool IsPreparing => isPreparing;
    public bool IsNetwork => isNetwork;
    public VideoPlayer Player => player;

    protected override void Awake() => ScreenRotation.AllowFreeRotation();

    // ---- first frame -------------------------------------------------------------------------

    protected override void Start()
    {
        Device.SleepTimeout = Device.NeverSleep;
        player = Views.Find("VideoCamera")?.GetComponent<VideoPlayer>();
        string url = LoadData.data ?? "";

        playButton = Views.Find("Play");
        pauseButton = Views.Find("Pause");
        backButton = Views.Find("Back");
        sliderBar = Views.Find("Slider");
        currentTimeText = Views.Find("CurrentTime");
        totalTimeText = Views.Find("TotalTime");
        loadingIcon = Views.Find("LoadingIcon");
        slider = sliderBar?.GetComponent<Slider>();
        currentLabel = currentTimeText?.GetComponent<TextLabel>();
        totalLabel = totalTimeText?.GetComponent<TextLabel>();
        foreach (var v in new[] { playButton, pauseButton, backButton, sliderBar, currentTimeText, totalTimeText, loadingIcon }) v?.SetActive(false);

        if (IsNetworkAddress(url))
        {
            if (Services.Network.IsReachable) isNetwork = true;
            else
            {
                LoadData.errorMessage = LoadData.NoInternetMessage;
                Back();
                return;
            }
        }
        else isNetwork = false;

        if (player == null) Log.Warn("The video layout has no VideoPlayer on a view \"VideoCamera\"; nothing can play");
        else StartRoutine(PlayVideo(url));
        // Without the decoder the player stays preparing (the log says why); the visitor is told too.
        if (player != null && Services.Media.VideoProblem != null) Noty.Show(VideoWords.Say(MissingDecoderMessage, LoadData.language), 10, "ui/Info", 0, 0, 0);

        foreach (var v in new[] { pauseButton, backButton, sliderBar, currentTimeText, totalTimeText, loadingIcon }) v?.SetActive(true);
        playButton?.SetActive(false);
        lastTouch = Time.Now;
        Redraw.Within(ControlsTimeout + 0.05);
        started = true;
    }

    public const string StoppedMessage = "This film stopped: it cannot be played on this machine right now.";
    bool stoppedMessageShown;

    public const string MissingDecoderMessage = "Videos cannot play on this machine: the package \"ffmpeg\" is not installed.";

    /// <summary>
    /// A network address contains "http://" or starts with "https://" (an address of either kind is
    /// streamed; a secure one is not looked up among the clips).
    /// </summary>
    public static bool IsNetworkAddress(string url) =>
        url != null && (url.Contains("http://") || url.TrimStart().StartsWith("https://", StringComparison.Ordinal));

    // ---- set-up --------------------------------------------------------------------------------

    /// <summary>Sets up the player for <paramref name="url"/>, then waits frame by frame until it is prepared and plays.</summary>
    public IEnumerator PlayVideo(string url)
    {
        player.playOnAwake = false;
        if (audioSource != null && audioSource.IsAlive) audioSource.Pause();

        if (isNetwork)
        {
            player.source = VideoSource.Url;
            player.url = url.Trim();
        }
        else
        {
            player.source = VideoSource.VideoClip;
            player.clip = VideoClip.Load(url);
            if (player.clip == null) Log.Warn($"Video clip \"{url}\" not found");
        }

        audioSource = player.view.AddComponent<AudioSource>();
        player.audioOutputMode = VideoAudioOutputMode.AudioSource;
        player.controlledAudioTrackCount = 1;
        player.EnableAudioTrack(0, true);
        player.SetTargetAudioSource(0, audioSource);

        // A clip that is not there has been logged; the player stays in Preparing.
        if (isNetwork || player.clip != null) player.Prepare();
        while (true)
        {
            if (player.isPrepared)
            {
                isPreparing = false;
                UpdateSliderTime(player.frameRate > 0 ? (float)player.frameCount / player.frameRate : (float)player.length);
                player.Play();
                if (audioSource.clip != null && !audioSource.isPlaying) audioSource.Play();
                yield break;
            }
            isPreparing = true;
            yield return null;
        }
    }

    /// <summary>The slider's range becomes the video's length; its changes go to <see cref="SeekVideo"/>.</summary>
    public void UpdateSliderTime(float length)
    {
        if (slider != null)
        {
            slider.maxValue = length;
            slider.onValueChanged.AddListener(_ => SeekVideo());
        }
        SetText(totalLabel, length);
    }

    // ---- every frame ---------------------------------------------------------------------------

    protected override void Update()
    {
        if (!started) { LoadData.EnablePhysicalBack(); return; }
        if (!locked) StartRoutine(UpdateVideoProgress());

        lock (lockObj)
        {
            if ((Time.Now - lastLock).TotalSeconds > 1.0) locked = false;
        }

        // A film whose decoder kept failing while it played (the player tried new ones first) says so.
        if (!isPreparing && !stoppedMessageShown && player?.Error != null)
        {
            stoppedMessageShown = true;
            Noty.Show(VideoWords.Say(StoppedMessage, LoadData.language), 10, "ui/Info", 0, 0, 0);
        }

        HideControlsTimeout();

        if (PointerWentDownOrTouchEnded()) ShowControls();

        HandleKeys();

        if (isPreparing)
        {
            loadingIcon?.SetActive(true);
            if (currentLabel != null) currentLabel.text = Placeholder;
            if (totalLabel != null) totalLabel.text = Placeholder;
            Motion.Spin(loadingIcon, LoadingSpinSpeed * Time.deltaTime);
            Redraw.Request();
        }
        else loadingIcon?.SetActive(false);

        LoadData.EnablePhysicalBack();
    }

    static bool PointerWentDownOrTouchEnded() =>
        Input.GetMouseButtonDown(0) || (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Ended);

    /// <summary>Space plays and pauses; Left and Right move the video by ten seconds (unless the keyboard focus used them).</summary>
    void HandleKeys()
    {
        if (player == null || isPreparing) return;
        if (Input.GetKeyDown(Key.Space) && !Input.ConsumedKeys.Contains(Key.Space))
        {
            if (player.isPlaying) Pause(); else Play();
            ShowControls();
        }
        static bool Free(Key k) => Input.GetKeyDown(k) && !Input.ConsumedKeys.Contains(k);
        float step = Free(Key.Left) ? -KeySeekSeconds : Free(Key.Right) ? KeySeekSeconds : 0;
        if (step != 0 && slider != null)
        {
            float target = Math.Clamp((float)player.time + step, 0, slider.maxValue);
            lock (lockObj) { locked = true; lastLock = Time.Now; }
            slider.SetValueWithoutNotify(target);
            DirectSeekVideo();
            ShowControls();
        }
    }

    /// <summary>One progress step: the slider and the current time follow the video, then it holds for 0.2 s.</summary>
    public IEnumerator UpdateVideoProgress()
    {
        if (player != null && player.isPlaying && slider != null)
        {
            slider.value = (float)player.time;
            SetText(currentLabel, (float)player.time);
        }
        yield return new WaitForSeconds(ProgressInterval);
        locked = false;
    }

    // ---- controls ------------------------------------------------------------------------------

    public void Play()
    {
        playButton?.SetActive(false);
        pauseButton?.SetActive(true);
        player?.Play();
    }

    public void Pause()
    {
        playButton?.SetActive(true);
        pauseButton?.SetActive(false);
        player?.Pause();
    }

    public void Back() => LoadData.ChangeScene("back", "", null, 0);

    /// <summary>Every change of the slider's value: takes the lock; a tap near the slider moves the video there.</summary>
    public void SeekVideo()
    {
        lock (lockObj)
        {
            locked = true;
            lastLock = Time.Now;
        }
        if (slider == null) return;
        float y = Input.mousePosition.Y;
        float sliderY = sliderBar.position.Y;
        float height = sliderBar.sizeDelta.Y;
        if (sliderY - deadZoneOffset <= y && y < sliderY + height + deadZoneOffset && PointerWentDownOrTouchEnded())
            SeekTo(slider.value);
        SetText(currentLabel, slider.value);
    }

    /// <summary>Moves video and sound to the slider's value (the end of a drag).</summary>
    public void DirectSeekVideo()
    {
        if (slider == null) return;
        SeekTo(slider.value);
        SetText(currentLabel, slider.value);
    }

    void SeekTo(float seconds)
    {
        if (player != null) player.time = seconds;
        if (audioSource != null && audioSource.IsAlive && audioSource.clip != null) audioSource.time = seconds;
    }

    public void ShowControls()
    {
        lastTouch = Time.Now;
        // A paused video changes nothing on screen: the hiding needs a frame of its own.
        Redraw.Within(ControlsTimeout + 0.05);
        backButton?.SetActive(true);
        sliderBar?.SetActive(true);
        currentTimeText?.SetActive(true);
        totalTimeText?.SetActive(true);
        if (player != null && player.isPlaying) pauseButton?.SetActive(true);
        else playButton?.SetActive(true);
    }

    public void HideControlsTimeout()
    {
        if ((Time.Now - lastTouch).TotalSeconds <= ControlsTimeout) return;
        foreach (var v in new[] { pauseButton, playButton, backButton, sliderBar, currentTimeText, totalTimeText }) v?.SetActive(false);
    }

    protected override void OnDestroy() => ScreenRotation.FixPortrait();

    // ---- time text -----------------------------------------------------------------------------

    static void SetText(TextLabel label, float seconds)
    {
        if (label != null) label.text = FormatTime(seconds);
    }

    /// <summary>The time as the guide's players show it (<see cref="MediaTime"/>).</summary>
    public static string FormatTime(double seconds) => MediaTime.Format(seconds);
}
