using System.Text;

namespace TapRally.Desktop.Rendering;

/// <summary>
/// A reusable zero-terminated UTF-8 buffer for raylib's text calls. It re-encodes only when the
/// text changes, and grows only when a longer text comes, so drawing the same or a shorter text
/// each frame allocates nothing.
/// </summary>
internal sealed class TextBytes
{
    private byte[] _bytes = new byte[32];
    private string? _text;
    private int _length;

    /// <summary>The encoded bytes with a terminating zero.</summary>
    public ReadOnlySpan<byte> Bytes => _bytes.AsSpan(0, _length + 1);

    /// <summary>Encodes <paramref name="text"/> unless it is the text encoded last.</summary>
    public void Set(string text)
    {
        if (ReferenceEquals(text, _text) || (_text is not null && string.Equals(text, _text, StringComparison.Ordinal)))
        {
            return;
        }

        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > _bytes.Length)
        {
            _bytes = new byte[Math.Max(needed, _bytes.Length * 2)];
        }

        _length = Encoding.UTF8.GetBytes(text, _bytes);
        _bytes[_length] = 0;
        _text = text;
    }

    /// <summary>Starts composing a text in place (numbers and literals, no managed strings).</summary>
    public Composer Compose() => new(this);

    /// <summary>Writes UTF-8 straight into the buffer; ends with <see cref="Composer.Done"/>.</summary>
    public ref struct Composer
    {
        private readonly TextBytes _owner;
        private int _at;

        internal Composer(TextBytes owner)
        {
            _owner = owner;
            _owner._text = null;
            _at = 0;
        }

        public Composer Append(ReadOnlySpan<byte> utf8)
        {
            Ensure(utf8.Length);
            utf8.CopyTo(_owner._bytes.AsSpan(_at));
            _at += utf8.Length;
            return this;
        }

        public Composer Append(double value, string format)
        {
            Ensure(32);
            value.TryFormat(_owner._bytes.AsSpan(_at), out var written, format, System.Globalization.CultureInfo.InvariantCulture);
            _at += written;
            return this;
        }

        public Composer Append(long value)
        {
            Ensure(24);
            value.TryFormat(_owner._bytes.AsSpan(_at), out var written, default, System.Globalization.CultureInfo.InvariantCulture);
            _at += written;
            return this;
        }

        public readonly void Done()
        {
            _owner._bytes[_at] = 0;
            _owner._length = _at;
        }

        private readonly void Ensure(int more)
        {
            if (_at + more + 1 > _owner._bytes.Length)
            {
                Array.Resize(ref _owner._bytes, Math.Max(_owner._bytes.Length * 2, _at + more + 1));
            }
        }
    }
}
