using System.Numerics;

namespace TapRally.Engine.Rendering;

/// <summary>
/// A picture drawn by images and sprite renderers: a whole <see cref="Texture2D"/>, the point it
/// is placed by (its pivot) and how many of its pixels make one world unit.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture2D texture, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        if (!(pixelsPerUnit > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), $"sprite '{name}' needs a positive pixels-per-unit, not {pixelsPerUnit}");
        }

        Name = name;
        Texture = texture;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; set; }

    public Texture2D Texture { get; }

    /// <summary>The point the sprite is placed by, as a fraction of its size from the lower left.</summary>
    public Vector2 Pivot { get; set; }

    /// <summary>Texture pixels per world unit when drawn by a sprite renderer.</summary>
    public float PixelsPerUnit { get; set; }

    public int Width => Texture.Width;

    public int Height => Texture.Height;

    /// <summary>Size in pixels.</summary>
    public Vector2 Size => new(Texture.Width, Texture.Height);

    /// <summary>Size in world units when drawn by a sprite renderer at unit scale.</summary>
    public Vector2 WorldSize => Size / PixelsPerUnit;

    /// <summary>The texture's version: changes when its pixels do.</summary>
    public int Version => Texture.Version;

    /// <summary>A sprite over a new texture of <paramref name="width"/> × <paramref name="height"/> pixels filled with <paramref name="fill"/>.</summary>
    public static Sprite Create(string name, int width, int height, Color fill, Vector2? pivot = null)
    {
        var texture = new Texture2D(name, width, height);
        texture.Fill(fill);
        return new Sprite(name, texture, pivot);
    }

    public override string ToString() => Name;
}
