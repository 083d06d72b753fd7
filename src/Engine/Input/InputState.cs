using System.Numerics;

namespace TapRally.Engine;

/// <summary>Where a touch is in its life during this frame.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen; the position is in pixels with the origin at the bottom left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>
/// The input snapshot of one frame: the primary pointer (first touch or left mouse button), its
/// position in pixels with the origin at the bottom left, touches and keys. The host fills an
/// <see cref="InputFeed"/> between frames; the world latches it at the start of each frame.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    private readonly List<Touch> _touches = [];

    private static int KeyCount => (int)KeyCode.F12 + 1;

    /// <summary>The primary pointer went down this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The primary pointer is held (also in the frame it went down).</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The primary pointer went up this frame.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>Primary pointer position in pixels, origin bottom left.</summary>
    public Vector2 PointerPosition { get; private set; }

    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index) => _touches[index];

    public bool GetKey(KeyCode key) => key != KeyCode.None && _held[(int)key];

    public bool GetKeyDown(KeyCode key) => key != KeyCode.None && _down[(int)key];

    public bool GetKeyUp(KeyCode key) => key != KeyCode.None && _up[(int)key];

    public bool GetKey(string name) => GetKey(KeyNames.FromName(name));

    public bool GetKeyDown(string name) => GetKeyDown(KeyNames.FromName(name));

    public bool GetKeyUp(string name) => GetKeyUp(KeyNames.FromName(name));

    /// <summary>Mouse-style access to the primary pointer: button 0 only.</summary>
    public bool GetMouseButton(int button) => button == 0 && PointerHeld;

    public bool GetMouseButtonDown(int button) => button == 0 && PointerDown;

    public bool GetMouseButtonUp(int button) => button == 0 && PointerUp;

    /// <summary>Takes the feed's events since the last frame into this snapshot.</summary>
    internal void Latch(InputFeed feed)
    {
        PointerDown = feed.PointerWentDown;
        PointerUp = feed.PointerWentUp;
        PointerHeld = feed.PointerIsDown || feed.PointerWentDown;
        PointerPosition = feed.PointerPosition;
        for (var i = 0; i < KeyCount; i++)
        {
            _down[i] = feed.KeyWentDown[i];
            _up[i] = feed.KeyWentUp[i];
            _held[i] = feed.KeyIsDown[i] || feed.KeyWentDown[i];
        }

        _touches.Clear();
        _touches.AddRange(feed.Touches);
        feed.ClearEdges();
    }
}
