using System.Numerics;
using System.Runtime.Intrinsics;
using TapRally.Engine;

/// <summary>
/// A car root's heading (<see cref="Rotation.ToEulerY"/>) kept with the bits of the rotation it
/// was read from. A frame with a physics step reads the heading twice, in the step and in the
/// frame work after it, of a rotation nothing has turned in between; the second read of the same
/// bits gives the same heading without the trigonometry.
/// </summary>
internal struct HeadingReading
{
    private Vector128<uint> _rotationBits;
    private float _degrees;
    private bool _read;

    /// <summary>The heading of <paramref name="rotation"/> in degrees, in [0, 360).</summary>
    public float Of(Quaternion rotation)
    {
        var bits = rotation.AsVector128().AsUInt32();
        if (!_read || bits != _rotationBits)
        {
            _rotationBits = bits;
            _degrees = Rotation.ToEulerY(rotation);
            _read = true;
        }

        return _degrees;
    }
}
