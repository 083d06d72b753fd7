using TapRally.Engine.Audio;
using TapRally.Engine.UI;

namespace TapRally.Engine;

public sealed partial class World
{
    private EventSystem? _eventSystem;

    /// <summary>Turns the primary pointer into interface events each frame, right after the input snapshot.</summary>
    public EventSystem EventSystem => _eventSystem ??= new EventSystem(this);

    /// <summary>Play requests of the audio sources, for the host's sound layer.</summary>
    public AudioQueue Audio { get; } = new();

    private void OnScreenChanged()
    {
        // Screen-space layouts hang off the screen rectangle: lay every top-level one out again.
        for (var i = 0; i < _objects.Count; i++)
        {
            if (_objects[i] is { IsDestroyed: false, Transform: RectTransform { Parent: null } rect })
            {
                rect.Relayout();
            }
        }
    }
}
