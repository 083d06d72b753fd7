using System.Numerics;
using Keldra.Effects;
using TapRally.Engine;

/// <summary>
/// The parachute's look as it opens: each time its object is shown, the canopy starts small and
/// grows to full size within <see cref="OpenSeconds"/>, so a parachute that closes again at once
/// (a car that merely reached the grass) barely shows.
/// </summary>
public class ParachuteCanopy : Behaviour
{
    /// <summary>Seconds from shown to fully open.</summary>
    public const float OpenSeconds = 0.35f;

    /// <summary>Share of the full size the canopy starts from.</summary>
    public const float StartScale = 0.1f;

    private float _open;

    protected override void OnEnable()
    {
        _open = 0f;
        Transform.LocalScale = new Vector3(StartScale);
    }

    protected override void Update()
    {
        if (_open >= 1f)
        {
            return;
        }

        _open = MathF.Min(1f, _open + (World.Time.DeltaTime / OpenSeconds));
        Transform.LocalScale = new Vector3(Easing.Quad.EaseOut(_open, StartScale, 1f - StartScale, 1f));
    }
}
