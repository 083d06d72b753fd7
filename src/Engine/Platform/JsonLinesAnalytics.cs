/*
 * Appends game events to a log file, one JSON object per line. Each event method takes the lock,
 * builds its object in a shared buffer and hands over to AppendLine, which ends the line, opens
 * the file on first use, writes and flushes. The buffer must be empty when an event begins, so
 * both the write path and the dropped-event path reset it. An I/O error or Dispose sets a flag
 * that makes later events return at once.
 */
using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace TapRally.Engine.Platform;

/// <summary>
/// The desktop's analytics: one JSON object per line appended to <c>analytics.jsonl</c> in the data
/// folder, flushed to the operating system after each line:
/// <c>{"event":"game_started","level":"3"}</c> and
/// <c>{"event":"game_finished","levelCompleted":true,"score":1,"properties":{...}}</c> (properties
/// only when given). Property values are written as JSON where they have a JSON form (text,
/// booleans, numbers, dictionaries, sequences; a non-finite number as text), otherwise as their
/// invariant text. Analytics never disturb the game: the first I/O error logs one warning and
/// every later event is dropped silently.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics, IDisposable
{
    public const string FileName = "analytics.jsonl";

    /// <summary>Nesting depth of property values past which a value is written as its text.</summary>
    private const int MaxValueDepth = 8;

    /// <summary>
    /// Holds one event's bytes, so a whole line is built before the file is touched.
    /// </summary>
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Lock _lock = new();
    private readonly ILogger _logger;
    private FileStream? _stream;
    /// <summary>
    /// Set by the first I/O error or by Dispose and not cleared again.
    /// </summary>
    private bool _failed;

    /// <summary>
    /// Only works out the path; the file is opened by the first event, so a bad folder shows up
    /// there as a logged warning.
    /// </summary>
    public JsonLinesAnalytics(string folder, ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(logger);
        _logger = logger;
        FilePath = Path.Combine(Path.GetFullPath(folder), FileName);
    }

    public string FilePath { get; }

    public void GameStarted(string level)
    {
        lock (_lock)
        {
            if (_failed)
            {
                return;
            }

            // The writer is disposed at the end of this block, which pushes its last bytes into
            // the buffer before AppendLine adds the line break.
            using (var writer = new Utf8JsonWriter(_buffer))
            {
                writer.WriteStartObject();
                writer.WriteString("event", "game_started");
                writer.WriteString("level", level);
                writer.WriteEndObject();
            }

            AppendLine();
        }
    }

    public void GameFinished(bool levelCompleted, int score, IReadOnlyDictionary<string, object>? eventProperties = null)
    {
        lock (_lock)
        {
            if (_failed)
            {
                return;
            }

            try
            {
                // Disposed on leaving the try block, also when a value throws. That can push half
                // an object into the buffer, which is why the handler resets it.
                using var writer = new Utf8JsonWriter(_buffer);
                writer.WriteStartObject();
                writer.WriteString("event", "game_finished");
                writer.WriteBoolean("levelCompleted", levelCompleted);
                writer.WriteNumber("score", score);
                if (eventProperties is not null)
                {
                    writer.WritePropertyName("properties");
                    WriteValue(writer, eventProperties, 0);
                }

                writer.WriteEndObject();
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
            {
                // A property value whose text cannot be had or written: drop this event only.
                _buffer.ResetWrittenCount();
                // The failed flag stays false, so the next event is still written.
                PlatformLog.AnalyticsEventDropped(_logger, FilePath, "game_finished", DataFolder.OneLine(e.Message));
                return;
            }

            AppendLine();
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _stream?.Dispose();
            _stream = null;
            // Makes later events return early instead of opening the file again.
            _failed = true;
        }
    }

    /// <summary>
    /// Expects the lock to be held and one complete JSON object in the buffer.
    /// </summary>
    private void AppendLine()
    {
        "\n"u8.CopyTo(_buffer.GetSpan(1));
        _buffer.Advance(1);
        try
        {
            // Opened once and kept for later events.
            _stream ??= OpenForAppend(FilePath);
            _stream.Write(_buffer.WrittenSpan);
            // Hands the bytes to the operating system; it does not force them onto the disk.
            _stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.AnalyticsNotWritten(_logger, FilePath, DataFolder.OneLine(e.Message));
            // Set before the stream is given up, because disposing may try to flush leftover bytes
            // and fail again.
            _failed = true;
            try
            {
                _stream?.Dispose();
            }
            catch (IOException)
            {
                // The stream is given up either way.
            }

            _stream = null;
        }
        finally
        {
            // Runs after success and failure alike, so the next event does not start with this
            // one's bytes.
            _buffer.ResetWrittenCount();
        }
    }

    private static FileStream OpenForAppend(string path)
    {
        // Read access is needed to look at the last byte. Other processes may open the file for
        // reading meanwhile.
        var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
        try
        {
            // A line cut short by an earlier crash is ended first, so the next event gets a line of its own.
            if (stream.Length > 0)
            {
                // In a 10-byte file this reads byte 9 and leaves the position at 10, so an added
                // line break follows that byte instead of replacing it.
                stream.Seek(-1, SeekOrigin.End);
                if (stream.ReadByte() != '\n')
                {
                    stream.WriteByte((byte)'\n');
                }
            }

            stream.Seek(0, SeekOrigin.End);
            return stream;
        }
        catch
        {
            // Closes the handle before the error goes on to AppendLine, which has no stream to
            // dispose yet.
            stream.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Writes one value, calling itself for the contents of collections. The order of the cases
    /// matters: text and maps are sequences too, so they must be matched before the general
    /// sequence case. The properties map has depth 0 and its values depth 1; collections at depths
    /// 0 to 7 become JSON and one at depth 8 becomes text, which also ends a collection that
    /// contains itself.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter writer, object? value, int depth)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string text:
                writer.WriteStringValue(text);
                break;
            case bool flag:
                writer.WriteBooleanValue(flag);
                break;
            case char character:
                writer.WriteStringValue(character.ToString());
                break;
            // Gives the member's name, or its digits when the value has no named member.
            case Enum member:
                writer.WriteStringValue(member.ToString());
                break;
            // These types all fit in an int, so the conversion cannot overflow.
            case int or short or sbyte or byte or ushort:
                writer.WriteNumberValue(Convert.ToInt32(value, CultureInfo.InvariantCulture));
                break;
            case long whole:
                writer.WriteNumberValue(whole);
                break;
            case uint whole:
                writer.WriteNumberValue(whole);
                break;
            case ulong whole:
                writer.WriteNumberValue(whole);
                break;
            case decimal number:
                writer.WriteNumberValue(number);
                break;
            // NaN and the infinities fail this test and reach the IFormattable case as text;
            // WriteNumberValue would throw on them and lose the event.
            case float number when float.IsFinite(number):
                writer.WriteNumberValue(number);
                break;
            case double number when double.IsFinite(number):
                writer.WriteNumberValue(number);
                break;
            case IDictionary map when depth < MaxValueDepth:
                writer.WriteStartObject();
                foreach (DictionaryEntry entry in map)
                {
                    // Keys need not be strings here: the integer key 3 becomes the name "3".
                    writer.WritePropertyName(Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "");
                    WriteValue(writer, entry.Value, depth + 1);
                }

                writer.WriteEndObject();
                break;
            // Catches maps that do not implement IDictionary. Only string keys with object values
            // match, because KeyValuePair is a struct and has no variance; other such maps are
            // written as a sequence of pairs.
            case IEnumerable<KeyValuePair<string, object>> pairs when depth < MaxValueDepth:
                writer.WriteStartObject();
                foreach (var (key, item) in pairs)
                {
                    writer.WritePropertyName(key);
                    WriteValue(writer, item, depth + 1);
                }

                writer.WriteEndObject();
                break;
            case IEnumerable items when depth < MaxValueDepth:
                writer.WriteStartArray();
                foreach (var item in items)
                {
                    WriteValue(writer, item, depth + 1);
                }

                writer.WriteEndArray();
                break;
            // Takes dates, GUIDs and non-finite numbers; the invariant culture keeps the text the
            // same on machines with other regional settings.
            case IFormattable formattable:
                writer.WriteStringValue(formattable.ToString(null, CultureInfo.InvariantCulture));
                break;
            // Collections past the depth limit usually end here, often as just their type name.
            default:
                writer.WriteStringValue(value.ToString());
                break;
        }
    }
}
