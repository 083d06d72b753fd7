using System.Numerics;
using TapRally.Engine;

namespace Keldra.Tools;

/// <summary>
/// Keeps this object (a camera) at the offset from <see cref="target"/> it had before its first
/// frame, placed after every frame once the frame's movements are done; it never turns.
/// </summary>
public class OffsettedCameraController : Behaviour
{
    /// <summary>The transform followed (set in the scene).</summary>
    protected internal Transform? target;

    /// <summary>Own world position less the target's, taken before the first frame.</summary>
    protected Vector3 _offset;

    /// <summary>Where the camera goes: the target's world position plus the offset.</summary>
    protected virtual Vector3 CameraPosition() => target!.Position + _offset;

    protected override void Start() => _offset = Transform.Position - target!.Position;

    /// <summary>Sets the local position, which is the world position for a camera at the scene root.</summary>
    protected override void LateUpdate() => Transform.LocalPosition = CameraPosition();
}
