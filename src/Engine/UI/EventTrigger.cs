namespace TapRally.Engine.UI;

/// <summary>
/// Receives the pointer events the <see cref="EventSystem"/> sends to its object: the pointer hit
/// a graphic at or under this object (the nearest trigger above the graphic wins). Each event
/// runs the callbacks of every entry of its type, entries in list order.
/// </summary>
public sealed class EventTrigger : Behaviour
{
    /// <summary>The entries; game code appends to it.</summary>
    public List<Entry> Triggers { get; } = [];

    /// <summary>Runs the entries of <paramref name="type"/> with <paramref name="data"/>.</summary>
    internal void Dispatch(EventTriggerType type, PointerEventData data)
    {
        var entries = Triggers;
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (entry.EventId == type)
            {
                entry.Callback.Invoke(data);
            }
        }
    }

    /// <summary>One event type and its callbacks.</summary>
    public sealed class Entry
    {
        public EventTriggerType EventId { get; set; }

        public TriggerEvent Callback { get; } = new();
    }
}
