using System.Numerics;
using TapRally.Engine.UI;

namespace Keldra.UI;

/// <summary>Layout operations on interface rectangles.</summary>
public static class UIExtensionMethods
{
    /// <summary>Sets the anchor minimum, the anchor maximum and the pivot from entries 0, 1 and 2 of <paramref name="anchorPreset"/>, in that order.</summary>
    public static void ToAnchorPreset(this RectTransform rectT, IReadOnlyList<Vector2> anchorPreset)
    {
        rectT.AnchorMin = anchorPreset[0];
        rectT.AnchorMax = anchorPreset[1];
        rectT.Pivot = anchorPreset[2];
    }
}
