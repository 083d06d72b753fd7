namespace TapRally.Engine.Tests.Support;

/// <summary>Small fixtures for frame-exact tests on a manual clock.</summary>
public static class TestWorld
{
    /// <summary>Sixty frames a second.</summary>
    public const double Frame = 1.0 / 60.0;

    public static World Create(int seed = 1) => new(new WorldOptions { Seed = seed });

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="frameSeconds"/> each.</summary>
    public static void Step(this World world, int frames, double frameSeconds = Frame) => world.Step(frames, frameSeconds);
}
