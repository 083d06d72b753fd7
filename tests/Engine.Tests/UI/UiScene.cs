using System.Numerics;
using TapRally.Engine.UI;

namespace TapRally.Engine.Tests.UI;

/// <summary>A world of 540 × 960 pixels with a screen-space canvas, and helpers to add images, triggers and pointer gestures.</summary>
internal sealed class UiScene
{
    public const double Frame = 1.0 / 60.0;

    public UiScene(int width = 540, int height = 960)
    {
        World = new World(new WorldOptions { ScreenWidth = width, ScreenHeight = height });
        Canvas = AddCanvas("canvas");
    }

    public World World { get; }

    public Canvas Canvas { get; }

    public List<string> Log { get; } = [];

    public Canvas AddCanvas(string name, int sortingOrder = 0)
    {
        var canvas = World.CreateUiObject(name).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An image of <paramref name="size"/> pixels centred <paramref name="offset"/> from its parent's centre.</summary>
    public Image AddImage(string name, Vector2 offset, Vector2 size, Transform? parent = null)
    {
        var image = World.CreateUiObject(name, parent ?? Canvas.Transform).AddComponent<Image>();
        image.RectTransform.SizeDelta = size;
        image.RectTransform.AnchoredPosition = offset;
        return image;
    }

    /// <summary>A trigger on <paramref name="target"/> that logs "name event" for every event type.</summary>
    public EventTrigger AddLoggingTrigger(GameObject target)
    {
        var trigger = target.AddComponent<EventTrigger>();
        foreach (var type in Enum.GetValues<EventTriggerType>())
        {
            var entry = new EventTrigger.Entry { EventId = type };
            entry.Callback.AddListener(_ => Log.Add($"{target.Name} {type}"));
            trigger.Triggers.Add(entry);
        }

        return trigger;
    }

    public void Press(Vector2 position)
    {
        World.InputFeed.PressPointer(position);
        World.Step(Frame);
    }

    public void MoveTo(Vector2 position)
    {
        World.InputFeed.MovePointer(position);
        World.Step(Frame);
    }

    public void Release(Vector2 position)
    {
        World.InputFeed.ReleasePointer(position);
        World.Step(Frame);
    }
}
