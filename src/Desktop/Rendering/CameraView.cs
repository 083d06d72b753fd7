using System.Numerics;
using TapRally.Engine.Rendering;

namespace TapRally.Desktop.Rendering;

/// <summary>
/// One camera as drawn this frame: its (possibly interpolated) pose, lens and viewport in screen
/// pixels with the origin at the bottom left, and the projection of world points to the screen.
/// </summary>
internal readonly struct CameraView
{
    public CameraView(Camera camera, Vector3 position, Quaternion rotation)
    {
        Camera = camera;
        Position = position;
        Rotation = rotation;
        var pixels = camera.PixelRect;
        X = (int)MathF.Round(pixels.X);
        Y = (int)MathF.Round(pixels.Y);
        Width = (int)MathF.Round(pixels.XMax) - X;
        Height = (int)MathF.Round(pixels.YMax) - Y;
        Aspect = Height > 0 ? (float)Width / Height : 1f;
        TanHalfFov = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * 0.5f * MathF.PI / 180f);
        Near = Math.Max(camera.NearClipPlane, 0.001f);
        Far = Math.Max(camera.FarClipPlane, Near + 0.01f);
        var toWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(toWorld, out var toCamera);
        WorldToCamera = toCamera;
        Right = Vector3.Transform(Vector3.UnitX, rotation);
        Up = Vector3.Transform(Vector3.UnitY, rotation);
        Forward = Vector3.Transform(Vector3.UnitZ, rotation);
    }

    public Camera Camera { get; }

    public Vector3 Position { get; }

    public Quaternion Rotation { get; }

    public int X { get; }

    public int Y { get; }

    public int Width { get; }

    public int Height { get; }

    public float Aspect { get; }

    public float TanHalfFov { get; }

    public float Near { get; }

    public float Far { get; }

    public Matrix4x4 WorldToCamera { get; }

    public Vector3 Right { get; }

    public Vector3 Up { get; }

    public Vector3 Forward { get; }

    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>
    /// The GL view matrix: world to camera space, then z mirrored, because the engine's world is
    /// left-handed (z forward) and GL's camera looks down −z.
    /// </summary>
    public Matrix4x4 GlView => WorldToCamera * Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>A world point to screen pixels (origin bottom left) and its distance in front; false behind the camera.</summary>
    public bool TryProject(Vector3 world, out Vector2 screen, out float depth)
    {
        var p = Vector3.Transform(world, WorldToCamera);
        depth = p.Z;
        if (p.Z <= Near)
        {
            // Points behind the camera would come back mirrored.
            screen = default;
            return false;
        }

        var nx = p.X / (p.Z * TanHalfFov * Aspect);
        var ny = p.Y / (p.Z * TanHalfFov);
        screen = new Vector2(X + ((0.5f + (0.5f * nx)) * Width), Y + ((0.5f + (0.5f * ny)) * Height));
        return true;
    }

    /// <summary>
    /// Whether a sphere (world centre and radius) can show in this view: false only when it lies
    /// wholly beyond the near or far plane or wholly outside a side of the view's pyramid.
    /// </summary>
    public bool MaySee(Vector3 centre, float radius)
    {
        var p = Vector3.Transform(centre, WorldToCamera);
        if (p.Z + radius < Near || p.Z - radius > Far)
        {
            return false;
        }

        // A side plane through the eye, x = z·t: the sphere is outside when its signed distance
        // (x − z·t) / √(1 + t²) exceeds its radius.
        var tx = TanHalfFov * Aspect;
        var ty = TanHalfFov;
        var rx = radius * MathF.Sqrt(1f + (tx * tx));
        var ry = radius * MathF.Sqrt(1f + (ty * ty));
        return MathF.Abs(p.X) - (p.Z * tx) <= rx && MathF.Abs(p.Y) - (p.Z * ty) <= ry;
    }

    /// <summary>Screen pixels covered by one world unit at <paramref name="depth"/> in front of the camera.</summary>
    public float PixelsPerUnitAt(float depth) => Height / (2f * Math.Max(depth, Near) * TanHalfFov);
}
