using System.Numerics;
using Jitter2;
using JitterWorld = Jitter2.World;

namespace TapRally.Engine.Physics;

/// <summary>
/// The world's rigid-body simulation, on Jitter2. Only this folder sees Jitter; game code works
/// with <see cref="Rigidbody"/>, the colliders, ray casts and the contact callbacks.
/// </summary>
/// <remarks>
/// <para>
/// Each fixed step (<see cref="World.Step(double)"/> calls <see cref="Step"/> after every
/// <c>FixedUpdate</c>): moved objects are synced into their bodies, wheel colliders push their
/// bodies, pending forces, gravity and drag become velocity changes, Jitter advances one step,
/// the bodies' poses are written back to their objects, and the contact tracker decides the
/// callbacks that <see cref="DispatchContacts"/> then sends.
/// </para>
/// <para>
/// Jitter runs in its deterministic solve mode and single-threaded: the narrow-phase hook records
/// contacts in call order and Jitter's multithreaded steps wait on a process-wide worker pool
/// that parallel worlds (tests, tools) would share; at the game's body counts one thread is well
/// under a millisecond per step. Same inputs, same states, bit for bit.
/// </para>
/// <para>
/// Gravity is applied by the engine, not by Jitter, so that a change (<see cref="Gravity"/>)
/// acts in the very next step and sleeping bodies are woken to feel it. The Jitter world is made
/// on first use: a world without physics costs nothing.
/// </para>
/// </remarks>
public sealed partial class PhysicsWorld
{
    /// <summary>The layer that ray casts skip by default.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public const int AllLayers = ~0;

    /// <summary>Fastest motion of a body moved by its object, in metres per second; a longer jump is a teleport.</summary>
    internal const float MaxCarrySpeed = 100f;

    private readonly List<Rigidbody> _rigidbodies = [];
    private readonly List<PhysicsBody> _staticBodies = [];
    private readonly List<PhysicsBody> _dirtyBodies = [];
    private readonly List<WheelCollider> _wheels = [];
    private readonly List<MeshCollider> _meshColliders = [];
    private readonly List<PhysicsBody> _carried = [];
    private readonly ContactTracker _contacts = new();
    private readonly ContactFilter _filter;
    private readonly MeshContacts _meshContacts;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private JitterWorld? _jitter;
    private double _lastStepTime;
    private float _stepSeconds = 0.02f;

    internal PhysicsWorld(World world)
    {
        World = world;
        _filter = new ContactFilter(_contacts);
        _meshContacts = new MeshContacts(_contacts);
        _rayPre = RayMayHit;
        _rayPost = RayHitCounts;
    }

    public World World { get; }

    /// <summary>
    /// World gravity in metres per second squared. A change acts from the next step on, on every
    /// body that uses gravity, sleeping ones included (they are woken).
    /// </summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (_gravity == value)
            {
                return;
            }

