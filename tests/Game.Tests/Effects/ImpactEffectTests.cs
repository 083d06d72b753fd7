/*
 * Tests the expand-and-fade effects and the camera shake frame by frame on a manually stepped
 * world. Both fades apply a first step inside the starting call, using the delta of the frame
 * before it, so the tests step once before starting them and count frames from there. Scale and
 * alpha are then compared exactly, which works because a frame is 1/64 s. The shake tests go
 * through the nested Shaker, record its displacement from a rest position, and use the world's
 * count of running routines to see that nothing is left behind.
 */
using System.Numerics;
using Keldra.Feedback;
using TapRally.Engine;
using TapRally.Engine.Rendering;

namespace TapRally.Game.Tests.Effects;

public class ImpactEffectTests
{
    /// <summary>Sixty-four frames a second: a second of effect is 64 exact steps.</summary>
    private const double Frame = 1.0 / 64.0;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no objects or routines carry
    /// over between tests.
    /// </summary>
    private readonly World _world = new();

    [Fact]
    public void The_expand_and_fade_component_doubles_its_scale_fades_from_two_and_destroys_its_object()
    {
        var ring = Ring("ring");
        // The uneven scale shows that the effect multiplies the starting scale: X goes from 2 to 4
        // and Y from 1 to 2, instead of both reaching a fixed size.
        ring.Transform.LocalScale = new Vector3(2f, 1f, 2f);
        var effect = ring.AddComponent<ExpandAndFadeEffect>();
        effect._transform = ring.Transform;
        effect._rend = ring.GetComponent<MeshRenderer>();
        // Kept from before Play, so that the end of the test can show the shared material's alpha
        // is still 1 while the renderer's own material faded.
        var shared = effect._rend!.SharedMaterial!;
        _world.Step(Frame);

        effect.Play();
        var material = effect._rend.Material;
        Assert.NotSame(shared, material);
        // Entry 0 is taken before any further step, so with the 63 loop frames the trace holds 64
        // entries, one for each 1/64 s of progress.
        var trace = new List<(float Scale, float Alpha)> { (ring.Transform.LocalScale.X / 2f, material.Color.A) };
        for (var i = 0; i < 63; i++)
        {
            _world.Step(Frame);
            trace.Add((ring.Transform.LocalScale.X / 2f, material.Color.A));
        }

        // Entry k is (k + 1) / 64 seconds' worth: 0.25 s at entry 15, 0.75 s at entry 47.
        Assert.Equal((1.25f, 1.5f), trace[15]);
        // At progress p the factor is 1 + p and the alpha 2 × (1 − p), so 0.75 gives 1.75 and 0.5.
        // The alpha starts above 1, which keeps the ring opaque for the first half.
        Assert.Equal((1.75f, 0.5f), trace[47]);
        Assert.Equal((2f, 0f), trace[63]);
        Assert.Equal(2f, ring.Transform.LocalScale.Y);
        Assert.Equal(1f, shared.Color.A);

        // The frame after the progress reached 1 destroys the object.
        Assert.False(ring.IsDestroyed);
        _world.Step(Frame);
        Assert.True(ring.IsDestroyed);
    }

    [Fact]
    public void The_reusable_expand_and_fade_grows_from_nothing_fades_from_half_and_is_switched_off()
    {
        var impact = Ring("impact");
        _world.Step(Frame);
        var handle = _world.Timing.Run(Feedback.ExpandAndFadeEffect(impact, new Vector3(3f, 3f, 3f)));
        var material = impact.GetComponent<MeshRenderer>()!.Material;

        // Already a frame's worth at the first step.
        Assert.Equal((3f / 64f, 0.5f * 63f / 64f), (impact.Transform.LocalScale.X, material.Color.A));
        // The starting call did step 1, so 31 more make 32 / 64 = 0.5: scale 3 × 0.5 = 1.5 and
        // alpha 0.5 × 0.5 = 0.25.
        _world.Step(31, Frame);
        Assert.Equal((1.5f, 0.25f), (impact.Transform.LocalScale.X, material.Color.A));

        _world.Step(32, Frame);
        Assert.Equal((3f, 0f), (impact.Transform.LocalScale.X, material.Color.A));
        // The frame that reaches full size leaves the object active, and the next one switches it
        // off. It is not destroyed, so it can be shown again.
        Assert.True(impact.ActiveSelf);
        _world.Step(Frame);
        Assert.False(impact.ActiveSelf);
        Assert.False(handle.IsRunning);
        Assert.False(impact.IsDestroyed);
    }

