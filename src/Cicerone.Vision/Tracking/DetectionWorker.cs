/*
 * Hands single grey frames to a background thread and holds the latest result until the caller
 * polls for it. TrySubmit fills one slot and pulses the gate; Run empties it, detects outside the
 * lock and stores the outcome for TakeResult. Frames are refused rather than queued, and a refused
 * Mat stays the caller's to dispose.
 */
using OpenCvSharp;

namespace Cicerone.Vision;

/// <summary>Runs recognition on its own thread, one frame at a time; the camera thread never waits for it.</summary>
sealed class DetectionWorker : IDisposable
{
    readonly IReadOnlyList<ReferenceModel> models;
    readonly Thread thread;
    readonly object gate = new();
    Mat pending;
    (Mat gray, List<Detection> found) done;
    /// <summary>
    /// busy lasts from submission until the result is stored, so frames are still refused after
    /// pending has been emptied.
    /// </summary>
    bool busy, stopping;

    public DetectionWorker(IReadOnlyList<ReferenceModel> models)
    {
        this.models = models;
        thread = new Thread(Run) { IsBackground = true, Name = "image recognition", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    /// <summary>Hands over a frame (the worker owns it) unless one is still being recognised.</summary>
    public bool TrySubmit(Mat gray)
    {
        lock (gate)
        {
            if (busy || stopping) return false;
            pending = gray;
            busy = true;
            Monitor.Pulse(gate);
            return true;
        }
    }

    /// <summary>The last finished recognition, once: the frame it ran on and what it found.</summary>
    public (Mat gray, List<Detection> found) TakeResult()
    {
        lock (gate)
        {
            var r = done;
            // Clearing the slot passes the Mat and the homographies to the caller, who must
            // dispose them.
            done = default;
            return r;
        }
    }

    void Run()
    {
        Detector detector = null;
        while (true)
        {
            Mat gray;
            lock (gate)
            {
                while (pending == null && !stopping) Monitor.Wait(gate);
                if (stopping) break;
                gray = pending;
                pending = null;
            }
            List<Detection> found;
            try
            {
                detector ??= new Detector(gray.Width, gray.Height);
                found = detector.Detect(gray, models);
            }
            catch (Exception e)
            {
                Platform.Log.RepeatedError(this, $"Image recognition failed: {e.Message}");
                // An empty result lets the loop go on to clear busy, so later frames are still
                // accepted.
                found = new List<Detection>();
            }
            lock (gate)
            {
                // A result not yet taken is replaced by the newer one, so its Mats are released
                // here.
                if (done.gray != null) { done.gray.Dispose(); DisposeAll(done.found); }
                done = (gray, found);
                busy = false;
            }
        }
        detector?.Dispose();
    }

    static void DisposeAll(List<Detection> list) { foreach (var d in list) d.Homography.Dispose(); }

    public void Dispose()
    {
        lock (gate) { stopping = true; Monitor.Pulse(gate); }
        thread.Join(2000);
        lock (gate)
        {
            // Run exits on stopping even with a frame waiting, which is then freed here.
            pending?.Dispose();
            if (done.gray != null) { done.gray.Dispose(); DisposeAll(done.found); }
        }
    }
}
