namespace TapRally.Engine.Physics;

/// <summary>A spring-damper: stiffness, damping and the rest point it pulls toward.</summary>
public struct JointSpring
{
    public JointSpring(float spring, float damper, float targetPosition)
    {
        Spring = spring;
        Damper = damper;
        TargetPosition = targetPosition;
    }

    /// <summary>Stiffness in newtons per metre.</summary>
    public float Spring;

    /// <summary>Damping in newton seconds per metre.</summary>
    public float Damper;

    /// <summary>Rest point as a fraction of the travel: 0 fully extended, 1 fully compressed.</summary>
    public float TargetPosition;
}
