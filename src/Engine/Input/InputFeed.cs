using System.Numerics;

namespace TapRally.Engine;

/// <summary>
/// What the host (the desktop window or a test script) tells the world about input between two
/// frames. Edges are kept until the next frame latches them, so a press and release between two
/// frames still reads as down, held and up in that frame.
/// </summary>
public sealed class InputFeed
{
    private static int KeyCount => (int)KeyCode.F12 + 1;

    internal bool PointerWentDown { get; private set; }

    internal bool PointerWentUp { get; private set; }

    internal bool PointerIsDown { get; private set; }

    internal Vector2 PointerPosition { get; private set; }

    internal bool[] KeyWentDown { get; } = new bool[KeyCount];

    internal bool[] KeyWentUp { get; } = new bool[KeyCount];

    internal bool[] KeyIsDown { get; } = new bool[KeyCount];

    internal List<Touch> Touches { get; } = [];

    /// <summary>The primary pointer pressed at <paramref name="position"/> (pixels, origin bottom left).</summary>
    public void PressPointer(Vector2 position)
    {
        PointerPosition = position;
        if (!PointerIsDown)
        {
            PointerWentDown = true;
            PointerIsDown = true;
        }
    }

    public void MovePointer(Vector2 position) => PointerPosition = position;

    public void ReleasePointer(Vector2 position)
    {
        PointerPosition = position;
        if (PointerIsDown)
        {
            PointerWentUp = true;
            PointerIsDown = false;
        }
    }

    public void PressKey(KeyCode key)
    {
        if (key == KeyCode.None)
        {
            return;
        }

        if (!KeyIsDown[(int)key])
        {
            KeyWentDown[(int)key] = true;
        }

        KeyIsDown[(int)key] = true;
    }

    public void ReleaseKey(KeyCode key)
    {
        if (key == KeyCode.None)
        {
            return;
        }

        if (KeyIsDown[(int)key])
        {
            KeyWentUp[(int)key] = true;
        }

        KeyIsDown[(int)key] = false;
    }

    /// <summary>Replaces the touches reported for the next frame.</summary>
    public void SetTouches(ReadOnlySpan<Touch> touches)
    {
        Touches.Clear();
        foreach (var touch in touches)
        {
            Touches.Add(touch);
        }
    }

    internal void ClearEdges()
    {
        PointerWentDown = false;
        PointerWentUp = false;
        Array.Clear(KeyWentDown);
        Array.Clear(KeyWentUp);
    }
}
