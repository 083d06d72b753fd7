using System.Numerics;

/// <summary>A source of input for a car: turn rate, boost and the wanted rotation.</summary>
public interface IVehicleInput
{
    float RotateSpeed { get; }

    bool DoBoost();

    Quaternion VehicleRotation();
}
