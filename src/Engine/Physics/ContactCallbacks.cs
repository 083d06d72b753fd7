namespace TapRally.Engine.Physics;

/// <summary>
/// The contact callbacks a behaviour type overrides, found once per type when a behaviour wakes.
/// The contact dispatch skips an object, and the data it would be told, when none of its
/// behaviours overrides the callback at hand.
/// </summary>
[Flags]
internal enum ContactCallbacks
{
    None = 0,
    CollisionEnter = 1,
    CollisionStay = 2,
    CollisionExit = 4,
    TriggerEnter = 8,
    TriggerStay = 16,
    TriggerExit = 32,
}
