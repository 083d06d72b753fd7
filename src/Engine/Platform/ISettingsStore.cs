namespace TapRally.Engine.Platform;

/// <summary>Stored integers under case-sensitive keys; an absent key reads 0.</summary>
public interface ISettingsStore
{
    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key is absent.</summary>
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    bool HasKey(string key);

    /// <summary>Writes pending changes to the backing store (a no-op for stores kept in memory).</summary>
    void Save();
}
