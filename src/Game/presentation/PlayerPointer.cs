using Keldra.Tools;
using TapRally.Engine;
using TapRally.Engine.Rendering;

/// <summary>
/// Marks the player's car with an arrow while the player waits for the start: the pointer sits at
/// the centre of the car's driving sphere and turns with the camera, so the arrow always faces it.
/// Once the car is controllable the arrow fades out at <see cref="fadeSpeed"/> and the pointer's
/// object destroys itself; there is no way back.
/// </summary>
/// <remarks>
/// Both routines run in the frame segment, untied: nothing else may destroy the pointer while they
/// run. With a <see cref="fadeSpeed"/> of 0 the arrow never fades and stays where the car was.
/// </remarks>
public class PlayerPointer : Behaviour
{
    /// <summary>The arrow picture whose alpha is faded.</summary>
    public SpriteRenderer? arrow;

    /// <summary>Alpha lost per second while fading.</summary>
    public float fadeSpeed;

    private SteerableVehicle? _player;
    private Transform? _cam;

    protected override void Start()
    {
        _player = World.FindWithTag("Player")!.GetComponentInChildren<SteerableVehicle>()!;
        _cam = World.FindWithTag(Camera.MainCameraTag)!.Transform;
        PointAtPlayer();
    }

    private void PointAtPlayer() =>
        Util.UpdateWhileTrue(() => !_player!.controllable, FollowPlayer, HideArrowAndDisable);

    private void FollowPlayer()
    {
        Transform.Position = _player!.sphere.Position;
        Transform.Rotation = _cam!.Rotation;
    }

    private void HideArrowAndDisable() =>
        Util.UpdateWhileTrue(() => arrow!.Color.A > 0f, Fade, () => World.Destroy(GameObject));

    private void Fade() => arrow!.ToOpacity(arrow!.Color.A - (World.Timing.CurrentDeltaTime * fadeSpeed));
}
