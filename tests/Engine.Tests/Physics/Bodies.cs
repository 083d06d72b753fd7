using System.Numerics;
using TapRally.Engine.Physics;
using TapRally.Engine.Rendering;

namespace TapRally.Engine.Tests.Physics;

/// <summary>Builders for the small scenes of the physics tests (one physics step per 0.02 s frame).</summary>
public static class Bodies
{
    public const double Step = 0.02;

    /// <summary>A static box whose top face is at <paramref name="top"/>, 200 m square.</summary>
    public static BoxCollider Ground(World world, float top = 0f, string name = "ground")
    {
        var go = world.CreateObject(name);
        go.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(200f, 1f, 200f);
        return box;
    }

    /// <summary>A dynamic sphere.</summary>
    public static Rigidbody Ball(World world, Vector3 position, float radius = 0.5f, string name = "ball", float mass = 1f)
    {
        Rigidbody rb = null!;
        world.Build(() =>
        {
            var go = world.CreateObject(name);
            go.Transform.Position = position;
            rb = go.AddComponent<Rigidbody>();
            rb.Mass = mass;
            go.AddComponent<SphereCollider>().Radius = radius;
        });
        return rb;
    }

    /// <summary>A static mesh collider.</summary>
    public static MeshCollider StaticMesh(World world, Mesh mesh, string name = "mesh")
    {
        MeshCollider collider = null!;
        world.Build(() =>
        {
            collider = world.CreateObject(name).AddComponent<MeshCollider>();
            collider.Mesh = mesh;
        });
        return collider;
    }

    /// <summary>Steps <paramref name="steps"/> frames of one physics step each.</summary>
    public static void Steps(this World world, int steps) => world.Step(steps, Step);
}
