using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.Rendering;
using TapRally.Engine.Splines;

namespace TapRally.Game.Content;

/// <summary>
/// Everything drawn and collided with that a track's file implies, in the track's own space:
/// the centre line, the road mesh (and a coarser copy for the physics), the start/finish line,
/// the ground below, the props, and their materials. Built once per track and shared by every
/// copy of it (meshes and materials are shared data; renderers copy materials when asked).
/// </summary>
public sealed class TrackGeometry
{
    /// <summary>Ring spacing of the drawn road, in metres.</summary>
    public const double RenderRingSpacing = 1.0;

    /// <summary>
    /// Ring spacing of the physics road, in metres: coarser (fewer triangles per ball step), and
    /// still within 3 cm of the drawn road on a 15 m bend.
    /// </summary>
    public const double PhysicsRingSpacing = 2.0;

    /// <summary>
    /// The ground lies this far below the lowest shoulder edge, in metres: beyond the reach of a
    /// car's 2 m ground ray from the road, so a ray that slips between two road triangles finds
    /// nothing rather than the ground.
    /// </summary>
    public const float GroundDepth = 2f;

    /// <summary>
    /// How far the ground reaches beyond the road on every side, in metres: further than a car at
    /// full speed (at most about 35 m/s) travels in the seconds off the road before it is put back
    /// on it (see <see cref="RoadRecovery"/>), several times over.
    /// </summary>
    public const float GroundMargin = 150f;

    /// <summary>Depth of the safety floor below the surface of water around a track, in metres: a car's ball (radius 0.5) wades with its body above the water.</summary>
    public const float WaterFloorDepth = 0.3f;

    /// <summary>Colour of water, around a track and in its ponds.</summary>
    public static readonly Color WaterColour = Color.FromBytes(0x3d, 0x7f, 0xc4, 0xd8);

    /// <summary>Length of the start/finish line along the road, in metres.</summary>
    public const float FinishLineLength = 2f;

    /// <summary>Height of the line's paint above the asphalt, in metres (drawn only; it has no collider).</summary>
    public const float FinishLineLift = 0.03f;

    private TrackGeometry(TrackDefinition definition)
    {
        Definition = definition;
        Curve = definition.CreateCurve();
        GroundY = RoadMeshBuilder.LowestShoulderEdge(definition, Curve) - GroundDepth;
        RoadMesh = RoadMeshBuilder.Build(definition.Name + " road", definition, Curve, GroundY, RenderRingSpacing);
        RoadPhysicsMesh = RoadMeshBuilder.Build(definition.Name + " road (physics)", definition, Curve, GroundY, PhysicsRingSpacing);
        var colours = definition.Colours;
        RoadMaterials = [new Material("asphalt", colours.Asphalt), new Material("kerb", colours.Kerb), new Material("dirt", colours.Dirt)];

        FinishLine = Curve.Evaluate(definition.TrackFinishPercent);
        FinishLineMesh = BuildFinishLine(definition, FinishLine.Size);
        FinishLineMaterials = [new Material("finish white", Color.White), new Material("finish black", Color.FromBytes(0x1c, 0x1c, 0x1e))];

        var (min, max) = RoadMesh.Bounds();
        GroundSize = new Vector2(max.X - min.X + (2f * GroundMargin), max.Z - min.Z + (2f * GroundMargin));
        GroundCentre = new Vector3((min.X + max.X) * 0.5f, GroundY, (min.Z + max.Z) * 0.5f);
        GroundMesh = PropMeshes.Flat(definition.Name + " ground", GroundSize);
        GroundMaterial = definition.Ground switch
        {
            TrackGround.Sand => new Material("sand", colours.Ground),
            TrackGround.Water => new Material("water", WaterColour),
            _ => new Material("grass", colours.Ground),
        };
        Props = PlaceProps(definition, Curve, GroundY);
    }

    public TrackDefinition Definition { get; }

    /// <summary>The centre line in the track's own space.</summary>
    public SplineCurve Curve { get; }

    /// <summary>Height of the ground's top surface in the track's space.</summary>
    public float GroundY { get; }

    /// <summary>The drawn road: sub-meshes asphalt, kerb, dirt (see <see cref="RoadMaterials"/>).</summary>
    public Mesh RoadMesh { get; }

    /// <summary>The road the physics rolls on: the same cross-section and sub-meshes, fewer rings.</summary>
    public Mesh RoadPhysicsMesh { get; }

    /// <summary>"asphalt", "kerb" and "dirt", one per road sub-mesh in order, for both road meshes.</summary>
    public Material[] RoadMaterials { get; }

    /// <summary>The centre line at the finish percent, where the start/finish line lies.</summary>
    public SplineSample FinishLine { get; }

    /// <summary>A chequered strip across asphalt and kerbs in the line's own frame (x across, z along); sub-meshes white, black.</summary>
    public Mesh FinishLineMesh { get; }

    public Material[] FinishLineMaterials { get; }

    /// <summary>Centre of the ground's top surface.</summary>
    public Vector3 GroundCentre { get; }

    /// <summary>Width (x) and length (z) of the ground, in metres.</summary>
    public Vector2 GroundSize { get; }

    /// <summary>The ground's top surface, centred on its object.</summary>
    public Mesh GroundMesh { get; }

