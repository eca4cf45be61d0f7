using Cicerone.Platform;

namespace Cicerone.Backends.Speech;

/// <summary>
/// Speaks with espeak-ng, a child process per sentence that dies with the guide: a new sentence
/// ends the one being said. The text goes in on standard input, never on the command line.
/// </summary>
public sealed class EspeakSpeech(string program) : ISpeech
{
    readonly object gate = new();
    ChildProcess current;
    bool disposed;

    public string Name => "espeak-ng";

    /// <summary>The arguments for one sentence: the voice, and the text read from standard input.</summary>
    public static string[] Arguments(string language) => new[] { "-v", SpeechText.EspeakVoice(language), "--stdin" };

    public static string Find() => ChildLauncher.Resolve("espeak-ng");

    public void Say(string text, string language)
    {
        var clean = SpeechText.Clean(text);
        if (clean.Length == 0) return;
        lock (gate)
        {
            if (disposed) return;
            EndCurrent();
            try
            {
                current = ChildProcess.Start(program, Arguments(language), "espeak-ng", new ChildOptions { KeepInput = true, PipeBytes = 0 });
                using var input = new StreamWriter(current.Input, new System.Text.UTF8Encoding(false)) { AutoFlush = true };
                input.WriteLine(clean);
            }
            catch (Exception e) when (e is IOException or System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                Log.RepeatedError(this, $"Speech: espeak-ng could not speak: {e.Message}");
            }
        }
    }

    public void Stop()
    {
        lock (gate) EndCurrent();
    }

    void EndCurrent()
    {
        current?.Dispose();
        current = null;
    }

    public void Dispose()
    {
        lock (gate) { disposed = true; EndCurrent(); }
    }
}
