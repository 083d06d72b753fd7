using TapRally.Engine.Physics;

namespace TapRally.Engine.Tests.Physics;

/// <summary>Runs a given action on a body in the next <c>FixedUpdate</c> (once, or every step when <see cref="Repeat"/>).</summary>
public sealed class Pusher : Behaviour
{
    public Rigidbody Body { get; set; } = null!;

    public Action<Rigidbody>? Action { get; set; }

    public bool Repeat { get; set; }

    protected internal override void FixedUpdate()
    {
        Action?.Invoke(Body);
        if (!Repeat)
        {
            Action = null;
        }
    }

    public static Pusher On(Rigidbody body, Action<Rigidbody> action, bool repeat = false)
    {
        var pusher = body.GameObject.AddComponent<Pusher>();
        pusher.Body = body;
        pusher.Action = action;
        pusher.Repeat = repeat;
        return pusher;
    }
}
