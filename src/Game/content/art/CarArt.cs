using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.Rendering;

namespace TapRally.Game.Content;

/// <summary>
/// The low-poly car: a painted body with a tapered cabin and a spoiler in a second, darker paint
/// (the trim), dark glass, four tyres and lamps, in five sub-meshes (paint, glass, tyres, lamps,
/// trim). About 4 units long, 1.8 wide, standing on y = 0, facing +z. The player's paint is a
/// bright colour no bot wears.
/// </summary>
public static class CarArt
{
    public const int PaintSlot = 0;
    public const int GlassSlot = 1;
    public const int TyreSlot = 2;
    public const int LampSlot = 3;
    public const int TrimSlot = 4;

    /// <summary>The player's paint: a hot orange that stands out against the bots' colours and the road.</summary>
    public static readonly Color PlayerPaint = Color.FromBytes(255, 110, 0);

    /// <summary>The player's trim: a burnt orange.</summary>
    public static readonly Color PlayerTrim = Color.FromBytes(150, 55, 0);

    /// <summary>
    /// The bot templates' reference paints: a bot leaves its template in red or green with a darker
    /// trim, and the race repaints every part in these four colours with a pair drawn for the bot.
    /// No other part of any car is painted in them.
    /// </summary>
    public static readonly Color BodyRed = Color.FromBytes(210, 30, 30);

    public static readonly Color BodyDarkRed = Color.FromBytes(120, 15, 15);

    public static readonly Color BodyGreen = Color.FromBytes(30, 200, 40);

    public static readonly Color BodyDarkGreen = Color.FromBytes(15, 110, 20);

    /// <summary>
    /// The bots' colour pairs, light paint then dark trim: blue, green, purple, silver, teal,
    /// crimson and charcoal, far enough apart in hue or brightness that five cars on screen are
    /// told apart at a glance, and none near the player's orange.
    /// </summary>
    public static readonly Color[] BotColourPairs =
    [
        Color.FromBytes(40, 110, 220), Color.FromBytes(20, 50, 120),
        Color.FromBytes(50, 170, 90), Color.FromBytes(20, 85, 45),
        Color.FromBytes(150, 60, 190), Color.FromBytes(70, 25, 95),
        Color.FromBytes(230, 230, 235), Color.FromBytes(110, 115, 125),
        Color.FromBytes(40, 160, 170), Color.FromBytes(15, 75, 85),
        Color.FromBytes(200, 40, 70), Color.FromBytes(95, 15, 35),
        Color.FromBytes(90, 95, 110), Color.FromBytes(30, 32, 38),
    ];

    /// <summary>Radius of the car's tyres, in metres.</summary>
    public const float WheelRadius = 0.38f;

    /// <summary>Width of the car's tyres, in metres.</summary>
    public const float WheelWidth = 0.32f;

    /// <summary>A new car mesh with all four tyres (each call builds one; share it between cars).</summary>
    public static Mesh CreateMesh() => BuildBody(frontWheels: true, "car");

    /// <summary>The car without its front tyres, for cars whose front wheels steer as objects of their own.</summary>
    public static Mesh CreateBodyMesh() => BuildBody(frontWheels: false, "car body");

    /// <summary>One tyre centred on its axle at the origin, axle along x, in the tyre slot.</summary>
    public static Mesh CreateWheelMesh()
    {
        var b = new MeshBuilder();
        b.Wheel(TyreSlot, Vector3.Zero, WheelRadius, WheelWidth);
        return b.Build("car wheel");
    }

    /// <summary>The five materials of a car in slot order; only the paint and the trim differ between cars.</summary>
    public static Material[] CreateMaterials(Color paint, Color trim) =>
    [
        new Material("car paint", paint),
        new Material("car glass", Color.FromBytes(25, 35, 50)),
        new Material("car tyre", Color.FromBytes(22, 22, 24)),
        new Material("car lamp", Color.White) { Unlit = true },
        new Material("car trim", trim),
    ];

    private static Mesh BuildBody(bool frontWheels, string name)
    {
        var b = new MeshBuilder();
        b.Box(PaintSlot, new Vector3(-0.9f, 0.3f, -2f), new Vector3(0.9f, 0.85f, 2f));
        b.Box(TrimSlot, new Vector3(-0.75f, 0.85f, -1.1f), new Vector3(0.75f, 1.35f, 0.7f), topInset: 0.18f);
        b.Box(GlassSlot, new Vector3(-0.77f, 0.9f, -1.0f), new Vector3(0.77f, 1.25f, 0.6f), topInset: 0.14f);
        b.Box(TrimSlot, new Vector3(-0.8f, 1.0f, -2f), new Vector3(0.8f, 1.08f, -1.7f));
        foreach (var x in new[] { -0.85f, 0.85f })
        {
            b.Wheel(TyreSlot, new Vector3(x, WheelRadius, -1.3f), WheelRadius, WheelWidth);
            if (frontWheels)
            {
                b.Wheel(TyreSlot, new Vector3(x, WheelRadius, 1.3f), WheelRadius, WheelWidth);
            }
        }

        var head = Color.FromBytes(255, 250, 210);
        var tail = Color.FromBytes(230, 20, 20);
        b.Box(LampSlot, new Vector3(-0.8f, 0.6f, 2f), new Vector3(-0.45f, 0.75f, 2.03f), head);
        b.Box(LampSlot, new Vector3(0.45f, 0.6f, 2f), new Vector3(0.8f, 0.75f, 2.03f), head);
        b.Box(LampSlot, new Vector3(-0.8f, 0.62f, -2.03f), new Vector3(-0.45f, 0.75f, -2f), tail);
        b.Box(LampSlot, new Vector3(0.45f, 0.62f, -2.03f), new Vector3(0.8f, 0.75f, -2f), tail);
        return b.Build(name);
    }
}
