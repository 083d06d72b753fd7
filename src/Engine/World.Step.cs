using TapRally.Engine.Physics;

namespace TapRally.Engine;

public sealed partial class World
{
    private readonly Dictionary<Type, (Phases Phases, ContactCallbacks Contacts)> _phasesByType = [];
    private readonly List<Behaviour> _fixedUpdaters = [];
    private readonly List<Behaviour> _updaters = [];
    private readonly List<Behaviour> _lateUpdaters = [];
    private bool _phaseListsDirty;

    private static readonly Comparison<Behaviour> StartOrder = static (a, b) => a.CreationIndex.CompareTo(b.CreationIndex);

    [Flags]
    private enum Phases
    {
        None = 0,
        FixedUpdate = 1,
        Update = 2,
        LateUpdate = 4,
    }

    /// <summary>Told where each part of every frame begins (null: nobody is timing them).</summary>
    public IFrameProfiler? Profiler { get; set; }

    /// <summary>Fired before the physics step of every fixed step, after <c>FixedUpdate</c> (for the host and tools).</summary>
    public event Action? BeforePhysicsStep;

    /// <summary>Fired after the physics step of every fixed step, before the contact callbacks (for the host and tools).</summary>
    public event Action? AfterPhysicsStep;

    /// <summary>
    /// Runs one frame of <paramref name="realSeconds"/> real time, in this order (the game depends
    /// on it): pending scene load and <c>Start</c>; the input snapshot; fixed steps
    /// (<c>FixedUpdate</c>, physics, contact callbacks); <c>Update</c>; the routine scheduler
    /// (slow pass when due, then the frame pass); the per-object routines; <c>LateUpdate</c>; then
    /// destruction of what was destroyed during the frame.
    /// </summary>
    public void Step(double realSeconds)
    {
        using var ambient = MakeCurrent();
        Time.BeginFrame(realSeconds);

        // 1. Scene load and Start.
        var profiler = Profiler;
        profiler?.Enter(FramePhase.Start);
        if (Scenes.Pending is not null)
        {
            LoadPendingScene();
        }

        RunStarts();

        // 2. Input, and the pointer events it makes on the interface, before any update reads them.
        profiler?.Enter(FramePhase.Input);
        Input.Latch(InputFeed);
        EventSystem.Process();

        // 3. Fixed steps.
        while (Time.TryBeginFixedStep())
        {
            try
            {
                profiler?.Enter(FramePhase.FixedUpdate);
                CallFixedUpdate(_fixedUpdaters);
                BeforePhysicsStep?.Invoke();
                profiler?.Enter(FramePhase.Physics);
                Physics.Step(Time.FixedDeltaTime);
                profiler?.Enter(FramePhase.Contacts);
                AfterPhysicsStep?.Invoke();
                Physics.DispatchContacts();
            }
            finally
            {
                Time.EndFixedStep();
            }
        }

        // 4. Update.
        profiler?.Enter(FramePhase.Update);
        CallUpdate(_updaters);

        // 5. Routine scheduler.
        profiler?.Enter(FramePhase.Routines);
        Timing.RunPasses();

        // 6. Per-object routines.
        ObjectRoutines.Tick();

        // 7. LateUpdate, then destruction.
        profiler?.Enter(FramePhase.LateUpdate);
        CallLateUpdate(_lateUpdaters);
        profiler?.Enter(FramePhase.Destroy);
        FlushDestroy();
        profiler?.Enter(FramePhase.Outside);
    }

