namespace TapRally.Engine.Platform;

/// <summary>The real disk steps of an atomic settings write.</summary>
internal sealed class SettingsFileWrites : ISettingsFileWrites
{
    public void WriteDurably(string path, ReadOnlySpan<byte> content)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        stream.Write(content);
        stream.Flush(flushToDisk: true);
    }

    // NOTE: on Unix File.Replace hard-links the destination to the backup name and then renames the
    // source over the destination, so at every moment a complete settings file is in place.
    public void ReplaceKeepingBackup(string source, string destination, string backup) =>
        File.Replace(source, destination, backup, ignoreMetadataErrors: true);

    public void MoveOver(string source, string destination) => File.Move(source, destination, overwrite: true);
}