            _gravity = value;
            foreach (var rb in _rigidbodies)
            {
                if (rb.UseGravity)
                {
                    rb.WakeUp();
                }
            }
        }
    }

    /// <summary>Whether ray casts hit trigger colliders unless told otherwise (true by default).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Share of the next physics step that the frame's game time has reached, 0 to 1: the blend
    /// factor for drawing bodies between steps.
    /// </summary>
    public float InterpolationFactor
    {
        get
        {
            var dt = World.Time.FixedDeltaTime;
            return dt > 0f ? Math.Clamp((float)((World.Time.TimeAsDouble - _lastStepTime) / dt), 0f, 1f) : 1f;
        }
    }

    /// <summary>Bodies simulated (rigid bodies and static colliders with a shape).</summary>
    public int BodyCount => _rigidbodies.Count + _staticBodies.Count;

    /// <summary>Whether bodies on a mesh ignore the edges inside it (on by default; off only to show what it fixes).</summary>
    internal bool SmoothInternalEdges
    {
        get => _meshContacts.SmoothInternalEdges;
        set => _meshContacts.SmoothInternalEdges = value;
    }

    /// <summary>The broad phase's pair list: its slots and the pairs of overlapping boxes listed in it.</summary>
    internal (int Slots, int Pairs) PairList => _jitter?.DynamicTree.HashSetInfo ?? default;

    /// <summary>Collider pairs currently in contact (or within the exit hold).</summary>
    internal int ContactPairCount => _contacts.PairCount;

    /// <summary>Records made for collider pairs, in use and pooled.</summary>
    internal int ContactPairRecords => _contacts.Room;

    /// <summary>Bodies the step may carry, and triangles a mesh look-up may find, before their lists grow.</summary>
    internal (int Carried, int MeshTriangles) StepRoom => (_carried.Capacity, _meshContacts.Room);

    /// <summary>Advances the simulation by one fixed step.</summary>
    internal void Step(float stepSeconds)
    {
        _lastStepTime = World.Time.TimeAsDouble;
        _stepSeconds = stepSeconds;
        foreach (var mesh in _meshColliders)
        {
            if (mesh.Mesh is { } m && m.Version != mesh.BuiltVersion && mesh.Body is not null)
            {
                MarkDirty(mesh.Body);
            }
        }

        Flush();
        if (_jitter is null)
        {
            return;
        }

        FollowStaticColliders();
        foreach (var rb in _rigidbodies)
        {
            rb.SyncFromTransform();
        }

        foreach (var wheel in _wheels)
        {
            wheel.Simulate(stepSeconds);
        }

        foreach (var rb in _rigidbodies)
        {
            rb.ApplyPending(stepSeconds, _gravity);
        }

        _contacts.BeginStep();
        _meshContacts.Detect(_jitter, _rigidbodies, _meshColliders, stepSeconds);
        _jitter.Step(stepSeconds, multiThread: false);
        EndCarry();
        foreach (var rb in _rigidbodies)
        {
            rb.ReadBack();
        }

        // After all writes: a body below another body moved with its parent.
        foreach (var rb in _rigidbodies)
        {
            rb.RecordSyncedPose();
        }

        _contacts.EndStep();
    }

    /// <summary>Sends the contact callbacks decided by the last step (and the exits of colliders removed since).</summary>
    internal void DispatchContacts() => _contacts.Dispatch();

    /// <summary>
    /// Places an awake kinematic body at its object's new pose and lets it move through the step at
    /// the object's speed: a body moved by game code pushes what it meets as a moving body would
    /// (a lift carries the ball on it), and its broad-phase box, stretched along that motion, is
    /// rebuilt only when the body leaves it (a tree reinsertion costs several microseconds, and a
    /// car's trigger body is moved every step). A jump of more than <see cref="MaxCarrySpeed"/> is a
    /// teleport, not a motion.
    /// </summary>
    internal void Carry(PhysicsBody body, Vector3 centre, Quaternion rotation, Vector3 previousCentre)
    {
        var jitter = body.Jitter!;
        var motion = (centre - previousCentre) / _stepSeconds;
        if (!(motion.LengthSquared() <= MaxCarrySpeed * MaxCarrySpeed))
        {
            motion = Vector3.Zero;
        }

        ref var data = ref jitter.Data;
        data.Position = centre;
        data.Orientation = rotation;
        data.Velocity = (Vector3)data.Velocity + motion;
        body.CarriedVelocity = motion;
        body.Carried = true;
        _carried.Add(body);
        var tree = jitter.World.DynamicTree;
        foreach (var shape in jitter.Shapes)
        {
            shape.UpdateWorldBoundingBox(0f);
            var box = shape.WorldBoundingBox;
            if (!tree.Nodes[((Jitter2.Collision.IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(in box))
            {
                tree.Update(shape);
            }
        }

        jitter.ClearContactCache();
        jitter.SetActivationState(true);
    }

    /// <summary>
    /// After the step: the carried bodies get their own velocity back. One that did not move stops
    /// being carried, so its own velocity moves it and its object again.
    /// </summary>
    private void EndCarry()
    {
        foreach (var body in _carried)
        {
            if (body.Jitter is not { } jitter)
            {
                continue;
            }

            ref var data = ref jitter.Data;
            data.Velocity = (Vector3)data.Velocity - body.CarriedVelocity;
            if (body.CarriedVelocity == Vector3.Zero)
            {
                body.Carried = false;
            }

            body.CarriedVelocity = Vector3.Zero;
        }

        _carried.Clear();
    }

    private JitterWorld EnsureJitter()
    {
        if (_jitter is not null)
        {
            return _jitter;
        }

        _jitter = new JitterWorld
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = Jitter2.LinearMath.JVector.Zero,
        };
        _jitter.NarrowPhaseFilter = _filter;
        _jitter.BroadPhaseFilter = _filter;

        // The tree holds only the shapes on bodies, a few dozen boxes in a race (meshes stay
        // outside), and each is put back in a good place whenever it leaves its stretched box;
        // Jitter's rolling rebuild of parts of the tree cost more each step than it saved.
        _jitter.DynamicTree.EnableAutomaticOptimization = false;
        return _jitter;
    }

    /// <summary>
    /// Moves the static colliders whose objects game code moved (a trigger carried along by a
    /// car, say). From its first move on Jitter moves it as a kinematic body, awake while it
    /// moves, so that it meets sleeping bodies.
    /// </summary>
    private void FollowStaticColliders()
    {
        foreach (var body in _staticBodies)
        {
            if (body.Jitter is not { } jitter)
            {
                continue;
            }

            var transform = body.Transform;
            var position = transform.Position;
            var rotation = transform.Rotation;
            if (position == body.SyncedPosition && rotation == body.SyncedRotation && !body.Carried)
            {
                continue;
            }

            if (jitter.MotionType == Jitter2.Dynamics.MotionType.Static)
            {
                // A resting static body stays out of the broad phase's moving set; as a
                // kinematic body at rest velocity it is awake while it moves.
                jitter.MotionType = Jitter2.Dynamics.MotionType.Kinematic;
            }

            Carry(body, position, rotation, body.SyncedPosition);
            body.SyncedPosition = position;
            body.SyncedRotation = rotation;
        }
    }
}
