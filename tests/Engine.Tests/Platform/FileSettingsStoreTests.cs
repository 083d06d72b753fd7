/*
 * Checks that FileSettingsStore keeps whole-number settings across restarts and recovers when its
 * files are damaged, missing or cannot be written. A test prepares a temporary folder, calls Open
 * as a program start would, and then looks at the values, the files and the log. Nothing but the
 * folder's contents passes from one store to the next. xUnit builds a new instance of the class
 * for each test case, while stores opened within one test share the log, so their entries add up.
 */
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using TapRally.Engine.Platform;
using TapRally.Engine.Tests.Support;

namespace TapRally.Engine.Tests.Platform;

public sealed class FileSettingsStoreTests : IDisposable
{
    /// <summary>
    /// No damage case holds a level of 7, and an absent key reads as 0, so a 7 must come from the
    /// previous copy.
    /// </summary>
    private const string GoodJson = """{ "Current Level": 7, "design setting index": 2 }""";

    private readonly TempFolder _folder = new();
    private readonly ListLogger _log = new();

    private string SettingsPath => _folder.PathOf(FileSettingsStore.FileName);

    private string BackupPath => _folder.PathOf(FileSettingsStore.FileName + ".bak");

    public void Dispose() => _folder.Dispose();

    private FileSettingsStore Open(ISettingsFileWrites? writes = null) =>
        writes is null ? new FileSettingsStore(_folder.FullPath, _log) : new FileSettingsStore(_folder.FullPath, _log, writes);

    [Fact]
    public void Values_come_back_in_a_new_store_under_case_sensitive_keys()
    {
        var first = Open();
        // No Save follows: SetInt must itself put the value on disk, or the second store would not
        // find it.
        first.SetInt("Current Level", 3);
        first.SetInt("current level", 5);
        first.SetInt("design setting index", -2);

        var second = Open();

        Assert.Equal(3, second.GetInt("Current Level"));
        Assert.Equal(5, second.GetInt("current level"));
        Assert.Equal(-2, second.GetInt("design setting index"));
        Assert.Equal(0, second.GetInt("CURRENT LEVEL"));
        Assert.False(second.HasKey("CURRENT LEVEL"));
        Assert.Equal(9, second.GetInt("never set", 9));
        Assert.Empty(_log.Entries);
        Assert.Equal([FileSettingsStore.FileName, FileSettingsStore.FileName + ".bak"], _folder.Entries());
    }

    [Fact]
    public void Each_write_keeps_the_file_it_replaces_as_the_previous_copy()
    {
        var store = Open();
        store.SetInt("Current Level", 1);
        store.SetInt("Current Level", 2);
        store.SetInt("Current Level", 2); // the value it holds: no write, so the previous copy stays at 1

        using var file = JsonDocument.Parse(File.ReadAllBytes(SettingsPath));
        using var backup = JsonDocument.Parse(File.ReadAllBytes(BackupPath));
        Assert.Equal(2, file.RootElement.GetProperty("Current Level").GetInt32());
        Assert.Equal(1, backup.RootElement.GetProperty("Current Level").GetInt32());
    }

    [Theory]
    [InlineData("\uFEFF{ \"Current Level\": 7, \"design setting index\": 2 }\n")]
    [InlineData("\uFEFF{\r\n  \"Current Level\": 7,\r\n  \"design setting index\": 2\r\n}\r\n")]
    public void A_file_saved_with_a_byte_order_mark_is_read_as_the_json_it_is(string text)
    {
        // GetBytes adds no mark of its own; the three bytes come from the U+FEFF that starts the
        // text.
        var bytes = Encoding.UTF8.GetBytes(text);
        Assert.Equal([0xEF, 0xBB, 0xBF], bytes[..3]);
        File.WriteAllBytes(SettingsPath, bytes);

        var store = Open();

        Assert.Equal(7, store.GetInt("Current Level"));
        Assert.Equal(2, store.GetInt("design setting index"));
        Assert.Empty(_log.Entries);
        // Reading alone writes nothing: no previous copy appears and nothing is set aside.
        Assert.Equal([FileSettingsStore.FileName], _folder.Entries());
    }

