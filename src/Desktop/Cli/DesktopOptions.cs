using Microsoft.Extensions.Logging;

namespace TapRally.Desktop.Cli;

/// <summary>What the command line asked for; every value has the default a player gets from a bare start.</summary>
internal sealed record DesktopOptions
{
    /// <summary>The scene shown when none is named: the race.</summary>
    public const string RaceScene = "race";

    public const string GalleryScene = "gallery";

    /// <summary>The game library's pieces, each to try with the mouse.</summary>
    public const string ShowcaseScene = "showcase";

    /// <summary>The scenes <c>--scene</c> takes.</summary>
    public static readonly string[] Scenes = [RaceScene, GalleryScene, ShowcaseScene];

    /// <summary>Window size in screen pixels (portrait by default, like the phone the game was made for).</summary>
    public WindowSize Size { get; init; } = WindowSize.Default;

    public bool Fullscreen { get; init; }

    /// <summary>Seed of the world's random numbers; null means a fresh seed each start (logged, so a run can be repeated).</summary>
    public int? Seed { get; init; }

    /// <summary>The data folder given on the command line, or null for the platform's own.</summary>
    public string? DataDir { get; init; }

    public bool ResetProgress { get; init; }

    /// <summary>A folder of track files raced in place of the shipped ones, or null for the shipped tracks.</summary>
    public string? TracksDir { get; init; }

    public string Scene { get; init; } = RaceScene;

    public bool Autoplay { get; init; }

    /// <summary>Quit after this many seconds of real time; null runs until the player quits.</summary>
    public double? QuitAfterSeconds { get; init; }

    /// <summary>Quit after drawing this many frames; null runs until the player quits. Tests end on it, never on real time.</summary>
    public int? QuitAfterFrames { get; init; }

    /// <summary>Draw frames as fast as they come; with the autopilot's fixed frames the race runs faster than real time.</summary>
    public bool NoFrameCap { get; init; }

    /// <summary>Where to save a screenshot of the last frame before quitting.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Screenshots to save as given frames are drawn (the first frame is 1).</summary>
    public IReadOnlyList<FrameShot> FrameShots { get; init; } = [];

    /// <summary>Measure this many frames with the frame cap off, print the figures and quit.</summary>
    public int? BenchFrames { get; init; }

    public LogLevel LogLevel { get; init; } = LogLevel.Information;

    /// <summary>Run races without a window.</summary>
    public bool Headless { get; init; }

    /// <summary>Races to run headless.</summary>
    public int Races { get; init; } = 1;
}
