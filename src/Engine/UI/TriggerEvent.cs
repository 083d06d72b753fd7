namespace TapRally.Engine.UI;

/// <summary>
/// The ordered callbacks of one event-trigger entry. Callbacks run in the order they were added;
/// adding or removing during a call takes effect from the next event.
/// </summary>
public sealed class TriggerEvent
{
    private Action<PointerEventData>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<PointerEventData> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    /// <summary>Removes the last-added occurrence of <paramref name="listener"/>, if any.</summary>
    public void RemoveListener(Action<PointerEventData> listener)
    {
        var index = Array.LastIndexOf(_listeners, listener);
        if (index < 0)
        {
            return;
        }

        var copy = new Action<PointerEventData>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, copy, 0, index);
        Array.Copy(_listeners, index + 1, copy, index, copy.Length - index);
        _listeners = copy;
    }

    public void RemoveAllListeners() => _listeners = [];

    /// <summary>Calls every callback with <paramref name="data"/>; allocates nothing.</summary>
    public void Invoke(PointerEventData data)
    {
        // The array is replaced, never changed, on add and remove: iterate a stable snapshot.
        var listeners = _listeners;
        for (var i = 0; i < listeners.Length; i++)
        {
            listeners[i](data);
        }
    }
}
