using System.Numerics;

namespace TapRally.Engine.Physics;

/// <summary>
/// The tracked contact between two colliders (summed over their shape pairs). Pooled: one object
/// serves many contacts over a run, so that a contact allocates nothing.
/// </summary>
internal sealed class ContactPair
{
    /// <summary>Points as gathered this step, seen from <see cref="A"/>: the normal points from A toward B.</summary>
    public readonly PairPoint[] Points = new PairPoint[Collision.MaxContacts];

    /// <summary>The collider created first.</summary>
    public Collider A { get; set; } = null!;

    public Collider B { get; set; } = null!;

    public Rigidbody? RigidbodyA { get; set; }

    public Rigidbody? RigidbodyB { get; set; }

    public bool Trigger { get; set; }

    public int PointCount { get; set; }

    /// <summary>Velocity of A's body and of B's body when the contact was found this step.</summary>
    public Vector3 VelocityA { get; set; }

    public Vector3 VelocityB { get; set; }

    /// <summary>The step in which the colliders last touched.</summary>
    public long LastTouchStep { get; set; }

    /// <summary>Its enter callback has been sent.</summary>
    public bool Entered { get; set; }

    /// <summary>Ended by a removal: no more callbacks for it.</summary>
    public bool Removed { get; set; }

    public (long, long) Key => (A.CreationIndex, B.CreationIndex);

    public void Reset(Collider a, Collider b, bool trigger)
    {
        A = a;
        B = b;
        Trigger = trigger;
        PointCount = 0;
        Entered = false;
        Removed = false;
        LastTouchStep = -1;
        RigidbodyA = a.AttachedRigidbody;
        RigidbodyB = b.AttachedRigidbody;
    }

    /// <summary>
    /// Keeps the deepest points. Ties go to the lower shape key, so the kept set does not depend
    /// on the order in which the narrow phase reports shape pairs.
    /// </summary>
    public void AddPoint(in PairPoint point)
    {
        if (PointCount < Points.Length)
        {
            Points[PointCount++] = point;
            return;
        }

        var worst = 0;
        for (var i = 1; i < PointCount; i++)
        {
            if (PairPoint.Deeper(Points[worst], Points[i]))
            {
                worst = i;
            }
        }

        if (PairPoint.Deeper(point, Points[worst]))
        {
            Points[worst] = point;
        }
    }

    /// <summary>Orders the points deepest first (insertion sort over at most four).</summary>
    public void SortPoints()
    {
        for (var i = 1; i < PointCount; i++)
        {
            var p = Points[i];
            var j = i - 1;
            while (j >= 0 && PairPoint.Deeper(p, Points[j]))
            {
                Points[j + 1] = Points[j];
                j--;
            }

            Points[j + 1] = p;
        }
    }
}

/// <summary>One contact point of a pair as the narrow phase reported it.</summary>
internal readonly struct PairPoint(Vector3 point, Vector3 normal, float penetration, long shapeKey)
{
    public Vector3 Point { get; } = point;

    public Vector3 Normal { get; } = normal;

    public float Penetration { get; } = penetration;

    public long ShapeKey { get; } = shapeKey;

    /// <summary>Strict order: deeper first, then the lower shape key.</summary>
    public static bool Deeper(in PairPoint a, in PairPoint b) =>
        a.Penetration > b.Penetration || (a.Penetration == b.Penetration && a.ShapeKey < b.ShapeKey);
}
