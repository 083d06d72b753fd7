using System.Numerics;
using TapRally.Engine;

namespace Keldra.Tools;

/// <summary>
/// Hands out scene objects copied from <see cref="prefabs"/>, reusing a switched-off copy of the
/// same template before making a new one. A user returns an object by switching it off.
/// </summary>
/// <remarks>
/// A copy is free when its own active flag is off (whatever its parents') and its name is still
/// the template's name followed by "(Clone)": a renamed copy is never handed out again. The pool
/// keeps the list, not the objects' lifetime: they live at the scene root like any other object
/// and may be re-parented. It grows to the most copies of each template in use at once and never
/// shrinks by itself.
/// </remarks>
public class ObjectPool : Behaviour
{
    /// <summary>The suffix the engine gives every copy's name.</summary>
    private const string CloneSuffix = "(Clone)";

    /// <summary>Every live object this pool has created, in creation order.</summary>
    protected List<GameObject> pooledObjects = [];

    /// <summary>The templates this pool may copy (set in the scene).</summary>
    public Template[] prefabs = [];

    /// <summary>
    /// An object for <paramref name="prefab"/>, switched on, at <paramref name="position"/> with
    /// world rotation <paramref name="rotation"/>; null, with nothing created or changed, when a new
    /// copy is needed and <paramref name="prefab"/> is not one of <see cref="prefabs"/>.
    /// </summary>
    /// <remarks>Game code throws nothing, so a template the pool may not copy is refused by the null result.</remarks>
    public GameObject? Get(Template prefab, Vector3 position, Quaternion rotation)
    {
        var pooled = pooledObjects.Count == 0 ? NewObject(prefab) : PooledObject(prefab);
        if (pooled is null)
        {
            return null;
        }

        pooled.Transform.SetPositionAndRotation(position, rotation);
        pooled.SetActive(true);
        return pooled;
    }

    /// <summary>Switches every pooled object off, in creation order.</summary>
    public void DeactivateAllPooledObjects()
    {
        foreach (var pooled in pooledObjects)
        {
            pooled.SetActive(false);
        }
    }

    /// <summary>
    /// Destroys every pooled object whose own active flag is off (at the end of the frame) and
    /// drops it from the pool, so that no later request looks at a destroyed object.
    /// </summary>
    public void DestroyInactivePooledObjects() =>
        pooledObjects.RemoveAll(static pooled =>
        {
            if (pooled.ActiveSelf)
            {
                return false;
            }

            pooled.Destroy();
            return true;
        });

    /// <summary>True when <paramref name="name"/> is <paramref name="prefab"/>'s name followed by "(Clone)", compared without building that text.</summary>
    private static bool IsCopyName(string name, Template prefab) =>
        name.Length == prefab.Name.Length + CloneSuffix.Length
        && name.StartsWith(prefab.Name, StringComparison.Ordinal)
        && name.EndsWith(CloneSuffix, StringComparison.Ordinal);

    /// <summary>The first free copy of <paramref name="prefab"/> in creation order, or a new copy.</summary>
    private GameObject? PooledObject(Template prefab)
    {
        foreach (var pooled in pooledObjects)
        {
            // A copy destroyed by someone else is not the pool's to hand out.
            if (!pooled.ActiveSelf && !pooled.IsDestroyed && IsCopyName(pooled.Name, prefab))
            {
                return pooled;
            }
        }

        return NewObject(prefab);
    }

    /// <summary>A new copy of <paramref name="prefab"/> at the scene root, appended to the pool; null when the pool may not copy it.</summary>
    private GameObject? NewObject(Template prefab)
    {
        var template = Array.Find(prefabs, t => ReferenceEquals(t, prefab));
        if (template is null)
        {
            return null;
        }

        var copy = World.Instantiate(template);
        pooledObjects.Add(copy);
        return copy;
    }
}
