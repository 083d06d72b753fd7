using System.Numerics;
using TapRally.Engine.UI;
using TapRally.Game.Content;
using TapRally.Game.Tests.Support;

namespace TapRally.Game.Tests.Race;

/// <summary>A person's race: a tap off the steering wheel starts the countdown, and one after the finish goes on to the next level.</summary>
public sealed class TapToRaceTests
{
    /// <summary>High on the screen, far from the wheel at the bottom.</summary>
    private static readonly Vector2 OffTheWheel = new(270f, 800f);

    [Fact]
    public void The_countdown_waits_for_a_tap_that_misses_the_wheel()
    {
        var race = new RaceWorld(seed: 4, mode: RaceDriverMode.Taps);
        race.Run(3.0);
        var player = race.Level!._allVehicles[^1];
        var hint = Hint(race);

        Assert.True(race.Driver.IsWaitingToStart);
        Assert.True(hint.GameObject.ActiveSelf);
        Assert.Equal(RaceDriver.StartHint, hint.Content);

        // Pressing the wheel only grabs the wheel.
        race.Tap(WheelCentre(race));
        race.Run(3.0);
        Assert.True(race.Driver.IsWaitingToStart);
        Assert.False(player.controllable);

        race.Tap(OffTheWheel);
        race.Run(2 * RaceWorld.Frame);
        Assert.False(race.Driver.IsWaitingToStart);
        Assert.False(hint.GameObject.ActiveSelf);

        // The whole count passes before the car may go, and the autopilot stays off the wheel.
        race.Run((3 * RaceScene.CountDelay) - 0.1);
        Assert.False(player.controllable);
        race.Run(0.2);
        Assert.True(player.controllable);
        Assert.False(race.World.EventSystem.IsPointerPressed);
    }

    [Fact]
    public void After_the_finish_a_tap_off_the_wheel_loads_the_next_level()
    {
        var race = new RaceWorld(seed: 4, mode: RaceDriverMode.Taps);
        race.Run(0.5);
        race.Tap(OffTheWheel);

        // A virtual player steers (the driver's autopilot is off in this mode).
        var hands = new RaceAutopilot(race.World);
        RaceResult? result = null;
        race.Driver.RaceFinished += r => result = r;
        Assert.True(race.RunUntil(() => { hands.BeforeFrame(); return result is not null; }, 120.0), "the player finishes");
        Assert.Equal(1, race.Settings.GetInt(LevelManager.CurrentLevelKey));
        var loads = race.World.Scenes.LoadCount;

        // The offer to go on comes after the pause, and nothing loads until the player taps.
        race.Run(race.Driver.PauseAfterFinishSeconds - 0.1);
        Assert.False(race.Driver.IsWaitingToContinue);
        Assert.False(Hint(race).GameObject.ActiveSelf);
        race.Run(5.0);
        Assert.True(race.Driver.IsWaitingToContinue);
        Assert.Equal(RaceDriver.ContinueHint, Hint(race).Content);
        Assert.True(Hint(race).GameObject.ActiveSelf);

        race.Tap(WheelCentre(race));
        race.Run(1.0);
        Assert.Equal(loads, race.World.Scenes.LoadCount);

        race.Tap(OffTheWheel);
        race.Run(0.5);
        Assert.Equal(loads + 1, race.World.Scenes.LoadCount);
        Assert.Equal(1, race.Settings.GetInt(LevelManager.CurrentLevelKey));

        // The next level waits for its own start tap.
        Assert.True(race.Driver.IsWaitingToStart);
        Assert.Equal(RaceDriver.StartHint, Hint(race).Content);
        Assert.Equal(1, race.Driver.RacesFinished);
    }

    private static Text Hint(RaceWorld race) =>
        race.World.FindObjectsOfType<Text>(includeInactive: true).Single(t => t.GameObject.Tag == RaceDriver.HintTag);

    private static Vector2 WheelCentre(RaceWorld race) => race.Level!._steeringWheelImage!.RectTransform.GetScreenRect().Center;
}
