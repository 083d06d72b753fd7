/*
 * Checks how a ParticleSystem emits, ages, bursts, repeats and seeds its particles by stepping a
 * test world a whole number of frames and inspecting what is alive. The expected counts rest on 60
 * frames a second and, where a test sets no rate, on the ten particles a second of the system
 * Smoke creates: 30 frames give 5. Speed and radius are set to zero where exact positions matter.
 */
using System.Numerics;
using TapRally.Engine.Rendering;
using TapRally.Engine.Tests.Support;

namespace TapRally.Engine.Tests.Rendering;

public sealed class ParticleSystemTests
{
    [Fact]
    public void Emission_follows_the_rate_while_on_and_stops_while_off_without_killing_live_particles()
    {
        var world = TestWorld.Create();
        var smoke = Smoke(world);

        world.Step(frames: 30);
        Assert.Equal(5, smoke.ParticleCount);
        world.Step(frames: 30);
        Assert.Equal(10, smoke.ParticleCount);

        smoke.EmissionEnabled = false;
        world.Step(frames: 60);
        Assert.Equal(10, smoke.ParticleCount);
        Assert.True(smoke.IsPlaying);
        Assert.False(smoke.IsEmitting);

        smoke.EmissionEnabled = true;
        world.Step(frames: 30);
        // The 60 frames spent off are not made up for: half a second on adds 5, not 15.
        Assert.Equal(15, smoke.ParticleCount);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime_and_a_stopped_system_plays_out()
    {
        var world = TestWorld.Create();
        var smoke = Smoke(world);
        smoke.StartLifetime = 0.5f;

        world.Step(frames: 120);
        // Two seconds emit 20, but with a life of half a second just the 5 youngest remain.
        Assert.Equal(5, smoke.ParticleCount);
        Assert.All(smoke.Particles.ToArray(), p => Assert.True(p.Age < 0.5f));

        smoke.Stop();
        Assert.False(smoke.IsPlaying);
        Assert.True(smoke.IsAlive);
        // One frame more than the 30 of a lifetime, so that the last particle emitted is past its
        // end.
        world.Step(frames: 31);
        Assert.Equal(0, smoke.ParticleCount);
        Assert.False(smoke.IsAlive);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_and_a_full_system_emits_no_more()
    {
        var world = TestWorld.Create();
        var confetti = Smoke(world);
        confetti.RateOverTime = 0f;
        confetti.Duration = 1f;
        confetti.Bursts.Add(new ParticleBurst(0f, 40));

        world.Step(frames: 1);
        Assert.Equal(40, confetti.ParticleCount);
        world.Step(frames: 30);
        Assert.Equal(40, confetti.ParticleCount);
        world.Step(frames: 30);
        // Frame 61 starts the second one-second cycle, and the first 40 live ten seconds, so the
        // bursts add up.
        Assert.Equal(80, confetti.ParticleCount);

        // A smaller capacity clears; the next two bursts fill it and the rest are dropped.
        confetti.MaxParticles = 50;
        Assert.Equal(0, confetti.ParticleCount);
        world.Step(frames: 120);
        Assert.Equal(50, confetti.ParticleCount);
    }

    [Fact]
    public void A_non_looping_system_stops_playing_once_its_cycle_and_particles_are_over()
    {
        var world = TestWorld.Create();
        var puff = Smoke(world);
        puff.Looping = false;
        puff.Duration = 0.5f;
        puff.StartLifetime = 0.25f;

        world.Step(frames: 30);
        // The cycle ends after 30 frames, but the last particles live on for up to 15 more, and
        // until they die the system counts as playing. After Stop, IsPlaying turns false at once.
        Assert.True(puff.IsPlaying);
        Assert.False(puff.IsEmitting);
        world.Step(frames: 16);
        Assert.False(puff.IsPlaying);
        Assert.Equal(0, puff.ParticleCount);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_the_worlds_own_random_numbers_stay_untouched()
    {
        // Runs 90 frames in a fresh world, then takes the world's next random number to show
        // whether the system drew from that generator. The ranges make the particles depend on
        // random values.
        Particle[] Run(int seed, int? systemSeed, out uint nextWorldDraw)
        {
            var world = TestWorld.Create(seed);
            var smoke = Smoke(world);
            smoke.StartSpeed = new FloatRange(1f, 3f);
            smoke.StartLifetime = new FloatRange(5f, 10f);
            smoke.StartColor = new ColorRange(Color.Red, Color.Blue);
            smoke.GravityModifier = 0.5f;
            if (systemSeed is { } s)
            {
                smoke.Seed = s;
            }

            world.Step(frames: 90);
            nextWorldDraw = world.Random.NextUInt();
            return smoke.Particles.ToArray();
        }

        var a = Run(7, null, out var drawA);
        var b = Run(7, null, out _);
        var c = Run(8, null, out _);
        var d = Run(7, 99, out _);
        var e = Run(8, 99, out _);

        Assert.Equal(15, a.Length);
        Assert.Equal(a, b);
        // Without a seed of its own a system follows the world's seed; with one, the world's seed
        // makes no difference.
        Assert.NotEqual(a.Select(p => p.Position), c.Select(p => p.Position));
        Assert.Equal(d, e);
        // The first draw of an unused generator with seed 7: creating and simulating the system
        // took none.
        Assert.Equal(new WorldRandom(7).NextUInt(), drawA);
    }

    [Fact]
    public void Particles_emitted_in_a_frame_spread_along_the_emitters_path_and_move_with_it_in_local_space()
    {
        var world = TestWorld.Create();
        var trail = Smoke(world);
        // With no radius or speed a particle stays where it was emitted, and 600 a second is ten a
        // frame.
        trail.ShapeRadius = 0f;
        trail.StartSpeed = 0f;
        trail.RateOverTime = 600f;

        // This step makes the origin the emitter's previous position; Clear then removes its ten
        // particles, so that just those of the move are measured.
        world.Step(frames: 1);
        trail.Clear();
        trail.Transform.Position = new Vector3(10f, 0f, 0f);
        world.Step(frames: 1);

        var xs = trail.Particles.ToArray().Select(p => p.Position.X).Order().ToArray();
        Assert.Equal(10, xs.Length);
        // Ten particles share a path of length 10, so they sit at 1, 2 and on to 10: the end is
        // included, the start is not.
        Assert.Equal(Enumerable.Range(1, 10).Select(i => (float)i), xs, (x, y) => MathF.Abs(x - y) < 1e-4f);

        var carried = Smoke(world);
        carried.SimulationSpace = ParticleSpace.Local;
        carried.ShapeRadius = 0f;
        carried.StartSpeed = 0f;
        world.Step(frames: 6);
        carried.Transform.Position += new Vector3(0f, 5f, 0f);
        // No step follows the move: the particle's local position is unchanged, and the emitter's
        // transform alone carries it.
        Assert.Equal(new Vector3(0f, 5f, 0f), carried.GetWorldPosition(carried.Particles[0]));
    }

    [Fact]
    public void A_system_played_again_after_it_has_played_out_emits_from_where_its_emitter_is_now()
    {
        var world = TestWorld.Create();
        var puff = Smoke(world);
        puff.ShapeRadius = 0f;
        puff.StartSpeed = 0f;
        puff.StartLifetime = 0.1f;
        puff.RateOverTime = 600f;
        world.Step(frames: 3);
        puff.Stop();
        world.Step(frames: 10);
        Assert.False(puff.IsAlive);

        // Moved while idle: the next cycle's first particles must not be spread back along a path from the old place.
        puff.Transform.Position = new Vector3(50f, 0f, 0f);
        world.Step(frames: 2);
        puff.Play();
        world.Step(frames: 1);

        Assert.Equal(10, puff.ParticleCount);
        // Spread along a path from the old place, they would sit at 5, 10 and on to 50.
        Assert.All(puff.Particles.ToArray(), p => Assert.Equal(new Vector3(50f, 0f, 0f), p.Position));
    }

    [Fact]
    public void Colour_and_size_over_lifetime_scale_the_start_values()
    {
        var world = TestWorld.Create();
        var smoke = Smoke(world);
        smoke.StartColor = new Color(1f, 0.5f, 0.5f, 1f);
        smoke.StartSize = 2f;
        smoke.SizeOverLifetimeEnd = 3f;
        smoke.ColorOverLifetime = new Gradient();
        smoke.ColorOverLifetime.SetKeys([new(Color.White, 0f)], [new(1f, 0f), new(0f, 1f)]);
        var particle = new Particle { Age = 2.5f, Lifetime = 5f, StartSize = 2f, StartColor = smoke.StartColor.Min };

        // At age 2.5 of 5 the gradient's alpha is halfway from 1 to 0, hence 0.5. The size factor
        // is halfway from 1 to 3, so a start size of 2 becomes 4.
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 0.5f), smoke.GetCurrentColor(particle));
        Assert.Equal(4f, smoke.GetCurrentSize(particle));
    }

    [Fact]
    public void Simulating_allocates_nothing()
    {
        var world = TestWorld.Create();
        var smoke = Smoke(world);
        smoke.RateOverTime = 200f;
        smoke.StartLifetime = new FloatRange(0.5f, 1f);
        smoke.Bursts.Add(new ParticleBurst(0.5f, 20));
        smoke.Duration = 1f;
        smoke.GravityModifier = 1f;
        smoke.ColorOverLifetime = new Gradient();
        // Two seconds of warm-up, longer than the longest lifetime, bring the count to its steady
        // level before measuring.
        world.Step(frames: 120);

        Assert.Equal(0, Allocations.Steady(() => world.Step(frames: 120)));
        Assert.InRange(smoke.ParticleCount, 100, 256);

        // A system's first emission, in play (a car's smoke once it moves), allocates nothing either.
        var late = Smoke(world);
        late.EmissionEnabled = false;
        world.Step(frames: 2);
        late.EmissionEnabled = true;
        var before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(frames: 12);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 12 frames at ten a second give 2, which proves that emission took place in the measured
        // span.
        Assert.Equal(2, late.ParticleCount);
    }

    /// <summary>Ten particles a second that live ten seconds, at the origin.</summary>
    private static ParticleSystem Smoke(World world)
    {
        // Sets the lifetime alone; the rate is the component's default, and many counts in the
        // tests depend on it.
        var smoke = world.CreateObject("smoke").AddComponent<ParticleSystem>();
        smoke.StartLifetime = 10f;
        return smoke;
    }
}
