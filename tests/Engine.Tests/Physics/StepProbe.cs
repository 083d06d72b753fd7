/*
 * Measures how the step length affects a stack of crates and fast balls hitting a mesh, and writes
 * the figures to the test output. It asserts nothing, so the numbers have to be read.
 */
using System.Numerics;
using TapRally.Engine.Physics;
using Xunit.Abstractions;

namespace TapRally.Engine.Tests.Physics;

public sealed class StepProbe(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0.02f)]
    [InlineData(1f / 60f)]
    [InlineData(0.01f)]
    public void Probe(float dt)
    {
        // Stack of 4 crates.
        var world = new World(new WorldOptions { FixedDeltaTime = dt });
        Bodies.Ground(world);
        var crates = new List<Rigidbody>();
        for (var i = 0; i < 4; i++)
        {
            world.Build(() =>
            {
                var go = world.CreateObject($"crate{i}");
                go.Transform.Position = new Vector3(0f, 0.5f + (i * 1.0f), 0f);
                go.AddComponent<BoxCollider>();
                crates.Add(go.AddComponent<Rigidbody>());
            });
        }

        // The cast drops any fraction of a step; 0.02 gives 150 steps.
        world.Step((int)(3f / dt), dt);
        // The crates start on the line x = z = 0, so this is the furthest any has slid from it.
        var drift = crates.Max(c => new Vector2(c.Position.X, c.Position.Z).Length());
        var top = crates[^1].Position.Y;

        // Balls dropped straight onto a mesh at 20..80 m/s.
        var tunnels = new List<string>();
        foreach (var speed in new[] { 20f, 30f, 40f, 50f, 60f, 80f })
        {
            // A fresh world for each speed keeps the runs independent. At 0.02 s a ball at 80 m/s
            // covers 1.6 m per step.
            var w = new World(new WorldOptions { FixedDeltaTime = dt });
            Bodies.StaticMesh(w, TestMeshes.Grid(20, 20));
            var ball = Bodies.Ball(w, new Vector3(0.3f, 3f, 0.2f));
            ball.Velocity = new Vector3(0f, -speed, 0f);
            w.Step((int)(1f / dt), dt);
            // The mesh lies at height 0, so a centre below it has gone through.
            if (ball.Position.Y < 0f)
            {
                tunnels.Add(speed.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        output.WriteLine($"dt={dt:F4}: stack drift {drift:F4} m, top at {top:F4}; tunnels at [{string.Join(",", tunnels)}] m/s");
    }
}
