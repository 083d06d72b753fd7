using TapRally.Engine;

namespace Keldra.Tools;

/// <summary>Creation of empty child objects.</summary>
public static class New
{
    /// <summary>
    /// A new empty object called <paramref name="name"/>, created at the world origin, unrotated, at
    /// unit scale, then put under <paramref name="parent"/> keeping that world placement.
    /// </summary>
    public static GameObject Child(string name, Transform parent)
    {
        var child = parent.World.CreateObject(name);
        child.Transform.SetParent(parent, worldPositionStays: true);
        return child;
    }

    /// <summary>As <see cref="Child(string, Transform)"/>, with a component of type <typeparamref name="T"/> added.</summary>
    public static GameObject Child<T>(string name, Transform parent)
        where T : Component, new()
    {
        var child = Child(name, parent);
        child.AddComponent<T>();
        return child;
    }
}
