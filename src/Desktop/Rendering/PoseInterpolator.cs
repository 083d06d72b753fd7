using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.Physics;

namespace TapRally.Desktop.Rendering;

/// <summary>
/// Smooth motion when the frame rate and the physics rate differ. After every physics step it
/// records each object's local position and rotation. When drawn, a local position (or rotation)
/// that changed over the last step and has not been changed since by frame code is blended between
/// its last two step values, by how far the game clock has run past the last step; a value that
/// frame code set is drawn as it is. The drawn pose of an object is its drawn local pose in its
/// parent's drawn pose, so a part that frame code turns every frame (a car's body and wheels) rides
/// smoothly on a parent that only physics steps move (the car), and a camera on a rig that steps
/// move follows the rig. A rigid body that interpolates itself is drawn at the pose it reports.
/// This draws step-driven motion up to one step late, which is what keeps it from stepping visibly.
/// </summary>
internal sealed class PoseInterpolator
{
    private readonly Dictionary<Transform, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Transform> _gone = [];
    private World? _world;
    private float _alpha = 1f;
    private long _stepCount;
    private long _frame;

    /// <summary>Records after each of <paramref name="world"/>'s physics steps.</summary>
    public void Attach(World world)
    {
        _world = world;
        world.AfterPhysicsStep += RecordStep;
    }

    /// <summary>Fixes the blend for this frame's drawing; call after the world stepped.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_world is null)
        {
            return;
        }

        var time = _world.Time;
        var step = time.FixedDeltaTime;
        _alpha = step > 0f ? Math.Clamp((float)((time.TimeAsDouble - time.FixedTime) / step), 0f, 1f) : 1f;
        if (time.FixedStepCount % 256 == 0)
        {
            DropDestroyed();
        }
    }

    public Vector3 Position(Transform transform) => Resolve(transform).Matrix.Translation;

    public void Get(Transform transform, out Vector3 position, out Quaternion rotation)
    {
        var pose = Resolve(transform);
        position = pose.Matrix.Translation;
        rotation = pose.Rotation;
    }

    /// <summary>The matrix to draw <paramref name="transform"/> with: its drawn pose and its scale.</summary>
    public Matrix4x4 WorldMatrix(Transform transform) => Resolve(transform).Matrix;

    /// <summary>The drawn pose, worked out once a frame for each recorded object.</summary>
    private Pose Resolve(Transform transform)
    {
        _entries.TryGetValue(transform, out var entry);
        if (entry is not null && entry.Frame == _frame)
        {
            return entry.Drawn;
        }

        var pose = Compute(transform, entry);
        if (entry is not null)
        {
            entry.Frame = _frame;
            entry.Drawn = pose;
        }

        return pose;
    }

    private Pose Compute(Transform transform, Entry? entry)
    {
        var body = entry is not null ? entry.Body : transform.GameObject.GetComponent<Rigidbody>();
        if (body is { Interpolation: not RigidbodyInterpolation.None, IsDestroyed: false })
        {
            body.GetInterpolatedPose(out var bodyPosition, out var bodyRotation);
            var matrix = Matrix4x4.CreateScale(transform.LossyScale) * Matrix4x4.CreateFromQuaternion(bodyRotation) * Matrix4x4.CreateTranslation(bodyPosition);
            return new Pose(matrix, bodyRotation, Blended: true);
        }

        var localPosition = transform.LocalPosition;
        var localRotation = transform.LocalRotation;
        var own = false;
        if (entry is not null && entry.Step == _stepCount)
        {
            if (entry.PositionMoved && entry.LocalPosition == localPosition)
            {
                localPosition = Vector3.Lerp(entry.PreviousLocalPosition, entry.LocalPosition, _alpha);
                own = true;
            }

            if (entry.RotationMoved && entry.LocalRotation == localRotation)
            {
                localRotation = Quaternion.Slerp(entry.PreviousLocalRotation, entry.LocalRotation, _alpha);
                own = true;
            }
        }

        var parent = transform.Parent is { } p ? Resolve(p) : new Pose(Matrix4x4.Identity, Quaternion.Identity, Blended: false);
        if (!own && !parent.Blended)
        {
            // Nothing on the way up is blended: the pose is the transform's own.
            return new Pose(transform.LocalToWorld, transform.Rotation, Blended: false);
        }

        var local = Matrix4x4.CreateScale(transform.LocalScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        return new Pose(local * parent.Matrix, Quaternion.Normalize(parent.Rotation * localRotation), Blended: true);
    }

    private void RecordStep()
    {
        var world = _world!;
        _stepCount++;
        var objects = world.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInHierarchy)
            {
                continue;
            }

            var t = o.Transform;
            var position = t.LocalPosition;
            var rotation = t.LocalRotation;
            if (!_entries.TryGetValue(t, out var entry))
            {
                entry = new Entry { Body = o.GetComponent<Rigidbody>() };
                _entries[t] = entry;
                entry.PreviousLocalPosition = position;
                entry.PreviousLocalRotation = rotation;
            }
            else if (entry.Step == _stepCount - 1)
            {
                entry.PreviousLocalPosition = entry.LocalPosition;
                entry.PreviousLocalRotation = entry.LocalRotation;
            }
            else
            {
                // Not seen at the step before: nothing to blend from.
                entry.PreviousLocalPosition = position;
                entry.PreviousLocalRotation = rotation;
            }

            entry.LocalPosition = position;
            entry.LocalRotation = rotation;
            entry.Step = _stepCount;
            entry.PositionMoved = entry.PreviousLocalPosition != position;
            entry.RotationMoved = entry.PreviousLocalRotation != rotation;
        }
    }

    private void DropDestroyed()
    {
        foreach (var t in _entries.Keys)
        {
            if (t.IsDestroyed)
            {
                _gone.Add(t);
            }
        }

        foreach (var t in _gone)
        {
            _entries.Remove(t);
        }

        _gone.Clear();
    }

    /// <summary>A drawn pose: matrix (with scale), world rotation, and whether any blend went into it.</summary>
    private readonly record struct Pose(Matrix4x4 Matrix, Quaternion Rotation, bool Blended);

    private sealed class Entry
    {
        public Rigidbody? Body;
        public Vector3 PreviousLocalPosition;
        public Quaternion PreviousLocalRotation;
        public Vector3 LocalPosition;
        public Quaternion LocalRotation;
        public long Step;
        public bool PositionMoved;
        public bool RotationMoved;
        public long Frame = -1;
        public Pose Drawn;
    }
}
