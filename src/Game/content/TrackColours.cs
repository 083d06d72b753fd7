using TapRally.Engine;

namespace TapRally.Game.Content;

/// <summary>The colours of a track's surfaces.</summary>
public sealed record TrackColours
{
    public static TrackColours Default { get; } = new();

    public Color Asphalt { get; init; } = Color.FromBytes(0x4a, 0x4c, 0x52);

    public Color Kerb { get; init; } = Color.FromBytes(0xd2, 0x3c, 0x32);

    /// <summary>The shoulders and embankments (material "dirt").</summary>
    public Color Dirt { get; init; } = Color.FromBytes(0x9a, 0x78, 0x4f);

    public Color Ground { get; init; } = Color.FromBytes(0x6f, 0x9e, 0x4c);
}
