/*
 * Draws the meshes, sprites, trails and particles of a world as one camera sees them.
 * CollectRenderers fills the shared lists once per frame, and DrawWorld then filters them for each
 * camera. DrawWorld draws opaque sub-meshes at once, while see-through ones and sprites go into a
 * list that is sorted by distance and drawn afterwards; trails and particles come last. It relies
 * on DrawCamera having set the matrices, the depth test and the light. Meshes go straight to the
 * GPU, but sprites, trails and particles are queued in rlgl's batch, so the batch is flushed
 * around state changes.
 */
using System.Numerics;
using Raylib_cs;
using TapRally.Engine;
using TapRally.Engine.Rendering;
using EngineColor = TapRally.Engine.Color;
using EngineMaterial = TapRally.Engine.Rendering.Material;

namespace TapRally.Desktop.Rendering;

internal sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// These lists are kept between frames and refilled, so that drawing does not allocate new ones
    /// each time.
    /// </summary>
    private readonly List<MeshRenderer> _meshRenderers = [];
    private readonly List<SpriteRenderer> _spriteRenderers = [];
    private readonly List<TrailRenderer> _trails = [];
    private readonly List<ParticleSystem> _particleSystems = [];
    private readonly List<Blended> _blended = [];
    private readonly BlendedOrder _blendedOrder = new();

    /// <summary>Draw calls of meshes in the last frame.</summary>
    public int MeshDraws { get; private set; }

    /// <summary>
    /// Tells DrawWorld which type to cast the renderer to and which method draws it.
    /// </summary>
    private enum BlendedKind
    {
        Mesh,
        Sprite,
    }

    /// <summary>
    /// Runs once per Draw, before the cameras. Disabled renderers may be in the lists, as Visible
    /// is tested later for each camera. Resetting the counter here makes MeshDraws a total over all
    /// cameras of the frame.
    /// </summary>
    private void CollectRenderers(World world)
    {
        _meshRenderers.Clear();
        world.FindObjectsOfType(_meshRenderers);
        _spriteRenderers.Clear();
        world.FindObjectsOfType(_spriteRenderers);
        _trails.Clear();
        world.FindObjectsOfType(_trails);
        _particleSystems.Clear();
        world.FindObjectsOfType(_particleSystems);
        MeshDraws = 0;
    }

    /// <summary>
    /// The renderer must be enabled and its layer's bit set in the camera's mask: layer 3 needs the
    /// bit worth 8.
    /// </summary>
    private static bool Visible(Renderer renderer, CameraView view) =>
        renderer.Enabled && (view.Camera.CullingMask & (1 << renderer.GameObject.Layer)) != 0;

    private void DrawWorld(World world, CameraView view)
    {
        _ = world;
        // Rebuilt for each camera, because both visibility and distance depend on the view.
        _blended.Clear();
        Rlgl.EnableBackfaceCulling();

        // Opaque surfaces first, with depth writes; see-through ones are kept for later.
        foreach (var renderer in _meshRenderers)
        {
            if (!Visible(renderer, view) || renderer.Mesh is not { } mesh)
            {
                continue;
            }

            var model = Poses.WorldMatrix(renderer.Transform);
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                // A negative slot means the sub-mesh has no material; it is then drawn opaque,
                // white and lit.
                var slot = renderer.SlotForSubMesh(s);
                var material = slot < 0 ? null : renderer.GetSharedMaterial(slot);
                // Only the colour's alpha decides, not the texture's. The limit fits the byte
                // conversion: 0.999 * 255 is 254.7, which rounds to 255.
                if (material is not null && material.Color.A < 0.999f)
                {
                    // Measured from the object's origin, so the sub-meshes of one renderer tie and
                    // the stable sort keeps them in index order.
                    var distance = Vector3.DistanceSquared(model.Translation, view.Position);
                    _blended.Add(new Blended(BlendedKind.Mesh, renderer, s, distance));
                    continue;
                }

                DrawSubMesh(mesh, s, material, model, view);
            }
        }

        foreach (var sprite in _spriteRenderers)
        {
            // Sprites are queued as blended whatever their alpha. Checking for null here is what
            // lets DrawSprite assume a sprite.
            if (Visible(sprite, view) && sprite.Sprite is not null)
            {
                var distance = Vector3.DistanceSquared(Poses.Position(sprite.Transform), view.Position);
                _blended.Add(new Blended(BlendedKind.Sprite, sprite, 0, distance));
            }
        }

        // Blended things far to near, without depth writes, so nearer ones show through.
        SortBlended();
        // Depth is still tested, so opaque surfaces hide what lies behind them.
        Rlgl.DisableDepthMask();
        foreach (var item in _blended)
        {
            if (item.Kind == BlendedKind.Mesh)
            {
                var renderer = (MeshRenderer)item.Renderer;
                // The slot cannot be negative here, because a sub-mesh is queued only when it has
                // a material.
                var material = renderer.GetSharedMaterial(renderer.SlotForSubMesh(item.SubMesh));
                DrawSubMesh(renderer.Mesh!, item.SubMesh, material, Poses.WorldMatrix(renderer.Transform), view);
            }
            else
            {
                DrawSprite((SpriteRenderer)item.Renderer);
            }
        }

        // Queued sprites must be drawn while culling is still on. Trails and particles follow with
        // it off, so their winding does not matter.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (var trail in _trails)
        {
            if (Visible(trail, view))
            {
                DrawTrail(trail, view);
            }
        }

        foreach (var system in _particleSystems)
        {
            if (Visible(system, view) && system.ParticleCount > 0)
            {
                DrawParticles(system, view);
            }
        }

        // The flush must come before depth writes return, or trails and particles would write
        // depth. The writes must be back on before the next camera, since GL does not clear depth
        // while they are off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Insertion sort by <see cref="BlendedOrder"/>: stable, and List.Sort with a comparer allocates a delegate per call.</summary>
    private void SortBlended()
    {
        for (var i = 1; i < _blended.Count; i++)
        {
            var item = _blended[i];
            var j = i - 1;
            // The strict comparison leaves equal items in place, which makes the sort stable.
            // Squared distances 4, 9, 1 become 9, 4, 1.
            while (j >= 0 && _blendedOrder.Compare(_blended[j], item) > 0)
            {
                _blended[j + 1] = _blended[j];
                j--;
            }

            _blended[j + 1] = item;
        }
    }

    /// <summary>Draws the parts of a sub-mesh that may show in <paramref name="view"/>.</summary>
    private void DrawSubMesh(TapRally.Engine.Rendering.Mesh mesh, int subMesh, EngineMaterial? material, Matrix4x4 model, CameraView view)
    {
        var parts = _meshes.Get(mesh, subMesh);
        if (parts.IsEmpty)
        {
            return;
        }

        var color = material?.Color ?? EngineColor.White;
        var texture = material?.MainTexture is { } t ? _textures.Get(t) : _textures.White;
        // One material serves every mesh: its albedo map is overwritten here just before DrawMesh,
        // which draws immediately and so does not see later changes.
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = color.ToRaylib();
        map->Texture = texture;
        _shader.SetUnlit(material?.Unlit ?? false);
        var transform = model.ToRaylib();

        // The largest axis scale bounds how much the model matrix can stretch a part's sphere.
        var scale = MathF.Sqrt(MathF.Max((model.M11 * model.M11) + (model.M12 * model.M12) + (model.M13 * model.M13), MathF.Max(
            (model.M21 * model.M21) + (model.M22 * model.M22) + (model.M23 * model.M23),
            (model.M31 * model.M31) + (model.M32 * model.M32) + (model.M33 * model.M33))));
        foreach (var part in parts)
        {
            // The part's bounding sphere is tested in world space. With axis scales 1, 2 and 1, a
            // radius of 0.5 is tested as 1, which may be too large but not too small.
            if (!view.MaySee(Vector3.Transform(part.Centre, model), part.Radius * scale))
            {
                continue;
            }

            Raylib.DrawMesh(part.Mesh, _material, transform);
            MeshDraws++;
        }
    }

    private void DrawSprite(SpriteRenderer renderer)
    {
        var sprite = renderer.Sprite!;
        var texture = _textures.Get(sprite.Texture);
        var size = sprite.WorldSize;
        // Places the pivot at the local origin: a 2 by 1 sprite with pivot (0.5, 0.5) spans (-1,
        // -0.5) to (1, 0.5).
        var min = -sprite.Pivot * size;
        var max = min + size;
        var m = Poses.WorldMatrix(renderer.Transform);
        var tint = renderer.Color;
        if (renderer.SharedMaterial is { } material)
        {
            tint *= material.Color;
        }

        var c = tint.ToRaylib();
        // Flipping swaps texture coordinates and not corners, so the winding stays the same and
        // culling treats a flipped sprite like any other.
        float u0 = renderer.FlipX ? 1f : 0f, u1 = renderer.FlipX ? 0f : 1f;

        // GL rows run top down: engine v = 0 (bottom) is t = 1.
        float t0 = renderer.FlipY ? 0f : 1f, t1 = renderer.FlipY ? 1f : 0f;
        var a = Vector3.Transform(new Vector3(min.X, min.Y, 0f), m);
        var b = Vector3.Transform(new Vector3(max.X, min.Y, 0f), m);
        var d = Vector3.Transform(new Vector3(max.X, max.Y, 0f), m);
        var e = Vector3.Transform(new Vector3(min.X, max.Y, 0f), m);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, t0);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(u1, t0);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(u1, t1);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.TexCoord2f(u0, t1);
        Rlgl.Vertex3f(e.X, e.Y, e.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A strip facing the camera through the trail's points, newest (at the emitter, while it emits) first; colour and width follow the trail's age along it.</summary>
    private void DrawTrail(TrailRenderer trail, CameraView view)
    {
        // An emitting trail can be drawn from one recorded point, as the emitter supplies the
        // other end.
        var count = trail.PositionCount;
        if (count < 1)
        {
            return;
        }

        var tint = trail.SharedMaterial?.Color ?? EngineColor.White;
        Vector3 head;
        var kept = count;
        if (trail.Emitting)
        {
            // The head is drawn where the emitter is drawn, up to a physics step behind where the
            // trail last recorded it; recorded points ahead of the head are left out, or the strip
            // would fold back on itself under the car.
            head = Poses.Position(trail.Transform);
            // Drops the newest point while it lies ahead of the head in the direction of travel.
            // With points at 8, 9 and 10 and the head at 9.5, 10 is dropped and 9 stays, so kept
            // becomes 2. At least one point is kept.
            while (kept > 1 && Vector3.Dot(trail.GetPosition(kept - 1) - head, trail.GetPosition(kept - 1) - trail.GetPosition(kept - 2)) > 0f)
            {
                kept--;
            }
        }
        else
        {
            // A trail that has stopped emitting stays where it was laid; it no longer reaches to its object.
            if (count < 2)
            {
                return;
            }

            // The newest recorded point becomes the head and the others are kept: three points
            // give kept = 2, with the head at index 2.
            kept = count - 1;
            head = trail.GetPosition(kept);
        }

        var total = kept + 1;
        Rlgl.SetTexture(_textures.White.Id);

        // One quad per segment; colour and texture coordinate persist between vertices, so each
        // is set only where it changes.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.TexCoord2f(0f, 0f);
        var previous = head;
        var previousLeft = Vector3.Zero;
        var previousRight = Vector3.Zero;
        var previousColor = default(Raylib_cs.Color);
        for (var i = 0; i < total; i++)
        {
            // Point 0 is the head; then the kept recorded points from newest to oldest.
            var point = i == 0 ? head : trail.GetPosition(kept - i);
            // Recorded positions run from oldest to newest, so the index falls as i grows. With
            // kept = 2, the strip visits the head, position 1, then position 0.
            var next = i + 1 < total ? trail.GetPosition(kept - i - 1) : point;
            // Measured from head to tail at every point, so left and right do not swap sides
            // between segments.
            var along = (i == 0 ? next - point : point - previous);
            // Points that coincide give no direction, so the next segment's is tried.
            if (along.LengthSquared() < 1e-10f)
            {
                along = next - point;
            }

            var toCamera = view.Position - point;
            var side = Vector3.Cross(along, toCamera);
            // The cross product vanishes when the strip points at the camera or has no direction;
            // the camera's right axis then stands in, so that zero is not normalised.
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : view.Right;
            // Runs from 0 at the head to 1 at the oldest point; five points give 0, 0.25, 0.5,
            // 0.75 and 1.
            var t = (float)i / (total - 1 == 0 ? 1 : total - 1);
            var half = trail.WidthAt(t) * 0.5f;
            var left = point - (side * half);
            var right = point + (side * half);
            var color = (trail.ColorGradient.Evaluate(t) * tint).ToRaylib();
            if (i > 0)
            {
                // Makes room for the whole quad, so a flush cannot split it. The first point only
                // sets the previous edge, since a quad needs two.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(previousColor.R, previousColor.G, previousColor.B, previousColor.A);
                Rlgl.Vertex3f(previousLeft.X, previousLeft.Y, previousLeft.Z);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                Rlgl.Vertex3f(left.X, left.Y, left.Z);
                Rlgl.Vertex3f(right.X, right.Y, right.Z);
                Rlgl.Color4ub(previousColor.R, previousColor.G, previousColor.B, previousColor.A);
                Rlgl.Vertex3f(previousRight.X, previousRight.Y, previousRight.Z);
            }

            previous = point;
            previousLeft = left;
            previousRight = right;
            previousColor = color;
        }

        Rlgl.End();
    }

    /// <summary>Every particle as a quad facing the camera, sized and coloured over its life, in one batch.</summary>
    private void DrawParticles(ParticleSystem system, CameraView view)
    {
        var tint = system.SharedMaterial?.Color ?? EngineColor.White;
        var texture = system.SharedMaterial?.MainTexture is { } t ? _textures.Get(t) : _textures.White;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        var particles = system.Particles;
        for (var i = 0; i < particles.Length; i++)
        {
            // A read-only reference avoids copying the particle out of the span.
            ref readonly var p = ref particles[i];
            var center = system.GetWorldPosition(p);
            var half = system.GetCurrentSize(p) * 0.5f;
            var color = (system.GetCurrentColor(p) * tint).ToRaylib();
            var angle = p.Rotation * MathF.PI / 180f;
            var (sin, cos) = MathF.SinCos(angle);
            // Turns the camera's axes by the particle's rotation, which keeps the quad facing the
            // camera. At 90 degrees right becomes the camera's up and up becomes its left, a
            // counter-clockwise turn.
            var right = ((view.Right * cos) + (view.Up * sin)) * half;
            var up = ((view.Up * cos) - (view.Right * sin)) * half;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Corner(center - right - up, 0f, 1f);
            Corner(center + right - up, 1f, 1f);
            Corner(center + right + up, 1f, 0f);
            Corner(center - right + up, 0f, 0f);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        // rlgl gives a vertex the texture coordinate current at that moment, so it must be set
        // first.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// SubMesh is used for meshes; sprites pass 0. Squared distances sort in the same order as
    /// distances and save a square root.
    /// </summary>
    private readonly record struct Blended(BlendedKind Kind, Renderer Renderer, int SubMesh, float DistanceSquared);

    /// <summary>Far to near; sprites of one distance by their sorting order.</summary>
    private sealed class BlendedOrder : IComparer<Blended>
    {
        public int Compare(Blended x, Blended y)
        {
            // The operands are swapped to put the larger distance first.
            var byDistance = y.DistanceSquared.CompareTo(x.DistanceSquared);
            if (byDistance != 0)
            {
                return byDistance;
            }

            // Meshes count as order 0. At equal distance a lower order sorts earlier, so a sprite
            // of order -1 comes before a mesh and one of order 1 after it.
            var xo = x.Renderer is SpriteRenderer xs ? xs.SortingOrder : 0;
            var yo = y.Renderer is SpriteRenderer ys ? ys.SortingOrder : 0;
            return xo.CompareTo(yo);
        }
    }
}
