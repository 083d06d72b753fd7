/*
 * Checks how a World finds objects and components by tag, type, hierarchy and path, and how
 * Instantiate builds a copy from a Template. Each test makes its own world, so creation order
 * within the test alone decides the expected order of results. Assertions compare references, not
 * names, since several objects share one name. The two private behaviours serve as a searchable
 * component and as a probe of what Awake can see.
 */
using TapRally.Engine.Tests.Support;

namespace TapRally.Engine.Tests.Scene;

public sealed class LookupTests
{
    [Fact]
    public void Lookups_return_active_results_in_creation_order()
    {
        var world = TestWorld.Create();
        var a = world.CreateObject("car");
        a.Tag = "Player";
        var hidden = world.CreateObject("car");
        hidden.Tag = "Player";
        // The inactive object sits between the two active ones, so a lookup that ignored activity
        // would return it in the middle.
        hidden.SetActive(false);
        var b = world.CreateObject("car");
        b.Tag = "Player";
        var ma = a.AddComponent<Marker>();
        hidden.AddComponent<Marker>();
        var mb = b.AddComponent<Marker>();

        Assert.Same(a, world.FindWithTag("Player"));
        Assert.Equal([a, b], world.FindObjectsWithTag("Player"));
        Assert.Equal([ma, mb], world.FindObjectsOfType<Marker>());
        Assert.Equal(3, world.FindObjectsOfType<Marker>(includeInactive: true).Length);
        Assert.Null(world.FindWithTag("MainCamera"));
    }

    [Fact]
    public void Child_lookups_search_the_object_itself_first_then_depth_first()
    {
        var world = TestWorld.Create();
        var root = world.CreateObject("root");
        var first = world.CreateObject("first", root.Transform);
        var deep = world.CreateObject("deep", first.Transform);
        var second = world.CreateObject("second", root.Transform);
        var md = deep.AddComponent<Marker>();
        var ms = second.AddComponent<Marker>();

        // Root has no Marker yet. Going down the first branch reaches deep before second, whereas
        // a level-by-level search would return ms.
        Assert.Same(md, root.GetComponentInChildren<Marker>());
        var own = root.AddComponent<Marker>();
        Assert.Same(own, root.GetComponentInChildren<Marker>());
        Assert.Equal([own, md, ms], root.GetComponentsInChildren<Marker>());

        // Only the parent is switched off; deep drops out because activity is inherited down the
        // hierarchy.
        first.SetActive(false);
        Assert.Equal([own, ms], root.GetComponentsInChildren<Marker>());
        Assert.Equal([own, md, ms], root.GetComponentsInChildren<Marker>(includeInactive: true));
        Assert.Same(deep.Transform, root.Transform.Find("first/deep"));
    }

    [Fact]
    public void Template_copies_are_named_clone_and_created_whole()
    {
        var world = TestWorld.Create();
        var template = new Template("Bot", root =>
        {
            var child = root.World.CreateObject("body", root.Transform);
            // The child must exist before this component is added, or an Awake run straight away
            // would find no body and leave Body null.
            root.AddComponent<FindsChildAtCreation>();
            child.Tag = "Body";
        });

        var copy = world.Instantiate(template, new System.Numerics.Vector3(1f, 2f, 3f), System.Numerics.Quaternion.Identity);

        Assert.Equal("Bot(Clone)", copy.Name);
        Assert.Equal(new System.Numerics.Vector3(1f, 2f, 3f), copy.Transform.Position);
        Assert.NotNull(copy.GetComponent<FindsChildAtCreation>()!.Body);
    }

    private sealed class Marker : Behaviour
    {
    }

    private sealed class FindsChildAtCreation : Behaviour
    {
        public Transform? Body { get; private set; }

        protected internal override void Awake() => Body = Transform.Find("body");
    }
}
