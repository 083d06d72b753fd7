using System.Text.Json;

namespace TapRally.Engine.Platform;

public sealed partial class FileSettingsStore
{
    /// <summary>
    /// Counted in characters before escaping: a 70-character key is reported as its first 60 and an
    /// ellipsis.
    /// </summary>
    private const int MaxQuotedKeyLength = 60;

    /// <summary>
    /// Called by the constructor after the paths, logger and writer are set, since recovery uses
    /// all of them. It takes no lock, as no other thread can hold the instance yet.
    /// </summary>
    private void Load()
    {
        var primary = Read(FilePath);
        if (primary.Values is not null)
        {
            Take(primary.Values);
            // Lets the next Write keep this file as the previous copy. The recovery paths below
            // leave the flag false until their own write succeeds.
            _fileIsGood = true;
            return;
        }

        var backup = Read(BackupPath);
        // No values and no problem means the file is missing.
        if (primary.Problem is null)
        {
            // No settings file: a first start, unless a previous copy is there.
            if (backup.Values is not null)
            {
                Take(backup.Values);
                PlatformLog.SettingsDamaged(_logger, FilePath, "missing", $"using the previous copy ({FileName}.bak)");
                // The flag is still false here, so Write renames over the settings file and leaves
                // the good .bak untouched.
                RestoreFile();
            }
            else if (backup.Problem is not null)
            {
                PlatformLog.SettingsDamaged(_logger, BackupPath, backup.Problem, $"starting with defaults; {MoveAside(BackupPath)}");
            }

            return;
        }

        // Must come before RestoreFile, whose rename would otherwise replace the damaged file and
        // lose its content.
        var keptAside = MoveAside(FilePath);
        string outcome;
        if (backup.Values is not null)
        {
            Take(backup.Values);
            outcome = $"using the previous copy ({FileName}.bak)";
        }
        else if (backup.Problem is null)
        {
            outcome = "starting with defaults (there is no previous copy)";
        }
        else
        {
            // Building this text also moves the damaged copy aside.
            outcome = $"starting with defaults (the previous copy is damaged too: {backup.Problem}; {MoveAside(BackupPath)})";
        }

        // One warning covers both files. It is logged before the restore, which may log a failed
        // write of its own.
        PlatformLog.SettingsDamaged(_logger, FilePath, primary.Problem, $"{outcome}; {keptAside}");
        if (backup.Values is not null)
        {
            RestoreFile();
        }
    }

    private void Take(Dictionary<string, int> values)
    {
        foreach (var (key, value) in values)
        {
            _values[key] = value;
        }
    }

    // Writes the values recovered from the previous copy as the settings file again, so the next
    // start finds a good file and has nothing to report.
    private void RestoreFile()
    {
        // Set before writing, so that if the write fails HasUnsavedChanges is true and a later
        // Save tries again.
        _dirty = true;
        Write();
    }

    /// <summary>Moves a damaged file (or a folder in its place) aside under the first free <c>.damaged-N</c> name.</summary>
    private static string MoveAside(string path)
    {
        try
        {
            // With .damaged-1 and .damaged-2 present, the loop stops at 3, so earlier damaged
            // files are kept.
            var n = 1;
            while (File.Exists($"{path}.damaged-{n}") || Directory.Exists($"{path}.damaged-{n}"))
            {
                n++;
            }

            var aside = $"{path}.damaged-{n}";
            if (Directory.Exists(path))
            {
                Directory.Move(path, aside);
            }
            else
            {
                File.Move(path, aside);
            }

            return $"the damaged file is kept as {Path.GetFileName(aside)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed move becomes text for the warning, and loading goes on.
            return $"the damaged file could not be moved aside ({DataFolder.OneLine(e.Message)})";
        }
    }

    private static FileRead Read(string path)
    {
        // File.Exists is false for a folder, so without this check a folder would pass as a
        // missing file.
        if (Directory.Exists(path))
        {
            return FileRead.Damaged("a folder, not a file");
        }

        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return FileRead.Missing;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return FileRead.Damaged($"unreadable ({DataFolder.OneLine(e.Message)})");
        }

        return Parse(bytes);
    }

    /// <summary>Reads an object of names and 32-bit whole numbers; anything else is damage.</summary>
    internal static FileRead Parse(ReadOnlySpan<byte> json)
    {
        // An editor may save the file with a UTF-8 byte-order mark (EF BB BF), which the JSON reader refuses.
        // NOTE: not "\xEF\xBB\xBF"u8: a u8 literal encodes those three characters as six bytes.
        ReadOnlySpan<byte> byteOrderMark = [0xEF, 0xBB, 0xBF];
        if (json.StartsWith(byteOrderMark))
        {
            json = json[byteOrderMark.Length..];
        }

        if (json.Trim(" \t\r\n"u8).IsEmpty)
        {
            return FileRead.Damaged("empty");
        }

        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(json);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return FileRead.Damaged("not a JSON object of names and whole numbers");
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = reader.GetString()!;
                reader.Read();
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var value))
                {
                    return FileRead.Damaged($"the value of {Quote(key)} is not a 32-bit whole number");
                }

                if (!values.TryAdd(key, value))
                {
                    return FileRead.Damaged($"{Quote(key)} appears twice");
                }
            }

            // Anything after the object's end is malformed; the reader throws on it.
            while (reader.Read())
            {
            }
        }
        catch (JsonException e)
        {
            return FileRead.Damaged($"not valid JSON at line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}");
        }
        catch (InvalidOperationException)
        {
            // Text that is not valid UTF-8 inside a name.
            return FileRead.Damaged("not valid JSON (bad UTF-8 text)");
        }

        return FileRead.Good(values);
    }

    /// <summary>
    /// Cuts first, then escapes, so a line break inside a key cannot split the log line.
    /// </summary>
    private static string Quote(string key)
    {
        var shown = key.Length > MaxQuotedKeyLength ? key[..MaxQuotedKeyLength] + "…" : key;
        return $"\"{JsonEncodedText.Encode(shown)}\"";
    }

    /// <summary>What reading one settings file gave: its values, a problem, or neither when it is missing.</summary>
    internal readonly record struct FileRead(Dictionary<string, int>? Values, string? Problem)
    {
        /// <summary>
        /// Both members are null, which Load takes as missing; Good and Damaged each set just one.
        /// </summary>
        public static FileRead Missing => default;

        public static FileRead Good(Dictionary<string, int> values) => new(values, null);

        public static FileRead Damaged(string problem) => new(null, problem);
    }
}
