using System.Text;
using Raylib_cs;
using TapRally.Engine.UI;
using EngineColor = TapRally.Engine.Color;

namespace TapRally.Desktop.Rendering;

/// <summary>
/// A text broken into lines and styled runs, in the text's own units (the font size as given):
/// rich-text markup (&lt;b&gt;, &lt;i&gt;, &lt;color=…&gt;) applied and removed, words wrapped to the
/// rectangle's width and explicit line breaks kept. Each run is a zero-terminated UTF-8 slice
/// ready for raylib. Built again only when the text, size, style or width changes, so drawing an
/// unchanged text allocates nothing.
/// </summary>
internal sealed unsafe class TextLayout
{
    private readonly List<Run> _runs = [];
    private readonly List<float> _lineWidths = [];
    private byte[] _bytes = new byte[64];
    private int _used;
    private string? _content;
    private int _fontSize;
    private float _width;
    private bool _richText;
    private FontStyle _style;

    /// <summary>A styled piece of one line: its bytes at <see cref="Offset"/>, its left edge and its own colour if the markup gave one.</summary>
    public readonly record struct Run(int Offset, int Line, float X, bool Bold, EngineColor? Color);

    public int RunCount => _runs.Count;

    public Run RunAt(int index) => _runs[index];

    public int LineCount => _lineWidths.Count;

    /// <summary>The renderer's frame count when this layout was last drawn (old layouts are dropped).</summary>
    public long LastDrawnFrame { get; set; }

    public float LineWidth(int line) => _lineWidths[line];

    public ReadOnlySpan<byte> BytesFrom(int offset) => _bytes.AsSpan(offset);

    /// <summary>Lays the text out again unless nothing it depends on changed.</summary>
    public void Update(Text text, float width, FontLibrary fonts)
    {
        if (ReferenceEquals(_content, text.Content) && _fontSize == text.FontSize && _width == width && _richText == text.RichText && _style == text.FontStyle)
        {
            return;
        }

        _content = text.Content;
        _fontSize = text.FontSize;
        _width = width;
        _richText = text.RichText;
        _style = text.FontStyle;
        Build(fonts);
    }

    private void Build(FontLibrary fonts)
    {
        _runs.Clear();
        _lineWidths.Clear();
        _used = 0;
        var content = _content ?? string.Empty;
        var size = Math.Max(1, _fontSize);
        var spacing = FontLibrary.SpacingFor(size);
        var baseBold = _style is FontStyle.Bold or FontStyle.BoldAndItalic;
        var bold = baseBold;
        var colors = new Stack<EngineColor>();
        var line = 0;
        var x = 0f;
        var pending = new StringBuilder();
        _lineWidths.Add(0f);

        var i = 0;
        while (i < content.Length)
        {
            if (_richText && content[i] == '<' && TryTag(content, i, out var tagEnd, out var tag))
            {
                Flush();
                i = tagEnd;
                if (tag == "b")
                {
                    bold = true;
                }
                else if (tag == "/b")
                {
                    bold = baseBold;
                }
                else if (tag.StartsWith("color=", StringComparison.Ordinal) && ParseColor(tag[6..], out var c))
                {
                    colors.Push(c);
                }
                else if (tag == "/color" && colors.Count > 0)
                {
                    colors.Pop();
                }

                continue;
            }

            var ch = content[i];
            if (ch == '\n')
            {
                Flush();
                NewLine();
                i++;
                continue;
            }

            // Wrap before a word that would cross the right edge.
            if (_width > 0f && ch != ' ' && (i == 0 || content[i - 1] == ' ' || content[i - 1] == '>'))
            {
                var wordEnd = i;
                while (wordEnd < content.Length && content[wordEnd] != ' ' && content[wordEnd] != '\n' && content[wordEnd] != '<')
                {
                    wordEnd++;
                }

                var wordWidth = Measure(fonts.FontFor(bold), content.AsSpan(i, wordEnd - i), size, spacing);
                if (x + Measure(fonts.FontFor(bold), pending.ToString(), size, spacing) + wordWidth > _width && (x > 0f || pending.Length > 0))
                {
                    TrimPendingEnd();
                    Flush();
                    NewLine();
                }
            }

            if (!(ch == ' ' && x == 0f && pending.Length == 0 && line > 0))
            {
                pending.Append(ch);
            }

            i++;
        }

        Flush();

        void Flush()
        {
            if (pending.Length == 0)
            {
                return;
            }

            var text = pending.ToString();
            pending.Clear();
            var offset = Append(text);
            var font = fonts.FontFor(bold);
            _runs.Add(new Run(offset, line, x, bold, colors.Count > 0 ? colors.Peek() : null));
            x += Measure(font, text, size, spacing) + spacing;
            _lineWidths[line] = Math.Max(0f, x - spacing);
        }

        void NewLine()
        {
            line++;
            x = 0f;
            _lineWidths.Add(0f);
        }

        void TrimPendingEnd()
        {
            while (pending.Length > 0 && pending[^1] == ' ')
            {
                pending.Length--;
            }
        }
    }

