using System.Diagnostics;
using System.Text;
using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace TapRally.Desktop.Rendering;

/// <summary>
/// The text font: a system TrueType font (DejaVu Sans where present) rasterised once at
/// <see cref="BaseSize"/> pixels with mipmaps and trilinear filtering, which reads well from
/// about 12 to 64 pixels; raylib's built-in font when none is found.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    /// <summary>Pixel size the glyph atlas is rasterised at.</summary>
    public const int BaseSize = 64;

    private static readonly string[] FontFolders =
    [
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/share/fonts/dejavu",
        "/usr/local/share/fonts",
    ];

    private readonly List<Font> _owned = [];

    public FontLibrary(ILogger logger)
    {
        var regular = Load(FindFontFile("DejaVuSans.ttf", "DejaVuSans"), logger);
        var bold = Load(FindFontFile("DejaVuSans-Bold.ttf", "DejaVuSans:bold"), logger);
        if (regular is null && bold is null)
        {
            logger.LogWarning("no TrueType font found (install fonts-dejavu-core); texts use the built-in font");
        }

        Regular = regular ?? bold ?? Raylib.GetFontDefault();
        Bold = bold ?? Regular;
        Font = Bold;
    }

    /// <summary>The overlay's font.</summary>
    public Font Font { get; }

    public Font Regular { get; }

    public Font Bold { get; }

    /// <summary>True when a TrueType font was loaded (not raylib's built-in one).</summary>
    public bool HasTrueType => _owned.Count > 0;

    public Font FontFor(bool bold) => bold ? Bold : Regular;

    /// <summary>Spacing between glyphs in pixels at <paramref name="fontSize"/>.</summary>
    public static float SpacingFor(float fontSize) => fontSize / 64f;

    public void Dispose()
    {
        foreach (var font in _owned)
        {
            Raylib.UnloadFont(font);
        }

        _owned.Clear();
    }

    private Font? Load(string? path, ILogger logger)
    {
        if (path is null)
        {
            return null;
        }

        // Latin-1 and a few symbols the game's texts use.
        var codepoints = new List<int>();
        for (var c = 32; c < 256; c++)
        {
            codepoints.Add(c);
        }

        codepoints.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x25B2, 0x25BC]);
        var pathBytes = Encoding.UTF8.GetBytes(path + "\0");
        var points = codepoints.ToArray();
        Font font;
        fixed (byte* p = pathBytes)
        fixed (int* cp = points)
        {
            font = Raylib.LoadFontEx((sbyte*)p, BaseSize, cp, points.Length);
        }

        // NOTE: a file raylib cannot read gives back its 10-pixel default font, not an error.
        if (!Raylib.IsFontValid(font) || font.BaseSize != BaseSize)
        {
            logger.LogWarning("font {Path}: could not be loaded", path);
            return null;
        }

        Raylib.GenTextureMipmaps(&font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        _owned.Add(font);
        logger.LogDebug("font {Path}", path);
        return font;
    }

    private static string? FindFontFile(string fileName, string pattern)
    {
        foreach (var folder in FontFolders)
        {
            var path = Path.Combine(folder, fileName);
            if (File.Exists(path))
            {
                return path;
            }
        }

        var found = AskFontConfig(pattern);
        return found;
    }

    private static string? AskFontConfig(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            var output = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(2000);
            return output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
