using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.UI;

namespace TapRally.Game.Tests.Support;

/// <summary>A world with one screen-space canvas, for interface components.</summary>
public sealed class UiRig
{
    public UiRig(WorldOptions? options = null)
    {
        World = new World(options);
        Canvas = World.CreateUiObject("Canvas");
        Canvas.AddComponent<Canvas>();
    }

    public World World { get; }

    public GameObject Canvas { get; }

    /// <summary>An image of <paramref name="size"/> pixels centred at <paramref name="centre"/> (screen pixels, origin bottom left).</summary>
    public Image AddImage(string name, Vector2 centre, Vector2 size)
    {
        var go = World.CreateUiObject(name, Canvas.Transform);
        var rect = (RectTransform)go.Transform;
        rect.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), size, centre);
        return go.AddComponent<Image>();
    }
}
