using Cicerone.Platform;

namespace Cicerone.Desktop;

/// <summary>The web view's browser settings for this run: the environment first, the command line over it.</summary>
public static class DesktopWeb
{
    public static ChromiumOptions Options { get; set; } = FromEnvironment(Environment.GetEnvironmentVariable);

    public static ChromiumOptions FromEnvironment(Func<string, string> env)
    {
        string Get(string name) { var v = env(name); return string.IsNullOrWhiteSpace(v) ? null : v.Trim(); }
        return new ChromiumOptions { Executable = Get("CICERONE_BROWSER"), ProfileDir = Get("CICERONE_WEB_PROFILE") };
    }
}