    /// <summary>"grass" or "sand" in the track's ground colour, or "water".</summary>
    public Material GroundMaterial { get; }

    /// <summary>The ground object's name: "Ground", with the "%water" marker when it is water.</summary>
    public string GroundName => Definition.Ground == TrackGround.Water ? "Ground " + Track.WaterMarker : "Ground";

    /// <summary>Height of the top of the ground's collider below its drawn surface: the safety floor under water, 0 otherwise.</summary>
    public float GroundFloorDepth => Definition.Ground == TrackGround.Water ? WaterFloorDepth : 0f;

    public IReadOnlyList<TrackPropPlacement> Props { get; }

    public static TrackGeometry Build(TrackDefinition definition) => new(definition);

    private static Mesh BuildFinishLine(TrackDefinition definition, float roadWidth)
    {
        var half = (roadWidth * 0.5f) + definition.KerbWidth;
        var columns = Math.Max(2, (int)MathF.Round(2f * half));
        var cell = 2f * half / columns;
        var rows = 2;
        var rowLength = FinishLineLength / rows;
        var builder = new MeshBuilder();
        for (var row = 0; row < rows; row++)
        {
            for (var column = 0; column < columns; column++)
            {
                var x0 = -half + (column * cell);
                var z0 = (-FinishLineLength * 0.5f) + (row * rowLength);
                builder.Quad(
                    (row + column) % 2,
                    new Vector3(x0, FinishLineLift, z0),
                    new Vector3(x0 + cell, FinishLineLift, z0),
                    new Vector3(x0 + cell, FinishLineLift, z0 + rowLength),
                    new Vector3(x0, FinishLineLift, z0 + rowLength),
                    Vector3.UnitY);
            }
        }

        return builder.Build(definition.Name + " finish line");
    }

    private static TrackPropPlacement[] PlaceProps(TrackDefinition definition, SplineCurve curve, float groundY)
    {
        var cone = PropMeshes.Cone();
        var barrel = PropMeshes.Barrel();
        var billboard = PropMeshes.Billboard();
        Material[] coneMaterials = [new Material("cone", Color.FromBytes(0xf2, 0x6b, 0x1d))];
        Material[] barrelMaterials = [new Material("barrel", Color.FromBytes(0x2f, 0x5d, 0xa8))];
        Material[] billboardMaterials = [new Material("billboard", Color.FromBytes(0xf4, 0xe9, 0xc8)), new Material("post", Color.FromBytes(0x6b, 0x6e, 0x73))];
        Material[] waterMaterials = [new Material("water", WaterColour)];

        var placements = new TrackPropPlacement[definition.Props.Length];
        var counts = new int[4];
        for (var i = 0; i < placements.Length; i++)
        {
            var prop = definition.Props[i];
            var s = curve.Evaluate(prop.Percent);
            var number = ++counts[(int)prop.Kind];
            var kerbEdge = (s.Size * 0.5f) + definition.KerbWidth;
            var shoulderEdge = kerbEdge + definition.ShoulderWidth;
            var across = MathF.Abs(prop.Offset);
            var onRoad = s.Position + (s.Right * prop.Offset);
            var heading = Rotation.LookRotation(new Vector3(s.Forward.X, 0f, s.Forward.Z));
            placements[i] = prop.Kind switch
            {
                TrackPropKind.Cone => new($"Cone {number} %physics", prop.Kind, OnSurface(onRoad, s, across, kerbEdge, definition), s.Rotation, cone, coneMaterials),
                TrackPropKind.Barrel => new($"Barrel {number} %physics", prop.Kind, OnSurface(onRoad, s, across, kerbEdge, definition), s.Rotation, barrel, barrelMaterials),
                TrackPropKind.Billboard => new(
                    $"Billboard {number} %billboard",
                    prop.Kind,
                    across > shoulderEdge ? onRoad with { Y = groundY } : OnSurface(onRoad, s, across, kerbEdge, definition),
                    FacingOncomingCars(s, prop.Offset),
                    billboard,
                    billboardMaterials),
                _ => new($"Water {number} %water", prop.Kind, onRoad with { Y = groundY + 0.05f }, heading, PropMeshes.Flat($"pond {number}", prop.Size), waterMaterials),
            };
        }

        return placements;
    }

    /// <summary>A point on the asphalt or kerb, or on the shoulder where it has fallen away.</summary>
    private static Vector3 OnSurface(Vector3 onRoad, in SplineSample s, float across, float kerbEdge, TrackDefinition definition) =>
        across <= kerbEdge ? onRoad : onRoad - (s.Up * (MathF.Min(across - kerbEdge, definition.ShoulderWidth) * RoadMeshBuilder.ShoulderFall));

    /// <summary>A billboard faces the cars coming toward it, turned a little toward the road.</summary>
    private static Quaternion FacingOncomingCars(in SplineSample s, float offset)
    {
        var back = new Vector3(-s.Forward.X, 0f, -s.Forward.Z);
        var towardRoad = new Vector3(s.Right.X, 0f, s.Right.Z) * (offset > 0f ? -1f : 1f);
        return Rotation.LookRotation((Vector3.Normalize(back) * 0.9f) + (Vector3.Normalize(towardRoad) * 0.45f));
    }
}
