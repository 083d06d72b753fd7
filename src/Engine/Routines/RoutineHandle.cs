namespace TapRally.Engine.Routines;

/// <summary>
/// Names one routine run by <see cref="Timing"/>. A small value: it stays safe to keep and use
/// after the routine has ended (it then reports not running, and <see cref="Kill"/> does nothing).
/// The default handle names no routine.
/// </summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    private readonly Timing? _timing;
    private readonly int _slot;
    private readonly long _id;

    internal RoutineHandle(Timing timing, int slot, long id)
    {
        _timing = timing;
        _slot = slot;
        _id = id;
    }

    /// <summary>True from the start of the routine until it ends by itself or is ended.</summary>
    public bool IsRunning => _timing is not null && _timing.IsRunning(_slot, _id);

    internal int Slot => _slot;

    internal long Id => _id;

    internal Timing? Timing => _timing;

    public static bool operator ==(RoutineHandle left, RoutineHandle right) => left.Equals(right);

    public static bool operator !=(RoutineHandle left, RoutineHandle right) => !left.Equals(right);

    /// <summary>Ends the routine: it takes no further step. Does nothing once it has ended.</summary>
    public void Kill() => _timing?.Kill(this);

    public bool Equals(RoutineHandle other) => ReferenceEquals(_timing, other._timing) && _id == other._id;

    public override bool Equals(object? obj) => obj is RoutineHandle other && Equals(other);

    public override int GetHashCode() => _id.GetHashCode();
}
