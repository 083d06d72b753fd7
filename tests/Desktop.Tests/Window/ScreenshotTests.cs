using System.Text.RegularExpressions;
using TapRally.Desktop.Scenes.Showcase;
using TapRally.Desktop.Tests.Support;
using TapRally.Engine;
using TapRally.Game.Content;

namespace TapRally.Desktop.Tests.Window;

/// <summary>
/// The real program in a real (virtual) window: it draws frames, the screenshot shows what the
/// scene holds, and the log stays free of errors. Colour checks are coarse on purpose (regions
/// and pixel shares with a tolerance), so they survive lighting and art changes but not a
/// renderer that draws nothing, the wrong place or the wrong thing.
/// </summary>
public sealed partial class ScreenshotTests : IClassFixture<XvfbDisplayHolder>, IDisposable
{
    /// <summary>The saturated light paints the race's bots are repainted in (blue, green, purple, teal, crimson).</summary>
    private static readonly Color[] RaceBotPaints = [CarArt.BotColourPairs[0], CarArt.BotColourPairs[2], CarArt.BotColourPairs[4], CarArt.BotColourPairs[8], CarArt.BotColourPairs[10]];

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
        // 240 frames of the autopilot's fixed 1/60 s: the countdown is over and the cars race.
        // They are the same frames without the frame cap, only drawn sooner.
        var result = Run("--autoplay", "--quit-after-frames", "240", "--no-frame-cap", "--screenshot", shot, "--seed", "1");

