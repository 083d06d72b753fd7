/*
 * Holds integer settings in a dictionary for the life of the instance, so Save has nothing to do.
 */
namespace TapRally.Engine.Platform;

/// <summary>Stored settings kept in memory only (tests, tools).</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    /// <summary>
    /// Ordinal keys are case-sensitive: "a" and "A" are separate settings.
    /// </summary>
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var value) ? value : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void Save()
    {
    }
}
