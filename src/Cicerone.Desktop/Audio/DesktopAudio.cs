using Cicerone.Platform;
using Raylib_cs;

namespace Cicerone.Desktop.Audio;

/// <summary>
/// Chooses the audio back end at start-up: the sound device when one opens, otherwise the clock, so
/// the guide never fails for want of a sound card (CI machines, kiosks without speakers).
/// </summary>
public static class DesktopAudio
{
    /// <summary>Environment variable that keeps the sound device closed when set to "off".</summary>
    public const string SoundVariable = "CICERONE_SOUND";

    /// <summary>False when the deployer switched the sound off with <see cref="SoundVariable"/>.</summary>
    public static bool SoundOn =>
        !string.Equals(Environment.GetEnvironmentVariable(SoundVariable), "off", StringComparison.OrdinalIgnoreCase);

    /// <summary>The back end for a host's <see cref="MediaServices.Audio"/>; logs which one runs.</summary>
    /// <param name="useDevice">False keeps the device closed (the sound switched off by the deployer).</param>
    public static IAudioBackend Start(bool useDevice = true)
    {
        if (!useDevice)
        {
            Log.Info("audio: sound off, using the clock");
            return new ClockAudioBackend();
        }
        // raylib's own warnings about the device are folded into the one line below.
        List<string> said;
        try
        {
            AlsaQuiet.Apply();
            RaylibLog.Hold();
            Raylib.InitAudioDevice();
            bool ready = Raylib.IsAudioDeviceReady();
            said = RaylibLog.Release();
            if (ready)
            {
                foreach (var line in said) Log.Info("raylib: " + line.Trim());
                Log.Info("audio: raylib device");
                return new RaylibAudioBackend();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            RaylibLog.Release();
            Log.Warn($"audio: the sound library could not be loaded: {e.Message}");
            said = new List<string>();
        }
        var reason = said.Count > 0 ? $" (raylib: {string.Join("; ", said.Select(l => l.Trim()))})" : "";
        Log.Info($"audio: no sound device{reason}, using the clock");
        return new ClockAudioBackend();
    }

    /// <summary>Releases the device at exit, when <paramref name="media"/> plays through it; its sound then plays on the clock.</summary>
    public static void Stop(MediaServices media)
    {
        if (media?.Audio is RaylibAudioBackend r) r.Shutdown();
        if (media != null) media.Audio = null;
    }
}