        var png = Png.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));

        // The track seen from behind the player's car: its grey asphalt covers much of the lower
        // half, the sky the top.
        Assert.InRange(png.Fraction(0, 480, 540, 960, IsAsphalt), 0.15, 0.95);
        Assert.InRange(png.Fraction(0, 0, 540, 120, IsSky), 0.6, 1.0);

        // The player's car in the centre column below the middle, in its own paint.
        Assert.InRange(png.Fraction(120, 480, 420, 900, IsPlayerPaint), 0.03, 0.6);

        // At least one bot somewhere below the sky, in one of the race's bot paints.
        Assert.InRange(png.Fraction(0, 120, 540, 960, IsBotPaint), 0.002, 0.5);

        // The steering wheel, held by the autopilot: its dark colour at the bottom middle, and
        // hardly anywhere in the upper half.
        Assert.InRange(png.Fraction(155, 695, 385, 925, IsWheelColour), 0.08, 0.9);
        Assert.InRange(png.Fraction(0, 0, 540, 480, IsWheelColour), 0.0, 0.01);
        AssertFramesAndNoErrors(result, frames: 240);
    }

    [WindowFact]
    public void TheGalleryShowsOneOfEveryKind()
    {
        var shot = Path.Combine(_folder, "gallery.png");
        var result = Run("--scene", "gallery", "--quit-after-frames", "30", "--screenshot", shot, "--seed", "7");

        var png = Png.Read(shot);

        // Second camera: its dark background shows in its corner viewport (normalised 0.62..0.96 x, 0.58..0.74 y, bottom up).
        Assert.InRange(png.Fraction(340, 250, 518, 403, static p => p.R < 60 && p.G < 60 && p.B < 70), 0.05, 0.95);

        // Count pictures: yellow faces along the top.
        Assert.InRange(png.Fraction(60, 90, 480, 170, static p => p.R > 200 && p.G > 170 && p.B < 80), 0.05, 0.6);

        // The bar fills 65 %: green on its left part, not on its right end.
        Assert.InRange(png.Fraction(75, 190, 320, 210, static p => p.G > 180 && p.R < 120 && p.B < 140), 0.8, 1.0);
        Assert.InRange(png.Fraction(360, 190, 465, 210, static p => p.G > 180 && p.R < 120), 0.0, 0.05);

        // Lit low-poly cars (the player's orange) and the wheel.
        Assert.InRange(png.Fraction(100, 400, 440, 700, IsPlayerPaint), 0.03, 0.8);
        Assert.InRange(png.Fraction(170, 720, 370, 940, IsWheelColour), 0.08, 0.9);

        // Text in a real font: white title letters at the top.
        Assert.InRange(png.Fraction(150, 25, 390, 75, static p => p.R > 230 && p.G > 230 && p.B > 230), 0.05, 0.7);
        AssertFramesAndNoErrors(result, frames: 30);
    }

    [WindowFact]
    public void TheShowcaseDrawsEachOfItsPieces()
    {
        var shot = Path.Combine(_folder, "showcase.png");
        var result = Run("--scene", "showcase", "--quit-after-frames", "40", "--screenshot", shot, "--seed", "3");

        var png = Png.Read(shot);

        // The text countdown's first number, in its yellow, at the top left.
        Assert.InRange(png.Fraction(40, 105, 180, 195, static p => p.R > 200 && p.G > 170 && p.B < 80), 0.05, 0.6);

        // The follow camera's viewport in its white frame at the top right, the followed car in it.
        Assert.InRange(png.Fraction(330, 120, 520, 127, static p => p.R > 220 && p.G > 220 && p.B > 220), 0.5, 1.0);
        Assert.InRange(png.Fraction(326, 130, 522, 286, IsPlayerPaint), 0.03, 0.8);

        // The placer's blue barrels round the bright green target zone, and the pink ball on its pad.
        Assert.InRange(png.Fraction(60, 380, 480, 580, static p => HasPaint(p, Color.FromBytes(40, 110, 220), hueDegrees: 12f)), 0.01, 0.3);
        Assert.InRange(png.Fraction(220, 470, 320, 520, static p => p.G > 205 && p.R < 95), 0.5, 1.0);
        Assert.InRange(png.Fraction(225, 650, 315, 720, static p => HasPaint(p, ShowcaseScene.BallColor, hueDegrees: 12f)), 0.1, 0.9);

        // Captions and the screen halves' labels in white letters.
        Assert.InRange(png.Fraction(150, 530, 390, 560, static p => p.R > 230 && p.G > 230 && p.B > 230), 0.05, 0.6);
        Assert.InRange(png.Fraction(10, 890, 530, 945, static p => p.R > 230 && p.G > 230 && p.B > 230), 0.01, 0.3);
        AssertFramesAndNoErrors(result, frames: 40);
    }

    [WindowFact]
    public void OnAWideWindowTheShowcaseMovesTheFollowViewAndTheReadOutsAside()
    {
        var shot = Path.Combine(_folder, "showcase-wide.png");
        var result = Run("--scene", "showcase", "--size", "960x540", "--quit-after-frames", "40", "--screenshot", shot, "--seed", "3");

        var png = Png.Read(shot);
        Assert.Equal((960, 540), (png.Width, png.Height));

        // The follow view sits lower on the right, below the key line, the car in it.
        Assert.InRange(png.Fraction(710, 104, 920, 110, static p => p.R > 220 && p.G > 220 && p.B > 220), 0.5, 1.0);
        Assert.InRange(png.Fraction(705, 114, 928, 268, IsPlayerPaint), 0.03, 0.8);
        Assert.InRange(png.Fraction(600, 62, 960, 100, static p => p.R > 220 && p.G > 220 && p.B > 220), 0.0, 0.06);

        // The steering gauge's needle at the bottom left, and the ball on its pad clear of it.
        Assert.InRange(png.Fraction(170, 374, 190, 406, static p => HasPaint(p, Color.FromBytes(255, 120, 30), hueDegrees: 12f)), 0.3, 1.0);
        Assert.InRange(png.Fraction(462, 428, 498, 456, static p => HasPaint(p, ShowcaseScene.BallColor, hueDegrees: 12f)), 0.2, 1.0);
        Assert.InRange(png.Fraction(430, 372, 530, 470, static p => HasPaint(p, Color.FromBytes(255, 120, 30), hueDegrees: 12f)), 0.0, 0.01);
        AssertFramesAndNoErrors(result, frames: 40);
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

    private static bool IsSky((byte R, byte G, byte B) p) => p.B > 180 && p.B > p.R + 40 && p.G > p.R;

    /// <summary>Lit or shaded, a surface keeps its paint's hue; grey road, sky and dirt are too pale to pass.</summary>
    private static bool IsPlayerPaint((byte R, byte G, byte B) p) => HasPaint(p, CarArt.PlayerPaint, hueDegrees: 10f);

    private static bool IsBotPaint((byte R, byte G, byte B) p)
    {
        foreach (var paint in RaceBotPaints)
        {
            if (HasPaint(p, paint, hueDegrees: 12f))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The steering-wheel picture's own colour, within a small tolerance (it is drawn unlit).</summary>
    internal static bool IsWheelColour((byte R, byte G, byte B) p)
    {
        var wheel = Pictures.WheelColor;
        return Math.Abs(p.R - (wheel.R * 255f)) < 12f && Math.Abs(p.G - (wheel.G * 255f)) < 12f && Math.Abs(p.B - (wheel.B * 255f)) < 12f;
    }

    private static bool HasPaint((byte R, byte G, byte B) p, Color paint, float hueDegrees)
    {
        var (hue, saturation, value) = Hsv(p.R / 255f, p.G / 255f, p.B / 255f);
        var (paintHue, _, _) = Hsv(paint.R, paint.G, paint.B);
        var apart = Math.Abs(hue - paintHue);
        return saturation > 0.55f && value > 0.15f && Math.Min(apart, 360f - apart) <= hueDegrees;
    }

    /// <summary>Hue in degrees, saturation and value in [0, 1].</summary>
    private static (float Hue, float Saturation, float Value) Hsv(float r, float g, float b)
    {
        var max = Math.Max(r, Math.Max(g, b));
        var min = Math.Min(r, Math.Min(g, b));
        var range = max - min;
        if (range <= 0f)
        {
            return (0f, 0f, max);
        }

        var hue = max == r ? (g - b) / range : max == g ? 2f + ((b - r) / range) : 4f + ((r - g) / range);
        return ((hue * 60f + 360f) % 360f, range / max, max);
    }

    internal static void AssertFramesAndNoErrors(DesktopProgram.Result result, int frames)
    {
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Error}");
        var drew = DrewFrames().Match(result.Error);
        Assert.True(drew.Success, "no 'drew N frames' line: " + result.Error);
        Assert.Equal(frames, int.Parse(drew.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        foreach (var line in result.Error.Split('\n'))
        {
            Assert.False(line.Contains("fail:", StringComparison.Ordinal) || line.Contains("crit:", StringComparison.Ordinal) || line.Contains("ERROR", StringComparison.Ordinal), line);
        }
    }

    [GeneratedRegex(@"drew (\d+) frames")]
    private static partial Regex DrewFrames();

    private DesktopProgram.Result Run(params string[] args)
    {
        string[] common = ["--data-dir", _folder];
        return DesktopProgram.Run([.. common, .. args], _display.Display, TimeSpan.FromSeconds(120));
    }
}
