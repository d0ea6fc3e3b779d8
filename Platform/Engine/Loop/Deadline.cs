namespace Kiv.Engine;

/// <summary>
/// A point on a world clock's scaled or unscaled time line: the one wait rule that routines and tasks share,
/// so a wait ends in the first frame whose clock reaches it, whoever waits.
/// </summary>
public readonly struct Deadline
{
    private Deadline(double at, bool unscaled)
    {
        At = at;
        Unscaled = unscaled;
    }

    /// <summary>Clock time at which the wait ends.</summary>
    public double At { get; }

    /// <summary>True when the deadline is on the unscaled time line (time scale ignored).</summary>
    public bool Unscaled { get; }

    /// <summary>The deadline that many seconds after the clock's present time; the present frame's time does not count.</summary>
    public static Deadline After(ClockState clock, double seconds, bool unscaled)
    {
        ArgumentNullException.ThrowIfNull(clock);
        return new Deadline(clock.Now(unscaled) + seconds, unscaled);
    }

    public bool HasPassed(ClockState clock) => clock.Now(Unscaled) >= At;
}
