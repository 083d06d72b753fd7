namespace TapRally.Engine.Routines;

/// <summary>
/// The scheduler's bookkeeping for one routine. Records are pooled by slot: a record is reused
/// for a later routine once the pass after its end has swept it, under a new id, so old handles
/// (which hold slot and id) never reach the new routine.
/// </summary>
internal sealed class RoutineRecord
{
    public RoutineRecord(int slot)
    {
        Slot = slot;
    }

    public int Slot { get; }

    /// <summary>Unique per start; 0 while the record is free.</summary>
    public long Id { get; set; }

    public bool Running { get; set; }

    public IEnumerator<Wait>? Routine { get; set; }

    public Segment Segment { get; set; }

    public GameObject? TiedTo { get; set; }

    public string? Tag { get; set; }

    public WaitKind Kind { get; set; }

    /// <summary>For a timed wait: the segment's local time at which the routine is due.</summary>
    public double ResumeAt { get; set; }

    /// <summary>For a wait-until: the condition.</summary>
    public Func<bool>? Condition { get; set; }

    /// <summary>The frame of the routine's latest step; a routine takes at most one pass step per frame.</summary>
    public long SteppedFrame { get; set; } = -1;

    /// <summary>The pass in which the routine's current wait-until was queued for its same-pass second ask.</summary>
    public long RecheckPass { get; set; } = -1;

    public void Clear()
    {
        Id = 0;
        Running = false;
        Routine = null;
        TiedTo = null;
        Tag = null;
        Condition = null;
        SteppedFrame = -1;
        RecheckPass = -1;
    }

    /// <summary>Drops what the routine holds once it has ended, so its callbacks can be collected.</summary>
    public void Release()
    {
        Running = false;
        Routine = null;
        TiedTo = null;
        Condition = null;
    }
}
