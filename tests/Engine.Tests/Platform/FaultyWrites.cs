using TapRally.Engine.Platform;

namespace TapRally.Engine.Tests.Platform;

/// <summary>The real disk steps of a settings write, with one step made to fail on demand.</summary>
internal sealed class FaultyWrites : ISettingsFileWrites
{
    private readonly SettingsFileWrites _real = new();

    /// <summary>The step that fails: "write" (the temp file) or "rename" (after the temp file is flushed); null for none.</summary>
    public string? FailingStep { get; set; }

    /// <summary>The exception the failing step throws.</summary>
    public Func<Exception> Fault { get; set; } = () => new IOException("No space left on device");

    public void WriteDurably(string path, ReadOnlySpan<byte> content)
    {
        if (FailingStep == "write")
        {
            throw Fault();
        }

        _real.WriteDurably(path, content);
    }

    public void ReplaceKeepingBackup(string source, string destination, string backup)
    {
        FailIfRenaming();
        _real.ReplaceKeepingBackup(source, destination, backup);
    }

    public void MoveOver(string source, string destination)
    {
        FailIfRenaming();
        _real.MoveOver(source, destination);
    }

    private void FailIfRenaming()
    {
        if (FailingStep == "rename")
        {
            throw Fault();
        }
    }
}

/// <summary>Stands for the process dying at the point where it is thrown: nothing catches it.</summary>
internal sealed class ProcessDied : Exception
{
}
