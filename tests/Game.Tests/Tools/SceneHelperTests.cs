/*
 * Exercises helpers that work on objects in a scene: sorting and searching by distance, looking up
 * components, creating children, plus the rich text markup. Objects are created in a world held by
 * the test class, and an empty nested component serves as the thing to look for. Lookups called on
 * the objects themselves need no current world, whereas the lookup by tag runs inside a
 * current-world scope because it receives only the tag.
 */
using System.Numerics;
using Keldra.Tools;
using TapRally.Engine;

namespace TapRally.Game.Tests.Tools;

public class SceneHelperTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so objects from one case never
    /// turn up in another.
    /// </summary>
    private readonly World _world = new();

    /// <summary>
    /// From the reference the distances are near 1, tieA 5, tieB 5 and far 20. Farthest first is
    /// the exact reverse of the other order, so tieB comes before tieA; a stable descending sort
    /// would keep tieA ahead and fail.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "near", "tieA", "tieB", "far" })]
    [InlineData(false, new[] { "far", "tieB", "tieA", "near" })]
    public void SortedByDistanceFrom_is_stable_closest_first_and_reversed_farthest_first(bool closestFirst, string[] expected)
    {
        var reference = new Vector3(1f, 0f, 0f);
        var input = new[]
        {
            At("tieA", new Vector3(1f, 5f, 0f)),
            At("far", new Vector3(1f, 0f, 20f)),
            At("tieB", new Vector3(1f, 0f, -5f)),
            At("near", new Vector3(2f, 0f, 0f)),
        };
        // This copy is what reveals a sort done in place, which would reorder the caller's array.
        var before = input.ToArray();

        var sorted = input.SortedByDistanceFrom(reference, closestFirst);

        Assert.Equal(expected, sorted.Select(o => o.Name));
        Assert.Equal(before, input);
    }

    /// <summary>
    /// The numbers are heights on one line, so -1 and 1 are equally far from the origin and index 0
    /// wins.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5f, 1f, 1f, 3f }, 1)]
    [InlineData(new[] { 2f }, 0)]
    [InlineData(new[] { -1f, 1f }, 0)]
    [InlineData(new[] { 4f, 3f, 2f, 0.5f }, 3)]
    public void IndexClosestToTarget_prefers_the_lowest_index_on_a_tie(float[] distances, int expected)
    {
        var points = distances.Select(d => new Vector3(0f, d, 0f)).ToArray();
        Assert.Equal(expected, points.IndexClosestToTarget(Vector3.Zero));
    }

    [Fact]
    public void Component_lookups_leave_an_empty_entry_where_an_object_has_none()
    {
        var with = _world.CreateObject("with");
        var marker = with.AddComponent<Marker>();
        var without = _world.CreateObject("without");

        Assert.True(with.HasComponent<Marker>());
        Assert.False(without.HasComponent<Marker>());
        // The result lines up with the input index by index: a repeated object repeats its
        // component, and null holds the place of the object without one.
        Assert.Equal([marker, null, marker], new[] { with, without, with }.GetComponents<Marker>());
    }

    [Fact]
    public void GetComponentsWithTag_returns_tagged_objects_in_creation_order()
    {
        var first = _world.CreateObject("first");
        first.Tag = "Bot";
        var firstMarker = first.AddComponent<Marker>();
        _world.CreateObject("other").AddComponent<Marker>();
        var second = _world.CreateObject("second");
        second.Tag = "Bot";
        var inactive = _world.CreateObject("inactive");
        inactive.Tag = "Bot";
        inactive.SetActive(false);

        using var ambient = _world.MakeCurrent();
        // "second" carries the tag but no marker and so yields null. "inactive" has the tag and is
        // still left out, and "other" has a marker but not the tag.
        Assert.Equal([firstMarker, null], Tool.GetComponentsWithTag<Marker>("Bot"));
    }

    [Fact]
    public void Child_is_made_at_the_world_origin_and_keeps_it_under_a_moved_parent()
    {
        var parent = _world.CreateObject("parent");
        parent.Transform.Position = new Vector3(3f, 4f, 5f);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);

        // The parent is moved, turned and scaled by 2, so a child with default local values would
        // inherit all three. The checks below on world values pass only if the local values cancel
        // the parent's, for example with a local scale of 0.5.
        var plain = New.Child("plain", parent.Transform);
        var marked = New.Child<Marker>("marked", parent.Transform);

        foreach (var child in new[] { plain, marked })
        {
            Assert.Same(parent.Transform, child.Transform.Parent);
            Assert.True(MathX.Approximately(Vector3.Zero, child.Transform.Position));
            // For unit quaternions the dot product is the cosine of half the angle between them,
            // so a value this close to 1 means practically no rotation.
            Assert.True(Quaternion.Dot(Quaternion.Identity, child.Transform.Rotation) > 0.99999f);
            Assert.True(MathX.Approximately(Vector3.One, child.Transform.LossyScale));
        }

        Assert.Equal("plain", plain.Name);
        Assert.False(plain.HasComponent<Marker>());
        Assert.True(marked.HasComponent<Marker>());
    }

    [Fact]
    public void Markup_wraps_the_text_in_rich_text_tags()
    {
        Assert.Equal("<b>go</b>", "go".Bold());
        Assert.Equal("<color=#FF0000><b>go</b></color>", "go".Highlight(true, "#FF0000"));
        Assert.Equal("go", "go".Highlight(false, "#FF0000"));
    }

    private GameObject At(string name, Vector3 position)
    {
        var o = _world.CreateObject(name);
        o.Transform.Position = position;
        return o;
    }

    private sealed class Marker : Behaviour
    {
    }
}
