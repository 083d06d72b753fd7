using TapRally.Engine;
using TapRally.Engine.Physics;
using TapRally.Engine.Rendering;

/// <summary>
/// Prepares a track's objects by the markers in their names, once, at creation: "%physics"
/// makes a loose object that cars knock away, "%billboard" a sign cars pass through, "%water" a
/// pond without a collider or shadows. The tests are independent, so one name can carry several.
/// </summary>
public class Track : Behaviour
{
    public const string PhysicsMarker = "%physics";
    public const string BillboardMarker = "%billboard";
    public const string WaterMarker = "%water";

    protected override void Awake()
    {
        foreach (var transform in GetComponentsInChildren<Transform>())
        {
            var gameObject = transform.GameObject;
            var name = gameObject.Name;
            if (name.Contains(PhysicsMarker, StringComparison.Ordinal))
            {
                gameObject.AddComponent<PhysicsObject>();
            }

            if (name.Contains(BillboardMarker, StringComparison.Ordinal) && gameObject.GetComponent<MeshCollider>() is { } board)
            {
                board.Enabled = false;
            }

            if (name.Contains(WaterMarker, StringComparison.Ordinal))
            {
                if (gameObject.GetComponent<MeshCollider>() is { } water)
                {
                    water.Enabled = false;
                }

                if (gameObject.GetComponent<MeshRenderer>() is { } renderer)
                {
                    renderer.CastShadows = false;
                }
            }
        }
    }
}
