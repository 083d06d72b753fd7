using TapRally.Desktop.Tests.Support;

namespace TapRally.Desktop.Tests.Window;

/// <summary>The window tests share one virtual display and run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<XvfbDisplayHolder>
{
    public const string Name = "window";
}

/// <summary>Starts the virtual display only when a window test actually runs.</summary>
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