    [Fact]
    public void A_frame_longer_than_a_second_completes_either_effect_in_one_step()
    {
        var impact = Ring("impact");
        var ring = Ring("ring");
        var effect = ring.AddComponent<ExpandAndFadeEffect>();
        effect._transform = ring.Transform;
        effect._rend = ring.GetComponent<MeshRenderer>();
        // The cap on a frame's delta is raised above 1.5 s, so that the long frame reaches the
        // effects uncut.
        _world.Time.MaximumDeltaTime = 2f;
        _world.Step(1.5);

        _world.Timing.Run(Feedback.ExpandAndFadeEffect(impact, Vector3.One));
        effect.Play();

        // A progress of 1.5 must be held at 1. Unclamped, the scales would be 1.5 and 2.5 instead
        // of 1 and 2.
        Assert.Equal(Vector3.One, impact.Transform.LocalScale);
        Assert.Equal(new Vector3(2f, 2f, 2f), ring.Transform.LocalScale);
        _world.Step(1.5);
        Assert.False(impact.ActiveSelf);
        Assert.True(ring.IsDestroyed);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void The_shake_visits_three_corners_never_one_twice_in_a_row_and_ends_at_rest(int seed)
    {
        // The seed makes the choice of corners repeatable, so a failing row fails the same way on
        // each run.
        var world = new World(new WorldOptions { Seed = seed });
        var shaker = world.CreateObject("camera").AddComponent<Shaker>();
        var rest = new Vector3(1f, 2f, -10f);
        shaker.Transform.LocalPosition = rest;
        world.Step(Frame);

        shaker.Shake();
        var held = new List<Vector3> { shaker.Transform.LocalPosition - rest };
        // A hold of 0.05 s is 3.2 frames. Even rounded up to 4 frames each, three holds fit into
        // these 12.
        for (var i = 0; i < 12; i++)
        {
            world.Step(Frame);
            var displacement = shaker.Transform.LocalPosition - rest;
            // Only changes are recorded. The same corner drawn twice in a row would merge into one
            // entry and leave fewer than the expected four.
            if (displacement != held[^1])
            {
                held.Add(displacement);
            }
        }

        // Three displaced positions, 0.05 s each, then exactly back at rest.
        Assert.Equal(4, held.Count);
        Assert.Equal(Vector3.Zero, held[^1]);
        Assert.Equal(rest, shaker.Transform.LocalPosition);
        for (var i = 0; i < 3; i++)
        {
            // At a corner all three components are 0.4 in size, whatever their signs, so the
            // absolute values are compared with (0.4, 0.4, 0.4).
            Assert.True(Vector3.Distance(new Vector3(0.4f), Vector3.Abs(held[i])) < 1e-5f, $"{held[i]} is no corner");
            Assert.NotEqual(i == 0 ? Vector3.Zero : held[i - 1], held[i]);
        }
    }

    [Theory]
    [InlineData(0f, 4)]
    [InlineData(1e-7f, 4)]
    [InlineData(0.4f, 1)]
    [InlineData(0.4f, 0)]
    public void A_shake_with_no_room_or_no_count_stays_at_rest_and_ends(float radius, int count)
    {
        var shaker = _world.CreateObject("camera").AddComponent<Shaker>();
        shaker.shakeRadius = radius;
        shaker.shakeCount = count;
        shaker.Transform.LocalPosition = new Vector3(0f, 1f, 0f);

        // With radius 0 all corners coincide, so a search for one that differs from the last could
        // never succeed. The shake must still end, and the near-zero radius 1e-7 checks the same
        // limit.
        shaker.Shake();
        _world.Step(20, Frame);

        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 0f), shaker.Transform.LocalPosition) < 1e-6f);
        Assert.Equal(0, _world.Timing.RunningCount);
    }

    [Fact]
    public void A_shake_during_a_shake_takes_over_and_the_camera_still_ends_at_rest()
    {
        var shaker = _world.CreateObject("camera").AddComponent<Shaker>();
        var rest = new Vector3(0f, 3f, -8f);
        shaker.Transform.LocalPosition = rest;
        _world.Step(Frame);
        shaker.Shake();
        _world.Step(Frame);
        var displaced = shaker.Transform.LocalPosition;

        // Pressed again and again while it shakes: one shake at a time, round the same rest.
        for (var i = 0; i < 4; i++)
        {
            shaker.Shake();
            // Counted straight after the call: the earlier routine has to be gone by then, not a
            // frame later.
            Assert.Equal(1, _world.Timing.RunningCount);
            Assert.True(Vector3.Distance(new Vector3(0.4f), Vector3.Abs(shaker.Transform.LocalPosition - rest)) < 1e-5f);
            // Two frames are about 0.03 s, less than one hold of 0.05 s, so the next call
            // interrupts the shake while it is displaced. Taking that position as the new rest
            // would make the camera drift.
            _world.Step(2, Frame);
        }

        _world.Step(30, Frame);

        // Proves that the first interruption happened away from rest, without which the next check
        // would show little.
        Assert.NotEqual(rest, displaced);
        Assert.Equal(rest, shaker.Transform.LocalPosition);
        Assert.Equal(0, _world.Timing.RunningCount);
    }

    [Fact]
    public void Deactivating_the_shaker_stops_the_shake_where_it_is()
    {
        var shaker = _world.CreateObject("camera").AddComponent<Shaker>();
        shaker.Shake();
        var displaced = shaker.Transform.LocalPosition;
        shaker.GameObject.SetActive(false);
        _world.Step(30, Frame);
        // Reactivating must not resume the shake: the position stays at the corner where
        // deactivation left it, with no return to rest.
        shaker.GameObject.SetActive(true);
        _world.Step(30, Frame);

        Assert.Equal(displaced, shaker.Transform.LocalPosition);
        Assert.NotEqual(Vector3.Zero, displaced);
    }

    private GameObject Ring(string name)
    {
        var o = _world.CreateObject(name);
        o.AddComponent<MeshFilter>();
        // Tests rely on this white having alpha 1 when they check that the shared material was
        // left alone.
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material("ring", Color.White);
        return o;
    }

    /// <summary>
    /// Deriving from CameraShaker gives the tests a public way to call ShakeCamera directly.
    /// </summary>
    private sealed class Shaker : CameraShaker
    {
        public void Shake() => ShakeCamera();
    }
}
