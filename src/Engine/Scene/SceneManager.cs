namespace TapRally.Engine;

/// <summary>
/// Named scene builders and loading. A load (or reload of the active scene) destroys every
/// object at the end of the frame in which it was asked for, and the next frame begins by
/// building the new scene. Time, routines and stored settings outlive it.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<World>> _builders = new(StringComparer.Ordinal);

    /// <summary>The name of the scene built last, or null before the first load.</summary>
    public string? ActiveScene { get; private set; }

    /// <summary>The scene asked for and not yet built.</summary>
    public string? Pending { get; private set; }

    /// <summary>Scenes built since start-up (1 after the first load).</summary>
    public int LoadCount { get; private set; }

    public IEnumerable<string> Names => _builders.Keys;

    /// <summary>Registers (or replaces) the builder of scene <paramref name="name"/>.</summary>
    public void Register(string name, Action<World> build) => _builders[name] = build;

    public bool Contains(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for scene <paramref name="name"/>; it replaces the current one at the turn of the frame.</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            throw new ArgumentException($"no scene named '{name}'", nameof(name));
        }

        Pending = name;
    }

    /// <summary>Asks for the active scene again.</summary>
    public void ReloadActive() => Load(ActiveScene ?? throw new InvalidOperationException("no scene is active"));

    internal Action<World> TakePending()
    {
        var name = Pending!;
        Pending = null;
        ActiveScene = name;
        LoadCount++;
        return _builders[name];
    }
}
