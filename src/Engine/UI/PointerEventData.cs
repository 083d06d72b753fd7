using System.Numerics;

namespace TapRally.Engine.UI;

/// <summary>
/// What an event trigger's callback is told about the pointer. The event system keeps one and
/// reuses it for every event, so keep values, not the object. Positions are in screen pixels,
/// origin bottom left.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The primary pointer is 0.</summary>
    public int PointerId { get; internal set; }

    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>How far it moved since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where it went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>A drag has begun and not yet ended.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>The object whose trigger got the pointer-down (null when the press hit no trigger).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The graphic's object hit by the last raycast (at the press, or at the release).</summary>
    public GameObject? CurrentRaycastObject { get; internal set; }

    /// <summary>A callback has marked this event as handled; cleared before each event.</summary>
    public bool Used { get; private set; }

    /// <summary>Marks the event as handled.</summary>
    public void Use() => Used = true;

    internal void ResetUsed() => Used = false;
}
