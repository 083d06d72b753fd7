using System.Numerics;
using Keldra.LevelGeneration;
using TapRally.Engine;

namespace TapRally.Desktop.Scenes.Showcase;

/// <summary>Places its copies evenly round a circle, each turned to a random heading.</summary>
internal sealed class RingPlacer : PrefabPlacer
{
    public Vector3 Centre { get; set; }

    public float Radius { get; set; } = 5f;

    /// <summary>The templates drawn from, set by the scene.</summary>
    public Template[] Templates
    {
        set => prefabs = value;
    }

    public IReadOnlyList<GameObject> Placed => PlacedPrefabs;

    protected override Vector3 NextPosition()
    {
        var angle = PlacedPrefabs.Count * MathF.Tau / placementCount;
        return Centre + new Vector3(MathF.Cos(angle) * Radius, 0f, MathF.Sin(angle) * Radius);
    }

    protected override Quaternion NextRotation() => Rotation.Euler(0f, World.Random.Range(0f, 360f), 0f);
}
