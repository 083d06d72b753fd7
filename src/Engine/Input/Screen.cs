namespace TapRally.Engine;

/// <summary>The size of the screen (or window) in pixels; set by the host each frame.</summary>
public sealed class Screen
{
    private int _width = 540;
    private int _height = 960;

    public int Width
    {
        get => _width;
        set
        {
            if (_width != value)
            {
                _width = value;
                Changed?.Invoke();
            }
        }
    }

    public int Height
    {
        get => _height;
        set
        {
            if (_height != value)
            {
                _height = value;
                Changed?.Invoke();
            }
        }
    }

    /// <summary>Told after the width or the height changed (the world lays its screen-space interface out again).</summary>
    internal Action? Changed { get; set; }
}
