namespace TapRally.Engine.Routines;

/// <summary>The routine scheduler: frame and slow segments.</summary>
public sealed class Timing
{
    private readonly World _world;

    internal Timing(World world)
    {
        _world = world;
    }

    /// <summary>Runs the slow segment's pass when it is due, then the frame segment's pass.</summary>
    internal void RunPasses()
    {
        _ = _world;
    }
}
