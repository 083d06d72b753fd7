/*
 * Collects geometry face by face and turns it into a Mesh. Box and Wheel break a solid into calls
 * to Quad and Triangle, which append their own vertices through Add and then write indices to the
 * list SubMesh returns. The vertex lists are common to the sub-meshes, so an index counts from the
 * start of the whole mesh. Callers add shapes first and finish with Build.
 */
using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.Rendering;

namespace TapRally.Game.Content;

/// <summary>
/// Builds flat-shaded low-poly meshes from boxes, prisms and quads: every face has its own
/// vertices and normal, so edges stay crisp under the light. Faces wind clockwise seen from
/// outside, the engine's front.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// The four vertex lists run in step: entry i of each belongs to vertex i, so they must grow
    /// together, as they do in Add.
    /// </summary>
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Color> _colors = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<List<int>> _subMeshes = [];

    /// <summary>A quad p0..p3 in order around its edge, facing <paramref name="outward"/>.</summary>
    public void Quad(int subMesh, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 outward, Color? color = null)
    {
        var n = Vector3.Normalize(outward);
        var first = _vertices.Count;
        Add(p0, n, color, new Vector2(0f, 0f));
        Add(p1, n, color, new Vector2(1f, 0f));
        Add(p2, n, color, new Vector2(1f, 1f));
        Add(p3, n, color, new Vector2(0f, 1f));
        var indices = SubMesh(subMesh);
        // Corners may come in either direction, because the indices are swapped when the cross
        // product disagrees with the outward normal. A box top yields a cross product along -Y
        // against an outward +Y, so it takes the else branch. Only p0, p1 and p2 are tested, so
        // the four corners must lie in one plane.
        var front = Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), n) >= 0f;
        if (front)
        {
            indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }
        else
        {
            indices.AddRange([first, first + 2, first + 1, first, first + 3, first + 2]);
        }
    }

    /// <summary>A box between two corners, optionally narrower at the top (a tapered cabin).</summary>
    public void Box(int subMesh, Vector3 min, Vector3 max, Color? color = null, float topInset = 0f)
    {
        var b0 = new Vector3(min.X, min.Y, min.Z);
        var b1 = new Vector3(max.X, min.Y, min.Z);
        var b2 = new Vector3(max.X, min.Y, max.Z);
        var b3 = new Vector3(min.X, min.Y, max.Z);
        // The inset comes off both ends of x and z: a box 1.5 wide with an inset of 0.18 is 1.14
        // wide on top.
        var t0 = new Vector3(min.X + topInset, max.Y, min.Z + topInset);
        var t1 = new Vector3(max.X - topInset, max.Y, min.Z + topInset);
        var t2 = new Vector3(max.X - topInset, max.Y, max.Z - topInset);
        var t3 = new Vector3(min.X + topInset, max.Y, max.Z - topInset);
        Quad(subMesh, t0, t1, t2, t3, Vector3.UnitY, color);
        Quad(subMesh, b0, b1, b2, b3, -Vector3.UnitY, color);
        // Sides lean when topInset is above zero, so their normals come from the corners. An inset
        // of 0.18 over a height of 0.5 gives the -z side about (0, 0.34, -0.94).
        Quad(subMesh, b0, b1, t1, t0, FaceNormal(b0, b1, t1, -Vector3.UnitZ), color);
        Quad(subMesh, b2, b3, t3, t2, FaceNormal(b2, b3, t3, Vector3.UnitZ), color);
        Quad(subMesh, b3, b0, t0, t3, FaceNormal(b3, b0, t0, -Vector3.UnitX), color);
        Quad(subMesh, b1, b2, t2, t1, FaceNormal(b1, b2, t2, Vector3.UnitX), color);
    }

    /// <summary>A wheel: an n-sided prism about the x axis.</summary>
    public void Wheel(int subMesh, Vector3 centre, float radius, float width, int sides = 8, Color? color = null)
    {
        var half = width * 0.5f;
        for (var i = 0; i < sides; i++)
        {
            var a0 = i * MathF.Tau / sides;
            var a1 = (i + 1) * MathF.Tau / sides;
            var r0 = new Vector3(0f, MathF.Sin(a0) * radius, MathF.Cos(a0) * radius);
            var r1 = new Vector3(0f, MathF.Sin(a1) * radius, MathF.Cos(a1) * radius);
            var left = centre - new Vector3(half, 0f, 0f);
            var right = centre + new Vector3(half, 0f, 0f);
            // The midpoint of two rim corners points straight out of the flat between them. With
            // two sides it would be zero and have no direction, so a wheel needs at least three.
            var mid = (r0 + r1) * 0.5f;
            Quad(subMesh, left + r0, right + r0, right + r1, left + r1, mid, color);
            Triangle(subMesh, left, left + r0, left + r1, -Vector3.UnitX, color);
            Triangle(subMesh, right, right + r1, right + r0, Vector3.UnitX, color);
        }
    }

    public void Triangle(int subMesh, Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color? color = null)
    {
        var n = Vector3.Normalize(outward);
        var first = _vertices.Count;
        Add(a, n, color, Vector2.Zero);
        Add(b, n, color, Vector2.UnitX);
        Add(c, n, color, Vector2.One);
        var indices = SubMesh(subMesh);
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), n) >= 0f)
        {
            indices.AddRange([first, first + 1, first + 2]);
        }
        else
        {
            indices.AddRange([first, first + 2, first + 1]);
        }
    }

    /// <summary>
    /// Copies the lists into the mesh and clears nothing, so shapes added later leave this mesh's
    /// lists alone, and a second call returns the earlier shapes too.
    /// </summary>
    public Mesh Build(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = [.. _vertices],
            Normals = [.. _normals],
            Colors = [.. _colors],
            Uvs = [.. _uvs],
        };
        for (var i = 0; i < _subMeshes.Count; i++)
        {
            mesh.SetTriangles(i, [.. _subMeshes[i]]);
        }

        return mesh;
    }

    private static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c, Vector3 hint)
    {
        var n = Vector3.Cross(b - a, c - a);
        // A face squashed to a line or point has no usable cross product, so the hint stands in.
        if (n.LengthSquared() < 1e-12f)
        {
            return hint;
        }

        n = Vector3.Normalize(n);
        return Vector3.Dot(n, hint) >= 0f ? n : -n;
    }

    private void Add(Vector3 p, Vector3 n, Color? color, Vector2 uv)
    {
        _vertices.Add(p);
        _normals.Add(n);
        _colors.Add(color ?? Color.White);
        _uvs.Add(uv);
    }

    /// <summary>
    /// Fills gaps with empty lists so that slot numbers stay equal to sub-mesh indices: asking for
    /// 2 first creates 0, 1 and 2.
    /// </summary>
    private List<int> SubMesh(int index)
    {
        while (_subMeshes.Count <= index)
        {
            _subMeshes.Add([]);
        }

        return _subMeshes[index];
    }
}
