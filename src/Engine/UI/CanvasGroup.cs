namespace TapRally.Engine.UI;

/// <summary>
/// Fades and gates a whole part of the interface: the opacity of every graphic at or under its
/// object is multiplied by the <see cref="Alpha"/> of each enabled group above it, up to and
/// including the first group that ignores its parents.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    /// <summary>Opacity from 0 to 1 (clamped).</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether controls under it accept input (read by controls; pointer events are gated by <see cref="BlocksRaycasts"/>).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether graphics under it can be hit by the pointer.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Stops the groups above from applying to this part.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The product of the alphas of the groups that apply at <paramref name="transform"/>.</summary>
    public static float GetEffectiveAlpha(Transform transform)
    {
        var alpha = 1f;
        for (var t = transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            var stop = false;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { Enabled: true, IsDestroyed: false } group)
                {
                    alpha *= group._alpha;
                    stop |= group.IgnoreParentGroups;
                }
            }

            if (stop)
            {
                break;
            }
        }

        return alpha;
    }

    /// <summary>False when a group that applies at <paramref name="transform"/> does not block raycasts.</summary>
    public static bool AllowsRaycasts(Transform transform) => AllApply(transform, interaction: false);

    /// <summary>False when a group that applies at <paramref name="transform"/> is not interactable.</summary>
    public static bool AllowsInteraction(Transform transform) => AllApply(transform, interaction: true);

    /// <summary>Whether every group that applies lets the pointer through (or, with <paramref name="interaction"/>, is interactable).</summary>
    private static bool AllApply(Transform transform, bool interaction)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            var stop = false;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { Enabled: true, IsDestroyed: false } group)
                {
                    if (!(interaction ? group.Interactable : group.BlocksRaycasts))
                    {
                        return false;
                    }

                    stop |= group.IgnoreParentGroups;
                }
            }

            if (stop)
            {
                break;
            }
        }

        return true;
    }
}