    private void LoadPendingScene()
    {
        // A load asked for between frames has not cleared the old scene yet.
        FlushDestroy();
        var build = Scenes.TakePending();
        Build(() => build(this));
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="frameSeconds"/> each.</summary>
    public void Step(int frames, double frameSeconds)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(frameSeconds);
        }
    }

    // One loop per phase, so that each call site is a plain virtual call. Lists only grow in
    // RunStarts and only shrink in FlushDestroy, so an index loop over the count at the start is
    // safe against components created or destroyed during the phase.
    private static void CallFixedUpdate(List<Behaviour> list)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (IsLive(b))
            {
                b.FixedUpdate();
            }
        }
    }

    private static void CallUpdate(List<Behaviour> list)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (IsLive(b))
            {
                b.Update();
            }
        }
    }

    private static void CallLateUpdate(List<Behaviour> list)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (IsLive(b))
            {
                b.LateUpdate();
            }
        }
    }

    private static bool IsLive(Behaviour b) => b.EnabledCalled && !b.IsDestroyed && b.Started;

    private void RegisterPhases(Behaviour behaviour)
    {
        var type = behaviour.GetType();
        if (!_phasesByType.TryGetValue(type, out var found))
        {
            var phases = Phases.None;
            if (Overrides(type, nameof(Behaviour.FixedUpdate), Type.EmptyTypes))
            {
                phases |= Phases.FixedUpdate;
            }

            if (Overrides(type, nameof(Behaviour.Update), Type.EmptyTypes))
            {
                phases |= Phases.Update;
            }

            if (Overrides(type, nameof(Behaviour.LateUpdate), Type.EmptyTypes))
            {
                phases |= Phases.LateUpdate;
            }

            found = (phases, FindContactCallbacks(type));
            _phasesByType[type] = found;
        }

        behaviour.Phases = (int)found.Phases;
        behaviour.ContactCallbacks = found.Contacts;
        behaviour.GameObject.ContactCallbacks |= found.Contacts;
    }

    private static ContactCallbacks FindContactCallbacks(Type type)
    {
        Type[] collision = [typeof(Collision)];
        Type[] collider = [typeof(Collider)];
        var found = ContactCallbacks.None;
        found |= Overrides(type, nameof(Behaviour.OnCollisionEnter), collision) ? ContactCallbacks.CollisionEnter : 0;
        found |= Overrides(type, nameof(Behaviour.OnCollisionStay), collision) ? ContactCallbacks.CollisionStay : 0;
        found |= Overrides(type, nameof(Behaviour.OnCollisionExit), collision) ? ContactCallbacks.CollisionExit : 0;
        found |= Overrides(type, nameof(Behaviour.OnTriggerEnter), collider) ? ContactCallbacks.TriggerEnter : 0;
        found |= Overrides(type, nameof(Behaviour.OnTriggerStay), collider) ? ContactCallbacks.TriggerStay : 0;
        found |= Overrides(type, nameof(Behaviour.OnTriggerExit), collider) ? ContactCallbacks.TriggerExit : 0;
        return found;
    }

    private static bool Overrides(Type type, string method, Type[] parameters)
    {
        const System.Reflection.BindingFlags flags =
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
        return type.GetMethod(method, flags, parameters)?.DeclaringType != typeof(Behaviour);
    }

    private void RunStarts()
    {
        // NOTE: Start runs in creation order, not in the order components were enabled: a
        // component that creates others in its Awake (the race set-up creates the cars) is enabled
        // after them, yet its Start must come first, as its creation did.
        if (_pendingStart.Count > 1)
        {
            _pendingStart.Sort(StartOrder);
        }

        // Start may enable or create components; those started in this loop are appended and
        // also run before this frame's updates.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            if (b.IsDestroyed || !b.EnabledCalled || b.Started)
            {
                // Disabled before its first frame: enabling it again queues it anew.
                b.PendingStart = false;
                continue;
            }

            b.PendingStart = false;
            b.Started = true;
            var phases = (Phases)b.Phases;
            if ((phases & Phases.FixedUpdate) != 0)
            {
                _fixedUpdaters.Add(b);
            }

            if ((phases & Phases.Update) != 0)
            {
                _updaters.Add(b);
            }

            if ((phases & Phases.LateUpdate) != 0)
            {
                _lateUpdaters.Add(b);
            }

            b.Start();
        }

        _pendingStart.Clear();
    }

    private void FlushDestroy()
    {
        if (Scenes.Pending is not null)
        {
            // A scene load replaces every object at the turn of the frame.
            foreach (var o in _objects)
            {
                if (o.Transform.Parent is null)
                {
                    Destroy(o);
                }
            }
        }

        // OnDestroy may destroy more: loop until nothing is left.
        while (_pendingDestroy.Count > 0 || _pendingDestroyObjects.Count > 0)
        {
            for (var i = 0; i < _pendingDestroyObjects.Count; i++)
            {
                DestroyNow(_pendingDestroyObjects[i]);
            }

            _pendingDestroyObjects.Clear();
            for (var i = 0; i < _pendingDestroy.Count; i++)
            {
                DestroyNow(_pendingDestroy[i]);
            }

            _pendingDestroy.Clear();
        }

        if (_phaseListsDirty)
        {
            _phaseListsDirty = false;
            _objects.RemoveAll(static o => o.IsDestroyed);
            foreach (var o in _objects)
            {
                o.Components.RemoveAll(static c => c.IsDestroyed);
            }

            _components.RemoveAll(static c => c.IsDestroyed);
            _fixedUpdaters.RemoveAll(static b => b.IsDestroyed);
            _updaters.RemoveAll(static b => b.IsDestroyed);
            _lateUpdaters.RemoveAll(static b => b.IsDestroyed);
        }
    }

    private void DestroyNow(GameObject gameObject)
    {
        if (gameObject.IsDestroyed)
        {
            return;
        }

        // Children first go with their parent: disable and destroy the whole subtree.
        var children = gameObject.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            DestroyNow(children[i].GameObject);
        }

        ObjectRoutines.StopAllOn(gameObject);
        foreach (var c in gameObject.Components)
        {
            DestroyNow(c);
        }

        gameObject.Transform.DetachFromParent();
        gameObject.IsDestroyed = true;
        gameObject.ActiveInHierarchy = false;
        _phaseListsDirty = true;
    }

    private void DestroyNow(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (component is Behaviour b)
        {
            CallDisable(b);
            if (b.Awoken)
            {
                b.OnDestroy();
            }

            ObjectRoutines.StopAll(b);
        }

        component.IsDestroyed = true;
        _phaseListsDirty = true;
    }
}
