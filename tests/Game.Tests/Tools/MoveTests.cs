using Keldra.Effects;
using TapRally.Engine;

namespace TapRally.Game.Tests.Tools;

public class MoveTests
{
    [Theory]
    [InlineData(0, 0f, 10, 1f, 0.25f, 2.5f)] // 10 units a second, a quarter of a second
    [InlineData(10, 10f, 0, 1f, 0.25f, 7.5f)] // downward
    [InlineData(0, 9f, 10, 1f, 0.25f, 10f)] // the last step lands on the target
    [InlineData(0, 12f, 10, 1f, 0.25f, 10f)] // from beyond the target, within a step
    [InlineData(0, 14f, 10, 1f, 0.25f, 11.5f)] // from beyond the target, one step back
    [InlineData(3, 3f, 3, 2f, 0.25f, 3f)] // equal ends: no movement
    [InlineData(3, 1f, 3, 2f, 0.25f, 1f)] // equal ends: the speed is zero
    [InlineData(0, 0f, 10, 0f, 0.25f, 10f)] // no duration: at once
    [InlineData(0, 0f, 10, 0f, 0f, 10f)] // no duration in a paused frame: still at once, not NaN
    [InlineData(3, 1f, 3, 0f, 0.25f, 3f)] // no duration, equal ends: at once, not NaN
    public void MoveTowardsByTime_moves_at_the_speed_of_the_whole_distance(int start, float current, int target, float duration, float frame, float expected)
    {
        var world = new World();
        if (frame == 0f)
        {
            world.Time.TimeScale = 0f;
        }

        world.Step(0.25);
        using var ambient = world.MakeCurrent();
        Assert.Equal(frame, world.Time.DeltaTime);

        Assert.Equal(expected, Move.MoveTowardsByTime(start, current, target, duration));
    }

    [Fact]
    public void MoveTowardsByTime_called_each_frame_arrives_on_time_and_stays()
    {
        var world = new World();
        var value = 0f;
        var arrivedAt = -1;
        for (var frame = 1; frame <= 40; frame++)
        {
            world.Step(1.0 / 16.0);
            using var ambient = world.MakeCurrent();
            value = Move.MoveTowardsByTime(0, value, 5, 2f);
            if (value == 5f && arrivedAt < 0)
            {
                arrivedAt = frame;
            }
        }

        Assert.Equal(32, arrivedAt);
        Assert.Equal(5f, value);
    }
}
