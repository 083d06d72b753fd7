using TapRally.Engine;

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
}
