namespace TapRally.Engine.Tests.Support;

/// <summary>A fresh folder under the system's temp folder, deleted with everything in it on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(FullPath);

    public string FullPath { get; } = Path.Combine(Path.GetTempPath(), "taprally-tests", Guid.NewGuid().ToString("N"));

    public string PathOf(string name) => Path.Combine(FullPath, name);

    /// <summary>The names of the files and folders directly inside, sorted.</summary>
    public string[] Entries() => [.. Directory.EnumerateFileSystemEntries(FullPath).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];

    public void Dispose()
    {
        try
        {
            Directory.Delete(FullPath, recursive: true);
        }
        catch (IOException)
        {
            // Leftovers under the temp folder are harmless.
        }
    }
}
