using System.Numerics;

namespace TapRally.Engine.Physics;

/// <summary>Where a <see cref="WheelCollider"/> touches the ground, as of the last physics step.</summary>
public readonly struct WheelHit
{
    internal WheelHit(Vector3 point, Vector3 normal, Vector3 forwardDir, Vector3 sidewaysDir, float force, float forwardSlip, float sidewaysSlip, Collider collider)
    {
        Point = point;
        Normal = normal;
        ForwardDir = forwardDir;
        SidewaysDir = sidewaysDir;
        Force = force;
        ForwardSlip = forwardSlip;
        SidewaysSlip = sidewaysSlip;
        Collider = collider;
    }

    public Vector3 Point { get; }

    public Vector3 Normal { get; }

    /// <summary>The wheel's rolling direction along the ground.</summary>
    public Vector3 ForwardDir { get; }

    /// <summary>The wheel's sideways direction along the ground (to its right).</summary>
    public Vector3 SidewaysDir { get; }

    /// <summary>Suspension force in newtons.</summary>
    public float Force { get; }

    /// <summary>Ground speed along <see cref="ForwardDir"/> minus the tyre's rolling speed, metres per second.</summary>
    public float ForwardSlip { get; }

    /// <summary>Ground speed along <see cref="SidewaysDir"/>, metres per second.</summary>
    public float SidewaysSlip { get; }

    public Collider Collider { get; }
}
