namespace Cicerone.Backends;

/// <summary>Starts the desktop's browser with an argument array (never a shell string).</summary>
public static class SystemBrowser
{
    public static void Open(string url)
    {
        string program = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new System.Diagnostics.ProcessStartInfo(program) { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        using var p = System.Diagnostics.Process.Start(psi);
    }
}
