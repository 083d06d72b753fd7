using System.Numerics;
using Keldra.Tools;
using TapRally.Engine;
using TapRally.Engine.Routines;

/// <summary>
/// Keeps this object's rotation relative to <see cref="target"/> as it was when the component was
/// enabled: once per frame from the frame after, while enabled and active; position is not touched.
/// </summary>
public class RotationOffset : Behaviour
{
    /// <summary>The transform followed (set in the scene).</summary>
    public Transform? target;

    /// <summary>inverse(target's world rotation) × own world rotation, taken at each enabling.</summary>
    public Quaternion rotationOffset = Quaternion.Identity;

    private Action? _follow;

    /// <summary>The follow routine: one for the component's life, idle while it is disabled.</summary>
    private RoutineHandle _following;

    protected override void OnEnable()
    {
        rotationOffset = Quaternion.Inverse(target!.Rotation) * Transform.Rotation;
        _follow ??= () => Transform.Rotation = target!.Rotation * rotationOffset;

        // It ends only with the object; enabled again, the running one follows with the new offset.
        if (!_following.IsRunning)
        {
            _following = World.Timing.Run(Util._EmulateUpdate(_follow, this), Segment.Frame);
        }
    }
}
