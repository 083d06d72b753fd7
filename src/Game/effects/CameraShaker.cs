using System.Numerics;
using Keldra.Tools;
using TapRally.Engine;
using TapRally.Engine.Routines;

namespace Keldra.Feedback;

/// <summary>
/// Jolts its object (a camera) between corners of a cube of half-side <see cref="shakeRadius"/>
/// round the local position it had when the shake began, <see cref="shakeCount"/> − 1 times for
/// <see cref="shakeDuration"/> seconds each, never the same corner twice in a row, then puts it back.
/// </summary>
/// <remarks>
/// The shake runs in the frame segment, tied to this object: it stops where it is when the object
/// is deactivated or destroyed. A shake started during another takes over from it about the same
/// rest position, so however the shakes overlap the camera ends where it was before the first.
/// </remarks>
public class CameraShaker : Behaviour
{
    /// <summary>Seconds each displaced position is held.</summary>
    public float shakeDuration = 0.05f;

    /// <summary>One more than the number of displaced positions.</summary>
    public int shakeCount = 4;

    /// <summary>Half the side of the cube whose corners are the displacements.</summary>
    public float shakeRadius = 0.4f;

    /// <summary>The running shake, if any.</summary>
    private RoutineHandle _shake;

    /// <summary>The local position the running shake jolts about and puts the camera back to.</summary>
    private Vector3 _startPos;

    /// <summary>Starts a shake; its first displacement is made at once.</summary>
    protected void ShakeCamera()
    {
        // The corners are drawn from the world's random numbers, also when called between frames.
        using var ambient = World.MakeCurrent();

        // A shake that took the displaced position of a running one for its rest would leave the
        // camera there for good: the new shake ends the running one and keeps its rest position.
        if (!World.Timing.Kill(_shake))
        {
            _startPos = Transform.LocalPosition;
        }

        _shake = World.Timing.Run(_ShakeCamera(_startPos), Segment.Frame, GameObject);
    }

#pragma warning disable IDE1006 // The shake's routine keeps the game's own name.
    private IEnumerator<Wait> _ShakeCamera(Vector3 startPos)
#pragma warning restore IDE1006
    {
        for (var i = 0; i < shakeCount - 1; i++)
        {
            Transform.LocalPosition = startPos + Displacement(startPos);
            yield return Wait.ForSeconds(shakeDuration);
        }

        Transform.LocalPosition = startPos;
    }

    /// <summary>A corner of the cube other than the current displacement, drawn again until it differs.</summary>
    private Vector3 Displacement(Vector3 startPos)
    {
        var current = Transform.LocalPosition - startPos;

        // When even the corner farthest from the current displacement counts as equal to it (a
        // radius of 0 or next to it), every corner does: the first draw is taken instead of
        // drawing for ever. Otherwise at least one corner in eight differs.
        var r = MathF.Abs(shakeRadius);
        var farthest = new Vector3(current.X >= 0f ? -r : r, current.Y >= 0f ? -r : r, current.Z >= 0f ? -r : r);
        var canDiffer = !MathX.Approximately(farthest, current);
        while (true)
        {
            var candidate = new Vector3(shakeRadius * RandomVal.Sign, shakeRadius * RandomVal.Sign, shakeRadius * RandomVal.Sign);
            if (!canDiffer || !MathX.Approximately(candidate, current))
            {
                return candidate;
            }
        }
    }
}
