namespace TapRally.Engine.Routines;

/// <summary>
/// The routine scheduler: runs routines (iterators of <see cref="Wait"/>) in two segments, the
/// frame segment and the slow segment. The world owns it, so it outlives a scene reload.
/// </summary>
/// <remarks>
/// <para>
/// Passes: <see cref="World.Step(double)"/> calls <see cref="RunPasses"/> once per frame, after
/// <c>Update</c>. It runs the slow pass when it is due (more than <see cref="SlowInterval"/> of real
/// time since the previous slow pass, or since the latest start of a slow routine), then the frame
/// pass. Within a pass, routines step in the order in which they were started.
/// </para>
/// <para>
/// Steps: <see cref="Run(IEnumerator{Wait}, Segment, GameObject, string)"/> takes the routine's first step inside the call. After that a routine
/// takes at most one step per frame: a routine that stepped in a frame (its start call included,
/// wherever that call came from) next steps in a pass of a later frame. So a routine started during
/// a pass does not step again in that pass, and "next pass" after a start in <c>Update</c> is the
/// next frame's pass. The one exception is the second ask of a wait-until, below.
/// </para>
/// <para>
/// Resume values: <see cref="Wait.NextPass"/> resumes at the routine's next pass.
/// <see cref="Wait.ForSeconds"/> x resumes at the first pass whose local time has reached the
/// waiting step's local time + x; x of 0 or less is the same as the next pass.
/// <see cref="Wait.Until"/> asks its condition at once: if it holds, the iterator is advanced again
/// inside the same step. Otherwise, when the wait was yielded while a pass of the routine's own
/// segment was running (in a step of that pass, or in a start call made during it), the condition is
/// asked once more at the end of that same pass, after every other routine of the pass has stepped,
/// and the routine goes on there if it now holds. A wait yielded outside such a pass (a start call
/// from <c>Update</c>, a lifecycle call or the other segment's pass) has no same pass: its condition
/// is next asked at the routine's next pass. From then on it is asked once per pass, and the
/// routine goes on in the pass that first finds it true.
/// </para>
/// <para>
/// Ending: a routine ends when its iterator finishes, when it is killed (<see cref="Kill"/>,
/// <see cref="KillRoutines"/>, <see cref="RoutineHandle.Kill"/>), when the object it is tied to is
/// destroyed or inactive before one of its steps (the first included), or when a step throws. A
/// killed routine runs none of its code again (its iterator is not even disposed, so no
/// <c>finally</c> of it runs). An exception from a step or a wait condition ends only that routine
/// and is logged through <see cref="World.Log"/> with the routine's tag: one faulty routine must not
/// stop the others or the frame.
/// </para>
/// <para>
/// Stepping allocates nothing: routine records are pooled and reused, and handles are small values.
/// </para>
/// </remarks>
public sealed partial class Timing
{
    /// <summary>Real seconds that must be exceeded between two slow passes (about seven passes a second).</summary>
    public const double SlowInterval = 1.0 / 7.0;

    // NOTE: the frame clock sums single-precision frame times and waits are single precision, so a
    // wait of exactly n frames can miss its frame by a rounding error; a due time within a
    // micro-second counts as reached.
    private const double WaitTolerance = 1e-6;

    // NOTE: real time sums the frame times it is fed; a sum that equals the slow interval up to
    // rounding has not exceeded it.
    private const double SlowTolerance = 1e-9;

    private readonly World _world;
    private readonly List<RoutineRecord> _slots = [];
    private readonly Stack<int> _freeSlots = new();
    private readonly List<RoutineRecord> _frameRoutines = [];
    private readonly List<RoutineRecord> _slowRoutines = [];
    private readonly List<Recheck> _rechecks = [];
    private long _nextId;
    private long _passNumber;
    private double _lastSlowPass;
    private double _slowIntervalStart;
    private float _slowDelta;
    private bool _inPass;
    private Segment _passSegment;
    private Segment _currentSegment;
    private int _runningCount;

    internal Timing(World world)
    {
        _world = world;
    }

    /// <summary>Routines that have started and not yet ended.</summary>
    public int RunningCount => _runningCount;

    /// <summary>
    /// The segment whose routine is stepping (or whose pass is running); the frame segment outside
    /// any step and pass.
    /// </summary>
    public Segment CurrentSegment => _currentSegment;

    /// <summary>Local time of <see cref="CurrentSegment"/>, in seconds.</summary>
    public double CurrentLocalTime => LocalTime(_currentSegment);

    /// <summary>Delta time of <see cref="CurrentSegment"/>, in seconds.</summary>
    public float CurrentDeltaTime => DeltaTime(_currentSegment);

