using System.Numerics;

namespace TapRally.Engine.Physics;

/// <summary>
/// Turns the narrow phase's per-step findings into enter / stay / exit callbacks per collider
/// pair. Jitter reports shape pairs, has no "stay", keeps sleeping contacts silent and says
/// nothing when a body is removed; this tracker sums shape pairs per collider pair, sends a stay
/// every step the pair touches (or rests touching), holds an exit back for
/// <see cref="ExitHoldSteps"/> steps so that millimetre hops at speed do not end a contact, sends
/// the exit at once when a collider leaves the simulation, and orders each step's callbacks by
/// the colliders' creation order, so that runs repeat exactly.
/// </summary>
internal sealed class ContactTracker
{
    /// <summary>Steps without a touch before a contact ends (60 ms at 50 Hz).</summary>
    public const int ExitHoldSteps = 3;

    private static readonly Comparer<ContactPair> ByKey = Comparer<ContactPair>.Create(static (x, y) =>
    {
        var a = x.A.CreationIndex.CompareTo(y.A.CreationIndex);
        return a != 0 ? a : x.B.CreationIndex.CompareTo(y.B.CreationIndex);
    });

    /// <summary>
    /// Pairs made ready per registered collider, so that the pairs of a race come and go without
    /// growing a list. A collider touching eight others would need half of it; the rest is for
    /// pairs held past their last touch and for a trigger over many bodies (in a close grid of 128
    /// cars, each car's trigger lies over nine balls: 5.2 pairs per collider at the start).
    /// </summary>
    public const int PairsPerCollider = 8;

    private readonly Dictionary<(long, long), ContactPair> _byKey = [];
    private readonly List<ContactPair> _pairs = [];
    private readonly List<ContactPair> _found = [];
    private readonly Stack<ContactPair> _pool = new();
    private readonly List<ContactPair> _released = [];
    private readonly List<ContactEvent> _events = [];
    private readonly List<ContactEvent> _exits = [];
    private readonly Collision _collision = new();
    private long _step;
    private int _made;

    private enum Kind : byte
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>Collider pairs currently tracked (touching or held).</summary>
    public int PairCount => _pairs.Count;

    /// <summary>Pair records made so far, in use and pooled.</summary>
    public int Room => _made;

    /// <summary>Makes the records, and the room in the lists, for <paramref name="pairs"/> pairs touching at once, before the steps need them.</summary>
    public void MakeRoom(int pairs)
    {
        _byKey.EnsureCapacity(pairs);
        _pairs.EnsureCapacity(pairs);
        _found.EnsureCapacity(pairs);
        _released.EnsureCapacity(pairs);
        _events.EnsureCapacity(pairs);
        _exits.EnsureCapacity(pairs);
        _pool.EnsureCapacity(pairs);
        while (_made < pairs)
        {
            _pool.Push(Make());
        }
    }

    public void BeginStep()
    {
        _step++;
        foreach (var pair in _released)
        {
            _pool.Push(pair);
        }

        _released.Clear();
    }

    /// <summary>Records one touching shape pair found by the narrow phase; the normal points from a's shape toward b's.</summary>
    public void Touch(IColliderShape a, IColliderShape b, Vector3 pointA, Vector3 pointB, Vector3 normal, float penetration, Vector3 velocityA, Vector3 velocityB, bool trigger)
    {
        if (a.Collider.CreationIndex > b.Collider.CreationIndex)
        {
            (a, b) = (b, a);
            (pointA, pointB) = (pointB, pointA);
            (velocityA, velocityB) = (velocityB, velocityA);
            normal = -normal;
        }

        var key = (a.Collider.CreationIndex, b.Collider.CreationIndex);
        if (!_byKey.TryGetValue(key, out var pair))
        {
            pair = _pool.Count > 0 ? _pool.Pop() : Make();
            pair.Reset(a.Collider, b.Collider, trigger);
            _byKey.Add(key, pair);
            _found.Add(pair);
        }

        if (pair.LastTouchStep != _step)
        {
            pair.LastTouchStep = _step;
            pair.PointCount = 0;
            pair.VelocityA = velocityA;
            pair.VelocityB = velocityB;
            pair.RigidbodyA = a.Collider.AttachedRigidbody;
            pair.RigidbodyB = b.Collider.AttachedRigidbody;
        }

        if (!trigger)
        {
            var shapeKey = ((long)(a.TriangleIndex + 1) << 32) | (uint)(b.TriangleIndex + 1);
            pair.AddPoint(new PairPoint((pointA + pointB) * 0.5f, normal, penetration, shapeKey));
        }
    }

