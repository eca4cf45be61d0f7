using Cicerone.Platform;
using UiButton = Cicerone.Platform.Button;

namespace Cicerone;

/// <summary>
/// The locked exit of a kiosk: the double back on the start page, Escape and the window's close
/// (Alt+F4, its close button) do not end the guide. A deployer leaves by five taps within three
/// seconds in the top-right corner (<see cref="CornerTaps"/>) and the exit PIN on the pad that
/// opens; wrong PINs wait longer each time and five lock the pad for a minute
/// (<see cref="PinAttempts"/>). Every try is logged, never the PIN. The service manager's stop
/// (SIGTERM) still ends the guide.
/// </summary>
public sealed class KioskLock
{
    public const string PadTemplate = "Prefabs/PinPad";

    /// <summary>Whether the guide's own exits are locked (a kiosk run); the desktop host asks it for the window's close.</summary>
    public static bool ExitLocked => KioskState.Current?.ExitLocked ?? false;

    readonly string pinFile;
    readonly CornerTaps corner = new();
    readonly PinAttempts attempts = new();
    View pad;
    bool padWanted;
    TextLabel entered, message;
    string digits = "";
    bool checking;
    int shownWait = -1;

    KioskLock(string pinFile) => this.pinFile = pinFile;

    public PinAttempts Attempts => attempts;
    public bool PadOpen => pad != null && pad.IsAlive;

    /// <summary>Locks the exits of a kiosk run (null and unlocked otherwise).</summary>
    public static KioskLock Attach(HostCore core, GuideOptions options)
    {
        var state = KioskState.Of(core.Graph);
        state.ExitLocked = options.Kiosk;
        if (!options.Kiosk) return null;
        var kiosk = new KioskLock(options.PinFile ?? PinFile.DefaultPath(core.Services.Paths));
        core.Graph.BeforeUpdate += kiosk.Frame;
        // The next visitor never finds the pad a deployer left open.
        state.Lock = kiosk;
        state.IdleResetHappened += kiosk.Close;
        var (stored, error) = PinFile.Read(kiosk.pinFile);
        if (stored == null) Log.Warn($"kiosk: {Unusable(kiosk.pinFile, error)}");
        return kiosk;
    }

    static string Unusable(string path, string error) => error == "missing"
        ? $"no exit PIN is set (\"{path}\" is missing; set one with \"cicerone kiosk set-pin\"): the hidden exit cannot open the guide"
        : $"the exit PIN file \"{path}\" is refused: {error}";

    /// <summary>The exit refused by the guide's own controls, logged once per press.</summary>
    public static void Refused(string what) => Log.Info($"kiosk: {what} does not end the guide (the deployer's exit is the hidden corner and the PIN)");

    void Frame()
    {
        double now = Time.unscaledTime;
        if (!PadOpen && Input.GetMouseButtonDown(0))
        {
            var p = Input.mousePosition;
            if (corner.Tap(now, p.X, p.Y, Device.ScreenWidth, Device.ScreenHeight)) Open();
        }
        // A page that changed under the pad (a tap of the gesture opened one) takes the pad with it: it comes back.
        if (padWanted && !PadOpen) Open();
        if (PadOpen) ShowWait(now);
    }

    void Open()
    {
        bool reopened = padWanted;
        padWanted = true;
        pad = Views.Instantiate(PadTemplate);
        if (pad == null) { padWanted = false; Log.Error($"kiosk: the PIN pad \"{PadTemplate}\" is missing or broken"); return; }
        var canvas = Views.Find("Canvas");
        if (canvas != null) pad.SetParent(canvas, worldPositionStays: false);
        pad.AddComponent<FocusScope>();
        if (!reopened) Log.Info("kiosk: the exit PIN pad opened (hidden corner)");
        digits = "";
        shownWait = -1;
        entered = Part("Entered");
        message = Part("Message");
        foreach (var d in "0123456789") On("Key " + d, () => Digit(d));
        On("Key Del", () => { if (digits.Length > 0) digits = digits[..^1]; Show(); });
        On("Key OK", Submit);
        On("Cancel", Close);
        MainThread.RunInBackground(() => PinFile.Read(pinFile).error, error =>
        {
            if (error == null || !PadOpen) return;
            Log.Warn($"kiosk: {Unusable(pinFile, error)}");
            Say(error == "missing" ? "No exit PIN is set." : "The exit PIN file is refused (see the log).");
        });
        Show();
    }

    TextLabel Part(string name) => pad.SelfAndDescendants().FirstOrDefault(v => v.name == name)?.GetComponent<TextLabel>();

    void On(string name, Action action) =>
        pad.SelfAndDescendants().FirstOrDefault(v => v.name == name)?.GetComponent<UiButton>()?.onClick.AddListener(action);

    void Digit(char d)
    {
        if (digits.Length < PinHash.MaxDigits) digits += d;
        Show();
    }

    void Show()
    {
        if (entered != null) entered.text = new string('•', digits.Length);
    }

    void Say(string text)
    {
        if (message != null) message.text = text;
    }

    void ShowWait(double now)
    {
        int wait = (int)Math.Ceiling(attempts.WaitAt(now));
        if (wait == shownWait || checking) return;
        if (shownWait > 0 && wait == 0) Say("Try again.");
        else if (wait > 0) Say(attempts.LockedOut(now) ? $"Too many wrong PINs. Locked for {wait} s." : $"Wrong PIN. Wait {wait} s.");
        shownWait = wait;
        if (wait > 0) Redraw.Within(attempts.WaitAt(now) - (wait - 1) + 0.01);
    }

    void Close()
    {
        padWanted = false;
        if (pad != null && pad.IsAlive) Views.Destroy(pad);
        pad = null;
        digits = "";
    }

    void Submit()
    {
        double now = Time.unscaledTime;
        if (checking || digits.Length == 0) return;
        if (attempts.WaitAt(now) > 0)
        {
            Log.Info($"kiosk: an exit PIN try refused: the pad waits {Math.Ceiling(attempts.WaitAt(now)):0} s more");
            digits = "";
            Show();
            return;
        }
        var pin = digits;
        digits = "";
        Show();
        checking = true;
        Say("Checking ...");
        // The file is read again for every try (a PIN set meanwhile counts); the slow hash runs off the UI thread.
        MainThread.RunInBackground(() =>
        {
            var (stored, error) = PinFile.Read(pinFile);
            return (right: stored != null && stored.Matches(pin), error);
        }, r =>
        {
            if (r.error == null) { Checked(r.right); return; }
            checking = false;
            Log.Warn($"kiosk: an exit PIN try cannot be checked: {Unusable(pinFile, r.error)}");
            Say(r.error == "missing" ? "No exit PIN is set." : "The exit PIN file is refused (see the log).");
        }, e => { Log.Error($"kiosk: checking the exit PIN failed: {e.Message}"); checking = false; });
    }

    void Checked(bool right)
    {
        checking = false;
        double now = Time.unscaledTime;
        if (right)
        {
            attempts.Right();
            Log.Info("kiosk: the exit PIN was right; the guide ends");
            Close();
            Device.Quit();
            return;
        }
        double wait = attempts.Wrong(now);
        Log.Warn(attempts.LockedOut(now)
            ? $"kiosk: a wrong exit PIN ({PinAttempts.MaxWrong} in a row); the PIN pad is locked for {wait:0} s"
            : $"kiosk: a wrong exit PIN ({attempts.WrongInARow} in a row); the next try waits {wait:0} s");
        shownWait = -1;
    }
}
