namespace TapRally.Engine.Platform;

/// <summary>
/// The disk steps of an atomic settings write, behind an interface so tests can make a step fail
/// (a full disk, a process that dies between the flush and the rename).
/// </summary>
internal interface ISettingsFileWrites
{
    /// <summary>Writes <paramref name="content"/> to a new file at <paramref name="path"/> and flushes it to disk.</summary>
    void WriteDurably(string path, ReadOnlySpan<byte> content);

    /// <summary>Keeps <paramref name="destination"/> as <paramref name="backup"/>, then renames <paramref name="source"/> over it.</summary>
    void ReplaceKeepingBackup(string source, string destination, string backup);

    /// <summary>Renames <paramref name="source"/> to <paramref name="destination"/>, replacing what is there.</summary>
    void MoveOver(string source, string destination);
}
