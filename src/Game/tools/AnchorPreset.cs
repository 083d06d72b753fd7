using System.Numerics;

namespace Keldra.UI;

/// <summary>
/// Anchor layouts for interface elements, each the anchor minimum, the anchor maximum and the
/// pivot (fractions of the parent rectangle, x from the left, y from the bottom); the pivot stays
/// at the element's centre in all three.
/// </summary>
public static class AnchorPreset
{
    public static IReadOnlyList<Vector2> TopCenter { get; } = [new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 0.5f)];

    public static IReadOnlyList<Vector2> MiddleCenter { get; } = [new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f)];

    public static IReadOnlyList<Vector2> BottomCenter { get; } = [new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0.5f)];
}
