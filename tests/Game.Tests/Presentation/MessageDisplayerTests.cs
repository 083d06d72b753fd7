/*
 * Checks the floating messages: their rise, their fade and the reuse of their text objects. The
 * constructor sets up a displayer with one text template, a rise of 100 and an offset of (10, 20).
 * Tests call DisplayMessage, step the world in 1/16 s frames and read the texts through
 * OpenDisplayer. A message lasts 1 / effectSpeed seconds, after which its text is deactivated and
 * can be used again.
 */
using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.UI;
using TapRally.Game.Tests.Support;

namespace TapRally.Game.Tests.Presentation;

public class MessageDisplayerTests
{
    /// <summary>A 1/16 s frame: 0.5 s is eight frames, sums exact in binary.</summary>
    private const double Frame = 0.0625;

    private readonly UiRig _rig = new();
    /// <summary>
    /// A bare text object is enough, as the displayer fills in the content and font size.
    /// </summary>
    private readonly Template _label = new("message", static root => root.AddComponent<Text>(), isUi: true);
    private readonly OpenDisplayer _displayer;

    public MessageDisplayerTests()
    {
        var holder = _rig.World.CreateUiObject("messages", _rig.Canvas.Transform);
        _displayer = holder.AddComponent<OpenDisplayer>();
        _displayer.prefabs = [_label];
        _displayer.fadeDist = new Vector2(0f, 100f);
        _displayer.offset = new Vector2(10f, 20f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(50f)] // the horizontal part of the rise has no effect
    public void A_message_rises_over_its_time_holds_its_alpha_for_half_and_fades_over_the_rest(float fadeDistX)
    {
        _displayer.fadeDist = new Vector2(fadeDistX, 100f);
        _rig.World.Step(Frame);

        // Speed 2 gives a life of 0.5 s, or 8 frames. The rise of 100 is then 12.5 a frame from
        // the offset's y of 20, so the first value is 32.5 and the last 120.
        _displayer.DisplayMessage("Nice!", 40, effectSpeed: 2f);
        var text = Assert.Single(_displayer.Pooled).GetComponent<Text>()!;
        Assert.Equal(("Nice!", 40), (text.Content, text.FontSize));
        Assert.Same(_displayer.Transform, text.Transform.Parent);

        // The first step ran inside the call: one frame's rise already.
        var trace = new List<(float Y, float Alpha)> { (text.Transform.LocalPosition.Y, text.Color.A) };
        for (var i = 0; i < 7; i++)
        {
            _rig.World.Step(Frame);
            trace.Add((text.Transform.LocalPosition.Y, text.Color.A));
            Assert.Equal(10f, text.Transform.LocalPosition.X);
        }

        // Exact equality is possible because these steps are sums of binary fractions.
        Assert.Equal(
            [
                (32.5f, 1f), (45f, 1f), (57.5f, 1f), (70f, 1f), // the first quarter second: alpha untouched
                (82.5f, 0.75f), (95f, 0.5f), (107.5f, 0.25f), (120f, 0f), // fading to 0 at the top
            ],
            trace);
        Assert.True(text.GameObject.ActiveSelf);

        // Still invisible for one frame at the top, then back to the pool at alpha 1.
        _rig.World.Step(Frame);
        // Alpha goes back to 1 as the text is returned, so the next message does not start
        // invisible.
        Assert.False(text.GameObject.ActiveSelf);
        Assert.Equal(1f, text.Color.A);
        Assert.Same(_displayer.Transform, text.Transform.Parent);
    }

    [Fact]
    public void Overlapping_messages_use_two_texts_and_a_later_one_reuses_a_returned_text()
    {
        _displayer.DisplayMessage("one", 30, effectSpeed: 4f);
        _rig.World.Step(2, Frame);
        // At speed 4 a message lasts 4 frames. After 2 the first is still on screen, so the second
        // needs a text of its own; 8 frames later both are back.
        _displayer.DisplayMessage("two", 30, effectSpeed: 4f);
        Assert.Equal(2, _displayer.Pooled.Count);
        _rig.World.Step(8, Frame);
        Assert.All(_displayer.Pooled, o => Assert.False(o.ActiveSelf));

        _displayer.DisplayMessage("three", 30, effectSpeed: 4f);

        // Still two: a returned text was taken before a new one was made.
        Assert.Equal(2, _displayer.Pooled.Count);
        var reused = _displayer.Pooled[0];
        Assert.True(reused.ActiveSelf);
        Assert.Equal("three", reused.GetComponent<Text>()!.Content);
        Assert.Equal(1f, reused.GetComponent<Text>()!.Color.A);
    }

    [Fact]
    public void A_deactivated_displayer_stops_its_messages_where_they_are()
    {
        _displayer.DisplayMessage("stuck", 30, effectSpeed: 1f);
        // At speed 1 a message lasts 16 frames, so 12 stop it past the halfway point, with the
        // fade begun but not finished.
        _rig.World.Step(12, Frame);
        var text = _displayer.Pooled[0].GetComponent<Text>()!;
        var (y, alpha) = (text.Transform.LocalPosition.Y, text.Color.A);

        _displayer.GameObject.SetActive(false);
        _rig.World.Step(30, Frame);
        _displayer.GameObject.SetActive(true);
        // Reactivating does not resume the message: the text keeps its height and alpha, and is
        // not returned to the pool.
        _rig.World.Step(30, Frame);

        Assert.Equal((y, alpha), (text.Transform.LocalPosition.Y, text.Color.A));
        Assert.True(text.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Opens the inherited pool to the tests. It hands out the list itself, so a later read shows
    /// texts added since.
    /// </summary>
    private sealed class OpenDisplayer : MessageDisplayer
    {
        public IReadOnlyList<GameObject> Pooled => pooledObjects;
    }
}
