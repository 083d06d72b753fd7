using System.Numerics;

namespace Keldra.Geometry;

/// <summary>A plane segment from <see cref="pointA"/> to <see cref="pointB"/>, copied by value.</summary>
public struct Line
{
    /// <summary>The first end.</summary>
    public Vector2 pointA;

    /// <summary>The second end.</summary>
    public Vector2 pointB;

    public Line(Vector2 pointA, Vector2 pointB)
    {
        this.pointA = pointA;
        this.pointB = pointB;
    }

    /// <summary>End 0 is <see cref="pointA"/>, end 1 <see cref="pointB"/>.</summary>
    /// <exception cref="IndexOutOfRangeException">Any other index ("Invalid Line index!").</exception>
    public Vector2 this[int index]
    {
        readonly get => index switch
        {
            0 => pointA,
            1 => pointB,
            _ => throw InvalidIndex(),
        };
        set
        {
            switch (index)
            {
                case 0:
                    pointA = value;
                    break;
                case 1:
                    pointB = value;
                    break;
                default:
                    throw InvalidIndex();
            }
        }
    }

#pragma warning disable CA2201 // An index error is what a caller of an indexer expects.
    private static IndexOutOfRangeException InvalidIndex() => new("Invalid Line index!");
#pragma warning restore CA2201
}
