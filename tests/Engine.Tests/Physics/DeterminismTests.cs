/*
 * Checks that the simulation is repeatable to the last bit, both between successive runs and
 * between runs made in parallel. Scene builds a busy world from a fixed seed, and Run steps it and
 * folds the body states and the logged callbacks into two separate hashes, which the tests
 * compare. Both hashes depend on order, so a change in the order of bodies, objects or events
 * shows up just as a changed value does. A last test steps the same scene and looks for the
 * expected contacts, because equal hashes would also come from an idle scene.
 */
using System.Numerics;
using TapRally.Engine.Physics;

namespace TapRally.Engine.Tests.Physics;

public sealed class DeterminismTests
{
    /// <summary>
    /// Eight balls pushed down a track at different rates and angles, a row of loose crates for
    /// them to hit, a kinematic sweeper and a trigger gate; every contact callback is logged.
    /// </summary>
    private static (World World, List<Rigidbody> Bodies) Scene()
    {
        // The fixed seed makes the random sideways pushes below the same in each run.
        var world = new World(new WorldOptions { Seed = 7 });
        var (mesh, line) = TestMeshes.Track();
        Bodies.StaticMesh(world, mesh, "track");
        // Filled in creation order (balls, crates, sweeper); Run hashes the bodies in this order,
        // so it must not vary between runs.
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 8; i++)
        {
            // Starts at points 3, 7, … 31 of the track line, shifted sideways by -1, 0 or 1, so
            // the balls are staggered rather than in single file.
            var ball = Bodies.Ball(world, line[3 + (i * 4)] + new Vector3((i % 3) - 1f, 0.6f, 0f), name: $"ball{i}");
            var push = new Vector3(world.Random.Range(-2f, 2f), 0f, 20f + (i * 2f));
            // Repeated each fixed step as an acceleration, from 20 for the first ball to 34 for
            // the last, so the balls keep speeding up at different rates and bunch differently.
            Pusher.On(ball, b => b.AddForce(push, ForceMode.Acceleration), repeat: true);
            ball.GameObject.AddComponent<ContactLog>();
            bodies.Add(ball);
        }

        for (var i = 0; i < 6; i++)
        {
            world.Build(() =>
            {
                var crate = world.CreateObject($"crate{i}");
                // The six crates stand at x offsets -3 to 2 around track point 60, beyond the
                // balls' starts, with yaws from 0 to 85 degrees so that they are struck at
                // different angles.
                crate.Transform.Position = line[60] + new Vector3(i - 3f, 0.6f, 0f);
                crate.Transform.Rotation = Rotation.Euler(0f, i * 17f, 0f);
                var collider = crate.AddComponent<MeshCollider>();
                collider.Mesh = TestMeshes.Box(new Vector3(0.5f, 1f, 0.5f));
                collider.Convex = true;
                var rb = crate.AddComponent<Rigidbody>();
                rb.Mass = 0.3f;
                crate.AddComponent<ContactLog>();
                bodies.Add(rb);
            });
        }

        world.Build(() =>
        {
            var sweeper = world.CreateObject("sweeper");
            sweeper.Transform.Position = line[60] + new Vector3(-5f, 0.5f, 0f);
            var rb = sweeper.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            // Starts 5 to the side of point 60 and moves at 1 along x, so in 400 steps (8 s) it
            // travels 8 and passes through the crate row.
            rb.Velocity = new Vector3(1f, 0f, 0f);
            sweeper.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1f, 3f);
            bodies.Add(rb);

            var gate = world.CreateObject("gate");
            gate.Transform.Position = line[120];
            var box = gate.AddComponent<BoxCollider>();
            box.Size = new Vector3(12f, 4f, 1f);
            box.IsTrigger = true;
            gate.AddComponent<ContactLog>();
        });

        return (world, bodies);
    }

    /// <summary>A hash of every body's state after every step, and of the callback log.</summary>
    private static (ulong States, ulong Contacts) Run(int steps)
    {
        var (world, bodies) = Scene();
        var states = 14695981039346656037UL;
        // States are hashed after each step and not just at the end, so runs that part and later
        // meet again still differ.
        for (var s = 0; s < steps; s++)
        {
            world.Step(0.02);
            foreach (var rb in bodies)
            {
                foreach (var v in new[] { rb.Position, rb.Velocity, rb.AngularVelocity })
                {
                    states = Mix(states, v.X);
                    states = Mix(states, v.Y);
                    states = Mix(states, v.Z);
                }

                var q = rb.Rotation;
                states = Mix(Mix(Mix(Mix(states, q.X), q.Y), q.Z), q.W);
            }
        }

        var contacts = 14695981039346656037UL;
        // Read once after the last step, as the logs keep their events. The object's name goes
        // into the hash with the event, so the same event on another object gives another result.
        foreach (var contactLog in world.FindObjectsOfType<ContactLog>())
        {
            foreach (var e in contactLog.Events)
            {
                foreach (var c in $"{contactLog.Name}:{e}")
                {
                    contacts = (contacts ^ c) * 1099511628211UL;
                }
            }
        }

        return (states, contacts);
    }

    /// <summary>
    /// Folds in the raw bits of the float, so even a difference in the last place or between 0 and
    /// -0 changes the hash. The cast to uint keeps a negative value's sign bit from spreading into
    /// the upper 32 bits: -1 enters as 0xBF800000.
    /// </summary>
    private static ulong Mix(ulong hash, float value) => (hash ^ (uint)BitConverter.SingleToInt32Bits(value)) * 1099511628211UL;

    [Fact]
    public void Same_scene_gives_bit_identical_states_and_callbacks_in_fresh_worlds()
    {
        var first = Run(400);

        // Jitter numbers shapes from one counter per process: shift it between the runs.
        var other = new World();
        Bodies.StaticMesh(other, TestMeshes.Grid(30, 30));
        other.Steps(1);

        var second = Run(400);

        Assert.Equal(first, second);
    }

    [Fact]
    public void Worlds_stepped_at_the_same_time_on_two_threads_agree()
    {
        var results = new (ulong, ulong)[2];
        // Each run builds its own world and writes its own array slot, so the runs need no lock;
        // state shared between worlds could make them disagree. The later run on its own also
        // catches two parallel runs that are wrong in the same way.
        Parallel.For(0, 2, i => results[i] = Run(300));

        Assert.Equal(results[0], results[1]);
        Assert.Equal(Run(300), results[0]);
    }

    [Fact]
    public void The_scene_does_collide()
    {
        // Guards the hashes above against a scene in which nothing happens.
        var (world, _) = Scene();

        world.Steps(400);

        var logs = world.FindObjectsOfType<ContactLog>();
        // Covers the three kinds of contact the scene is built for: ball against crate, sweeper
        // against crate, and ball through the gate.
        Assert.Contains(logs, l => l.Name.StartsWith("crate", StringComparison.Ordinal) && l.Events.Any(e => e.Contains("enter ball", StringComparison.Ordinal)));
        Assert.Contains(logs, l => l.Name.StartsWith("crate", StringComparison.Ordinal) && l.Events.Any(e => e.Contains("sweeper", StringComparison.Ordinal)));
        Assert.Contains(logs, l => l.Name == "gate" && l.Events.Any(e => e.Contains("trigger-enter ball", StringComparison.Ordinal)));
    }
}
