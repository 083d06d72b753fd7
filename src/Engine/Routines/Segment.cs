namespace TapRally.Engine.Routines;

/// <summary>The two segments of the routine scheduler, each with its own passes and clock.</summary>
public enum Segment
{
    /// <summary>One pass per frame, on the scaled game clock.</summary>
    Frame,

    /// <summary>
    /// At most one pass per frame, once more than 1/7 s of real time has passed since the previous
    /// slow pass (about seven a second), on the real-time clock.
    /// </summary>
    Slow,
}
