using System.Numerics;
using Keldra.Tools;
using TapRally.Engine;
using TapRally.Engine.Rendering;
using TapRally.Engine.Routines;

namespace Keldra.Feedback;

/// <summary>Impact routines for reusable effect objects.</summary>
public static class Feedback
{
    /// <summary>
    /// Builds (does not start) a routine that grows <paramref name="impactEffect"/> from nothing to
    /// <paramref name="maxScale"/> while its mesh renderer's own material fades from half opacity to
    /// none, over one second of game time, then deactivates it for reuse. The caller activates the
    /// object and starts the routine; the object is left at <paramref name="maxScale"/> and alpha 0.
    /// </summary>
    public static IEnumerator<Wait> ExpandAndFadeEffect(GameObject impactEffect, Vector3 maxScale)
    {
        var effectProgress = 0f;
        var mat = impactEffect.GetComponent<MeshRenderer>()!.Material;
        var time = impactEffect.World.Time;
        var transform = impactEffect.Transform;
        while (effectProgress < 1f)
        {
            effectProgress = MathX.MoveTowards(effectProgress, 1f, time.DeltaTime);
            transform.LocalScale = maxScale * effectProgress;
            mat.ToOpacity((1f - effectProgress) * 0.5f);
            yield return Wait.NextPass;
        }

        impactEffect.SetActive(false);
    }
}
