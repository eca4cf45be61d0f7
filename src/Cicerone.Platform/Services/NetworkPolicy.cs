namespace Cicerone.Platform;

/// <summary>
/// How the host answers "is there a network?" and who opens an address outside the guide. The
/// desktop asks the operating system and hands addresses to the system browser; the headless host
/// has no browser, and tests give their own answers.
/// </summary>
public sealed record NetworkPolicy
{
    /// <summary>The reachability test; a test that throws counts as no network.</summary>
    public Func<bool> Reachability { get; init; } = AnyInterfaceUp;

    /// <summary>Hands a checked http(s) address to a browser outside the guide; null when the host has none.</summary>
    public Action<string> BrowserLauncher { get; init; }

    /// <summary>Outside addresses open in the guide's own web view too, never in a browser outside it (a kiosk).</summary>
    public bool LinksInWebView { get; init; }

    public bool IsReachable
    {
        get
        {
            try { return Reachability?.Invoke() ?? false; }
            catch { return false; }
        }
    }

    /// <summary>Opens an http or https address externally; other schemes are refused with a log line.</summary>
    public bool OpenUrl(string url)
    {
        // The browser gets the checked, parsed address, not the text as written.
        var address = WebAddress.Parse(url, out var problem);
        if (address == null)
        {
            Log.Info($"Refused to open \"{WebAddress.Shown(url)}\": only http and https addresses are opened ({problem})");
            return false;
        }
        if (BrowserLauncher == null) { Log.Info($"Could not open \"{WebAddress.Shown(address)}\": there is no browser here"); return false; }
        try { BrowserLauncher(address); return true; }
        catch (Exception e) { Log.Error($"Could not open \"{WebAddress.Shown(address)}\": {e.Message}"); return false; }
    }

    /// <summary>True when a network interface other than the loopback is up.</summary>
    public static bool AnyInterfaceUp()
    {
        foreach (var nic in System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces())
        {
            if (nic.OperationalStatus != System.Net.NetworkInformation.OperationalStatus.Up) continue;
            if (nic.NetworkInterfaceType == System.Net.NetworkInformation.NetworkInterfaceType.Loopback) continue;
            return true;
        }
        return false;
    }
}
