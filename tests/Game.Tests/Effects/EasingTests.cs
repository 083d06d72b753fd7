/*
 * Checks the easing curves of Easing against worked values, and checks how Easing.Play drives one
 * of them over frames. The curve tests are pure arithmetic: they call a curve with time,
 * beginning, change and duration, and compare the returned float. Theory rows carry only a name,
 * which the Curves table turns into a delegate. The two Play tests need a World made current while
 * Play is called, after which stepping that world delivers the remaining values to the callback.
 */
using Keldra.Effects;
using TapRally.Engine;
using TapRally.Engine.Routines;

namespace TapRally.Game.Tests.Effects;

public class EasingTests
{
    /// <summary>
    /// Beginning, change and duration for the scaled checks. The expected end is B + C = 5, not 3,
    /// so a curve that treats the change as an end value fails.
    /// </summary>
    private const float B = 2f;
    private const float C = 3f;
    private const float D = 0.5f;

    /// <summary>Every curve by name, so a table row names the curve it checks.</summary>
    private static readonly Dictionary<string, Easing.EasingFunction> Curves = new()
    {
        ["Quad.EaseIn"] = Easing.Quad.EaseIn,
        ["Quad.EaseOut"] = Easing.Quad.EaseOut,
        ["Quad.EaseInOut"] = Easing.Quad.EaseInOut,
        ["Cubic.EaseIn"] = Easing.Cubic.EaseIn,
        ["Cubic.EaseOut"] = Easing.Cubic.EaseOut,
        ["Cubic.EaseInOut"] = Easing.Cubic.EaseInOut,
        ["Quart.EaseIn"] = Easing.Quart.EaseIn,
        ["Quart.EaseOut"] = Easing.Quart.EaseOut,
        ["Quart.EaseInOut"] = Easing.Quart.EaseInOut,
        ["Quint.EaseIn"] = Easing.Quint.EaseIn,
        ["Quint.EaseOut"] = Easing.Quint.EaseOut,
        ["Quint.EaseInOut"] = Easing.Quint.EaseInOut,
        ["Sine.EaseIn"] = Easing.Sine.EaseIn,
        ["Sine.EaseOut"] = Easing.Sine.EaseOut,
        ["Sine.EaseInOut"] = Easing.Sine.EaseInOut,
        ["Expo.EaseIn"] = Easing.Expo.EaseIn,
        ["Expo.EaseOut"] = Easing.Expo.EaseOut,
        ["Expo.EaseInOut"] = Easing.Expo.EaseInOut,
        ["Circ.EaseIn"] = Easing.Circ.EaseIn,
        ["Circ.EaseOut"] = Easing.Circ.EaseOut,
        ["Circ.EaseInOut"] = Easing.Circ.EaseInOut,
        ["Elastic.EaseIn"] = Easing.Elastic.EaseIn,
        ["Elastic.EaseOut"] = Easing.Elastic.EaseOut,
        ["Elastic.EaseInOut"] = Easing.Elastic.EaseInOut,
        ["Back.EaseIn"] = Easing.Back.EaseIn,
        ["Back.EaseOut"] = Easing.Back.EaseOut,
        ["Back.EaseInOut"] = Easing.Back.EaseInOut,
        ["Bounce.EaseIn"] = Easing.Bounce.EaseIn,
        ["Bounce.EaseOut"] = Easing.Bounce.EaseOut,
        ["Bounce.EaseInOut"] = Easing.Bounce.EaseInOut,
    };

