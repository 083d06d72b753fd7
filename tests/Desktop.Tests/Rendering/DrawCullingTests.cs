using System.Numerics;
using TapRally.Desktop.Rendering;
using TapRally.Engine;
using TapRally.Engine.Rendering;

namespace TapRally.Desktop.Tests.Rendering;

/// <summary>What the renderer leaves out of a frame: mesh parts wholly out of a camera's view, and nothing else.</summary>
public sealed class DrawCullingTests
{
    /// <summary>A camera at the origin looking along +z (60° vertical field, 540×960, near 0.3, far 100).</summary>
    private static CameraView View()
    {
        var world = new World();
        var camera = world.CreateObject("camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 100f;
        return new CameraView(camera, Vector3.Zero, Quaternion.Identity);
    }

    [Theory]
    [InlineData(0f, 0f, 20f, 1f, true)] // straight ahead
    [InlineData(0f, 0f, -20f, 1f, false)] // behind
    [InlineData(0f, 0f, -0.5f, 1f, true)] // round the eye
    [InlineData(0f, 0f, 150f, 10f, false)] // beyond the far plane
    [InlineData(0f, 0f, 105f, 10f, true)] // across the far plane
    [InlineData(40f, 0f, 20f, 2f, false)] // far off to the right
    [InlineData(9f, 0f, 20f, 3f, true)] // across the right edge (half width at 20 m is about 6.5 m)
    [InlineData(0f, -30f, 20f, 5f, false)] // below the view
    [InlineData(0f, 12f, 20f, 1.5f, true)] // across the top edge (half height at 20 m is about 11.5 m)
    public void APartIsLeftOutOnlyWhenItsSphereIsWhollyOutOfView(float x, float y, float z, float radius, bool expected)
    {
        Assert.Equal(expected, View().MaySee(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void ALargeSubMeshIsCutIntoGroundCellsThatKeepEveryTriangleOnce()
    {
        // A 600 m strip of 1 m road quads along x, like a stretch of track.
        var mesh = new Mesh("strip") { Vertices = new Vector3[1202] };
        var triangles = new List<int>();
        for (var i = 0; i <= 600; i++)
        {
            mesh.Vertices[2 * i] = new Vector3(i, 0f, 0f);
            mesh.Vertices[(2 * i) + 1] = new Vector3(i, 0f, 6f);
            if (i < 600)
            {
                triangles.AddRange([2 * i, (2 * i) + 1, (2 * i) + 2, (2 * i) + 1, (2 * i) + 3, (2 * i) + 2]);
            }
        }

        mesh.SetTriangles(0, [.. triangles]);

        var cells = GpuMeshes.Cells(mesh, mesh.GetTriangles(0));

        Assert.InRange(cells.Count, 4, 12);
        var seen = cells.SelectMany(c => c).Select(t => (t[0], t[1], t[2])).ToList();
        Assert.Equal(1200, seen.Count);
        Assert.Equal(1200, seen.Distinct().Count());
        foreach (var cell in cells)
        {
            var xs = cell.SelectMany(t => t).Select(v => mesh.Vertices[v].X).ToArray();
            Assert.True(xs.Max() - xs.Min() <= 101f, $"a cell spans {xs.Max() - xs.Min()} m");
        }

        // A small mesh stays whole.
        Assert.Single(GpuMeshes.Cells(mesh, [0, 1, 2, 1, 3, 2]));
    }
}
