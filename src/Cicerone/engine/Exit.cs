using System.Collections;
using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// The double press to leave, on the start page: the first back-key press (or a control wired to
/// <see cref="OnClick"/>) shows the exit toast "Toast"; a second press within
/// <see cref="durationOfToast"/> seconds quits. Starts before the loader, so it finds "Toast" before
/// the tile-menu builder hides it.
/// </summary>
[ExecutionOrder(-200)]
public class Exit : Component
{
    public View toast;
    public bool exitReady;
    /// <summary>How long the exit toast stays, in seconds of game time; set in the layout.</summary>
    public int durationOfToast = 3;

    protected override void Start() => toast = Views.Find("Toast") ?? toast;

    protected override void Update()
    {
        // While a web view is open the back key closes it and must not also arm the exit.
        if (LoadData.webViewFlag && Input.GetKeyDown(Key.Escape) && !Input.ConsumedKeys.Contains(Key.Escape)) OnClick();
    }

    public void OnClick()
    {
        if (KioskLock.ExitLocked)
        {
            KioskLock.Refused("back on the start page");
            return;
        }
        if (exitReady)
        {
            Log.Info("Exiting...");
            Device.Quit();
            return;
        }
        toast?.SetActive(true);
        exitReady = true;
        StartRoutine(LateCall());
    }

    public IEnumerator LateCall()
    {
        yield return new WaitForSeconds(durationOfToast);
        toast?.SetActive(false);
        exitReady = false;
    }
}
