using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.Routines;

/// <summary>
/// At the player's completion, throws two confetti emitters over the track, 4 units up and 4.75
/// to the left and right of the player's progress point, both facing it, and keeps them there
/// (following that point at every slow pass) until the scene ends.
/// </summary>
/// <remarks>
/// The progress point is the spline at the player projector's clamped percent taken as a percent
/// of the whole spline; with a clip range other than the whole spline it lies that far from the
/// car's own projected point.
/// </remarks>
public class Confetti : Behaviour
{
    /// <summary>Height of the emitters above the track point, in world units.</summary>
    public const float Height = 4f;

    /// <summary>Distance of each emitter from the track point, across the track, in world units.</summary>
    public const float SideDistance = 4.75f;

    /// <summary>Uniform scale of each created emitter, whatever the template's own.</summary>
    public const float EmitterScale = 2.5f;

    /// <summary>The confetti emitter template.</summary>
    internal Template? _confettiPrefab;

    internal RaceVehicle? _player;

    protected override void Start()
    {
        _player = World.FindWithTag("Player")!.GetComponentInChildren<RaceVehicle>()!;
        _player.LevelCompleted += OnPlayerCompletedLevel;
    }

    private void OnPlayerCompletedLevel() => World.Timing.Run(ThrowConfettiOnPlayer(), Segment.Slow, tiedTo: GameObject);

    private IEnumerator<Wait> ThrowConfettiOnPlayer()
    {
        var template = _confettiPrefab!;
        GameObject[] confettis = [World.Instantiate(template), World.Instantiate(template)];
        foreach (var confetti in confettis)
        {
            confetti.Transform.LocalScale = new Vector3(EmitterScale);
        }

        var projector = _player!.splineProjector!;
        while (true)
        {
            var r = projector.Evaluate(projector.ClampedPercent);
            var side = Vector3.Normalize(new Vector3(r.Forward.Z, 0f, -r.Forward.X));
            var above = r.Position + new Vector3(0f, Height, 0f);
            Place(confettis[0].Transform, above - (side * SideDistance), r.Position);
            Place(confettis[1].Transform, above + (side * SideDistance), r.Position);
            yield return Wait.NextPass;
        }
    }

    private static void Place(Transform emitter, Vector3 position, Vector3 facing)
    {
        emitter.Position = position;
        emitter.LookAt(facing, Vector3.UnitY);
    }
}
