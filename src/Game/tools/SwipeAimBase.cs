using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.Routines;

namespace Keldra.Tools;

/// <summary>
/// Slingshot aiming: a drag gives an aim that points from the pointer back towards where the
/// press began, with a strength that grows with the drag's length. Positions are screen fractions
/// (x of the width, y of the height), so lengths and angles are measured in that unit square.
/// </summary>
/// <remarks>
/// Enabling starts a routine in the frame segment, tied to this object, that records every press
/// position; it ends when the object is deactivated or destroyed, and the next enabling starts
/// another (a component disabled and enabled again on an active object keeps its running one).
/// </remarks>
public abstract class SwipeAimBase : Behaviour
{
    /// <summary>Length factor of the aim display (set in the scene).</summary>
    public float forceDisplayScale;

    /// <summary>Strength per unit of drag length (set in the scene).</summary>
    public float forceMultiple;

    /// <summary>Largest strength (set in the scene).</summary>
    public float maxSwipeScale;

    /// <summary>The pointer at the latest press, as screen fractions; (0, 0) before the first press.</summary>
    public Vector2 swipeStartPos;

    private Func<bool>? _pointerWentDown;

    private RoutineHandle _detecting;

    /// <summary>
    /// The aim as a horizontal vector: screen-up maps to world +z and screen-right to world +x, and
    /// its length is <see cref="SwipeScale"/>.
    /// </summary>
    public Vector3 SwipeForce() => Vector3.Normalize(SwipeAngle().ToVector().ToXZ()) * SwipeScale();

    /// <summary>
    /// While the pointer is held, turns <paramref name="forceDisplay"/> to the aim about the vertical
    /// axis and stretches its local z by the strength × <see cref="forceDisplayScale"/>; otherwise
    /// hides it with a zero scale (its rotation kept).
    /// </summary>
    public void TransformSwipeAimDisplay(Transform forceDisplay)
    {
        if (World.Input.GetMouseButton(0))
        {
            forceDisplay.Rotation = Rotation.Euler(0f, SwipeAngle(), 0f);
            forceDisplay.LocalScale = new Vector3(1f, 1f, SwipeScale() * forceDisplayScale);
        }
        else
        {
            forceDisplay.LocalScale = Vector3.Zero;
        }
    }

    /// <summary>The bearing of the press position seen from the pointer, in degrees clockwise from screen-up: opposite to the drag.</summary>
    protected float SwipeAngle() => Calculate.AngleBetween(SwipeCurrentPos(), swipeStartPos);

    /// <summary>The drag's length times <see cref="forceMultiple"/>, clamped to [0, <see cref="maxSwipeScale"/>].</summary>
    protected float SwipeScale()
    {
        var scale = Vector2.Distance(swipeStartPos, SwipeCurrentPos()) * forceMultiple;

        // Written out rather than Math.Clamp, which throws when a scene sets a negative limit.
        return scale < 0f ? 0f : scale > maxSwipeScale ? maxSwipeScale : scale;
    }

    protected override void OnEnable()
    {
        _pointerWentDown ??= () => World.Input.GetMouseButtonDown(0);
        // Tied to the object, it outlives a disabling of the component alone: one is enough.
        if (!_detecting.IsRunning)
        {
            _detecting = World.Timing.Run(DetectSwipeStart(), Segment.Frame, GameObject);
        }
    }

    private Vector2 SwipeCurrentPos() => World.Input.PointerPosition.ToScreenPercentage();

    /// <summary>Records the pointer at every press, in the pass that sees the press.</summary>
    private IEnumerator<Wait> DetectSwipeStart()
    {
        while (true)
        {
            yield return Wait.Until(_pointerWentDown!);
            swipeStartPos = SwipeCurrentPos();
            yield return Wait.NextPass;
        }
    }
}
