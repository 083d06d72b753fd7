using System.Numerics;

namespace TapRally.Game.Content;

/// <summary>A prop placed beside the centre line.</summary>
/// <param name="Kind">What it is.</param>
/// <param name="Percent">Where along the track, as a fraction of its length.</param>
/// <param name="Offset">Metres to the right of the centre line (negative: to the left).</param>
/// <param name="Size">Width and length of a pond in metres; unused by the other kinds.</param>
public readonly record struct TrackProp(TrackPropKind Kind, double Percent, float Offset, Vector2 Size);
