using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.Physics;

/// <summary>
/// A loose scene object (a cone, a barrel) that a car knocks away on contact. At creation the
/// mesh collider on its object is made convex (a moving body needs a closed hull) and a rigid
/// body is added.
/// </summary>
public class PhysicsObject : Behaviour
{
    /// <summary>
    /// Knocks the object away along <paramref name="velocity"/> turned by a few random degrees, with
    /// a random force and torque, and moves it to the layer that cars' ground rays pass through.
    /// </summary>
    public void Hit(Vector3 velocity)
    {
        var random = World.Random;
        var v = Rotation.AngleAxis(random.Range(-15, 15), Vector3.UnitY).Rotate(velocity);
        v = Rotation.AngleAxis(random.Range(-15, 15), Vector3.UnitX).Rotate(v);
        var body = GetComponent<Rigidbody>()!;
        body.AddForce(v * random.Range(30, 60), ForceMode.Force);
        body.AddTorque(v * random.Range(30, 60), ForceMode.Force);
        GameObject.Layer = PhysicsWorld.IgnoreRaycastLayer;
    }

    protected override void Awake()
    {
        var collider = GetComponent<MeshCollider>();
        if (collider is not null)
        {
            collider.Convex = true;
        }

        var body = GameObject.AddComponent<Rigidbody>();
        body.Interpolation = RigidbodyInterpolation.Extrapolate;
    }
}
