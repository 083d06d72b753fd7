using System.Numerics;
using TapRally.Engine;

namespace TapRally.Desktop.Rendering;

/// <summary>
/// Smooth motion when the frame rate and the physics rate differ. After every physics step it
/// records where each object is; an object that moved over the last step and has not been moved
/// since (by frame code) is drawn between its last two step poses, by how far the game clock has
/// run past the last step. Everything else is drawn where it is. This draws the physics world
/// up to one step late, which is what keeps it from stepping visibly.
/// </summary>
internal sealed class PoseInterpolator
{
    private readonly Dictionary<Transform, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Transform> _gone = [];
    private World? _world;
    private float _alpha = 1f;
    private long _stepCount;

    /// <summary>Records after each of <paramref name="world"/>'s physics steps.</summary>
    public void Attach(World world)
    {
        _world = world;
        world.AfterPhysicsStep += RecordStep;
    }

    /// <summary>Fixes the blend for this frame's drawing; call after the world stepped.</summary>
    public void BeginFrame()
    {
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

    public Vector3 Position(Transform transform)
    {
        Get(transform, out var position, out _);
        return position;
    }

    public void Get(Transform transform, out Vector3 position, out Quaternion rotation)
    {
        // A body that interpolates itself knows its own pose between steps.
        if (transform.GameObject.GetComponent<Engine.Physics.Rigidbody>() is { Interpolation: not Engine.Physics.RigidbodyInterpolation.None } body)
        {
            body.GetInterpolatedPose(out position, out rotation);
            return;
        }

        position = transform.Position;
        rotation = transform.Rotation;
        if (_entries.TryGetValue(transform, out var entry) && entry.Moving && entry.Step == _stepCount
            && entry.Position == position && entry.Rotation == rotation)
        {
            position = Vector3.Lerp(entry.PreviousPosition, entry.Position, _alpha);
            rotation = Quaternion.Slerp(entry.PreviousRotation, entry.Rotation, _alpha);
        }
    }

    /// <summary>The matrix to draw <paramref name="transform"/> with: its interpolated pose, its world scale.</summary>
    public Matrix4x4 WorldMatrix(Transform transform)
    {
        if (transform.GameObject.GetComponent<Engine.Physics.Rigidbody>() is { Interpolation: not Engine.Physics.RigidbodyInterpolation.None } body)
        {
            body.GetInterpolatedPose(out var bodyPosition, out var bodyRotation);
            return Matrix4x4.CreateScale(transform.LossyScale) * Matrix4x4.CreateFromQuaternion(bodyRotation) * Matrix4x4.CreateTranslation(bodyPosition);
        }

        if (!_entries.TryGetValue(transform, out var entry) || !entry.Moving || entry.Step != _stepCount)
        {
            return transform.LocalToWorld;
        }

        var world = transform.LocalToWorld;
        var position = world.Translation;
        var rotation = transform.Rotation;
        if (entry.Position != position || entry.Rotation != rotation)
        {
            return world;
        }

        var p = Vector3.Lerp(entry.PreviousPosition, entry.Position, _alpha);
        var q = Quaternion.Slerp(entry.PreviousRotation, entry.Rotation, _alpha);

        // Keep the world scale (and any skew) of the current matrix; replace rotation and place.
        var linear = world with { M41 = 0f, M42 = 0f, M43 = 0f };
        var unrotated = linear * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation));
        return unrotated * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p);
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
            var position = t.Position;
            var rotation = t.Rotation;
            if (!_entries.TryGetValue(t, out var entry))
            {
                entry = new Entry { PreviousPosition = position, PreviousRotation = rotation, Position = position, Rotation = rotation };
                _entries[t] = entry;
            }
            else if (entry.Step == _stepCount - 1)
            {
                entry.PreviousPosition = entry.Position;
                entry.PreviousRotation = entry.Rotation;
            }
            else
            {
                // Not seen at the step before: nothing to blend from.
                entry.PreviousPosition = position;
                entry.PreviousRotation = rotation;
            }

            entry.Position = position;
            entry.Rotation = rotation;
            entry.Step = _stepCount;
            entry.Moving = entry.PreviousPosition != position || entry.PreviousRotation != rotation;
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

    private sealed class Entry
    {
        public Vector3 PreviousPosition;
        public Quaternion PreviousRotation;
        public Vector3 Position;
        public Quaternion Rotation;
        public long Step;
        public bool Moving;
    }
}
