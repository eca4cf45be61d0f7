using Cicerone.Platform;

namespace Cicerone.Backends.Speech;

/// <summary>The voice for --speak: speech-dispatcher when it runs, else espeak-ng, else none (with the reason in the log).</summary>
public static class SpeechBackends
{
    public static ISpeech Open()
    {
        string why = "speech-dispatcher is not running";
        if (SsipSpeech.SocketPath() is { } path)
        {
            var ssip = SsipSpeech.Connect(path, out why);
            if (ssip != null) { Log.Info($"Speech: reading aloud through speech-dispatcher ({path})"); return ssip; }
            why = $"speech-dispatcher at {path} does not answer: {why}";
        }
        if (EspeakSpeech.Find() is { } espeak)
        {
            Log.Info($"Speech: reading aloud with espeak-ng ({why})");
            return new EspeakSpeech(espeak);
        }
        Log.Warn($"Speech: --speak says nothing: {why} and espeak-ng is not installed (Debian: speech-dispatcher or espeak-ng)");
        return null;
    }
}