    /// <summary>
    /// The unit curve (0 to 1 over a duration of 1) at a quarter, half and three quarters of the
    /// way, worked out by hand from the published equations.
    /// </summary>
    [Theory]
    [InlineData("Quad.EaseIn", 0.0625, 0.25, 0.5625)]
    [InlineData("Quad.EaseOut", 0.4375, 0.75, 0.9375)]
    [InlineData("Quad.EaseInOut", 0.125, 0.5, 0.875)]
    [InlineData("Cubic.EaseIn", 0.015625, 0.125, 0.421875)]
    [InlineData("Cubic.EaseOut", 0.578125, 0.875, 0.984375)]
    [InlineData("Cubic.EaseInOut", 0.0625, 0.5, 0.9375)]
    [InlineData("Quart.EaseIn", 0.00390625, 0.0625, 0.31640625)]
    [InlineData("Quart.EaseOut", 0.68359375, 0.9375, 0.99609375)]
    [InlineData("Quart.EaseInOut", 0.03125, 0.5, 0.96875)]
    [InlineData("Quint.EaseIn", 0.0009765625, 0.03125, 0.2373046875)]
    [InlineData("Quint.EaseOut", 0.7626953125, 0.96875, 0.9990234375)]
    [InlineData("Quint.EaseInOut", 0.015625, 0.5, 0.984375)]
    [InlineData("Sine.EaseIn", 0.0761205, 0.2928932, 0.6173166)]
    [InlineData("Sine.EaseOut", 0.3826834, 0.7071068, 0.9238795)]
    [InlineData("Sine.EaseInOut", 0.1464466, 0.5, 0.8535534)]
    [InlineData("Expo.EaseIn", 0.0055243, 0.03125, 0.1767767)]
    [InlineData("Expo.EaseOut", 0.8232233, 0.96875, 0.9944757)]
    [InlineData("Expo.EaseInOut", 0.015625, 0.5, 0.984375)]
    [InlineData("Circ.EaseIn", 0.0317542, 0.1339746, 0.3385622)]
    [InlineData("Circ.EaseOut", 0.6614378, 0.8660254, 0.9682458)]
    [InlineData("Circ.EaseInOut", 0.0669873, 0.5, 0.9330127)]
    [InlineData("Elastic.EaseIn", -0.0055243, -0.015625, 0.0883883)]
    [InlineData("Elastic.EaseOut", 0.9116117, 1.015625, 1.0055243)]
    [InlineData("Elastic.EaseInOut", 0.0119694, 0.5, 0.9880306)]
    [InlineData("Back.EaseIn", -0.0641366, -0.0876975, 0.1825903)]
    [InlineData("Back.EaseOut", 0.8174097, 1.0876975, 1.0641366)]
    [InlineData("Back.EaseInOut", -0.0996818, 0.5, 1.0996818)]
    [InlineData("Bounce.EaseIn", 0.0273438, 0.234375, 0.5273438)]
    [InlineData("Bounce.EaseOut", 0.4726562, 0.765625, 0.9726562)]
    [InlineData("Bounce.EaseInOut", 0.1171875, 0.5, 0.8828125)]
    public void Each_curve_runs_from_its_beginning_to_its_end_through_its_own_shape(string curve, double quarter, double half, double threeQuarters)
    {
        // A row whose name is missing from Curves throws KeyNotFoundException here, so a new row
        // needs a table entry too.
        var f = Curves[curve];

        // Arguments are time, beginning, change, duration. The ends are compared to a number of
        // decimals, while the three inner points use an absolute tolerance of 2e-6, because the
        // table rounds to seven decimals.
        Assert.Equal(0f, f(0f, 0f, 1f, 1f), 6);
        Assert.Equal(quarter, f(0.25f, 0f, 1f, 1f), 2e-6);
        Assert.Equal(half, f(0.5f, 0f, 1f, 1f), 2e-6);
        Assert.Equal(threeQuarters, f(0.75f, 0f, 1f, 1f), 2e-6);
        Assert.Equal(1f, f(1f, 0f, 1f, 1f), 5);

        // Beginning value, change and duration scale the same shape.
        Assert.Equal(B, f(0f, B, C, D), 5);
        // Half the duration must give the same shape value, scaled by the change. For Quad.EaseIn
        // that is 2 + 3 × 0.25 = 2.75.
        Assert.Equal(B + (C * half), f(D / 2f, B, C, D), 4);
        Assert.Equal(B + C, f(D, B, C, D), 4);
    }