    /// <summary>
    /// Pairs each of the 13 kinds with and without a previous copy, 26 cases in all. A new kind
    /// needs an arm in Damage too, which throws for a name it does not know.
    /// </summary>
    public static TheoryData<string, bool> DamageCases()
    {
        string[] kinds = ["empty", "byte-order mark alone", "byte-order mark and garbage", "whitespace", "truncated", "garbage bytes", "text value", "fraction", "too large", "array", "duplicate key", "trailing text", "folder"];
        var data = new TheoryData<string, bool>();
        foreach (var kind in kinds)
        {
            data.Add(kind, true);
            data.Add(kind, false);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(DamageCases))]
    public void A_damaged_file_starts_with_the_previous_copy_or_defaults_keeps_the_damage_aside_and_logs_one_line(string kind, bool withPreviousCopy)
    {
        if (withPreviousCopy)
        {
            File.WriteAllText(BackupPath, GoodJson);
        }

        var (bytes, problem) = Damage(kind);
        if (bytes is null)
        {
            Directory.CreateDirectory(SettingsPath);
        }
        else
        {
            File.WriteAllBytes(SettingsPath, bytes);
        }

        var store = Open();

        Assert.Equal(withPreviousCopy ? 7 : 0, store.GetInt("Current Level"));
        Assert.Equal(withPreviousCopy ? 2 : 0, store.GetInt("design setting index"));
        var (level, message) = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, level);
        // Damage gives just the beginning of the problem text, so the message may go on, for
        // example with a byte position.
        Assert.StartsWith(SettingsPath + ": " + problem, message, StringComparison.Ordinal);
        Assert.Contains(withPreviousCopy ? "using the previous copy" : "starting with defaults", message, StringComparison.Ordinal);
        Assert.Contains("kept as settings.json.damaged-1", message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', message);

        var aside = SettingsPath + ".damaged-1";
        if (bytes is null)
        {
            Assert.True(Directory.Exists(aside));
        }
        else
        {
            Assert.Equal(bytes, File.ReadAllBytes(aside));
        }

        // The next start finds a healthy folder: same values, nothing to report.
        var next = Open();
        Assert.Equal(withPreviousCopy ? 7 : 0, next.GetInt("Current Level"));
        // Still the one entry of the first start. With a previous copy this means that recovery
        // also put a settings file back, since a start that finds the copy alone logs a line of
        // its own.
        Assert.Single(_log.Entries);
    }

    /// <summary>
    /// Gives the content of a damaged file, or null for a folder in its place, and how the expected
    /// problem text begins. 3000000000 is valid JSON but above the int maximum of 2147483647. Of
    /// two byte-order marks just the first is skipped, so the second is the error, at byte 1
    /// counted from behind the first.
    /// </summary>
    private static (byte[]? Bytes, string Problem) Damage(string kind) => kind switch
    {
        "empty" => ([], "empty"),
        "byte-order mark alone" => ([0xEF, 0xBB, 0xBF], "empty"),
        "byte-order mark and garbage" => ([0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF, 0x7B, 0x7D], "not valid JSON at line 1, byte 1"),
        "whitespace" => (Encoding.UTF8.GetBytes(" \n\t\n"), "empty"),
        "truncated" => (Encoding.UTF8.GetBytes("""{ "Current Level": 9, "design se"""), "not valid JSON at line 1"),
        "garbage bytes" => ([0x7B, 0x22, 0xFF, 0xFE, 0x00, 0x13, 0x22, 0x3A, 0x31, 0x7D, 0x9C], "not valid JSON"),
        "text value" => (Encoding.UTF8.GetBytes("""{ "Current Level": "nine" }"""), "the value of \"Current Level\" is not a 32-bit whole number"),
        "fraction" => (Encoding.UTF8.GetBytes("""{ "Current Level": 9.5 }"""), "the value of \"Current Level\" is not a 32-bit whole number"),
        "too large" => (Encoding.UTF8.GetBytes("""{ "Current Level": 3000000000 }"""), "the value of \"Current Level\" is not a 32-bit whole number"),
        "array" => (Encoding.UTF8.GetBytes("[9, 2]"), "not a JSON object"),
        "duplicate key" => (Encoding.UTF8.GetBytes("""{ "Current Level": 9, "Current Level": 10 }"""), "\"Current Level\" appears twice"),
        "trailing text" => (Encoding.UTF8.GetBytes("{ \"Current Level\": 9 }\n{ \"Current Level\": 10 }"), "not valid JSON at line 2"),
        "folder" => (null, "a folder, not a file"),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Fact]
    public void After_recovering_from_the_previous_copy_new_progress_is_saved_and_a_second_damage_is_kept_under_a_new_name()
    {
        File.WriteAllText(BackupPath, GoodJson);
        File.WriteAllText(SettingsPath, "{");
        var store = Open();

        // The start has put the recovered 7 back as the settings file, so this write turns that
        // file into the previous copy; the 8 is then lost with the damage below.
        store.SetInt("Current Level", 8);
        File.WriteAllText(SettingsPath, "");
        var next = Open();

        Assert.Equal(7, next.GetInt("Current Level")); // the copy before the last write
        Assert.Equal(2, next.GetInt("design setting index"));
        Assert.Equal(2, _log.Entries.Count);
        // The name ending in 1 is taken, so the number goes up and the first damaged file keeps
        // its content.
        Assert.Contains("kept as settings.json.damaged-2", _log.Entries[1].Message, StringComparison.Ordinal);
        Assert.Equal("{", File.ReadAllText(SettingsPath + ".damaged-1"));
    }

