using TapRally.Engine;

namespace Keldra.Tools;

/// <summary>Scene look-ups of the world being stepped on this thread.</summary>
public static class Tool
{
    /// <summary>
    /// The component of type <typeparamref name="T"/> of every active object tagged
    /// <paramref name="tag"/>, in creation order; null where an object has none.
    /// </summary>
    public static T?[] GetComponentsWithTag<T>(string tag)
        where T : class
    {
        var objects = World.Ambient.FindObjectsWithTag(tag);
        var result = new T?[objects.Length];
        for (var i = 0; i < objects.Length; i++)
        {
            result[i] = objects[i].GetComponent<T>();
        }

        return result;
    }
}