    [Fact]
    public void Back_overshoots_past_the_end_on_the_way_out_and_dips_below_the_start_on_the_way_in()
    {
        // With no precision argument this comparison is exact, so the way out has to start at
        // precisely 0.
        Assert.Equal(0f, Easing.Back.EaseOut(0f, 0f, 1f, 0.5f));
        Assert.Equal(1f, Easing.Back.EaseOut(0.5f, 0f, 1f, 0.5f), 6);
        // With the 1.70158 constant, u = 0.58 gives v = -0.42 and 1 + v² × (2.70158v + 1.70158),
        // which is about 1 + 0.1764 × 0.567 = 1.10, the peak.
        Assert.Equal(1.10, Easing.Back.EaseOut(0.58f, 0f, 1f, 1f), 2);

        // The samples run from 0.001 to 0.999. Both ends are left out because the curve is 0 at
        // the start, which would break the strict sign checks below.
        var samples = Enumerable.Range(1, 999).Select(i => i / 1000f).ToArray();
        var outPeak = samples.Max(u => Easing.Back.EaseOut(u, 0f, 1f, 1f));
        // MinBy returns the time of the lowest value, not the value itself. The slope of u² ×
        // (2.70158u − 1.70158) is zero at u = 2 × 1.70158 / (3 × 2.70158), about 0.42, where the
        // curve is about -0.1.
        var inDip = samples.MinBy(u => Easing.Back.EaseIn(u, 0f, 1f, 1f));
        Assert.InRange(outPeak, 1.099f, 1.101f);
        Assert.InRange(inDip, 0.41f, 0.43f);
        Assert.InRange(Easing.Back.EaseIn(inDip, 0f, 1f, 1f), -0.101f, -0.099f);

        // Below zero exactly while u < 1.70158 / 2.70158 (about 0.63).
        Assert.All(samples.Where(u => u < 0.629f), u => Assert.True(Easing.Back.EaseIn(u, 0f, 1f, 1f) < 0f));
        // The samples 0.629, 0.630 and 0.631 are in neither filter, so rounding next to the zero
        // crossing cannot decide the result.
        Assert.All(samples.Where(u => u > 0.631f), u => Assert.True(Easing.Back.EaseIn(u, 0f, 1f, 1f) > 0f));
    }

    [Theory]
    [InlineData("Elastic.EaseIn")]
    [InlineData("Elastic.EaseOut")]
    [InlineData("Elastic.EaseInOut")]
    [InlineData("Back.EaseIn")]
    [InlineData("Back.EaseOut")]
    [InlineData("Back.EaseInOut")]
    public void Elastic_and_back_leave_the_range_between_beginning_and_end(string curve)
    {
        var f = Curves[curve];
        // Here the 1001 samples include both ends, 0 and 1.
        var values = Enumerable.Range(0, 1001).Select(i => f(i / 1000f, 0f, 1f, 1f)).ToArray();

        // One side is enough: an ease-in shape dips below the beginning, while an ease-out shape
        // passes the end. The margin of 0.01 keeps rounding noise from counting as an overshoot.
        Assert.True(values.Min() < -0.01f || values.Max() > 1.01f, $"{curve} stays within [0, 1]");
    }

    [Fact]
    public void Bounce_touches_the_end_value_where_each_of_its_first_three_arcs_ends()
    {
        // The first arc is 7.5625u², and 7.5625 is 2.75², so at u = 1 / 2.75 it reaches exactly 1
        // before rounding. The other two points, about 0.727 and 0.909, are where the second and
        // third arcs end.
        Assert.Equal(1f, Easing.Bounce.EaseOut(1f / 2.75f, 0f, 1f, 1f), 5);
        Assert.Equal(1f, Easing.Bounce.EaseOut(2f / 2.75f, 0f, 1f, 1f), 5);
        Assert.Equal(1f, Easing.Bounce.EaseOut(2.5f / 2.75f, 0f, 1f, 1f), 5);

        // Never above the end, and continuous across the first switch of arcs.
        var values = Enumerable.Range(0, 1001).Select(i => Easing.Bounce.EaseOut(i / 1000f, 0f, 1f, 1f));
        // The upper bound leaves room for single-precision rounding only, while the lower bound is
        // a strict 0.
        Assert.All(values, v => Assert.InRange(v, 0f, 1.00001f));
        // The largest float below 1 / 2.75 and that value itself lie on either side of the switch,
        // so a jump between the two arcs would show as a difference.
        var before = Easing.Bounce.EaseOut(BitDecrement(1f / 2.75f), 0f, 1f, 1f);
        Assert.Equal(before, Easing.Bounce.EaseOut(1f / 2.75f, 0f, 1f, 1f), 5);
    }