    /// <summary>Decides this step's callbacks once the step has run.</summary>
    public void EndStep()
    {
        foreach (var pair in _found)
        {
            var at = _pairs.BinarySearch(pair, ByKey);
            _pairs.Insert(at < 0 ? ~at : at, pair);
        }

        _found.Clear();
        var write = 0;
        for (var i = 0; i < _pairs.Count; i++)
        {
            var pair = _pairs[i];
            if (pair.LastTouchStep != _step && pair.Entered && pair.A.Body is { IsResting: true } && pair.B.Body is { IsResting: true })
            {
                // Both asleep or static: Jitter tests them no more, but they still touch.
                pair.LastTouchStep = _step;
            }

            if (pair.LastTouchStep == _step)
            {
                pair.SortPoints();
                _events.Add(new ContactEvent(pair, pair.Entered ? Kind.Stay : Kind.Enter));
                pair.Entered = true;
                _pairs[write++] = pair;
            }
            else if (_step - pair.LastTouchStep > ExitHoldSteps)
            {
                if (pair.Entered)
                {
                    _events.Add(ContactEvent.ExitOf(pair));
                }

                _byKey.Remove(pair.Key);
                _released.Add(pair);
            }
            else
            {
                _pairs[write++] = pair;
            }
        }

        _pairs.RemoveRange(write, _pairs.Count - write);
    }

    /// <summary>Ends every contact of a collider that leaves the simulation; the exits go out with the next callbacks.</summary>
    public void Remove(Collider collider)
    {
        var write = 0;
        for (var i = 0; i < _pairs.Count; i++)
        {
            var pair = _pairs[i];
            if (pair.A != collider && pair.B != collider)
            {
                _pairs[write++] = pair;
                continue;
            }

            if (pair.Entered)
            {
                _exits.Add(ContactEvent.ExitOf(pair));
            }

            pair.Removed = true;
            _byKey.Remove(pair.Key);
            _released.Add(pair);
        }

        _pairs.RemoveRange(write, _pairs.Count - write);
    }

    /// <summary>Sends the exits of removals since the last call, then this step's callbacks, then exits caused by those callbacks.</summary>
    public void Dispatch()
    {
        var exit = 0;
        try
        {
            for (; exit < _exits.Count; exit++)
            {
                Send(_exits[exit]);
            }

            foreach (var e in _events)
            {
                if (e.Pair is not { Removed: true })
                {
                    Send(e);
                }
            }

            for (; exit < _exits.Count; exit++)
            {
                Send(_exits[exit]);
            }
        }
        finally
        {
            _events.Clear();
            _exits.Clear();
        }
    }

    private ContactPair Make()
    {
        _made++;
        return new ContactPair();
    }

    private void Send(in ContactEvent e)
    {
        // NOTE: an object is asked whether it receives the callback right before its turn, not
        // once per event: a callback may add a receiving behaviour to an object later in line.
        if (e.Trigger)
        {
            var callback = e.Kind switch
            {
                Kind.Enter => ContactCallbacks.TriggerEnter,
                Kind.Stay => ContactCallbacks.TriggerStay,
                _ => ContactCallbacks.TriggerExit,
            };
            Send(e.A, e.RigidbodyA, callback, e.B);
            Send(e.B, e.RigidbodyB, callback, e.A);
            return;
        }

        var collision = e.Kind switch
        {
            Kind.Enter => ContactCallbacks.CollisionEnter,
            Kind.Stay => ContactCallbacks.CollisionStay,
            _ => ContactCallbacks.CollisionExit,
        };
        if (Receives(e.A, e.RigidbodyA, collision))
        {
            FillCollision(e, selfIsA: true);
            Send(e.A, e.RigidbodyA, collision, other: null);
        }

        if (Receives(e.B, e.RigidbodyB, collision))
        {
            FillCollision(e, selfIsA: false);
            Send(e.B, e.RigidbodyB, collision, other: null);
        }
    }

