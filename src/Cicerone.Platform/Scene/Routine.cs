using System.Collections;

namespace Cicerone.Platform;

/// <summary>Yield instruction: resume after this many seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>A running routine; stops when its component or view goes away.</summary>
public sealed class Routine
{
    internal Component owner;
    internal IEnumerator body;
    internal double resumeAt;
    internal long resumeFrame;
    internal bool finished;
    public bool IsFinished => finished;
    public void Stop() => finished = true;
}

/// <summary>Runs routines once per frame after the Update step.</summary>
public sealed class RoutineRunner
{
    readonly List<Routine> active = new();
    readonly Func<double> gameTime;
    readonly Func<long> frame;

    public RoutineRunner(Func<double> gameTime, Func<long> frame) { this.gameTime = gameTime; this.frame = frame; }

    public int Count => active.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine { owner = owner, body = body };
        active.Add(r);
        Step(r); // runs to the first yield at once
        return r;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in active) if (r.owner == owner) r.finished = true;
    }

    /// <summary>
    /// Seconds of game time until the first running routine resumes: 0 when one waits only for the
    /// next frame, infinity when none waits (routines of hidden views are paused and not counted).
    /// </summary>
    internal double SecondsUntilDue()
    {
        double now = gameTime(), soonest = double.PositiveInfinity;
        foreach (var r in active)
        {
            if (r.finished || !r.owner.IsAlive || !r.owner.view.ActiveInHierarchy) continue;
            double left = r.resumeAt - now;
            if (left <= 0) return 0;
            if (left < soonest) soonest = left;
        }
        return soonest;
    }

    internal void Tick()
    {
        double now = gameTime();
        int n = active.Count;
        for (int i = 0; i < n && i < active.Count; i++)
        {
            var r = active[i];
            if (r.finished) continue;
            if (!r.owner.IsAlive) { r.finished = true; continue; }
            if (!r.owner.view.ActiveInHierarchy) continue; // paused while its view is hidden
            if (now < r.resumeAt || frame() < r.resumeFrame) continue;
            Step(r);
        }
        active.RemoveAll(r => r.finished);
    }

    void Step(Routine r)
    {
        try
        {
            if (!r.body.MoveNext()) { r.finished = true; return; }
            // null (or anything else) waits one frame; WaitForSeconds waits scaled game time, at least one frame
            r.resumeAt = r.body.Current is WaitForSeconds w ? gameTime() + w.Seconds : double.NegativeInfinity;
            r.resumeFrame = frame() + 1;
        }
        catch (Exception e)
        {
            r.finished = true;
            Log.Error($"Routine of {r.owner.GetType().Name} on '{r.owner.view?.name}' failed: {e.Message}");
        }
    }
}
