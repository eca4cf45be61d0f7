using Cicerone.Platform;
using Cicerone.Backends;

namespace Cicerone.Desktop;

/// <summary>The web view's browser settings for this run: the environment first, the command line over it.</summary>
public static class DesktopWeb
{
    /// <summary>
    /// The browser settings of a run. A guide that resets for each visitor gives every visitor a
    /// fresh profile, removed at the reset, so a profile folder kept between runs is not used.
    /// </summary>
    public static ChromiumOptions For(DesktopOptions options)
    {
        string profile = options.WebProfile;
        if (profile != null && KioskOptions.IdleResetSeconds(options.Kiosk, options.IdleResetSeconds) > 0)
        {
            Log.Warn($"web view: --web-profile \"{profile}\" is not used: with an idle reset every visitor gets a fresh browser profile, removed at the reset");
            profile = null;
        }
        return new ChromiumOptions
        {
            Executable = options.Browser,
            ProfileDir = profile,
            MemoryLimitMegabytes = options.WebMemoryMegabytes ?? ChromiumOptions.DefaultMemoryLimitMegabytes,
            JpegDecoder = NativeJpeg.Find(),
        };
    }

    public static ChromiumOptions FromEnvironment(Func<string, string> env)
    {
        string Get(string name) { var v = env(name); return string.IsNullOrWhiteSpace(v) ? null : v.Trim(); }
        return new ChromiumOptions { Executable = Get("CICERONE_BROWSER"), ProfileDir = Get("CICERONE_WEB_PROFILE"), JpegDecoder = NativeJpeg.Find() };
    }
}
