using System.Buffers;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace TapRally.Engine.Platform;

/// <summary>
/// Stored settings in a small JSON file in the data folder: <c>settings.json</c>, an object of
/// case-sensitive names and 32-bit whole numbers. An absent key reads 0.
/// <para>
/// Every change is saved at once (the game writes a few integers per race), atomically: the new
/// content goes to <c>settings.json.tmp</c> in the same folder and is flushed to disk, the current
/// file is kept as the previous good copy <c>settings.json.bak</c>, and the temp file is renamed
/// over <c>settings.json</c>. Setting a value a key already holds writes nothing. A write that
/// fails (a full disk, a read-only folder) never throws into the game: it logs one warning, keeps
/// the values in memory and is tried again at the next change or <see cref="Save"/>.
/// </para>
/// <para>
/// A file that cannot be used (empty, cut short, not JSON, a value that is not a whole number,
/// unreadable) never stops the game and never silently costs progress: loading falls back to the
/// previous copy when that one is good, else to defaults, moves the damaged file aside as
/// <c>settings.json.damaged-N</c> and logs exactly one warning that names the file and the problem.
/// </para>
/// Calls are serialised by a lock, so a host may save from another thread than the game's.
/// </summary>
public sealed partial class FileSettingsStore : ISettingsStore
{
    public const string FileName = "settings.json";

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true, NewLine = "\n" };

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Lock _lock = new();
    private readonly ISettingsFileWrites _writes;
    private readonly ILogger _logger;
    private readonly string _tempPath;

    // Whether the file at FilePath holds content this store trusts (loaded or written by it); only
    // such a file may become the previous good copy.
    private bool _fileIsGood;
    private bool _dirty;
    private bool _writeFailing;

    /// <summary>Loads the settings file in <paramref name="folder"/>, recovering from damage as described above.</summary>
    public FileSettingsStore(string folder, ILogger logger)
        : this(folder, logger, new SettingsFileWrites())
    {
    }

    internal FileSettingsStore(string folder, ILogger logger, ISettingsFileWrites writes)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(logger);
        _writes = writes;
        _logger = logger;
        FilePath = Path.Combine(Path.GetFullPath(folder), FileName);
        BackupPath = FilePath + ".bak";
        _tempPath = FilePath + ".tmp";
        Load();
    }

    /// <summary>The settings file.</summary>
    public string FilePath { get; }

    /// <summary>The previous good copy of the settings file.</summary>
    public string BackupPath { get; }

    /// <summary>Whether some change has not reached the disk yet (the last write failed).</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (_lock)
            {
                return _dirty;
            }
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            return _values.TryGetValue(key, out var value) ? value : defaultValue;
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            return _values.ContainsKey(key);
        }
    }

    /// <summary>Sets the value and saves at once; see the type's notes on failed writes.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (!_dirty && _values.TryGetValue(key, out var old) && old == value)
            {
                return;
            }

            _values[key] = value;
            _dirty = true;
            Write();
        }
    }

    /// <summary>Writes changes a failed write left unsaved; a no-op otherwise.</summary>
    public void Save()
    {
        lock (_lock)
        {
            if (_dirty)
            {
                Write();
            }
        }
    }

    private void Write()
    {
        _buffer.ResetWrittenCount();
        using (var writer = new Utf8JsonWriter(_buffer, WriterOptions))
        {
            // Keys in ordinal order, so the same values always give the same file.
            var keys = new string[_values.Count];
            _values.Keys.CopyTo(keys, 0);
            Array.Sort(keys, StringComparer.Ordinal);
            writer.WriteStartObject();
            foreach (var key in keys)
            {
                writer.WriteNumber(key, _values[key]);
            }

            writer.WriteEndObject();
        }

        "\n"u8.CopyTo(_buffer.GetSpan(1));
        _buffer.Advance(1);

        try
        {
            _writes.WriteDurably(_tempPath, _buffer.WrittenSpan);
            if (_fileIsGood && File.Exists(FilePath))
            {
                _writes.ReplaceKeepingBackup(_tempPath, FilePath, BackupPath);
            }
            else
            {
                // No trusted file to keep: the previous copy stays as it is.
                _writes.MoveOver(_tempPath, FilePath);
            }

            _fileIsGood = true;
            _dirty = false;
            _writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailing)
            {
                PlatformLog.SettingsNotSaved(_logger, FilePath, DataFolder.OneLine(e.Message));
                _writeFailing = true;
            }

            TryDelete(_tempPath);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale temp file is harmless: the next write replaces it and loading never reads it.
        }
    }
}
