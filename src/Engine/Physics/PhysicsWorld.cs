using System.Numerics;

namespace TapRally.Engine.Physics;

/// <summary>The world's rigid-body simulation.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(World world)
    {
        World = world;
    }

    public World World { get; }

    /// <summary>World gravity in metres per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Advances the simulation by one fixed step.</summary>
    internal void Step(float stepSeconds)
    {
        _ = stepSeconds;
    }

    /// <summary>Sends the contact callbacks gathered during the last step.</summary>
    internal void DispatchContacts()
    {
    }
}
