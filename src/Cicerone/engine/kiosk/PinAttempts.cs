namespace Cicerone;

/// <summary>
/// How often the exit PIN may be tried: after each wrong PIN the next try waits longer (1, 2, 4,
/// 8 s); the fifth wrong PIN in a row locks the pad for 60 s, after which the count starts again.
/// A right PIN clears the count. Pure logic on a clock in seconds.
/// </summary>
public sealed class PinAttempts
{
    public const int MaxWrong = 5;
    public const double LockSeconds = 60;

    int wrong;
    double blockedUntil = double.NegativeInfinity;

    public int WrongInARow => wrong;

    /// <summary>Seconds until a PIN may be tried again (0 when it may now).</summary>
    public double WaitAt(double now) => Math.Max(0, blockedUntil - now);

    public bool LockedOut(double now) => wrong >= MaxWrong && now < blockedUntil;

    /// <summary>A wrong PIN: the seconds until the next try.</summary>
    public double Wrong(double now)
    {
        if (wrong >= MaxWrong) wrong = 0; // the lock-out before this one has ended
        wrong++;
        double wait = wrong >= MaxWrong ? LockSeconds : Math.Pow(2, wrong - 1);
        blockedUntil = now + wait;
        return wait;
    }

    public void Right()
    {
        wrong = 0;
        blockedUntil = double.NegativeInfinity;
    }
}