    [Fact]
    public void Exponential_and_elastic_ends_are_exact()
    {
        // These comparisons are exact because a bare exponential misses its end: 2^-10 is about
        // 0.001, so with a change of 3 the start would be about 2.003 instead of 2, and the end
        // about 4.997 instead of 5.
        Assert.Equal(2f, Easing.Expo.EaseIn(0f, 2f, 3f, 0.5f));
        Assert.Equal(5f, Easing.Expo.EaseOut(0.5f, 2f, 3f, 0.5f));
        Assert.Equal(2f, Easing.Expo.EaseInOut(0f, 2f, 3f, 0.5f));
        Assert.Equal(5f, Easing.Expo.EaseInOut(0.5f, 2f, 3f, 0.5f));
        Assert.Equal(5f, Easing.Elastic.EaseInOut(0.5f, 2f, 3f, 0.5f));
        Assert.Equal(5f, Easing.Elastic.EaseIn(0.5f, 2f, 3f, 0.5f));
        Assert.Equal(2f, Easing.Elastic.EaseOut(0f, 2f, 3f, 0.5f));
    }

    [Theory]
    [InlineData("Elastic.EaseIn")]
    [InlineData("Elastic.EaseOut")]
    [InlineData("Elastic.EaseInOut")]
    public void Elastic_with_no_change_stays_at_the_beginning(string curve)
    {
        var f = Curves[curve];

        // With a change of 0 the result must be exactly 7 at each of the 101 times. A formula that
        // divided by the change would produce 0 / 0, and the resulting NaN would fail the
        // comparison.
        Assert.All(Enumerable.Range(0, 101), i => Assert.Equal(7f, f(i / 100f, 7f, 0f, 1f)));
    }

    [Fact]
    public void Play_hands_the_effect_each_frame_value_from_elapsed_zero_up_to_the_duration()
    {
        var world = new World();
        var elapsed = new List<float>();
        var values = new List<float>();
        RoutineHandle handle;
        // Play takes no world argument, so the world has to be current during the call. The scope
        // closes before the frames run, and stepping the world alone keeps the routine going.
        using (world.MakeCurrent())
        {
            var start = world.Time.TimeAsDouble;
            handle = Easing.Play(Easing.Back.EaseOut, v =>
            {
                // Elapsed time is read from the world's clock, independently of the eased value.
                // The subtraction is done in double and narrowed only afterwards.
                elapsed.Add((float)(world.Time.TimeAsDouble - start));
                values.Add(v);
            }, 0f, 1f, 0.5f);
        }

        // The first value arrives inside the call, at elapsed 0.
        Assert.Equal([0f], elapsed);
        Assert.Equal([0f], values);

        var runningAfter = new List<bool>();
        // Forty frames last about 0.67 s, so roughly ten of them fall after the 0.5 s duration and
        // would expose a late callback.
        for (var i = 0; i < 40; i++)
        {
            world.Step(1.0 / 60.0);
            runningAfter.Add(handle.IsRunning);
        }

        // One value comes from the call itself and one from each frame within the duration. Thirty
        // frames make 0.5 s, so rounding of the thirtieth decides between 30 and 31.
        Assert.InRange(values.Count, 30, 31);
        Assert.All(elapsed, e => Assert.InRange(e, 0f, 0.5f));
        Assert.True(elapsed[^1] > 0.48f);

        // No final call after the last frame within the duration: at 60 frames a second the
        // last one here falls on 0.5 s in single precision, so the scale ends at 1 or just past it.
        Assert.InRange(values[^1], 1f, 1.002f);

        // Running until the first frame past the duration, not from then on.
        var framesRunning = runningAfter.TakeWhile(r => r).Count();
        // The first value came before the loop, so 31 values mean 30 frames that ended with the
        // routine still running. The Skip below then shows that it does not start again.
        Assert.Equal(values.Count - 1, framesRunning);
        Assert.All(runningAfter.Skip(framesRunning), r => Assert.False(r));
    }

    [Fact]
    public void Play_delivers_the_end_value_when_a_frame_falls_exactly_on_the_duration()
    {
        var world = new World();
        var values = new List<float>();
        using (world.MakeCurrent())
        {
            Easing.Play(Easing.Quad.EaseIn, values.Add, 2f, 3f, 0.5f);
        }

        // Steps of 0.125 s are exact in binary, so the fourth frame lands on 0.5 s without
        // rounding. The two further frames must add no value.
        world.Step(4, 0.125);
        world.Step(2, 0.125);

        // The times are 0, 0.25, 0.5, 0.75 and 1 of the duration. Squared, times 3, plus 2, they
        // give for example 2 + 3 × 0.5625 = 3.6875.
        Assert.Equal([2f, 2.1875f, 2.75f, 3.6875f, 5f], values);
    }

    private static float BitDecrement(float x) => MathF.BitDecrement(x);
}
