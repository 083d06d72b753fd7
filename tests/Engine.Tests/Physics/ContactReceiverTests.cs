using System.Numerics;
using TapRally.Engine.Physics;

namespace TapRally.Engine.Tests.Physics;

/// <summary>Contact callbacks reach the behaviours that override them, however few of the six a type overrides.</summary>
public sealed class ContactReceiverTests
{
    [Fact]
    public void Behaviours_overriding_one_callback_each_get_exactly_what_a_full_log_gets()
    {
        // A ball whose collider sits on a child of its body falls through a trigger onto the
        // ground; its body's object holds a log of all six callbacks and six behaviours of one
        // callback each, which write to one shared list in the order they are called.
        var world = new World();
        var ground = Bodies.Ground(world);
        world.Build(() =>
        {
            var zone = world.CreateObject("zone");
            zone.Transform.Position = new Vector3(0f, 3f, 0f);
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(2f, 1f, 2f);
            box.IsTrigger = true;
        });
        var shared = new List<string>();
        Rigidbody body = null!;
        SphereCollider sphere = null!;
        world.Build(() =>
        {
            var root = world.CreateObject("body");
            root.Transform.Position = new Vector3(0f, 5f, 0f);
            body = root.AddComponent<Rigidbody>();
            sphere = world.CreateObject("ball", root.Transform).AddComponent<SphereCollider>();
        });
        var full = body.GameObject.AddComponent<ContactLog>();
        foreach (var single in new Single[]
        {
            body.GameObject.AddComponent<OnCollisionEnterOnly>(),
            body.GameObject.AddComponent<OnCollisionStayOnly>(),
            body.GameObject.AddComponent<OnCollisionExitOnly>(),
            body.GameObject.AddComponent<OnTriggerEnterInherited>(),
            body.GameObject.AddComponent<OnTriggerStayOnly>(),
            body.GameObject.AddComponent<OnTriggerExitOnly>(),
        })
        {
            single.Shared = shared;
        }

        world.Steps(120);
        ground.Enabled = false;
        world.Steps(10);

        Assert.Same(body, sphere.AttachedRigidbody);
        foreach (var kind in new[] { "enter", "stay", "exit", "trigger-enter", "trigger-stay", "trigger-exit" })
        {
            Assert.True(full.Count(kind) > 0, kind);
        }

        Assert.Equal(full.Events, shared);
    }

    [Fact]
    public void Receiver_added_by_a_callback_gets_the_same_contact_in_the_same_step()
    {
        // The trigger is created first, so it hears of the ball first; its enter gives the ball a
        // receiver of its own, which must hear of the same enter right after.
        var world = new World();
        BoxCollider zone = null!;
        world.Build(() =>
        {
            var go = world.CreateObject("zone");
            go.Transform.Position = new Vector3(0f, 5f, 0f);
            zone = go.AddComponent<BoxCollider>();
            zone.Size = new Vector3(4f, 4f, 4f);
            zone.IsTrigger = true;
        });
        var shared = new List<string>();
        zone.GameObject.AddComponent<GiveReceiver>().Shared = shared;
        var ball = Bodies.Ball(world, new Vector3(0f, 8f, 0f));

        world.Steps(40);

        var step = Assert.Single(shared, e => e.EndsWith(" trigger-enter zone", StringComparison.Ordinal));
        Assert.Equal([$"{step.Split(' ')[0]} given ball", step], shared.Take(2));
        Assert.NotNull(ball.GetComponent<OnTriggerEnterOnly>());
    }

    /// <summary>Writes each callback it overrides to a shared list, as <see cref="ContactLog"/> writes it.</summary>
    private abstract class Single : Behaviour
    {
        public List<string> Shared { get; set; } = [];

        protected void Add(string kind, Collider other) => Shared.Add($"{World.Time.FixedStepCount} {kind} {other.Name}");
    }

    private sealed class OnCollisionEnterOnly : Single
    {
        protected internal override void OnCollisionEnter(Collision collision) => Add("enter", collision.Collider);
    }

    private sealed class OnCollisionStayOnly : Single
    {
        protected internal override void OnCollisionStay(Collision collision) => Add("stay", collision.Collider);
    }

    private sealed class OnCollisionExitOnly : Single
    {
        protected internal override void OnCollisionExit(Collision collision) => Add("exit", collision.Collider);
    }

    private class OnTriggerEnterOnly : Single
    {
        protected internal override void OnTriggerEnter(Collider other) => Add("trigger-enter", other);
    }

    /// <summary>Overrides nothing itself: its base's override counts.</summary>
    private sealed class OnTriggerEnterInherited : OnTriggerEnterOnly
    {
    }

    private sealed class OnTriggerStayOnly : Single
    {
        protected internal override void OnTriggerStay(Collider other) => Add("trigger-stay", other);
    }

    private sealed class OnTriggerExitOnly : Single
    {
        protected internal override void OnTriggerExit(Collider other) => Add("trigger-exit", other);
    }

    private sealed class GiveReceiver : Single
    {
        protected internal override void OnTriggerEnter(Collider other)
        {
            Add("given", other);
            var target = other.AttachedRigidbody!.GameObject;
            if (target.GetComponent<OnTriggerEnterOnly>() is null)
            {
                target.AddComponent<OnTriggerEnterOnly>().Shared = Shared;
            }
        }
    }
}