    private int Append(string text)
    {
        var needed = _used + Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > _bytes.Length)
        {
            Array.Resize(ref _bytes, Math.Max(needed, _bytes.Length * 2));
        }

        var offset = _used;
        var written = Encoding.UTF8.GetBytes(text, _bytes.AsSpan(_used));
        _bytes[_used + written] = 0;
        _used += written + 1;
        return offset;
    }

    private static float Measure(Font font, ReadOnlySpan<char> text, float size, float spacing)
    {
        if (text.IsEmpty)
        {
            return 0f;
        }

        Span<byte> buffer = text.Length < 256 ? stackalloc byte[(text.Length * 3) + 1] : new byte[(text.Length * 3) + 1];
        var written = Encoding.UTF8.GetBytes(text, buffer);
        buffer[written] = 0;
        fixed (byte* p = buffer)
        {
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing).X;
        }
    }

    private static bool TryTag(string content, int start, out int end, out string tag)
    {
        end = content.IndexOf('>', start + 1);
        tag = string.Empty;
        if (end < 0)
        {
            return false;
        }

        tag = content[(start + 1)..end].Trim().ToLowerInvariant();
        end++;
        return tag is "b" or "/b" or "i" or "/i" or "/color" or "/size" || tag.StartsWith("color=", StringComparison.Ordinal) || tag.StartsWith("size=", StringComparison.Ordinal);
    }

    private static bool ParseColor(string value, out EngineColor color)
    {
        value = value.Trim('"', '\'', ' ');
        if (EngineColor.TryParseHex(value, out color))
        {
            return true;
        }

        color = value switch
        {
            "red" => EngineColor.Red,
            "green" => EngineColor.Green,
            "blue" => EngineColor.Blue,
            "yellow" => EngineColor.Yellow,
            "white" => EngineColor.White,
            "black" => EngineColor.Black,
            "grey" or "gray" => EngineColor.Gray,
            "orange" => new EngineColor(1f, 0.65f, 0f),
            _ => default,
        };
        return color != default;
    }

    /// <summary>The left edge of <paramref name="line"/> for a rectangle of <paramref name="rectWidth"/> and an alignment.</summary>
    public float LineStart(int line, float rectWidth, TextAnchor alignment) => alignment switch
    {
        TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => (rectWidth - _lineWidths[line]) * 0.5f,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => rectWidth - _lineWidths[line],
        _ => 0f,
    };

    /// <summary>The top of the text block below the rectangle's top edge, for a block of <paramref name="blockHeight"/>.</summary>
    public static float BlockTop(float rectHeight, float blockHeight, TextAnchor alignment) => alignment switch
    {
        TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => (rectHeight - blockHeight) * 0.5f,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => rectHeight - blockHeight,
        _ => 0f,
    };
}
