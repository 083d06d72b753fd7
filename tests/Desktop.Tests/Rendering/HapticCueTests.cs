/*
 * Checks the coloured frame that HapticCueView derives from a pulse sent to CueHaptics. For each
 * haptic type the test steps the world, pulses while that world is current, and samples the frame
 * at set times afterwards.
 */
using TapRally.Desktop.Rendering;
using TapRally.Engine;
using TapRally.Engine.Platform;

namespace TapRally.Desktop.Tests.Rendering;

/// <summary>Haptic pulses on a desktop: a frame in the pulse's own colour that fades out within a quarter of a second.</summary>
public sealed class HapticCueTests
{
    [Fact]
    public void EachPulseShowsItsOwnColourAndFadesOut()
    {
        var world = new World();
        var haptics = new CueHaptics();
        Assert.False(HapticCueView.TryGetFrame(haptics, 0f, out _));

        var colours = new List<Color>();
        var now = 0.0;
        foreach (var type in Enum.GetValues<HapticType>())
        {
            // A whole second outlasts the cue, so no earlier pulse shows in the next round; now
            // follows the world's clock by hand.
            world.Step(1.0);
            now += 1.0;
            using (world.MakeCurrent())
            {
                haptics.Pulse(type);
            }

            Assert.True(HapticCueView.TryGetFrame(haptics, (float)now + 0.05f, out var fresh));
            Assert.True(HapticCueView.TryGetFrame(haptics, (float)now + 0.2f, out var fading));
            Assert.Equal(HapticCueView.ColorOf(type), fresh.WithAlpha(1f));
            // A linear fade over 0.25 s would give 1 - 0.05 / 0.25 = 0.8 here and 0.2 at the later
            // sample.
            Assert.Equal(0.8f, fresh.A, 3);
            Assert.InRange(fading.A, 0.05f, 0.3f);
            Assert.False(HapticCueView.TryGetFrame(haptics, (float)now + 0.3f, out _));
            colours.Add(fresh.WithAlpha(1f));
        }

        Assert.Equal(colours.Count, colours.Distinct().Count());
    }
}
