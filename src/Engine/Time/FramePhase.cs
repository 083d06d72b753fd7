namespace TapRally.Engine;

/// <summary>The parts of a frame in the order <see cref="World.Step(double)"/> runs them.</summary>
public enum FramePhase
{
    /// <summary>Scene load and <c>Start</c>.</summary>
    Start,

    /// <summary>The input snapshot and the pointer events on the interface.</summary>
    Input,

    FixedUpdate,

    /// <summary>The physics step itself.</summary>
    Physics,

    /// <summary>The contact callbacks of a physics step.</summary>
    Contacts,

    Update,

    /// <summary>The routine scheduler and the per-object routines.</summary>
    Routines,

    LateUpdate,

    /// <summary>Destruction of what was destroyed during the frame.</summary>
    Destroy,

    /// <summary>Between frames: the host's own work.</summary>
    Outside,
}