    /// <summary>Whether the collider's object or its body's object has a behaviour that overrides the callback.</summary>
    private static bool Receives(Collider self, Rigidbody? body, ContactCallbacks callback) =>
        (self.GameObject.ContactCallbacks & callback) != 0 || (body is not null && (body.GameObject.ContactCallbacks & callback) != 0);

    private void FillCollision(in ContactEvent e, bool selfIsA)
    {
        var c = _collision;
        var self = selfIsA ? e.A : e.B;
        var other = selfIsA ? e.B : e.A;
        c.Collider = other;
        c.Rigidbody = selfIsA ? e.RigidbodyB : e.RigidbodyA;
        c.ContactCount = 0;
        c.RelativeVelocity = Vector3.Zero;
        if (e.Pair is not { } pair)
        {
            return;
        }

        c.RelativeVelocity = selfIsA ? pair.VelocityB - pair.VelocityA : pair.VelocityA - pair.VelocityB;
        var sign = selfIsA ? -1f : 1f;
        for (var i = 0; i < pair.PointCount; i++)
        {
            ref readonly var p = ref pair.Points[i];
            c.SetContact(i, new ContactPoint(p.Point, p.Normal * sign, -p.Penetration, self, other));
        }

        c.ContactCount = pair.PointCount;
    }

    /// <summary>Sends one callback to the collider's object and, when it is another, its body's object; <paramref name="other"/> is a trigger's other collider.</summary>
    private void Send(Collider self, Rigidbody? body, ContactCallbacks callback, Collider? other)
    {
        Call(self.GameObject, callback, other);
        if (body is not null && body.GameObject != self.GameObject)
        {
            Call(body.GameObject, callback, other);
        }
    }

    private void Call(GameObject target, ContactCallbacks callback, Collider? other)
    {
        if ((target.ContactCallbacks & callback) == 0 || target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return;
        }

        // Index loop: a callback may add components to the object.
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { EnabledCalled: true, IsDestroyed: false } b || (b.ContactCallbacks & callback) == 0)
            {
                continue;
            }

            switch (callback)
            {
                case ContactCallbacks.CollisionEnter:
                    b.OnCollisionEnter(_collision);
                    break;
                case ContactCallbacks.CollisionStay:
                    b.OnCollisionStay(_collision);
                    break;
                case ContactCallbacks.CollisionExit:
                    b.OnCollisionExit(_collision);
                    break;
                case ContactCallbacks.TriggerEnter:
                    b.OnTriggerEnter(other!);
                    break;
                case ContactCallbacks.TriggerStay:
                    b.OnTriggerStay(other!);
                    break;
                default:
                    b.OnTriggerExit(other!);
                    break;
            }
        }
    }

    private readonly struct ContactEvent
    {
        public ContactEvent(ContactPair pair, Kind kind)
        {
            Pair = pair;
            Kind = kind;
            A = pair.A;
            B = pair.B;
            RigidbodyA = pair.RigidbodyA;
            RigidbodyB = pair.RigidbodyB;
            Trigger = pair.Trigger;
        }

        private ContactEvent(Collider a, Collider b, Rigidbody? rigidbodyA, Rigidbody? rigidbodyB, bool trigger)
        {
            Pair = null;
            Kind = Kind.Exit;
            A = a;
            B = b;
            RigidbodyA = rigidbodyA;
            RigidbodyB = rigidbodyB;
            Trigger = trigger;
        }

        /// <summary>The pair, for enter and stay; exits carry no points and outlive the pair.</summary>
        public ContactPair? Pair { get; }

        public Kind Kind { get; }

        public Collider A { get; }

        public Collider B { get; }

        public Rigidbody? RigidbodyA { get; }

        public Rigidbody? RigidbodyB { get; }

        public bool Trigger { get; }

        public static ContactEvent ExitOf(ContactPair pair) => new(pair.A, pair.B, pair.RigidbodyA, pair.RigidbodyB, pair.Trigger);
    }
}
