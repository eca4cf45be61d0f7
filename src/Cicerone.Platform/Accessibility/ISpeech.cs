namespace Cicerone.Platform;

/// <summary>A voice for the guide's own reading aloud. A new sentence cuts off the one being said, as a screen reader's does.</summary>
public interface ISpeech : IDisposable
{
    /// <summary>Says <paramref name="text"/> in <paramref name="language"/> (a language code of the content, such as "de").</summary>
    void Say(string text, string language);
    /// <summary>Stops what is being said.</summary>
    void Stop();
    /// <summary>What speaks ("speech-dispatcher", "espeak-ng"), for the log.</summary>
    string Name { get; }
}
