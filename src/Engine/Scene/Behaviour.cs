using TapRally.Engine.Physics;
using TapRally.Engine.Routines;

namespace TapRally.Engine;

/// <summary>
/// A component with an enabled flag and the engine's lifecycle calls. Override only the calls
/// you need: the world calls a phase only on the types that override it.
/// </summary>
/// <remarks>
/// Order, for an active object: <see cref="Awake"/> inside the call that creates the component
/// (after the whole template or scene has been built), <see cref="OnEnable"/> right after it and on
/// every later enabling, <see cref="Start"/> once at the beginning of the first frame in which the
/// component is enabled, then per frame <see cref="FixedUpdate"/> (per physics step),
/// <see cref="Update"/> and <see cref="LateUpdate"/>; <see cref="OnDisable"/> when it is disabled or
/// its object deactivated, and <see cref="OnDestroy"/> at the end of the frame in which it was
/// destroyed. Inactive objects get none of them until they are activated.
/// </remarks>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>Switches the component on or off; off components get no per-frame calls.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            World.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool PendingStart { get; set; }

    /// <summary>The per-frame phases this type overrides (the world's flags).</summary>
    internal int Phases { get; set; }

    /// <summary>The contact callbacks this type overrides.</summary>
    internal ContactCallbacks ContactCallbacks { get; set; }

    /// <summary>True between <see cref="OnEnable"/> and <see cref="OnDisable"/>.</summary>
    internal bool EnabledCalled { get; set; }

    /// <summary>At creation, once, even when the component itself is disabled.</summary>
    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Once, before the component's first update.</summary>
    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    /// <summary>Each physics step, before the physics engine advances.</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>A new touching contact with a solid collider (once per new contact).</summary>
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>Each physics step while touching.</summary>
    protected internal virtual void OnCollisionStay(Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>A trigger contact began (no collision response).</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>
    /// Starts one of the engine's own per-object routines: it runs its first step now, then
    /// advances once per frame after the updates, waits in scaled game time, and stops when this
    /// component's object is deactivated or destroyed.
    /// </summary>
    public ObjectRoutine StartRoutine(IEnumerator<Wait> routine) => World.ObjectRoutines.Start(this, routine);

    /// <summary>Stops one per-object routine started by this component.</summary>
    public void StopRoutine(ObjectRoutine routine) => World.ObjectRoutines.Stop(routine);

    /// <summary>Stops every per-object routine started by this component.</summary>
    public void StopAllRoutines() => World.ObjectRoutines.StopAll(this);
}
