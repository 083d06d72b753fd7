namespace TapRally.Engine.Routines;

/// <summary>A handle to one of the engine's per-object routines.</summary>
public sealed class ObjectRoutine
{
    internal ObjectRoutine(Behaviour owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        Steps = steps;
    }

    public Behaviour Owner { get; }

    /// <summary>True until the routine ends or is stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    internal IEnumerator<Wait> Steps { get; }

    internal double ResumeAt { get; set; }

    internal Func<bool>? Condition { get; set; }

    /// <summary>The frame of the last step, so a routine never steps twice in one frame.</summary>
    internal long StepFrame { get; set; } = -1;
}

/// <summary>
/// The engine's own per-object routines: they advance once per frame, after the updates and the
/// routine scheduler, wait in scaled game time, and stop when their owner's object is deactivated
/// or destroyed. (The routine scheduler <see cref="Timing"/> is separate.)
/// </summary>
public sealed class ObjectRoutines
{
    private readonly World _world;
    private readonly List<ObjectRoutine> _running = [];

    internal ObjectRoutines(World world)
    {
        _world = world;
    }

    public int Count => _running.Count;

    internal ObjectRoutine Start(Behaviour owner, IEnumerator<Wait> steps)
    {
        var routine = new ObjectRoutine(owner, steps);
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            routine.IsRunning = false;
            return routine;
        }

        _running.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void Stop(ObjectRoutine routine) => routine.IsRunning = false;

    internal void StopAll(Behaviour owner)
    {
        foreach (var routine in _running)
        {
            if (routine.Owner == owner)
            {
                routine.IsRunning = false;
            }
        }
    }

    /// <summary>Stops the routines of every behaviour on <paramref name="gameObject"/>.</summary>
    internal void StopAllOn(GameObject gameObject)
    {
        foreach (var routine in _running)
        {
            if (routine.Owner.GameObject == gameObject)
            {
                routine.IsRunning = false;
            }
        }
    }

    /// <summary>Advances every due routine once; called once per frame by the world.</summary>
    internal void Tick()
    {
        // Routines started during this pass are appended and already took their first step.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = _running[i];
            if (!routine.IsRunning || routine.StepFrame == _world.Time.FrameCount)
            {
                continue;
            }

            if (routine.Owner.IsDestroyed || !routine.Owner.GameObject.ActiveInHierarchy)
            {
                routine.IsRunning = false;
                continue;
            }

            if (routine.Condition is not null)
            {
                if (!routine.Condition())
                {
                    continue;
                }
            }
            else if (_world.Time.TimeAsDouble < routine.ResumeAt)
            {
                continue;
            }

            Advance(routine);
        }

        _running.RemoveAll(static r => !r.IsRunning);
    }

    private void Advance(ObjectRoutine routine)
    {
        routine.StepFrame = _world.Time.FrameCount;
        if (!routine.Steps.MoveNext())
        {
            routine.IsRunning = false;
            return;
        }

        var wait = routine.Steps.Current;
        routine.Condition = null;
        switch (wait.Kind)
        {
            case WaitKind.Seconds:
                routine.ResumeAt = _world.Time.TimeAsDouble + wait.Seconds;
                break;
            case WaitKind.Until:
                routine.Condition = wait.Condition;
                break;
            default:
                routine.ResumeAt = double.NegativeInfinity;
                break;
        }
    }
}
