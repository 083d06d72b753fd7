using System.Numerics;

namespace TapRally.Engine.Rendering;

/// <summary>
/// A perspective view from its object along the object's forward axis (left-handed, y up). It
/// draws into <see cref="ViewportRect"/>, a rectangle of the screen in normalised coordinates with
/// the origin at the bottom left; cameras draw in order of <see cref="Depth"/>, higher on top.
/// Screen positions are in pixels with the origin at the bottom left; their z is the distance in
/// front of the camera along its forward axis.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag of the scene's main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>The viewport in normalised screen coordinates (x, y, width, height).</summary>
    public Rect ViewportRect { get; set; } = Rect.Unit;

    /// <summary>Drawing order among cameras: higher depths draw later, on top.</summary>
    public float Depth { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Distance of the near clipping plane in world units.</summary>
    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Bit mask of the object layers drawn.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The viewport in screen pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            var screen = World.Screen;
            var v = ViewportRect;
            return new Rect(v.X * screen.Width, v.Y * screen.Height, v.Width * screen.Width, v.Height * screen.Height);
        }
    }

    /// <summary>Width over height of the viewport in pixels (1 for an empty viewport).</summary>
    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Width > 0f && r.Height > 0f ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>World space to the camera's own space (x right, y up, z forward), ignoring scale.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var toWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(toWorld, out var inverse);
            return inverse;
        }
    }

    /// <summary>The first enabled camera on an active object tagged "MainCamera", in creation order.</summary>
    public static Camera? FindMain(World world)
    {
        var objects = world.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Tag != MainCameraTag || !o.ActiveInHierarchy)
            {
                continue;
            }

            var camera = o.GetComponent<Camera>();
            if (camera is not null && camera.IsActiveAndEnabled)
            {
                return camera;
            }
        }

        return null;
    }

    /// <summary>The main camera of the world being stepped on this thread, if any.</summary>
    public static Camera? Main => World.Current is { } world ? FindMain(world) : null;

    /// <summary>Appends every enabled camera on an active object in drawing order: by depth, then creation order.</summary>
    public static void GetCamerasInDrawOrder(World world, List<Camera> results)
    {
        var first = results.Count;
        world.FindObjectsOfType(results);
        for (var i = results.Count - 1; i >= first; i--)
        {
            if (!results[i].Enabled)
            {
                results.RemoveAt(i);
            }
        }

        // Insertion sort: stable, so equal depths keep creation order.
        for (var i = first + 1; i < results.Count; i++)
        {
            var camera = results[i];
            var j = i - 1;
            while (j >= first && results[j].Depth > camera.Depth)
            {
                results[j + 1] = results[j];
                j--;
            }

            results[j + 1] = camera;
        }
    }

    /// <summary>A world point to the viewport: (0, 0) bottom left, (1, 1) top right; z is the distance in front.</summary>
    public Vector3 WorldToViewportPoint(Vector3 worldPoint)
    {
        var p = Vector3.Transform(worldPoint - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var tanHalf = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        var z = MathF.Abs(p.Z) < 1e-12f ? 1e-12f : p.Z;
        return new Vector3(
            0.5f + (0.5f * p.X / (z * tanHalf * Aspect)),
            0.5f + (0.5f * p.Y / (z * tanHalf)),
            p.Z);
    }

    /// <summary>A world point to screen pixels (origin bottom left); z is the distance in front.</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint) => ViewportToScreenPoint(WorldToViewportPoint(worldPoint));

    public Vector3 ViewportToScreenPoint(Vector3 viewportPoint)
    {
        var r = PixelRect;
        return new Vector3(r.X + (viewportPoint.X * r.Width), r.Y + (viewportPoint.Y * r.Height), viewportPoint.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screenPoint)
    {
        var r = PixelRect;
        return new Vector3(
            r.Width > 0f ? (screenPoint.X - r.X) / r.Width : 0f,
            r.Height > 0f ? (screenPoint.Y - r.Y) / r.Height : 0f,
            screenPoint.Z);
    }

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewportPoint)
    {
        var local = LocalDirection(viewportPoint);
        var rotation = Transform.Rotation;
        var origin = Transform.Position + Vector3.Transform(local * NearClipPlane, rotation);
        return new Ray(origin, Vector3.Transform(local, rotation));
    }

    /// <summary>The ray from the near plane through a screen point in pixels.</summary>
    public Ray ScreenPointToRay(Vector3 screenPoint) => ViewportPointToRay(ScreenToViewportPoint(screenPoint));

    public Ray ScreenPointToRay(Vector2 screenPoint) => ScreenPointToRay(new Vector3(screenPoint, 0f));

    /// <summary>The world point at a screen point in pixels whose z is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var viewport = ScreenToViewportPoint(screenPoint);
        var local = LocalDirection(viewport) * viewport.Z;
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The camera-space direction through a viewport point, scaled so that its z is 1.</summary>
    private Vector3 LocalDirection(Vector3 viewportPoint)
    {
        var tanHalf = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        return new Vector3(((viewportPoint.X * 2f) - 1f) * tanHalf * Aspect, ((viewportPoint.Y * 2f) - 1f) * tanHalf, 1f);
    }
}
