using System.Text.RegularExpressions;
using TapRally.Desktop.Tests.Support;

namespace TapRally.Desktop.Tests.Window;

/// <summary>
/// The real program in a real (virtual) window: it draws frames, the screenshot shows what the
/// scene holds, and the log stays free of errors. Colour checks are coarse on purpose (regions
/// and pixel shares with a tolerance), so they survive lighting and art changes but not a
/// renderer that draws nothing, the wrong place or the wrong thing.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class ScreenshotTests : IDisposable
{
    private readonly XvfbDisplayHolder _display;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "taprally-window-" + Guid.NewGuid().ToString("N"));

    public ScreenshotTests(XvfbDisplayHolder display)
    {
        _display = display;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public void TheRaceDrawsTheTrackTheCarsAndTheWheel()
    {
        var shot = Path.Combine(_folder, "race.png");
        var result = Run("--autoplay", "--quit-after", "12", "--screenshot", shot);

        var png = Png.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));

        // The road: grey asphalt covers a good part of the lower half.
        Assert.InRange(png.Fraction(0, 480, 540, 960, IsAsphalt), 0.15, 1.0);

        // The player's car: its orange paint below the middle, in the centre column.
        Assert.InRange(png.Fraction(120, 500, 420, 900, IsPlayerOrange), 0.03, 0.8);

        // Other cars: some paint that is neither road, grass, sky nor the player's.
        Assert.InRange(png.Fraction(0, 250, 540, 750, IsBotPaint), 0.002, 0.5);

        // The steering wheel: a dark ring at the bottom centre.
        Assert.InRange(png.Fraction(170, 720, 370, 940, IsWheelDark), 0.08, 0.9);
        AssertFramesAndNoErrors(result);
    }

    [WindowFact]
    public void TheGalleryShowsOneOfEveryKind()
    {
        var shot = Path.Combine(_folder, "gallery.png");
        var result = Run("--scene", "gallery", "--quit-after", "3", "--screenshot", shot);

        var png = Png.Read(shot);

        // Second camera: its dark background shows in its corner viewport (normalised 0.62..0.96 x, 0.58..0.74 y, bottom up).
        Assert.InRange(png.Fraction(340, 250, 518, 403, static p => p.R < 60 && p.G < 60 && p.B < 70), 0.05, 0.95);

        // Count pictures: yellow faces along the top.
        Assert.InRange(png.Fraction(60, 90, 480, 170, static p => p.R > 200 && p.G > 170 && p.B < 80), 0.05, 0.6);

        // The bar fills 65 %: green on its left part, not on its right end.
        Assert.InRange(png.Fraction(75, 190, 320, 210, static p => p.G > 180 && p.R < 120 && p.B < 140), 0.8, 1.0);
        Assert.InRange(png.Fraction(360, 190, 465, 210, static p => p.G > 180 && p.R < 120), 0.0, 0.05);

        // Lit low-poly cars (the player's orange) and the wheel.
        Assert.InRange(png.Fraction(100, 400, 440, 700, IsPlayerOrange), 0.03, 0.8);
        Assert.InRange(png.Fraction(170, 720, 370, 940, IsWheelDark), 0.08, 0.9);

        // Text in a real font: white title letters at the top.
        Assert.InRange(png.Fraction(150, 25, 390, 75, static p => p.R > 230 && p.G > 230 && p.B > 230), 0.05, 0.7);
        AssertFramesAndNoErrors(result);
    }

    [Fact]
    public void WithoutADisplayItSuggestsHeadlessAndExitsTwo()
    {
        var result = DesktopProgram.Run(["--data-dir", _folder], display: null, TimeSpan.FromSeconds(60));

        Assert.Equal(2, result.ExitCode);
        var line = Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("--headless", line, StringComparison.Ordinal);
    }

    private static bool IsAsphalt((byte R, byte G, byte B) p) =>
        p.R is > 45 and < 130 && Math.Abs(p.R - p.G) < 14 && p.B - p.R is > -10 and < 24;

    private static bool IsPlayerOrange((byte R, byte G, byte B) p) => p.R > 170 && p.G is > 50 and < 170 && p.B < 70 && p.R - p.G > 80;

    private static bool IsBotPaint((byte R, byte G, byte B) p) =>
        (p.B > 150 && p.R < 110 && p.B - p.G > 40) || (p.R > 110 && p.B > 130 && p.G < 100);

    private static bool IsWheelDark((byte R, byte G, byte B) p) => p.R < 75 && p.G < 80 && p.B < 95 && Math.Abs(p.R - p.B) < 30;

    private static void AssertFramesAndNoErrors(DesktopProgram.Result result)
    {
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Error}");
        var frames = DrewFrames().Match(result.Error);
        Assert.True(frames.Success, "no 'drew N frames' line: " + result.Error);
        Assert.True(int.Parse(frames.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) > 10, frames.Value);
        foreach (var line in result.Error.Split('\n'))
        {
            Assert.False(line.Contains("fail:", StringComparison.Ordinal) || line.Contains("crit:", StringComparison.Ordinal) || line.Contains("ERROR", StringComparison.Ordinal), line);
        }
    }

    [GeneratedRegex(@"drew (\d+) frames")]
    private static partial Regex DrewFrames();

    private DesktopProgram.Result Run(params string[] args)
    {
        string[] common = ["--seed", "7", "--data-dir", _folder];
        return DesktopProgram.Run([.. common, .. args], _display.Display, TimeSpan.FromSeconds(120));
    }
}