    /// <summary>
    /// The segment's clock in seconds: for the frame segment the sum of the scaled frame times
    /// (game time, this frame included), for the slow segment real time since start-up.
    /// </summary>
    public double LocalTime(Segment segment) =>
        segment == Segment.Slow ? _world.Time.RealTimeAsDouble : _world.Time.FrameTimeAsDouble;

    /// <summary>
    /// The segment's delta time in seconds: for the frame segment this frame's scaled frame time,
    /// for the slow segment the real time between the latest slow pass and the one before it
    /// (0 before the first slow pass).
    /// </summary>
    public float DeltaTime(Segment segment) =>
        segment == Segment.Slow ? _slowDelta : _world.Time.FrameDeltaTime;

    /// <summary>
    /// Starts <paramref name="routine"/> in <paramref name="segment"/> and takes its first step
    /// inside this call. Tied to <paramref name="tiedTo"/>, it ends for good before any step at which
    /// that object is destroyed or inactive in the hierarchy (the first step included: a routine tied
    /// to an inactive object never steps). Started under <paramref name="tag"/>, it ends with
    /// <see cref="KillRoutines"/> of that tag. Starting a routine in the slow segment restarts the
    /// slow interval.
    /// </summary>
    public RoutineHandle Run(IEnumerator<Wait> routine, Segment segment = Segment.Frame, GameObject? tiedTo = null, string? tag = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (segment == Segment.Slow)
        {
            _slowIntervalStart = _world.Time.RealTimeAsDouble;
        }

        if (tiedTo is not null && IsGone(tiedTo))
        {
            return default;
        }

        var record = Rent();
        record.Routine = routine;
        record.Segment = segment;
        record.TiedTo = tiedTo;
        record.Tag = tag;
        record.Running = true;
        _runningCount++;

        // Listed before the first step, so pass order is start order even for a routine whose first
        // step starts others, and a kill by tag inside that step finds it.
        var list = ListOf(segment);
        list.Add(record);
        var handle = new RoutineHandle(this, record.Slot, record.Id);
        Step(record);

        if (!record.Running && list.Count > 0 && ReferenceEquals(list[^1], record))
        {
            // Ended inside its start call: free it now rather than at the segment's next pass.
            list.RemoveAt(list.Count - 1);
            Free(record);
        }

        return handle;
    }

    /// <summary>Starts <paramref name="routine"/> in the frame segment under <paramref name="tag"/>.</summary>
    public RoutineHandle Run(IEnumerator<Wait> routine, string tag) => Run(routine, Segment.Frame, null, tag);

    /// <summary>Whether the routine of <paramref name="handle"/> is still running.</summary>
    public bool IsRunning(RoutineHandle handle) =>
        ReferenceEquals(handle.Timing, this) && IsRunning(handle.Slot, handle.Id);

    /// <summary>Ends one routine; it takes no further step. False when it had already ended.</summary>
    public bool Kill(RoutineHandle handle)
    {
        if (!IsRunning(handle))
        {
            return false;
        }

        End(_slots[handle.Slot]);
        return true;
    }

    /// <summary>Ends every running routine started under <paramref name="tag"/>; returns how many.</summary>
    public int KillRoutines(string tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        return KillTagged(_frameRoutines, tag) + KillTagged(_slowRoutines, tag);
    }

    internal bool IsRunning(int slot, long id)
    {
        if ((uint)slot >= (uint)_slots.Count)
        {
            return false;
        }

        var record = _slots[slot];
        return record.Id == id && record.Running;
    }

    private static bool IsGone(GameObject gameObject) => gameObject.IsDestroyed || !gameObject.ActiveInHierarchy;

    private int KillTagged(List<RoutineRecord> list, string tag)
    {
        var killed = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var record = list[i];
            if (record.Running && string.Equals(record.Tag, tag, StringComparison.Ordinal))
            {
                End(record);
                killed++;
            }
        }

        return killed;
    }

    private List<RoutineRecord> ListOf(Segment segment) => segment == Segment.Slow ? _slowRoutines : _frameRoutines;

    private RoutineRecord Rent()
    {
        RoutineRecord record;
        if (_freeSlots.TryPop(out var slot))
        {
            record = _slots[slot];
        }
        else
        {
            record = new RoutineRecord(_slots.Count);
            _slots.Add(record);

            // Every record may be free at once: the room to hold their slots is made with the
            // record, so that routines ending together never grow the free list in a pass.
            _freeSlots.EnsureCapacity(_slots.Count);
        }

        record.Id = ++_nextId;
        return record;
    }

    private void Free(RoutineRecord record)
    {
        record.Clear();
        _freeSlots.Push(record.Slot);
    }

    private void End(RoutineRecord record)
    {
        if (!record.Running)
        {
            return;
        }

        record.Release();
        _runningCount--;
    }

    /// <summary>A wait-until queued for its second ask at the end of the running pass.</summary>
    private readonly record struct Recheck(RoutineRecord Record, long Id);
}
