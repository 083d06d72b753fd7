using TapRally.Engine;
using TapRally.Engine.Physics;
using TapRally.Engine.Platform;

/// <summary>
/// Haptic pulses for the player: a medium impact when the car's ball runs into anything not
/// tagged "Texture" (the road and the ground are; other cars, cones and barrels are not), once per
/// new contact, and a success pulse when the player completes the level. It sits on the ball.
/// </summary>
public class HapticFeedback : Behaviour
{
    /// <summary>The tag of surfaces a car drives on, which give no pulse.</summary>
    public const string TextureTag = "Texture";

    /// <summary>The car whose completion gives the success pulse.</summary>
    internal RaceVehicle? _player;

    protected override void Start() => _player!.LevelCompleted += () => World.Haptics.Pulse(HapticType.Success);

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Tag != TextureTag)
        {
            World.Haptics.Pulse(HapticType.MediumImpact);
        }
    }
}
