using System.Numerics;
using TapRally.Engine;

namespace Keldra.LevelGeneration;

/// <summary>
/// Before the first frame, places <see cref="placementCount"/> copies of templates drawn from
/// <see cref="prefabs"/> at the scene root, at the positions a subclass supplies. It places once;
/// later changes to the count have no effect.
/// </summary>
public abstract class PrefabPlacer : Behaviour
{
    /// <summary>The templates to choose from (set in the scene).</summary>
    protected internal Template[] prefabs = [];

    /// <summary>How many copies to place (set in the scene).</summary>
    public int placementCount;

    /// <summary>The copies placed, in placement order.</summary>
    protected List<GameObject> PlacedPrefabs = [];

    /// <summary>A template drawn uniformly from <see cref="prefabs"/>.</summary>
    protected virtual Template NextPrefab() => prefabs[World.Random.Range(0, prefabs.Length)];

    /// <summary>Where the next copy goes (world position); asked once per placement, after <see cref="NextPrefab"/>.</summary>
    protected abstract Vector3 NextPosition();

    /// <summary>The next copy's world rotation; the identity unless overridden.</summary>
    protected virtual Quaternion NextRotation() => Quaternion.Identity;

    protected override void Start() => PlacePrefabs();

    private void PlacePrefabs()
    {
        for (var i = 0; i < placementCount; i++)
        {
            var prefab = NextPrefab();
            var position = NextPosition();
            var rotation = NextRotation();
            PlacedPrefabs.Add(World.Instantiate(prefab, position, rotation));
        }
    }
}
