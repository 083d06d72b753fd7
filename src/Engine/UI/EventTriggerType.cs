namespace TapRally.Engine.UI;

/// <summary>The pointer events an <see cref="EventTrigger"/> can answer.</summary>
public enum EventTriggerType
{
    /// <summary>The pointer went down on the object.</summary>
    PointerDown,

    /// <summary>The pointer that went down on the object was released (wherever it is now).</summary>
    PointerUp,

    /// <summary>Released over the object it went down on, without having dragged: a tap.</summary>
    PointerClick,

    /// <summary>The pressed pointer first moved past the drag threshold.</summary>
    BeginDrag,

    /// <summary>The dragging pointer moved (also in the frame the drag began).</summary>
    Drag,

    /// <summary>The dragging pointer was released.</summary>
    EndDrag,
}
