using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.Rendering;

namespace Keldra.Tools;

/// <summary>
/// Which half of the screen is being touched, and the pointer centred on a camera's viewport, for
/// the world being stepped on this thread. The halves look at the touch list alone: a mouse
/// button is not a touch.
/// </summary>
public static class TouchInput
{
    /// <summary>A test of a screen position in pixels (origin bottom left, z is 0).</summary>
    public delegate bool ScreenSide(Vector3 pos);

    /// <summary>At least one current touch lies left of the screen's centre line.</summary>
    public static bool IsLeft => IsTouching(static pos => pos.X < World.Ambient.Screen.Width * 0.5f);

    /// <summary>At least one current touch lies right of the screen's centre line.</summary>
    public static bool IsRight => IsTouching(static pos => pos.X > World.Ambient.Screen.Width * 0.5f);

    /// <summary>
    /// The pointer in <paramref name="camera"/>'s viewport coordinates minus (0.5, 0.5): (0, 0) at
    /// the viewport's centre, ±0.5 at its edges.
    /// </summary>
    public static Vector2 ResolutionIndependentMousePosition(Camera camera)
    {
        var viewport = camera.ScreenToViewportPoint(new Vector3(World.Ambient.Input.PointerPosition, 0f));
        return new Vector2(viewport.X - 0.5f, viewport.Y - 0.5f);
    }

    /// <summary>True at the first current touch, in the platform's order, whose position satisfies <paramref name="screenSide"/>.</summary>
    private static bool IsTouching(ScreenSide screenSide)
    {
        var touches = World.Ambient.Input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            if (screenSide(new Vector3(touches[i].Position, 0f)))
            {
                return true;
            }
        }

        return false;
    }
}
