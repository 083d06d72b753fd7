/*
 * Turns a body's colliders into Jitter shapes and derives the Jitter body's pose, mass, inertia,
 * thickness, friction and restitution from them. Flush calls Rebuild for each dirty body that has
 * not been removed. The centre of mass is settled first, because shapes are placed relative to it;
 * the inertia is summed only once the shapes are attached, because it is read back from them.
 * Jitter's body origin is that centre of mass, so its position differs from the object's by
 * CenterOfMass turned into world space.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Microsoft.Extensions.Logging;

namespace TapRally.Engine.Physics;

/// <summary>Building a body's Jitter shapes, centre of mass, inertia and material from its colliders.</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<RigidBodyShape> _shapes = [];

    private void Rebuild(PhysicsBody body)
    {
        var owner = body.Owner;
        var jitter = body.Jitter;
        if (jitter is null)
        {
            // Reached by a static collider's body on its first build: a Rigidbody gets its Jitter
            // body in Register. The creation also requests room, which Flush makes after its loop
            // over the dirty bodies.
            jitter = CreateJitterBody();
            jitter.MotionType = MotionType.Static;
            jitter.Tag = body;
            body.Jitter = jitter;
        }
        else if (jitter.Shapes.Count > 0)
        {
            // Preserve skips Jitter's own mass update, here and when adding shapes below; SetMass
            // sets the final values for a body with an owner.
            jitter.ClearShapes(MassInertiaUpdateMode.Preserve);
        }

        if (owner is not null && jitter.MotionType != owner.MotionType)
        {
            jitter.MotionType = owner.MotionType;
        }

        var frame = body.Transform;
        var framePosition = frame.Position;
        var frameRotation = frame.Rotation;
        var dynamic = owner is { IsKinematic: false };
        var com = Vector3.Zero;
        if (owner is not null)
        {
            com = owner.ExplicitCenterOfMass ?? ComputeCenterOfMass(body, framePosition, frameRotation, dynamic);
        }

        // Cleared at the start too, since an exception not caught below would leave shapes in the
        // shared list.
        _shapes.Clear();
        foreach (var collider in body.Colliders)
        {
            var placement = Placement(collider, framePosition, frameRotation, com, dynamic);
            var before = _shapes.Count;
            try
            {
                collider.BuildShapes(placement, _shapes);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
            {
                // Drops only what this collider added before failing: with 3 shapes before and 5
                // now, the last 2 go and the earlier colliders' shapes stay.
                _shapes.RemoveRange(before, _shapes.Count - before);
                World.Log.LogWarning("{Object}: its {Collider} has no usable shape ({Reason}); it is left out of the simulation", collider.Name, collider.GetType().Name, e.Message);
            }
        }

        body.CenterOfMass = com;
        // For an unrotated object at height 1 with its centre of mass at -0.3, the Jitter body
        // sits at 0.7.
        jitter.Position = framePosition + Vector3.Transform(com, frameRotation);
        jitter.Orientation = frameRotation;
        if (owner is null)
        {
            // At rest before its shapes go in, so that they enter the broad phase at rest too:
            // added awake, static shapes pair up with the static shapes they overlap, and the
            // pairs stay listed (and are looked at every step) for as long as both lie still.
            jitter.SetActivationState(false);
        }

        foreach (var shape in _shapes)
        {
            jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }

        _shapes.Clear();
        // The object's own pose, not Jitter's shifted one, so a later comparison with the
        // transform does not mistake the offset for a move by game code.
        body.SyncedPosition = framePosition;
        body.SyncedRotation = frameRotation;
        ApplyMaterial(body, jitter);
        if (owner is not null)
        {
            body.Thickness = Thickness(jitter);
            SetMass(owner, jitter);
            WheelCollider.DistributeSprungMass(body, owner);
        }
        else
        {
            // NOTE: a static body starts awake, with its shapes' proxies active in the broad
            // phase, and Jitter only puts it to rest once nothing touches it: its shapes would be
            // updated every step. Keep it at rest.
            jitter.SetActivationState(false);
        }
    }

    private static ShapePlacement Placement(Collider collider, Vector3 framePosition, Quaternion frameRotation, Vector3 com, bool dynamic)
    {
        var t = collider.Transform;
        var inverse = Quaternion.Conjugate(frameRotation);
        // The centre of mass is subtracted after turning into the body's frame, because it is
        // expressed in that frame. The conjugate serves as the inverse only for a unit rotation.
        var position = Vector3.Transform(t.Position - framePosition, inverse) - com;
        var rotation = Quaternion.Normalize(inverse * t.Rotation);
        return new ShapePlacement(position, rotation, t.LossyScale, dynamic);
    }

    /// <summary>Volume-weighted centre of the solid colliders, in the body's frame.</summary>
    private Vector3 ComputeCenterOfMass(PhysicsBody body, Vector3 framePosition, Quaternion frameRotation, bool dynamic)
    {
        var volume = 0f;
        var sum = Vector3.Zero;
        foreach (var collider in body.Colliders)
        {
            if (collider.IsTrigger || !collider.HasShape)
            {
                continue;
            }

            try
            {
                // Placed with a zero centre of mass, as that is the value being computed; the
                // centroids are then measured from the object's origin.
                var placement = Placement(collider, framePosition, frameRotation, Vector3.Zero, dynamic);
                if (collider.TryGetVolume(placement, out var v, out var centroid))
                {
                    volume += v;
                    sum += centroid * v;
                }
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
            {
                World.Log.LogDebug("{Object}: no volume for the centre of mass ({Reason})", collider.Name, e.Message);
            }
        }

        // Volumes 1 at x = 0 and 3 at x = 2 give 6 / 4 = 1.5. Without volume the object's origin
        // is used.
        return volume > 0f ? sum / volume : Vector3.Zero;
    }

    /// <summary>Inertia of the solid shapes about the centre of mass, scaled to the body's mass.</summary>
    private static void SetMass(Rigidbody owner, RigidBody jitter)
    {
        var inertia = JSymmetricMatrix.Zero;
        var volume = 0f;
        foreach (var shape in jitter.Shapes)
        {
            if (shape is TriangleShape || shape is not IColliderShape { Collider.IsTrigger: false })
            {
                continue;
            }

            // These inertias add up directly because the shapes already sit relative to the centre
            // of mass.
            shape.CalculateMassInertia(out var shapeInertia, out _, out var shapeVolume);
            inertia += shapeInertia;
            volume += shapeVolume;
        }

        var mass = owner.Mass;
        // Volume stands in for mass at unit density, so a volume of 2 and a mass of 1000 scale the
        // inertia by 500. Without volume, the identity times the mass keeps the inertia
        // invertible.
        inertia = volume > 0f ? inertia * (mass / volume) : JSymmetricMatrix.Identity * mass;
        jitter.SetMassInertia(inertia, mass);
    }

    private static float Thickness(RigidBody jitter)
    {
        var any = false;
        // Inverted limits, so that the first box replaces both.
        var min = new JVector(float.MaxValue);
        var max = new JVector(float.MinValue);
        foreach (var shape in jitter.Shapes)
        {
            if (shape is IColliderShape { Collider.IsTrigger: true })
            {
                continue;
            }

            // Measured at the identity pose, so the result does not change as the body turns.
            shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
            min = JVector.Min(min, box.Min);
            max = JVector.Max(max, box.Max);
            any = true;
        }

        if (!any)
        {
            return 0f;
        }

        var size = max - min;
        // A box of 4 by 1.5 by 2 gives 1.5.
        return MathF.Min(size.X, MathF.Min(size.Y, size.Z));
    }

    private static void ApplyMaterial(PhysicsBody body, RigidBody jitter)
    {
        PhysicMaterial? material = null;
        foreach (var collider in body.Colliders)
        {
            if (!collider.IsTrigger && collider.HasShape)
            {
                // The first solid collider in creation order decides for the whole body. If it has
                // no material the defaults apply, even when a later collider has one.
                material = collider.SharedMaterial;
                break;
            }
        }

        jitter.Friction = material?.Friction ?? PhysicMaterial.DefaultFriction;
        jitter.Restitution = material?.Bounciness ?? 0f;
    }
}
