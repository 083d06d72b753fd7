using System.Numerics;
using Keldra.Tools;
using TapRally.Engine;

/// <summary>
/// A car's input source driven by horizontal swipes: boost while the pointer is held, and a wanted
/// rotation of the swipe steering value in degrees about the vertical axis.
/// </summary>
public class PlayerController : TouchControls, IVehicleInput
{
    public float RotateSpeed => 2f;

    public bool DoBoost() => World.Input.GetMouseButton(0);

    /// <summary>A turn of <see cref="TouchControls.SwipePosition"/> degrees about y; each call samples the pointer.</summary>
    public Quaternion VehicleRotation() => Rotation.Euler(0f, SwipePosition(), 0f);
}
