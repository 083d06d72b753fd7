/*
 * Checks how the track component prepares scene objects according to markers in their names. Each
 * case builds a tiny scene with one named prop carrying a mesh filter, renderer and collider, then
 * reads the prop back once the build has finished. Markers add up: a prop with both physics and
 * water gets the rigid body and also loses its collider and shadows.
 */
using TapRally.Engine;
using TapRally.Engine.Physics;
using TapRally.Engine.Rendering;

namespace TapRally.Game.Tests.Vehicles;

public sealed class TrackMarkerTests
{
    [Theory]
    [InlineData("Cone 1 %physics", true, true, true)]
    [InlineData("Sign %billboard", false, false, true)]
    [InlineData("Pond %water", false, false, false)]
    [InlineData("Floating %physics %water", true, false, false)]
    [InlineData("Plain rock", false, true, true)]
    [InlineData("Cone %Physics", false, true, true)] // markers are case-sensitive
    public void Objects_are_prepared_by_the_markers_in_their_names(string name, bool loose, bool colliderOn, bool shadows)
    {
        var world = new World();
        GameObject? prop = null;
        world.Build(() =>
        {
            var root = world.CreateObject("track");
            // The prop hangs two levels below the track's object, so the markers must be found
            // beyond its direct children.
            prop = world.CreateObject(name, world.CreateObject("Props", root.Transform).Transform);
            prop.AddComponent<MeshFilter>();
            prop.AddComponent<MeshRenderer>();
            prop.AddComponent<MeshCollider>();
            root.AddComponent<Track>();
        });

        Assert.Equal(loose, prop!.GetComponent<PhysicsObject>() is not null);
        Assert.Equal(loose, prop.GetComponent<Rigidbody>() is not null);
        Assert.Equal(loose, prop.GetComponent<MeshCollider>()!.Convex);
        Assert.Equal(colliderOn, prop.GetComponent<MeshCollider>()!.Enabled);
        Assert.Equal(shadows, prop.GetComponent<MeshRenderer>()!.CastShadows);
    }
}
