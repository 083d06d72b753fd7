namespace TapRally.Desktop.Cli;

/// <summary>A screenshot to save when frame <paramref name="Frame"/> (the first is 1) has been drawn.</summary>
internal sealed record FrameShot(int Frame, string Path);
