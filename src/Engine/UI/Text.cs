namespace TapRally.Engine.UI;

/// <summary>
/// A line or block of text drawn in its rectangle. With <see cref="RichText"/> the markup
/// &lt;b&gt;…&lt;/b&gt;, &lt;i&gt;…&lt;/i&gt; and &lt;color=…&gt;…&lt;/color&gt; styles parts of it.
/// </summary>
public sealed class Text : Graphic
{
    private string _content = string.Empty;

    /// <summary>The text shown; null reads as empty.</summary>
    public string Content
    {
        get => _content;
        set => _content = value ?? string.Empty;
    }

    /// <summary>Letter height in canvas units (pixels on an unscaled screen-space canvas).</summary>
    public int FontSize { get; set; } = 14;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public FontStyle FontStyle { get; set; } = FontStyle.Normal;

    public bool RichText { get; set; } = true;

    /// <summary>Distance between lines as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1f;

    public override string ToString() => $"{Name} (Text \"{_content}\")";
}
