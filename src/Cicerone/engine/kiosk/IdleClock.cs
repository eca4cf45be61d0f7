namespace Cicerone;

/// <summary>
/// When a guide left alone starts over. A visit begins with the first touch, key or wheel after a
/// reset; after <see cref="IdleSeconds"/> without any, a countdown of <see cref="CountdownSeconds"/>
/// runs, and at its end the guide resets. Input during the countdown keeps the visit. While a video
/// plays, time without input does not count (a visitor watches a film without touching it).
/// A guide nobody touched since the last reset never resets again: there is nothing to clear.
/// Pure logic on a clock in seconds.
/// </summary>
public sealed class IdleClock(double idleSeconds, double countdownSeconds = IdleClock.DefaultCountdown)
{
    public const double DefaultCountdown = 10;

    public double IdleSeconds { get; } = idleSeconds;
    public double CountdownSeconds { get; } = countdownSeconds;

    double quietSince;
    bool visiting;

    public enum Phase { Quiet, Countdown, Reset }

    /// <summary>A touch, key or wheel: a visit goes on (or begins).</summary>
    public void Input(double now)
    {
        quietSince = now;
        visiting = true;
    }

    /// <summary>Something the visitor watches (a video) plays: the quiet time starts again.</summary>
    public void Watching(double now) => quietSince = now;

    /// <summary>The guide has started over: no visit until the next input.</summary>
    public void Restarted(double now)
    {
        quietSince = now;
        visiting = false;
    }

    public bool Visiting => visiting;

    public Phase At(double now)
    {
        if (!visiting || IdleSeconds <= 0) return Phase.Quiet;
        double quiet = now - quietSince;
        if (quiet >= IdleSeconds + CountdownSeconds) return Phase.Reset;
        return quiet >= IdleSeconds ? Phase.Countdown : Phase.Quiet;
    }

    /// <summary>Whole seconds the countdown still shows (10, 9, ... 1).</summary>
    public int SecondsLeft(double now) =>
        (int)Math.Clamp(Math.Ceiling(IdleSeconds + CountdownSeconds - (now - quietSince) - 1e-9), 1, CountdownSeconds);

    /// <summary>Seconds from <paramref name="now"/> until the phase or the countdown's number next changes (a timer for a sleeping frame loop).</summary>
    public double NextChange(double now)
    {
        if (!visiting || IdleSeconds <= 0) return double.PositiveInfinity;
        double quiet = now - quietSince;
        if (quiet < IdleSeconds) return IdleSeconds - quiet;
        double intoCountdown = quiet - IdleSeconds;
        return Math.Max(0.001, Math.Floor(intoCountdown + 1) - intoCountdown);
    }
}
