using System.Numerics;
using Raylib_cs;
using TapRally.Engine;

namespace TapRally.Desktop.Input;

/// <summary>
/// Fills the world's <see cref="InputFeed"/> from raylib. raylib keeps only the state at each
/// event poll, so a press and release between two polls never shows in its "pressed" queries;
/// this class compares the held state after every poll itself and drains the key queue, and the
/// host polls several times a frame while it waits for the frame's end. The feed keeps every edge
/// until the world latches it, so a click inside one frame still reads as down and up.
/// </summary>
internal sealed class RaylibInput
{
    private const int MaxTouches = 10;

    private static readonly (KeyboardKey Raylib, KeyCode Key)[] KeyMap = BuildKeyMap();
    private static readonly int[] MapIndexByRaylibKey = BuildIndex();

    private readonly bool[] _keyHeld = new bool[KeyMap.Length];
    private readonly Touch[] _touches = new Touch[MaxTouches];
    private readonly int[] _previousTouchIds = new int[MaxTouches];
    private readonly Vector2[] _previousTouchPositions = new Vector2[MaxTouches];
    private int _previousTouchCount;
    private bool _pointerHeld;
    private HostKeys _hostKeys;

    /// <summary>Presses the host itself answers (pause, fullscreen, screenshot, overlay, resume).</summary>
    [Flags]
    public enum HostKeys
    {
        None = 0,
        Escape = 1,
        F3 = 2,
        F11 = 4,
        F12 = 8,

        /// <summary>The primary pointer went down.</summary>
        Pointer = 16,
    }

    /// <summary>Reads the state after an event poll into <paramref name="feed"/>.</summary>
    public void Sample(InputFeed feed)
    {
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            var index = IndexOf(code);
            if (index < 0)
            {
                continue;
            }

            var key = KeyMap[index].Key;
            feed.PressKey(key);
            _hostKeys |= HostKeyOf(key);
            if (Raylib.IsKeyDown(KeyMap[index].Raylib))
            {
                _keyHeld[index] = true;
            }
            else
            {
                // Pressed and released since the last poll.
                feed.ReleaseKey(key);
                _keyHeld[index] = false;
            }
        }

        for (var i = 0; i < KeyMap.Length; i++)
        {
            bool held = Raylib.IsKeyDown(KeyMap[i].Raylib);
            if (held == _keyHeld[i])
            {
                continue;
            }

            _keyHeld[i] = held;
            if (held)
            {
                feed.PressKey(KeyMap[i].Key);
                _hostKeys |= HostKeyOf(KeyMap[i].Key);
            }
            else
            {
                feed.ReleaseKey(KeyMap[i].Key);
            }
        }

