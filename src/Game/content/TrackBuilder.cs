using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.Physics;
using TapRally.Engine.Rendering;
using TapRally.Engine.Splines;

namespace TapRally.Game.Content;

/// <summary>
/// Puts a track in the scene: fills a root object (tagged "Track", carrying the closed centre
/// line as a <see cref="Spline"/>) with the road, the ground below it, the start/finish line and
/// the props, all placed in the root's own space so the whole track moves with its root.
/// </summary>
/// <remarks>
/// The objects under the root:
/// <list type="bullet">
/// <item>"Road": the drawn road with materials "asphalt", "kerb", "dirt" for its sub-meshes, and a
/// static mesh collider on the coarser physics road, whose sub-meshes come in the same order, so a
/// hit triangle's sub-mesh names its material.</item>
/// <item>"Ground" (or "Ground %water"): a flat surface of grass, sand or water below the lowest
/// shoulder edge, reaching well beyond the road, with a box collider under it (under water, a
/// safety floor a little below the surface), so that a car that leaves the road always lands.</item>
/// <item>"Start-Finish Line": the chequered line across the road at the finish percent (drawn only).</item>
/// <item>"Props": the cones and barrels ("%physics"), billboards ("%billboard") and ponds
/// ("%water"), each with a mesh collider that the track's markers then adjust.</item>
/// </list>
/// The road and the ground are tagged "Texture": surfaces a car drives on, which give no impact pulse.
/// </remarks>
public static class TrackBuilder
{
    public const string TrackTag = "Track";

    /// <summary>The tag of surfaces driven on (road and ground).</summary>
    public const string TextureTag = HapticFeedback.TextureTag;

    /// <summary>Depth of the ground's box collider, in metres.</summary>
    public const float GroundThickness = 2f;

    /// <summary>
    /// A template that builds the track; <paramref name="decorate"/> may add more to the root
    /// (e.g. the race settings component) after the track stands.
    /// </summary>
    public static Template CreateTemplate(TrackGeometry geometry, Action<GameObject, TrackDefinition>? decorate = null) =>
        new(geometry.Definition.Name, root =>
        {
            Build(root, geometry);
            decorate?.Invoke(root, geometry.Definition);
        });

    /// <summary>Fills <paramref name="root"/> with the track and returns its spline (rebuilt).</summary>
    public static Spline Build(GameObject root, TrackGeometry geometry)
    {
        var world = root.World;
        var definition = geometry.Definition;
        root.Tag = TrackTag;
        var spline = root.AddComponent<Spline>();
        spline.IsClosed = true;
        spline.SetPoints(definition.Points);
        spline.Rebuild();

        var road = world.CreateObject("Road", root.Transform);
        road.Tag = TextureTag;
        AddRenderer(road, geometry.RoadMesh, geometry.RoadMaterials);
        AddStaticMeshCollider(road, geometry.RoadPhysicsMesh);

        var ground = world.CreateObject(geometry.GroundName, root.Transform);
        ground.Tag = TextureTag;
        ground.Transform.LocalPosition = geometry.GroundCentre;
        AddRenderer(ground, geometry.GroundMesh, [geometry.GroundMaterial]);
        AddGroundCollider(ground, geometry);

        var line = world.CreateObject("Start-Finish Line", root.Transform);
        line.Transform.LocalPosition = geometry.FinishLine.Position;
        line.Transform.LocalRotation = geometry.FinishLine.Rotation;
        AddRenderer(line, geometry.FinishLineMesh, geometry.FinishLineMaterials);

        var props = world.CreateObject("Props", root.Transform);
        foreach (var placement in geometry.Props)
        {
            var prop = world.CreateObject(placement.Name, props.Transform);
            prop.Transform.LocalPosition = placement.Position;
            prop.Transform.LocalRotation = placement.Rotation;
            AddRenderer(prop, placement.Mesh, placement.Materials);
            AddStaticMeshCollider(prop, placement.Mesh);
        }

        return spline;
    }

    private static void AddRenderer(GameObject gameObject, Mesh mesh, Material[] materials)
    {
        gameObject.AddComponent<MeshFilter>().Mesh = mesh;
        gameObject.AddComponent<MeshRenderer>().SharedMaterials = materials;
    }

    private static void AddStaticMeshCollider(GameObject gameObject, Mesh mesh) =>
        gameObject.AddComponent<MeshCollider>().Mesh = mesh;

    /// <summary>A static box under the ground's surface: 2 m deep, its top at the surface or, under water, at the safety floor (a box stops a falling ball more surely than a plane of triangles).</summary>
    private static void AddGroundCollider(GameObject gameObject, TrackGeometry geometry)
    {
        var box = gameObject.AddComponent<BoxCollider>();
        box.Size = new Vector3(geometry.GroundSize.X, GroundThickness, geometry.GroundSize.Y);
        box.Center = new Vector3(0f, (-GroundThickness * 0.5f) - geometry.GroundFloorDepth, 0f);
    }
}
