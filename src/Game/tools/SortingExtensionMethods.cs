using System.Numerics;
using TapRally.Engine;

namespace Keldra.Tools;

/// <summary>Orderings of objects and points by their distance from a reference point.</summary>
public static class SortingExtensionMethods
{
    /// <summary>
    /// A new array of the objects sorted by the distance of their world position from
    /// <paramref name="referencePosition"/>, closest first or, when
    /// <paramref name="doSortFromClosestToFarthest"/> is false, farthest first. The sort is stable
    /// closest first, and farthest first is its exact reverse (equal distances then come in reverse
    /// input order). The input is not changed.
    /// </summary>
    public static GameObject[] SortedByDistanceFrom(this GameObject[] array, Vector3 referencePosition, bool doSortFromClosestToFarthest)
    {
        var keys = new float[array.Length];
        var order = new int[array.Length];
        for (var i = 0; i < array.Length; i++)
        {
            keys[i] = Vector3.Distance(referencePosition, array[i].Transform.Position);
            order[i] = i;
        }

        // Array.Sort is not stable: ties are broken by input position to make it so.
        Array.Sort(order, (a, b) =>
        {
            var byKey = keys[a].CompareTo(keys[b]);
            return byKey != 0 ? byKey : a.CompareTo(b);
        });

        var sorted = new GameObject[array.Length];
        for (var i = 0; i < order.Length; i++)
        {
            sorted[i] = array[order[i]];
        }

        if (!doSortFromClosestToFarthest)
        {
            Array.Reverse(sorted);
        }

        return sorted;
    }

    /// <summary>The index of the point nearest to <paramref name="targetPoint"/>; the lowest index wins a tie. Needs at least one point.</summary>
    public static int IndexClosestToTarget(this Vector3[] comparisonPoints, Vector3 targetPoint)
    {
        var best = 0;
        var bestDistance = Vector3.Distance(comparisonPoints[0], targetPoint);
        for (var i = 1; i < comparisonPoints.Length; i++)
        {
            var distance = Vector3.Distance(comparisonPoints[i], targetPoint);
            if (distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }

        return best;
    }
}
