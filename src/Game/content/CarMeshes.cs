using TapRally.Engine.Rendering;

namespace TapRally.Game.Content;

/// <summary>The meshes every race car shares: its body (without front tyres), one front tyre, and its parachute.</summary>
public sealed record CarMeshes(Mesh Body, Mesh Wheel, Mesh Parachute)
{
    /// <summary>A new set of the three meshes (each call builds them; share the set between cars).</summary>
    public static CarMeshes Create() => new(CarArt.CreateBodyMesh(), CarArt.CreateWheelMesh(), ParachuteArt.CreateMesh());
}