    [Fact]
    public void When_the_previous_copy_is_damaged_too_both_are_kept_aside_in_one_line()
    {
        File.WriteAllText(BackupPath, "nonsense");
        File.WriteAllText(SettingsPath, "");

        var store = Open();

        Assert.Equal(0, store.GetInt("Current Level"));
        // One start gives one line, even with two files set aside. The numbering goes by file
        // name, so both end in 1.
        var message = Assert.Single(_log.Messages);
        Assert.Contains("the previous copy is damaged too", message, StringComparison.Ordinal);
        Assert.Equal("nonsense", File.ReadAllText(BackupPath + ".damaged-1"));
        Assert.Equal("", File.ReadAllText(SettingsPath + ".damaged-1"));
    }

    [Fact]
    public void A_missing_file_with_a_previous_copy_starts_from_that_copy()
    {
        File.WriteAllText(BackupPath, GoodJson);

        var store = Open();

        Assert.Equal(7, store.GetInt("Current Level"));
        Assert.Contains("missing — using the previous copy", Assert.Single(_log.Messages), StringComparison.Ordinal);
        Assert.Equal(7, Open().GetInt("Current Level"));
        Assert.Single(_log.Entries);
    }

    [Fact]
    public void A_process_that_dies_between_the_flush_and_the_rename_leaves_the_previous_file_intact()
    {
        Open().SetInt("Current Level", 3);
        var before = File.ReadAllBytes(SettingsPath);
        // The fault comes after the real WriteDurably has run. ProcessDied derives straight from
        // Exception, so handling meant for disk errors such as IOException does not catch it, and
        // the temp file stays behind.
        var dying = Open(new FaultyWrites { FailingStep = "rename", Fault = () => new ProcessDied() });

        Assert.Throws<ProcessDied>(() => dying.SetInt("Current Level", 4));

        Assert.Equal(before, File.ReadAllBytes(SettingsPath));
        Assert.True(File.Exists(SettingsPath + ".tmp")); // the new content got as far as the temp file
        var restarted = Open();
        // The leftover temp file was written for the value 4, yet 3 is read: a start must not use
        // that file, and the next write must succeed with it lying there.
        Assert.Equal(3, restarted.GetInt("Current Level"));
        restarted.SetInt("Current Level", 4);
        Assert.Equal(4, Open().GetInt("Current Level"));
        Assert.Empty(_log.Entries);
    }

    [Theory]
    [InlineData("write")]
    [InlineData("rename")]
    public void A_failing_write_logs_one_line_keeps_the_values_in_memory_and_is_saved_later(string failingStep)
    {
        Open().SetInt("Current Level", 3);
        var before = File.ReadAllBytes(SettingsPath);
        // A fault at "write" comes before the temp file exists; at "rename" the file has been
        // written, and the store has to delete it to pass the .tmp check below.
        var disk = new FaultyWrites { FailingStep = failingStep };
        var store = Open(disk);

        store.SetInt("Current Level", 4);
        store.SetInt("current level", 1);
        // The disk fails throughout these three calls, yet they may log just one line between
        // them.
        store.Save();

        Assert.Equal(4, store.GetInt("Current Level"));
        Assert.True(store.HasUnsavedChanges);
        Assert.Contains("cannot be saved (No space left on device)", Assert.Single(_log.Messages), StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(SettingsPath));
        Assert.False(File.Exists(SettingsPath + ".tmp"));

        // The store holds this same object, so its writes now reach the disk, and Save must write
        // although no value has changed since the last attempt.
        disk.FailingStep = null;
        store.Save();

        Assert.False(store.HasUnsavedChanges);
        var next = Open();
        Assert.Equal(4, next.GetInt("Current Level"));
        Assert.Equal(1, next.GetInt("current level"));
    }
}