        var position = BottomLeft(Raylib.GetMousePosition());
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down && !_pointerHeld)
        {
            feed.PressPointer(position);
            _hostKeys |= HostKeys.Pointer;
        }
        else if (!down && _pointerHeld)
        {
            feed.ReleasePointer(position);
        }
        else
        {
            feed.MovePointer(position);
        }

        _pointerHeld = down;
    }

    /// <summary>
    /// The held left mouse button is reported as a finger (id 0) while the screen reports no
    /// touch, as on a phone: for a scene that shows touch input on a desktop. Off by default, where
    /// a mouse is no touch.
    /// </summary>
    public bool MouseIsFinger { get; set; }

    /// <summary>Reports the touches the platform sees this frame, with their phases; once a frame.</summary>
    public void SampleTouches(InputFeed feed)
    {
        var count = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
        var mouseFinger = count == 0 && MouseIsFinger && Raylib.IsMouseButtonDown(MouseButton.Left);
        if (mouseFinger)
        {
            count = 1;
        }

        var written = 0;
        for (var i = 0; i < count; i++)
        {
            var id = mouseFinger ? 0 : Raylib.GetTouchPointId(i);
            var position = BottomLeft(mouseFinger ? Raylib.GetMousePosition() : Raylib.GetTouchPosition(i));
            var phase = TouchPhase.Began;
            for (var p = 0; p < _previousTouchCount; p++)
            {
                if (_previousTouchIds[p] == id)
                {
                    phase = _previousTouchPositions[p] == position ? TouchPhase.Stationary : TouchPhase.Moved;
                    break;
                }
            }

            _touches[written++] = new Touch(id, position, phase);
        }

        // Fingers seen last frame and gone now end in this frame.
        for (var p = 0; p < _previousTouchCount && written < MaxTouches; p++)
        {
            var stillDown = false;
            for (var i = 0; i < count; i++)
            {
                if (_touches[i].FingerId == _previousTouchIds[p])
                {
                    stillDown = true;
                    break;
                }
            }

            if (!stillDown)
            {
                _touches[written++] = new Touch(_previousTouchIds[p], _previousTouchPositions[p], TouchPhase.Ended);
            }
        }

        feed.SetTouches(_touches.AsSpan(0, written));
        _previousTouchCount = 0;
        for (var i = 0; i < count; i++)
        {
            _previousTouchIds[_previousTouchCount] = _touches[i].FingerId;
            _previousTouchPositions[_previousTouchCount] = _touches[i].Position;
            _previousTouchCount++;
        }
    }

    /// <summary>The host keys pressed since the last call.</summary>
    public HostKeys TakeHostKeys()
    {
        var keys = _hostKeys;
        _hostKeys = HostKeys.None;
        return keys;
    }

    private static Vector2 BottomLeft(Vector2 topLeft) => new(topLeft.X, Raylib.GetScreenHeight() - topLeft.Y);

    private static int IndexOf(int raylibKey) =>
        raylibKey >= 0 && raylibKey < MapIndexByRaylibKey.Length ? MapIndexByRaylibKey[raylibKey] : -1;

    private static HostKeys HostKeyOf(KeyCode key) => key switch
    {
        KeyCode.Escape => HostKeys.Escape,
        KeyCode.F3 => HostKeys.F3,
        KeyCode.F11 => HostKeys.F11,
        KeyCode.F12 => HostKeys.F12,
        _ => HostKeys.None,
    };

    private static (KeyboardKey, KeyCode)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, KeyCode)>();
        for (var i = 0; i < 26; i++)
        {
            map.Add((KeyboardKey.A + i, KeyCode.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            map.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        }

        for (var i = 0; i < 12; i++)
        {
            map.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        }

        map.Add((KeyboardKey.Space, KeyCode.Space));
        map.Add((KeyboardKey.Enter, KeyCode.Return));
        map.Add((KeyboardKey.Escape, KeyCode.Escape));
        map.Add((KeyboardKey.Backspace, KeyCode.Backspace));
        map.Add((KeyboardKey.Tab, KeyCode.Tab));
        map.Add((KeyboardKey.LeftShift, KeyCode.LeftShift));
        map.Add((KeyboardKey.RightShift, KeyCode.RightShift));
        map.Add((KeyboardKey.LeftControl, KeyCode.LeftControl));
        map.Add((KeyboardKey.RightControl, KeyCode.RightControl));
        map.Add((KeyboardKey.LeftAlt, KeyCode.LeftAlt));
        map.Add((KeyboardKey.RightAlt, KeyCode.RightAlt));
        map.Add((KeyboardKey.Up, KeyCode.UpArrow));
        map.Add((KeyboardKey.Down, KeyCode.DownArrow));
        map.Add((KeyboardKey.Left, KeyCode.LeftArrow));
        map.Add((KeyboardKey.Right, KeyCode.RightArrow));
        return [.. map];
    }

    private static int[] BuildIndex()
    {
        var max = 0;
        foreach (var (raylib, _) in KeyMap)
        {
            max = Math.Max(max, (int)raylib);
        }

        var index = new int[max + 1];
        Array.Fill(index, -1);
        for (var i = 0; i < KeyMap.Length; i++)
        {
            index[(int)KeyMap[i].Raylib] = i;
        }

        return index;
    }
}
