namespace TapRally.Engine.UI;

/// <summary>
/// Base of the drawn interface elements (images, texts). A graphic fills its object's
/// rectangle, tinted by <see cref="Color"/> (alpha unclamped), faded further by the canvas groups
/// above it, and can be hit by the pointer when it is a <see cref="RaycastTarget"/>.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>The pointer can hit this graphic (and the event triggers above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' needs an interface object (World.CreateUiObject)");

    /// <summary>The nearest canvas at or above this graphic, if any; graphics are drawn only under one.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>The colour to draw with: <see cref="Color"/> with its alpha times the canvas groups' alpha.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color;
            return c.WithAlpha(c.A * CanvasGroup.GetEffectiveAlpha(Transform));
        }
    }

    /// <summary>Can be hit by the pointer now: a raycast target, active and enabled, not shut off by a canvas group.</summary>
    public bool IsRaycastable => RaycastTarget && IsActiveAndEnabled && CanvasGroup.AllowsRaycasts(Transform);

    protected internal override void Awake() => _ = RectTransform;
}
