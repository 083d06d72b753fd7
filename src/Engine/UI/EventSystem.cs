using System.Numerics;

namespace TapRally.Engine.UI;

/// <summary>
/// Turns the primary pointer into interface events, once per frame right after the input
/// snapshot, so every fixed step and update of the frame sees them (whatever the order in which
/// components were made). It belongs to the world rather than to the scene: every world has one,
/// and a scene reload cannot lose it.
/// </summary>
/// <remarks>
/// A press raycasts the screen-space canvases for the topmost graphic under the pointer
/// (canvases by sorting order, then hierarchy draw order, later on top) and sends pointer-down to
/// the nearest <see cref="EventTrigger"/> at or above it. That trigger keeps the pointer until
/// release, even when the pointer leaves it: once the pointer has moved at least
/// <see cref="DragThresholdPixels"/> from where it went down it gets begin-drag, then drag in
/// every frame in which the pointer moves (the first in the frame the drag begins), and at
/// release pointer-up, then a click if it had not dragged and is released over the same trigger,
/// then end-drag if a drag had begun. Events go to one reused <see cref="PointerEventData"/>;
/// a frame allocates nothing.
/// </remarks>
public sealed class EventSystem
{
    /// <summary>The short screen side at which <see cref="DragThresholdAtReference"/> applies unscaled.</summary>
    public const float ReferenceShortSidePixels = 540f;

    private readonly World _world;
    private readonly PointerEventData _data = new();
    private readonly List<Canvas> _canvases = new(8);
    private readonly List<Graphic> _graphics = new(64);
    private EventTrigger? _target;
    private bool _pressed;
    private bool _dragging;
    private Vector2 _lastPosition;

    internal EventSystem(World world)
    {
        _world = world;
    }

    /// <summary>Off, the pointer makes no events; a press in progress is released at once.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Drag threshold in pixels on a screen whose short side is <see cref="ReferenceShortSidePixels"/>; it scales with the screen.</summary>
    public float DragThresholdAtReference { get; set; } = 10f;

    /// <summary>
    /// How far in pixels the pointer must move from where it went down before a drag begins:
    /// about the same physical distance on any phone, since it scales with the screen's short side.
    /// </summary>
    public float DragThresholdPixels
    {
        get
        {
            var screen = _world.Screen;
            var shortSide = Math.Max(1, Math.Min(screen.Width, screen.Height));
            return DragThresholdAtReference * shortSide / ReferenceShortSidePixels;
        }
    }

    /// <summary>The reused event data, as the last event left it.</summary>
    public PointerEventData PointerData => _data;

    /// <summary>A press is in progress.</summary>
    public bool IsPointerPressed => _pressed;

    /// <summary>
    /// The topmost graphic under a screen point (pixels, origin bottom left) that can take the
    /// pointer: on an enabled screen-space canvas, a raycast target, active and enabled, not shut
    /// off by a canvas group. Null when the point hits none.
    /// </summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        _canvases.Clear();
        Canvas.GetRootCanvasesInDrawOrder(_world, _canvases, CanvasRenderMode.ScreenSpaceOverlay);
        for (var c = _canvases.Count - 1; c >= 0; c--)
        {
            _graphics.Clear();
            _canvases[c].CollectGraphics(_graphics);
            for (var g = _graphics.Count - 1; g >= 0; g--)
            {
                var graphic = _graphics[g];
                if (graphic.RaycastTarget
                    && CanvasGroup.AllowsRaycasts(graphic.Transform)
                    && graphic.RectTransform.ContainsScreenPoint(screenPoint))
                {
                    return graphic;
                }
            }
        }

        return null;
    }

    /// <summary>Called by the world each frame after the input snapshot.</summary>
    internal void Process()
    {
        var input = _world.Input;
        var position = input.PointerPosition;
        if (!Enabled)
        {
            if (_pressed)
            {
                Release(position);
            }

            return;
        }

        if (input.PointerDown)
        {
            // NOTE: both edges in one frame mean release-then-press when a press was in
            // progress (the new press is still held), and a quick tap otherwise.
            var wasPressed = _pressed;
            if (wasPressed)
            {
                Release(position);
            }

            Press(position);
            if (input.PointerUp && !wasPressed)
            {
                Release(position);
            }

            return;
        }

        if (!_pressed)
        {
            return;
        }

        if (input.PointerUp || !input.PointerHeld)
        {
            Release(position);
        }
        else
        {
            Move(position);
        }
    }

    private void Press(Vector2 position)
    {
        _pressed = true;
        _dragging = false;
        _lastPosition = position;
        _data.PointerId = 0;
        _data.Position = position;
        _data.PressPosition = position;
        _data.Delta = Vector2.Zero;
        _data.Dragging = false;
        var hit = Raycast(position);
        _data.CurrentRaycastObject = hit?.GameObject;
        _target = hit is null ? null : FindTrigger(hit.GameObject);
        _data.PointerPress = _target?.GameObject;
        Send(EventTriggerType.PointerDown);
    }

    private void Move(Vector2 position)
    {
        var delta = position - _lastPosition;
        _lastPosition = position;
        _data.Position = position;
        _data.Delta = delta;
        if (delta == Vector2.Zero || _target is null)
        {
            return;
        }

        if (!_dragging)
        {
            var threshold = DragThresholdPixels;
            if (Vector2.DistanceSquared(position, _data.PressPosition) < threshold * threshold)
            {
                return;
            }

            _dragging = true;
            _data.Dragging = true;
            Send(EventTriggerType.BeginDrag);
        }

        Send(EventTriggerType.Drag);
    }

    private void Release(Vector2 position)
    {
        _data.Delta = position - _lastPosition;
        _data.Position = position;
        _lastPosition = position;
        Send(EventTriggerType.PointerUp);
        if (!_dragging && _target is not null)
        {
            var hit = Raycast(position);
            _data.CurrentRaycastObject = hit?.GameObject;
            if (hit is not null && FindTrigger(hit.GameObject) == _target)
            {
                Send(EventTriggerType.PointerClick);
            }
        }

        if (_dragging)
        {
            Send(EventTriggerType.EndDrag);
        }

        _pressed = false;
        _dragging = false;
        _data.Dragging = false;
        _data.PointerPress = null;
        _target = null;
    }

    private void Send(EventTriggerType type)
    {
        var target = _target;
        if (target is null || !target.IsActiveAndEnabled)
        {
            return;
        }

        _data.ResetUsed();
        target.Dispatch(type, _data);
    }

    /// <summary>The nearest active, enabled trigger at or above <paramref name="gameObject"/>.</summary>
    private static EventTrigger? FindTrigger(GameObject gameObject)
    {
        for (var t = gameObject.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is EventTrigger trigger && trigger.IsActiveAndEnabled)
                {
                    return trigger;
                }
            }
        }

        return null;
    }
}
