using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.Rendering;

namespace Keldra.Tools;

/// <summary>Component checks and look-ups on objects, rich-text markup and screen-to-world points.</summary>
public static class GeneralExtensionMethods
{
    public static bool HasComponent<T>(this GameObject flag)
        where T : class => flag.GetComponent<T>() is not null;

    /// <summary>The component of type <typeparamref name="T"/> of each object, in the same order; null where an object has none.</summary>
    public static T?[] GetComponents<T>(this GameObject[] objects)
        where T : class
    {
        var result = new T?[objects.Length];
        for (var i = 0; i < objects.Length; i++)
        {
            result[i] = objects[i].GetComponent<T>();
        }

        return result;
    }

    /// <summary>The text in the user interface's bold tags.</summary>
    public static string Bold(this string text) => "<b>" + text + "</b>";

    /// <summary>The message in bold and in <paramref name="color"/> (inserted as given) when <paramref name="doHighlight"/> is set; else unchanged.</summary>
    public static string Highlight(this string message, bool doHighlight, string color) =>
        doHighlight ? "<color=" + color + "><b>" + message + "</b></color>" : message;

    /// <summary>
    /// Where the camera's ray through a screen point (pixels) meets the world plane z =
    /// <paramref name="z"/>, whether that plane lies in front of the camera or behind it. A ray
    /// parallel to the plane gives the ray's origin.
    /// </summary>
    public static Vector3 ScreenToPerspectiveWorldPoint(this Camera camera, Vector3 screenPosition, float z)
    {
        var ray = camera.ScreenPointToRay(screenPosition);
        var distance = ray.Direction.Z == 0f ? 0f : (z - ray.Origin.Z) / ray.Direction.Z;
        return ray.Origin + (ray.Direction * distance);
    }
}
