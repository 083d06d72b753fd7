namespace TapRally.Desktop.Tests.Support;

/// <summary>
/// A test class's own virtual display, started only when one of its window tests actually runs.
/// Each class has its own, so the window test classes run side by side.
/// </summary>
public sealed class XvfbDisplayHolder : IDisposable
{
    private readonly Lazy<XvfbDisplay> _display = new(() => new XvfbDisplay());

    public string Display => _display.Value.Display;

    public void Dispose()
    {
        if (_display.IsValueCreated)
        {
            _display.Value.Dispose();
        }
    }
}
