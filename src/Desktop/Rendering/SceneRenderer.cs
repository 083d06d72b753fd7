/*
 * Runs the frame: Draw gathers the scene once, draws each camera with a usable view, then draws
 * the screen canvases and ends the mesh cache's frame. DrawCamera clears the viewport, sets up the
 * 3D matrices and light, draws the world, then returns to 2D for that camera's labels. The lists,
 * GPU caches and single material held here are shared by the other methods of the class. Since
 * rlgl queues vertices, the order of flushes and state changes matters throughout.
 */
using System.Numerics;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using TapRally.Engine;
using TapRally.Engine.Rendering;
using TapRally.Engine.UI;
using RMaterial = Raylib_cs.Material;

namespace TapRally.Desktop.Rendering;

/// <summary>
/// Draws a world's scene: every camera in depth order into its viewport (meshes lit by the
/// scene's directional light and fogged, then sprites, trails and particles, then world-space
/// labels), then the screen-space canvases over everything. It only reads the scene; the poses
/// it draws come from <see cref="Poses"/>, which smooths motion between physics steps.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    /// <summary>
    /// Used when the scene has no enabled directional light.
    /// </summary>
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));

    private readonly ILogger _log;
    private readonly LitShader _shader;
    private readonly GpuMeshes _meshes = new();
    private readonly GpuTextures _textures = new();
    private readonly List<Camera> _cameras = [];
    private readonly List<Light> _lights = [];
    private readonly List<RenderSettings> _settings = [];
    private readonly List<Canvas> _canvases = [];
    private readonly List<Graphic> _graphics = [];
    private RMaterial _material;
    private bool _disposed;

    /// <summary>
    /// raylib's window must already be open, because the default material refers to the default
    /// texture and shader created with it.
    /// </summary>
    public SceneRenderer(ILogger logger)
    {
        _log = logger;
        Fonts = new FontLibrary(logger);
        _shader = new LitShader(logger);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
    }

    public FontLibrary Fonts { get; }

    /// <summary>Where drawn objects are this frame (interpolated between physics steps).</summary>
    public PoseInterpolator Poses { get; } = new();

    /// <summary>Cameras drawn in the last frame.</summary>
    public int CamerasDrawn { get; private set; }

    public void Draw(World world)
    {
        var screenWidth = Raylib.GetScreenWidth();
        var screenHeight = Raylib.GetScreenHeight();
        // Done once for the frame; the cameras share these lists and filter them for themselves.
        CollectScene(world);

        _cameras.Clear();
        Camera.GetCamerasInDrawOrder(world, _cameras);
        if (_cameras.Count == 0)
        {
            // Nothing looks at the scene: only the interface shows, on black.
            Raylib.ClearBackground(Raylib_cs.Color.Black);
        }

        CamerasDrawn = 0;
        foreach (var camera in _cameras)
        {
            Poses.Get(camera.Transform, out var position, out var rotation);
            var view = new CameraView(camera, position, rotation);
            // An empty view is skipped before any GL state is touched, and is not counted as
            // drawn.
            if (view.IsEmpty)
            {
                continue;
            }

            DrawCamera(world, view, screenWidth, screenHeight);
            CamerasDrawn++;
        }

        DrawScreenCanvases(world, screenHeight);
        // Comes after the last camera, since each camera may fetch meshes from the cache.
        _meshes.EndFrame();
    }

    /// <summary>
    /// Safe to repeat: the flag turns later calls into no-ops, so the material's maps are not freed
    /// twice.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _meshes.Dispose();
        _textures.Dispose();

        // The material's shader is the lit shader, freed below; only its map array is raylib's to free.
        Raylib.MemFree(_material.Maps);
        _shader.Dispose();
        Fonts.Dispose();
    }

    private void CollectScene(World world)
    {
        _lights.Clear();
        world.FindObjectsOfType(_lights);
        _settings.Clear();
        world.FindObjectsOfType(_settings);
        CollectRenderers(world);
    }

    private void DrawCamera(World world, CameraView view, int screenWidth, int screenHeight)
    {
        // Sends out anything still queued under the previous viewport and matrices.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(view.X, view.Y, view.Width, view.Height);
        // The scissor is needed before the clear, because a GL clear ignores the viewport and
        // would wipe other cameras' areas. It stays on until the labels are drawn, to clip them
        // too.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(view.X, view.Y, view.Width, view.Height);
        // A solid colour clears both colour and depth, with alpha forced to 255. A value without a
        // case here clears nothing, so the camera draws over what is there.
        switch (view.Camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                var bg = view.Camera.BackgroundColor.ToRaylib();
                Rlgl.ClearColor(bg.R, bg.G, bg.B, 255);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.DepthOnly:
                if (!GlNative.ClearDepth())
                {
                    _log.LogDebug("depth-only clear is not available here; the camera clears nothing");
                }

                break;
        }

        Rlgl.MatrixMode(MatrixMode.Projection);
        // Saves the 2D projection, which the labels and screen canvases need again after the world
        // is drawn.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // Half the height of the near plane: near 0.1 and a half-angle tangent of 0.5 give 0.05,
        // and aspect 2 makes the half width 0.1.
        var top = view.Near * view.TanHalfFov;
        var right = top * view.Aspect;
        Rlgl.Frustum(-right, right, -top, top, view.Near, view.Far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var glView = view.GlView;
        Rlgl.MultMatrixf((float*)&glView);
        Rlgl.EnableDepthTest();

        // Must precede DrawWorld, whose meshes are drawn at once with the shader values set at
        // that time.
        SetLightAndFog(view);
        DrawWorld(world, view);

        // Queued world geometry has to go out before the projection is popped and the depth test
        // turned off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        // Labels are placed in pixels of the whole screen, so the viewport returns to full size.
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

        // World-space labels are drawn flat over this camera's view, clipped to its viewport.
        Rlgl.Scissor(view.X, view.Y, view.Width, view.Height);
        DrawWorldCanvases(world, view, screenHeight);
        // Flushed while the scissor is still on, or the queued labels would not be clipped.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        _ = screenWidth;
    }

    /// <summary>
    /// The first enabled directional light and the first enabled settings object win; later ones
    /// are ignored. Without them the defaults below apply.
    /// </summary>
    private void SetLightAndFog(CameraView view)
    {
        var direction = DefaultLightDirection;
        var color = new Vector3(1f, 1f, 1f);
        foreach (var light in _lights)
        {
            if (light.Enabled && light.Type == LightType.Directional)
            {
                direction = Vector3.Normalize(light.Direction);
                // Intensity scales the colour without a clamp, so components may exceed 1: 0.8 at
                // intensity 2 gives 1.6.
                color = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
                break;
            }
        }

        var ambient = new Vector3(0.45f, 0.47f, 0.52f);
        var fogColor = Vector4.Zero;
        // With no fog, the range starts a million units away and the fog colour's fourth component
        // stays 0.
        var fogRange = new Vector2(1e6f, 2e6f);
        foreach (var settings in _settings)
        {
            if (!settings.Enabled)
            {
                continue;
            }

            ambient = new Vector3(settings.AmbientColor.R, settings.AmbientColor.G, settings.AmbientColor.B);
            // Settings with fog off still supply the ambient colour and end the search, leaving
            // the no-fog defaults in place.
            if (settings.Fog)
            {
                fogColor = new Vector4(settings.FogColor.R, settings.FogColor.G, settings.FogColor.B, 1f);
                fogRange = new Vector2(settings.FogStartDistance, settings.FogEndDistance);
            }

            break;
        }

        _shader.SetScene(direction, color, ambient, view.Position, fogColor, fogRange);
    }
}
