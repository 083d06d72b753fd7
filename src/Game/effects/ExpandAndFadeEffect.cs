using Keldra.Tools;
using TapRally.Engine;
using TapRally.Engine.Rendering;
using TapRally.Engine.Routines;

namespace Keldra.Feedback;

/// <summary>
/// An impact that grows its object from its scale at <see cref="Play"/> to twice that while its
/// material fades out, over one second of game time whatever the frame rate, then destroys the
/// object. The alpha runs from 2 down to 0, unclamped, passing 1 at the half second.
/// </summary>
/// <remarks>Playing it twice runs two routines that fight over the same scale and material.</remarks>
public class ExpandAndFadeEffect : Behaviour
{
    /// <summary>The placement whose local scale grows (set in the scene).</summary>
    internal Transform? _transform;

    /// <summary>The renderer whose own material instance fades (set in the scene).</summary>
    internal MeshRenderer? _rend;

    /// <summary>Starts the effect in the frame segment, tied to no object; its first step runs at once.</summary>
    public void Play() => World.Timing.Run(_Play(), Segment.Frame);

#pragma warning disable IDE1006 // The effect's routine keeps the game's own name.
    private IEnumerator<Wait> _Play()
#pragma warning restore IDE1006
    {
        var effectProgress = 0f;
        var mat = _rend!.Material;
        var startScale = _transform!.LocalScale;
        while (effectProgress < 1f)
        {
            effectProgress = MathX.MoveTowards(effectProgress, 1f, World.Time.DeltaTime);
            _transform.LocalScale = startScale * (1f + effectProgress);
            mat.ToOpacity((1f - effectProgress) * 2f);
            yield return Wait.NextPass;
        }

        GameObject.Destroy();
    }
}
