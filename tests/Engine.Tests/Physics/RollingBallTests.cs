using System.Numerics;
using TapRally.Engine.Physics;
using Xunit.Abstractions;

namespace TapRally.Engine.Tests.Physics;

/// <summary>
/// A ball of radius 0.5 driven at racing speed along <see cref="TestMeshes.Track"/>: a flat grid
/// of 1 m cells (every cell edge an internal edge), a hill, and a banked bend.
/// </summary>
public sealed class RollingBallTests(ITestOutputHelper output)
{
    /// <summary>The track's first flat run ends here (centre-line points are a metre apart).</summary>
    private const int FlatEnd = 115;

    [Theory]
    [InlineData(40f, 7f)]
    [InlineData(40f, 1000f)]
    [InlineData(20f, 7f)]
    public void Ball_rolls_over_internal_edges_hills_and_a_banked_bend_without_bumping(float speed, float maxAngularVelocity)
    {
        var driver = Drive(fixEdges: true, speed, maxAngularVelocity);
        output.WriteLine(driver.ToString());

        Assert.True(driver.Index > driver.Line.Length - 30, $"the ball got to {driver.Index} of {driver.Line.Length}");
        Assert.Equal(0, driver.Misses);

        // On the flat: not the slightest lift at any of the internal edges.
        Assert.True(driver.MaxAwaySpeedOnFlat < 0.01f, driver.ToString());

        // Hill and bend: a faceted surface turns under a fast ball at each crease (speed × angle,
        // ~0.1 m/s on the hill, ~0.3 on the bank's twisted cells); nothing beyond that.
        Assert.True(driver.MaxAwaySpeed < 0.35f, driver.ToString());
        Assert.InRange(driver.MinHeight, 0.47f, 0.5f);
        Assert.InRange(driver.MaxHeight, 0.49f, 0.51f);
        Assert.True(driver.MaxOffCentre < 2f, driver.ToString());
    }

    [Fact]
    public void Without_the_edge_fix_the_same_run_is_thrown_off_the_surface()
    {
        // Every internal edge near the ball pushes along its own line to the centre: the pushes
        // snag and, on the hill and the bank, throw the ball up off the road.
        var driver = Drive(fixEdges: false, 40f, 7f);
        output.WriteLine(driver.ToString());

        Assert.True(driver.MaxAwaySpeed > 1f, driver.ToString());
        Assert.True(driver.MaxHeight > 1f, driver.ToString());
    }

    private static Driver Drive(bool fixEdges, float speed, float maxAngularVelocity)
    {
        var world = new World();
        world.Physics.SmoothInternalEdges = fixEdges;
        var (mesh, line) = TestMeshes.Track();
        Bodies.StaticMesh(world, mesh, "track");
        var ball = Bodies.Ball(world, line[2] + new Vector3(0f, 0.5f, 0f));
        ball.MaxAngularVelocity = maxAngularVelocity;
        var driver = world.CreateObject("driver").AddComponent<Driver>();
        driver.Ball = ball;
        driver.Line = line;
        driver.Speed = speed;

        var length = 0f;
        for (var i = 1; i < line.Length; i++)
        {
            length += Vector3.Distance(line[i - 1], line[i]);
        }

        world.Steps((int)(length / speed / 0.02f) - 10);
        return driver;
    }

    /// <summary>
    /// Drives a ball like a car with perfect grip: each step its velocity along the road surface
    /// under it is set to <see cref="Speed"/> along the centre line, and its speed across the
    /// surface is left as the contact made it. Records how fast and how far it moves off the
    /// surface.
    /// </summary>
    private sealed class Driver : Behaviour
    {
        public Rigidbody Ball { get; set; } = null!;

        public Vector3[] Line { get; set; } = [];

        public float Speed { get; set; }

        public int Index { get; private set; }

        /// <summary>Largest speed away from the surface after a step, in m/s.</summary>
        public float MaxAwaySpeed { get; private set; }

        public float MaxAwaySpeedOnFlat { get; private set; }

        /// <summary>Extremes of the height of the ball's centre over the surface under it.</summary>
        public float MaxHeight { get; private set; } = float.MinValue;

        public float MinHeight { get; private set; } = float.MaxValue;

        public float MaxOffCentre { get; private set; }

        public int Misses { get; private set; }

        public override string ToString() =>
            $"away from the surface ≤ {MaxAwaySpeed:F3} m/s ({MaxAwaySpeedOnFlat:F3} on the flat), height {MinHeight:F4}..{MaxHeight:F4}, off centre ≤ {MaxOffCentre:F2} m";

        protected internal override void FixedUpdate()
        {
            var p = Ball.Position;
            while (Index + 1 < Line.Length && Vector3.DistanceSquared(Line[Index + 1], p) < Vector3.DistanceSquared(Line[Index], p))
            {
                Index++;
            }

            MaxOffCentre = MathF.Max(MaxOffCentre, Horizontal(Line[Index] - p).Length());

            // The ray starts inside the ball, so it sees the road under it.
            if (!World.Physics.Raycast(p, -Vector3.UnitY, out var hit, 5f))
            {
                Misses++;
                return;
            }

            var n = hit.Normal;
            var velocity = Ball.Velocity;
            if (Index > 5)
            {
                // Measured once the ball is under way.
                var away = Vector3.Dot(velocity, n);
                MaxAwaySpeed = MathF.Max(MaxAwaySpeed, away);
                if (Index < FlatEnd)
                {
                    MaxAwaySpeedOnFlat = MathF.Max(MaxAwaySpeedOnFlat, away);
                }

                var height = Vector3.Dot(p - hit.Point, n);
                MaxHeight = MathF.Max(MaxHeight, height);
                MinHeight = MathF.Min(MinHeight, height);
            }

            // Along the centre line's tangent, with a gentle pull back toward it.
            var tangent = Vector3.Normalize(Horizontal(Line[Math.Min(Index + 1, Line.Length - 1)] - Line[Math.Max(Index - 1, 0)]));
            var heading = Vector3.Normalize(tangent + (Horizontal(Line[Index] - p) * 0.02f));
            var along = Vector3.Normalize(heading - (n * Vector3.Dot(heading, n)));
            Ball.Velocity = (along * Speed) + (n * Vector3.Dot(velocity, n));
        }

        private static Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);
    }
}
