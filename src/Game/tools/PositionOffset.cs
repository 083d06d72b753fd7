using System.Numerics;
using Keldra.Tools;
using TapRally.Engine;
using TapRally.Engine.Routines;

/// <summary>
/// Keeps this object at the offset from <see cref="target"/> that it had when the component was
/// enabled: once per frame from the frame after, while enabled and active; rotation is not followed.
/// </summary>
public class PositionOffset : Behaviour
{
    /// <summary>The transform followed (set in the scene).</summary>
    public Transform? target;

    /// <summary>Own world position less the target's, taken at each enabling.</summary>
    public Vector3 positionOffset;

    private Action? _follow;

    /// <summary>The follow routine: one for the component's life, idle while it is disabled.</summary>
    private RoutineHandle _following;

    protected override void OnEnable()
    {
        positionOffset = Transform.Position - target!.Position;
        _follow ??= () => Transform.Position = target!.Position + positionOffset;

        // It ends only with the object; enabled again, the running one follows with the new offset.
        if (!_following.IsRunning)
        {
            _following = World.Timing.Run(Util._EmulateUpdate(_follow, this), Segment.Frame);
        }
    }
}
