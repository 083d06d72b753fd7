namespace TapRally.Engine.Routines;

/// <summary>How a routine resumes after a step: the value a routine yields.</summary>
public enum WaitKind
{
    /// <summary>Resume at the next pass.</summary>
    NextPass,

    /// <summary>Resume at the first pass whose local time has reached the step's time + seconds.</summary>
    Seconds,

    /// <summary>Resume once a condition holds.</summary>
    Until,
}

/// <summary>
/// A routine's resume value. A routine is an iterator of these; being a struct, yielding one
/// allocates nothing.
/// </summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds, Func<bool>? condition)
    {
        Kind = kind;
        Seconds = seconds;
        Condition = condition;
    }

    public WaitKind Kind { get; }

    /// <summary>For <see cref="WaitKind.Seconds"/>: the wait on the segment's clock.</summary>
    public float Seconds { get; }

    /// <summary>For <see cref="WaitKind.Until"/>: the condition to wait for.</summary>
    public Func<bool>? Condition { get; }

    /// <summary>Resume at the next pass.</summary>
    public static Wait NextPass => default;

    /// <summary>Resume once <paramref name="seconds"/> have passed on the segment's clock; 0 or less still waits for the next pass.</summary>
    public static Wait ForSeconds(float seconds) => new(WaitKind.Seconds, seconds, null);

    /// <summary>Resume once <paramref name="condition"/> holds.</summary>
    public static Wait Until(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return new(WaitKind.Until, 0f, condition);
    }
}
