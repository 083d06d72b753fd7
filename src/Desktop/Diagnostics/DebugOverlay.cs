/*
 * Draws the diagnostic text and the pause screen over the scene with raylib, so its methods must
 * run between BeginDrawing and EndDrawing. Text is kept in reusable byte buffers: the two figure
 * lines are composed again on each Draw, the pause texts are set once in the constructor.
 */
using System.Numerics;
using Raylib_cs;
using TapRally.Desktop.Rendering;

namespace TapRally.Desktop.Diagnostics;

/// <summary>The F3 overlay (frame rate, frame and physics milliseconds, managed bytes per frame) and the pause screen.</summary>
internal sealed unsafe class DebugOverlay
{
    private const float FontSize = 18f;

    private readonly FontLibrary _fonts;
    private readonly TextBytes _line1 = new();
    private readonly TextBytes _line2 = new();
    private readonly TextBytes _paused = new();
    private readonly TextBytes _pausedHint = new();

    public DebugOverlay(FontLibrary fonts)
    {
        _fonts = fonts;
        _paused.Set("Paused");
        _pausedHint.Set("click to resume, Esc to quit");
    }

    public void Draw(FrameStats stats, int fps)
    {
        _line1.Compose().Append("fps "u8).Append(fps).Append("  frame "u8).Append(stats.LastFrameMs, "0.00")
            .Append(" ms  physics "u8).Append(stats.LastPhysicsMs, "0.00").Append(" ms"u8).Done();
        _line2.Compose().Append("managed "u8).Append(stats.LastAllocatedBytes).Append(" B/frame  mean "u8)
            .Append(stats.MeanFrameMs(), "0.00").Append(" ms"u8).Done();
        // The box has a fixed size and does not grow with the text; it reaches down to y 54, and
        // the second line starts at y 30.
        Raylib.DrawRectangle(4, 4, 330, 50, new Color(0, 0, 0, 160));
        DrawLine(_line1, new Vector2(10, 8));
        DrawLine(_line2, new Vector2(10, 30));
    }

    public void DrawPaused(int width, int height)
    {
        // Alpha 140 of 255 dims the frame but leaves it visible.
        Raylib.DrawRectangle(0, 0, width, height, new Color(0, 0, 0, 140));
        DrawCentred(_paused, width, height * 0.45f, 48f);
        DrawCentred(_pausedHint, width, (height * 0.45f) + 60f, 22f);
    }

    private void DrawLine(TextBytes text, Vector2 at)
    {
        // Pinned so the collector cannot move the bytes while raylib reads the pointer.
        fixed (byte* p = text.Bytes)
        {
            Raylib.DrawTextEx(_fonts.Font, (sbyte*)p, at, FontSize, FontLibrary.SpacingFor(FontSize), Color.RayWhite);
        }
    }

    private void DrawCentred(TextBytes text, int width, float y, float size)
    {
        fixed (byte* p = text.Bytes)
        {
            // Measure with the same size and spacing as the draw, or the text sits off centre. A
            // text 200 wide in a 540 window starts at x 170.
            var measured = Raylib.MeasureTextEx(_fonts.Font, (sbyte*)p, size, FontLibrary.SpacingFor(size));
            Raylib.DrawTextEx(_fonts.Font, (sbyte*)p, new Vector2((width - measured.X) / 2f, y), size, FontLibrary.SpacingFor(size), Color.RayWhite);
        }
    }
}
