namespace Cicerone.Platform;

/// <summary>The decoders: one decoding for the picture shown, one loaded ahead for the next seek, and the wait for the first picture.</summary>
public sealed partial class VideoPlayer
{
    void StartDecoder(double at)
    {
        if (!isPrepared) Waiting(true);
        starvedSince = 0;
        var old = decoder;
        // A decoder started ahead only needs its position; otherwise a new one starts there.
        var ready = TakeReadyDecoder();
        if (ready != null && ready.Begin(input, at)) decoder = ready;
        else
        {
            if (ready != null) Task.Run(ready.Dispose);
            decoder = backend.Decode(input, width, height, DecodeRate, at, pool, Scaled);
        }
        // Ending the old child can take a moment; the UI thread does not wait for it.
        if (old != null) Task.Run(old.Dispose);
        // The next seek's decoder loads while this one decodes (on another core).
        if (isPrepared) StartReadyDecoder();
    }

    /// <summary>
    /// Starts the decoder for the next seek ahead of time (its program loaded and waiting for the
    /// position), in the background; one at a time, once the player is prepared.
    /// </summary>
    void StartReadyDecoder()
    {
        if (nextDecoder != null || input == null || !input.CanStartWithoutPosition) return;
        var (decoding, what, w, h, rate, frames, scale) = (backend, input, width, height, DecodeRate, pool, Scaled);
        var ended = nextEnded = new CancellationTokenSource();
        var token = ended.Token;
        // A player stopped before the start came round (a busy pool) starts no child at all.
        nextDecoder = Task.Run(() => token.IsCancellationRequested ? null : decoding.StartWaiting(what, w, h, rate, frames, scale));
    }

    /// <summary>The decoder started ahead, when it is there and can still begin; null otherwise.</summary>
    IFrameDecoder TakeReadyDecoder()
    {
        if (nextDecoder == null || !nextDecoder.IsCompleted) return null;
        var ready = nextDecoder.IsCompletedSuccessfully ? nextDecoder.Result : null;
        nextDecoder = null;
        if (ready == null || ready.CanBegin) return ready;
        Task.Run(ready.Dispose);
        return null;
    }

    void EndReadyDecoder()
    {
        var next = nextDecoder;
        nextDecoder = null;
        nextEnded?.Cancel();
        nextEnded = null;
        if (next == null) return;
        // The UI thread does not wait for a start still under way: its decoder is ended once it is there.
        next.ContinueWith(t => t.Result?.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
    }

    Task<IFrameDecoder> nextDecoder;
    CancellationTokenSource nextEnded;

    /// <summary>True while a decoder started ahead waits for the next seek.</summary>
    internal bool HasDecoderWaiting => nextDecoder is { IsCompletedSuccessfully: true } t && t.Result is { CanBegin: true };

    /// <summary>While the first picture is awaited, the wait counts as background work (hosts wait for it before a screenshot).</summary>
    void Waiting(bool on)
    {
        if (on == (waiting != null)) return;
        if (on)
        {
            var graph = view?.graph;
            // Ready once the decoder has a picture (or has ended) for the next frame to take.
            waiting = MainThread.BeginPreparing(() => IsAlive && graph == SceneGraph.Current,
                () => Volatile.Read(ref decoder) is not { } d || d.HasPictureOrEnded);
        }
        else
        {
            waiting.Dispose();
            waiting = null;
        }
    }

    IDisposable waiting;
}
