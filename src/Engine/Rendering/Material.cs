namespace TapRally.Engine.Rendering;

/// <summary>
/// How a surface is drawn: a name, a main colour (its alpha is the surface's opacity and is not
/// clamped) and an optional texture. Renderers share materials until game code asks a renderer
/// for its own copies (<see cref="Renderer.Materials"/>).
/// </summary>
public sealed class Material
{
    /// <summary>What the engine appends to the name of a renderer's own copy of a material.</summary>
    public const string InstanceSuffix = " (Instance)";

    public Material(string name)
    {
        Name = name;
    }

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }

    /// <summary>Main colour; multiplies the texture. Alpha below 1 draws the surface blended.</summary>
    public Color Color { get; set; } = Color.White;

    public Texture2D? MainTexture { get; set; }

    /// <summary>Drawn in its own colour only, without the scene's lights (effects, sky, confetti).</summary>
    public bool Unlit { get; set; }

    /// <summary>A copy named "&lt;name&gt; (Instance)" with the same colour, texture and flags.</summary>
    public Material Clone() => new(Name + InstanceSuffix)
    {
        Color = Color,
        MainTexture = MainTexture,
        Unlit = Unlit,
    };

    public override string ToString() => Name;
}
