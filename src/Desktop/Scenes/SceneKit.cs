/*
 * Builds the pieces that the desktop's hand-made scenes are put together from, and keeps no state
 * beyond three fixed colours. Builders that take a World create an object in it, attach and set
 * its components, and return the object or the component so that the caller can adjust it further.
 * Ground and RingRoad only make meshes, which MeshObject then pairs with materials. Interface
 * pieces start from ScreenCanvas, whose transform serves as the parent for Picture and Label, and
 * both of those place themselves through Element.
 */
using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.Rendering;
using TapRally.Engine.UI;
using TapRally.Game.Content;

namespace TapRally.Desktop.Scenes;

/// <summary>Small builders the desktop's own scenes share: ground, cars, cameras, lights, canvases, pictures.</summary>
internal static class SceneKit
{
    /// <summary>
    /// Serves as both camera background and fog colour, so distant surfaces fade into the backdrop;
    /// change them together.
    /// </summary>
    public static readonly Color Sky = Color.FromBytes(150, 200, 240);

    public static readonly Color Grass = Color.FromBytes(96, 168, 72);

    public static readonly Color Asphalt = Color.FromBytes(70, 72, 78);

    /// <summary>
    /// Tags each camera it makes as the main one, so a scene adding a second must reset that tag,
    /// as the gallery does for its inset.
    /// </summary>
    public static GameObject Camera(World world, string name, Vector3 position, Vector3 lookAt, float fieldOfView = 55f)
    {
        var o = world.CreateObject(name);
        // The qualified name is needed because plain Camera in this expression would find the
        // method above.
        o.Tag = Engine.Rendering.Camera.MainCameraTag;
        o.Transform.Position = position;
        // Comes after the position is set, since the direction to the target depends on where the
        // camera stands.
        o.Transform.LookAt(lookAt);
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.BackgroundColor = Sky;
        camera.FarClipPlane = 500f;
        return o;
    }

    public static void LightAndFog(World world, bool fog)
    {
        var sun = world.CreateObject("sun");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.85f;
        var settings = sun.AddComponent<RenderSettings>();
        settings.AmbientColor = new Color(0.5f, 0.52f, 0.58f);
        settings.Fog = fog;
        settings.FogColor = Sky;
        settings.FogStartDistance = 35f;
        // Well inside the cameras' far plane of 500, so with fog on, surfaces have faded out
        // before they are clipped.
        settings.FogEndDistance = 160f;
    }

    /// <summary>A mesh object with the given materials.</summary>
    public static GameObject MeshObject(World world, string name, Mesh mesh, Material[] materials, Transform? parent = null)
    {
        var o = world.CreateObject(name, parent);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        // Order matters: the index given to MeshBuilder.Quad picks the material, so a ring road
        // needs road first, then kerb.
        o.AddComponent<MeshRenderer>().SharedMaterials = materials;
        return o;
    }

    /// <summary>
    /// Cars can share one mesh because paint and trim go into materials made for each call.
    /// </summary>
    public static GameObject Car(World world, string name, Mesh mesh, Color paint, Color trim, Vector3 position, float yawDegrees)
    {
        var car = MeshObject(world, name, mesh, CarArt.CreateMaterials(paint, trim));
        car.Transform.Position = position;
        car.Transform.EulerAngles = new Vector3(0f, yawDegrees, 0f);
        return car;
    }

    /// <summary>A flat square of grass, <paramref name="size"/> units a side, centred on the origin.</summary>
    public static Mesh Ground(float size)
    {
        var b = new MeshBuilder();
        // Half the side, so a size of 400 spans -200 to 200 on x and z.
        var h = size / 2f;
        b.Quad(0, new Vector3(-h, 0f, -h), new Vector3(-h, 0f, h), new Vector3(h, 0f, h), new Vector3(h, 0f, -h), Vector3.UnitY);
        return b.Build("ground");
    }

    /// <summary>A flat ring road of <paramref name="segments"/> pieces around the origin, just above the ground.</summary>
    public static Mesh RingRoad(float radius, float width, int segments)
    {
        var b = new MeshBuilder();
        for (var i = 0; i < segments; i++)
        {
            var a0 = i * MathF.Tau / segments;
            // The last piece ends at a full turn, closing the ring. With 64 segments each covers
            // 5.625 degrees.
            var a1 = (i + 1) * MathF.Tau / segments;
            Vector3 At(float a, float r) => new(MathF.Cos(a) * r, 0.02f, MathF.Sin(a) * r);
            b.Quad(0, At(a0, radius - (width / 2f)), At(a0, radius + (width / 2f)), At(a1, radius + (width / 2f)), At(a1, radius - (width / 2f)), Vector3.UnitY);
            // Use an even segment count, or two white pieces meet where the ring closes.
            var stripe = i % 2 == 0 ? Color.White : Color.FromBytes(220, 30, 30);
            // Slightly higher than the road's 0.02, which is itself above the ground at 0, so the
            // flat layers don't flicker through each other.
            Vector3 Kerb(float a, float r) => new(MathF.Cos(a) * r, 0.03f, MathF.Sin(a) * r);
            // Kerbs lie outside the road's width: radius 30 and width 10 give road from 25 to 35,
            // with kerbs at 24.4 to 25 and 35 to 35.6.
            b.Quad(1, Kerb(a0, radius + (width / 2f)), Kerb(a0, radius + (width / 2f) + 0.6f), Kerb(a1, radius + (width / 2f) + 0.6f), Kerb(a1, radius + (width / 2f)), Vector3.UnitY, stripe);
            b.Quad(1, Kerb(a0, radius - (width / 2f) - 0.6f), Kerb(a0, radius - (width / 2f)), Kerb(a1, radius - (width / 2f)), Kerb(a1, radius - (width / 2f) - 0.6f), Vector3.UnitY, stripe);
        }

        return b.Build("ring road");
    }

    public static Canvas ScreenCanvas(World world, string name)
    {
        var o = world.CreateUiObject(name);
        var canvas = o.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        // Sizes and offsets of child elements are measured against this portrait layout, not in
        // window pixels.
        canvas.ReferenceResolution = new Vector2(540f, 960f);
        canvas.MatchWidthOrHeight = 0.5f;
        return canvas;
    }

    /// <summary>An interface element placed by anchors (fractions of the parent), pivot, size and offset in canvas units.</summary>
    public static GameObject Element(World world, string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        // One anchor serves as both minimum and maximum, so the element keeps its size when the
        // parent's changes. Anchor (0.5, 1) with offset (0, -50) puts the default centre pivot 50
        // units below the parent's top edge.
        var o = world.CreateUiObject(name, parent);
        ((RectTransform)o.Transform).Set(anchor, anchor, pivot ?? new Vector2(0.5f, 0.5f), size, position);
        return o;
    }

    /// <summary>
    /// A null sprite is accepted; the gallery's bars use one with just a colour.
    /// </summary>
    public static Image Picture(World world, string name, Transform parent, Sprite? sprite, Vector2 anchor, Vector2 size, Vector2 position, Color? color = null)
    {
        var image = Element(world, name, parent, anchor, size, position).AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        return image;
    }

    /// <summary>
    /// Bold and centred by default; callers change the returned text for anything else, such as
    /// rich text.
    /// </summary>
    public static Text Label(World world, string name, Transform parent, string content, int fontSize, Vector2 anchor, Vector2 size, Vector2 position, Color? color = null)
    {
        var text = Element(world, name, parent, anchor, size, position).AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Alignment = TextAnchor.MiddleCenter;
        text.FontStyle = FontStyle.Bold;
        text.Color = color ?? Color.White;
        return text;
    }
}
