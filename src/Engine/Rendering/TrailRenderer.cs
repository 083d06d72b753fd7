using System.Numerics;

namespace TapRally.Engine.Rendering;

/// <summary>
/// A ribbon behind a moving object. After each frame, while <see cref="Emitting"/>, it records
/// its object's world position whenever that has moved <see cref="MinVertexDistance"/> from the
/// last recorded point; points older than <see cref="Time"/> seconds of game time fall away, also
/// while not emitting. Points live in a ring of fixed capacity (the oldest goes when it is full),
/// so recording allocates nothing. Colour along the trail comes from <see cref="ColorGradient"/>
/// (time 0 at the head, 1 at the tail), width from <see cref="StartWidth"/> to <see cref="EndWidth"/>.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    public const int DefaultCapacity = 128;

    private Vector3[] _positions = new Vector3[DefaultCapacity];
    private double[] _times = new double[DefaultCapacity];
    private int _start;
    private int _count;

    /// <summary>Records new points while true; existing points still age away while false.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Seconds of game time a point stays.</summary>
    public float Time { get; set; } = 1f;

    /// <summary>Width in world units at the head.</summary>
    public float StartWidth { get; set; } = 0.2f;

    /// <summary>Width in world units at the tail.</summary>
    public float EndWidth { get; set; }

    /// <summary>Distance in world units the object must move before a new point is recorded.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Colour along the trail, time 0 at the head and 1 at the tail.</summary>
    public Gradient ColorGradient { get; set; } = new();

    /// <summary>How many points the trail keeps at most; changing it clears the trail.</summary>
    public int Capacity
    {
        get => _positions.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 2);
            _positions = new Vector3[value];
            _times = new double[value];
            Clear();
        }
    }

    /// <summary>Recorded points, oldest first.</summary>
    public int PositionCount => _count;

    /// <summary>Recorded point <paramref name="index"/> in world space, 0 the oldest (tail), <see cref="PositionCount"/> − 1 the newest.</summary>
    public Vector3 GetPosition(int index) => _positions[Slot(index)];

    /// <summary>Seconds of game time since point <paramref name="index"/> was recorded.</summary>
    public float GetPointAge(int index) => (float)(World.Time.TimeAsDouble - _times[Slot(index)]);

    /// <summary>The width at a fraction <paramref name="t"/> along the trail, 0 at the head and 1 at the tail.</summary>
    public float WidthAt(float t) => StartWidth + ((EndWidth - StartWidth) * Math.Clamp(t, 0f, 1f));

    /// <summary>Drops every recorded point.</summary>
    public void Clear()
    {
        _start = 0;
        _count = 0;
    }

    protected internal override void LateUpdate()
    {
        var now = World.Time.TimeAsDouble;
        while (_count > 0 && now - _times[_start] > Time)
        {
            _start = Wrap(_start + 1);
            _count--;
        }

        if (!Emitting)
        {
            return;
        }

        var position = Transform.Position;
        if (_count > 0 && Vector3.DistanceSquared(_positions[Wrap(_start + _count - 1)], position) < MinVertexDistance * MinVertexDistance)
        {
            return;
        }

        if (_count == _positions.Length)
        {
            _start = Wrap(_start + 1);
            _count--;
        }

        var slot = Wrap(_start + _count);
        _positions[slot] = position;
        _times[slot] = now;
        _count++;
    }

    private int Slot(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)_count, nameof(index));
        return Wrap(_start + index);
    }

    /// <summary>The ring slot of <paramref name="unwrapped"/>.</summary>
    private int Wrap(int unwrapped) => unwrapped % _positions.Length;
}
