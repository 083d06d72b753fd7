using TapRally.Engine.Tests.Support;

namespace TapRally.Engine.Tests.Input;

/// <summary>
/// Each frame reads the keys as pressed, released and held since the frame before, with
/// presses, releases and a host's clearing of the edges between frames in any order.
/// </summary>
public sealed class KeySnapshotTests
{
    private static readonly KeyCode[] Keys = [KeyCode.A, KeyCode.V, KeyCode.Space, KeyCode.LeftArrow, KeyCode.F12];

    [Theory]
    [InlineData(41)]
    [InlineData(42)]
    public void Every_frame_reads_the_presses_and_releases_since_the_last(int seed)
    {
        var world = TestWorld.Create();
        var random = new WorldRandom(seed);
        var isDown = new bool[Keys.Length];
        var wentDown = new bool[Keys.Length];
        var wentUp = new bool[Keys.Length];
        for (var frame = 0; frame < 2000; frame++)
        {
            // Mostly quiet frames, as in play; now and then a press, a release or the host
            // clearing the edges (as it does when a click resumes the game).
            for (var op = random.Range(0, 6) - 3; op > 0; op--)
            {
                var k = random.Range(0, Keys.Length);
                switch (random.Range(0, 5))
                {
                    case 0:
                    case 1:
                        world.InputFeed.PressKey(Keys[k]);
                        wentDown[k] |= !isDown[k];
                        isDown[k] = true;
                        break;
                    case 2:
                    case 3:
                        world.InputFeed.ReleaseKey(Keys[k]);
                        wentUp[k] |= isDown[k];
                        isDown[k] = false;
                        break;
                    default:
                        world.InputFeed.ClearEdges();
                        Array.Clear(wentDown);
                        Array.Clear(wentUp);
                        break;
                }
            }

            world.Step(1);
            for (var k = 0; k < Keys.Length; k++)
            {
                Assert.Equal(wentDown[k], world.Input.GetKeyDown(Keys[k]));
                Assert.Equal(wentUp[k], world.Input.GetKeyUp(Keys[k]));
                Assert.Equal(isDown[k] || wentDown[k], world.Input.GetKey(Keys[k]));
            }

            Array.Clear(wentDown);
            Array.Clear(wentUp);
        }
    }
}
