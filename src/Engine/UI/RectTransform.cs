using System.Numerics;

namespace TapRally.Engine.UI;

/// <summary>
/// The placement of a user-interface element: a rectangle laid out inside its parent's rectangle
/// by anchors and pivot. A top-level element's parent rectangle is the screen, so on a
/// screen-space canvas world positions are screen pixels with the origin at the bottom left.
/// Rotation, scale and parenting work as on any transform.
/// </summary>
/// <remarks>
/// Layout is eager: changing anchors, pivot or size, reparenting, or a change of the screen's
/// size places the element and its descendants again at once, so positions read at any time are
/// current. The anchored position is kept through such changes (the local position follows);
/// setting the local position directly moves the anchored position with it. An element under a
/// plain (non-interface) object, or the root of a world-space canvas, is not laid out: its local
/// position is free and its size is its <see cref="SizeDelta"/>.
/// </remarks>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);

    // From the last layout: the anchor reference point in the parent's space (the anchored
    // position is measured from it) and this rectangle's size.
    private Vector2 _anchorReference;
    private Vector2 _size;

    /// <summary>Lower-left anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => SetLayoutValue(ref _anchorMin, value);
    }

    /// <summary>Upper-right anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => SetLayoutValue(ref _anchorMax, value);
    }

    /// <summary>The point of the rectangle that sits at its position, as a fraction of its size.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => SetLayoutValue(ref _pivot, value);
    }

    /// <summary>Size in pixels beyond the distance between the anchors.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => SetLayoutValue(ref _sizeDelta, value);
    }

    /// <summary>The pivot's offset in pixels from the anchor reference point (the anchors' point at the pivot's fractions).</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var local = LocalPosition;
            return new Vector2(local.X - _anchorReference.X, local.Y - _anchorReference.Y);
        }

        set => LocalPosition = new Vector3(_anchorReference + value, LocalPosition.Z);
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var change = value - OffsetMin;
            SizeDelta -= change;
            AnchoredPosition += change * (Vector2.One - _pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var change = value - OffsetMax;
            SizeDelta += change;
            AnchoredPosition += change * _pivot;
        }
    }

    /// <summary>The rectangle in its own space: the pivot at the origin.</summary>
    public Rect Rect => new(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);

    /// <summary>The rectangle's size in its own units (before its own scale).</summary>
    public Vector2 Size => _size;

    /// <summary>Sets the anchors, pivot, size and anchored position at once (one layout pass).</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        var z = LocalPosition.Z;
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _sizeDelta = sizeDelta;
        Relayout(keepLocalPosition: true);
        LocalPosition = new Vector3(_anchorReference + anchoredPosition, z);
    }

    /// <summary>
    /// Writes the four corners in world space (screen pixels on a screen-space canvas), in the
    /// order lower left, upper left, upper right, lower right.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("four corners are written", nameof(corners));
        }

        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0f), m);
    }

    /// <summary>The axis-aligned bounds of the world corners in x and y: screen pixels on a screen-space canvas.</summary>
    public Rect GetScreenRect()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        var min = new Vector2(MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)));
        var max = new Vector2(MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X)), MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y)));
        return Rect.FromMinMax(min, max);
    }

    /// <summary>
    /// True when the screen point (pixels, origin bottom left) falls on the rectangle, seen along
    /// the screen's depth axis; rotation and scale count, and a rectangle scaled to nothing or
    /// turned edge-on is never hit.
    /// </summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        if (!Matrix4x4.Invert(LocalToWorld, out var toLocal))
        {
            return false;
        }

        var origin = Vector3.Transform(new Vector3(screenPoint, 0f), toLocal);
        var direction = Vector3.TransformNormal(Vector3.UnitZ, toLocal);
        if (MathF.Abs(direction.Z) < 1e-9f)
        {
            return false;
        }

        var hit = origin - (direction * (origin.Z / direction.Z));
        return Rect.Contains(new Vector2(hit.X, hit.Y));
    }

    /// <summary>
    /// Places this element in its parent's rectangle from its layout values, then its
    /// descendants. Keeps the anchored position, or with <paramref name="keepLocalPosition"/> the
    /// local position (after a reparenting that keeps the world placement).
    /// </summary>
    internal void Relayout(bool keepLocalPosition = false)
    {
        var anchored = AnchoredPosition;
        if (DrivingCanvas() is { } canvas)
        {
            // A top-level screen-space canvas covers the screen; its scale turns its own units
            // into pixels, so everything under it still sits at screen pixels.
            var screen = World.Screen;
            var width = Math.Max(1, screen.Width);
            var height = Math.Max(1, screen.Height);
            var scale = canvas.ComputeScaleFactor(width, height);
            _anchorMin = Vector2.Zero;
            _anchorMax = Vector2.Zero;
            _pivot = new Vector2(0.5f, 0.5f);
            _size = new Vector2(width / scale, height / scale);
            _sizeDelta = _size;
            _anchorReference = Vector2.Zero;
            SetIfChanged(new Vector3(width * 0.5f, height * 0.5f, 0f), Quaternion.Identity, new Vector3(scale, scale, scale));
        }
        else
        {
            ParentRect(out var parentMin, out var parentSize);
            var anchorMin = parentMin + (_anchorMin * parentSize);
            var anchorMax = parentMin + (_anchorMax * parentSize);
            _size = anchorMax - anchorMin + _sizeDelta;
            _anchorReference = anchorMin + ((anchorMax - anchorMin) * _pivot);
            if (!keepLocalPosition)
            {
                var local = LocalPosition;
                var placed = new Vector3(_anchorReference + anchored, local.Z);
                if (placed != local)
                {
                    LocalPosition = placed;
                }
            }
        }

        var children = Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
            {
                child.Relayout();
            }
        }
    }

    private protected override void OnParentSet(bool worldPositionStays) => Relayout(keepLocalPosition: worldPositionStays);

    private void SetLayoutValue(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }

        field = value;
        Relayout();
    }

    private void SetIfChanged(Vector3 localPosition, Quaternion localRotation, Vector3 localScale)
    {
        if (LocalPosition != localPosition)
        {
            LocalPosition = localPosition;
        }

        if (LocalRotation != localRotation)
        {
            LocalRotation = localRotation;
        }

        if (LocalScale != localScale)
        {
            LocalScale = localScale;
        }
    }

    /// <summary>The top-level screen-space canvas on this object, which sizes it to the screen.</summary>
    private Canvas? DrivingCanvas()
    {
        if (Parent is not null)
        {
            return null;
        }

        var canvas = GameObject.GetComponent<Canvas>();
        return canvas is { RenderMode: CanvasRenderMode.ScreenSpaceOverlay } ? canvas : null;
    }

    private void ParentRect(out Vector2 min, out Vector2 size)
    {
        if (Parent is RectTransform parent)
        {
            var r = parent.Rect;
            min = r.Min;
            size = r.Size;
            return;
        }

        if (Parent is null && GameObject.GetComponent<Canvas>() is not { RenderMode: CanvasRenderMode.WorldSpace })
        {
            var screen = World.Screen;
            min = Vector2.Zero;
            size = new Vector2(screen.Width, screen.Height);
            return;
        }

        // Free: under a plain object, or the root of a world-space canvas.
        min = Vector2.Zero;
        size = Vector2.Zero;
    }
}
