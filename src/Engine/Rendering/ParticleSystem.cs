using System.Numerics;

namespace TapRally.Engine.Rendering;

/// <summary>
/// Emits and moves particles after each frame; the desktop only draws them. Particles live in
/// an array of fixed capacity (<see cref="MaxParticles"/>), so a frame allocates nothing. Random
/// draws come from the system's own generator, seeded from the world's seed and the component's
/// place in creation order (or from <see cref="Seed"/>): the same seed and inputs give the same
/// particles, and emitting never shifts the random numbers the game itself draws.
/// </summary>
/// <remarks>
/// A cycle lasts <see cref="Duration"/> seconds of game time and repeats while
/// <see cref="Looping"/>. While playing and <see cref="EmissionEnabled"/>, the system emits
/// <see cref="RateOverTime"/> particles a second plus its <see cref="Bursts"/>; particles emitted
/// within a frame are spread along the emitter's path over that frame. Stopping ends emission;
/// live particles play out.
/// </remarks>
public sealed partial class ParticleSystem : Renderer
{
    public const int DefaultMaxParticles = 256;

    private Particle[] _particles = new Particle[DefaultMaxParticles];
    private int _count;
    // Made with the system and seeded at the first emission (or when the seed is set), so that
    // emitting in play allocates nothing.
    private readonly WorldRandom _random = new(0);
    private bool _randomSeeded;
    private int? _seed;
    private bool _playing;
    private bool _cycleActive;
    private double _cycleTime;
    private double _emitDebt;
    private Vector3 _lastEmitterPosition;
    private bool _hasLastEmitterPosition;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    public bool Looping { get; set; } = true;

    /// <summary>Starts playing when the component is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.World;

    /// <summary>Switches emission on or off without stopping the system; live particles go on either way.</summary>
    public bool EmissionEnabled { get; set; } = true;

    /// <summary>Particles emitted per second of game time while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Bursts within each cycle; edit freely before or during play.</summary>
    public List<ParticleBurst> Bursts { get; } = [];

    /// <summary>Seconds a particle lives.</summary>
    public FloatRange StartLifetime { get; set; } = 5f;

    /// <summary>Speed at emission in world units per second, along the emission direction.</summary>
    public FloatRange StartSpeed { get; set; } = 5f;

    /// <summary>Size at emission in world units.</summary>
    public FloatRange StartSize { get; set; } = 1f;

    public ColorRange StartColor { get; set; } = Color.White;

    /// <summary>Rotation at emission in degrees.</summary>
    public FloatRange StartRotation { get; set; } = 0f;

    /// <summary>Spin in degrees per second.</summary>
    public FloatRange AngularVelocity { get; set; } = 0f;

    /// <summary>Multiple of the physics world's gravity that pulls on particles (0: none).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of a particle's speed lost per second (0: none).</summary>
    public float Damping { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Half-angle of the emission cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;

    /// <summary>Radius of the emission disc or ball in local units.</summary>
    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Multiplies each particle's start colour over its life (time 0 at birth, 1 at death); none when null.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>Size at the end of life as a multiple of the start size, reached linearly.</summary>
    public float SizeOverLifetimeEnd { get; set; } = 1f;

    /// <summary>Capacity of the particle array; changing it clears the live particles.</summary>
    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            _particles = new Particle[value];
            _count = 0;
        }
    }

    /// <summary>Seed of the system's random numbers; setting it restarts the sequence from that seed.</summary>
    public int Seed
    {
        get => _seed ?? AutoSeed();
        set
        {
            _seed = value;
            _random.Reseed(value);
            _randomSeeded = true;
        }
    }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a non-looping cycle has ended and its particles have died.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Playing, inside an emission cycle and with emission on.</summary>
    public bool IsEmitting => _playing && _cycleActive && EmissionEnabled;

    /// <summary>Playing, or particles still alive.</summary>
    public bool IsAlive => _playing || _count > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => (float)_cycleTime;

    public int ParticleCount => _count;

    /// <summary>The live particles, valid until the next frame.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts a cycle from its beginning; does nothing while already playing.</summary>
    public void Play()
    {
        if (_playing)
        {
            return;
        }

        _playing = true;
        _cycleActive = true;
        _cycleTime = 0;
        _emitDebt = 0;
        _hasLastEmitterPosition = false;
    }

    /// <summary>Ends emission; live particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _cycleActive = false;
        if (clear)
        {
            Clear();
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now from the emitter's current placement, playing or not.</summary>
    public void Emit(int count)
    {
        var position = Transform.Position;
        for (var i = 0; i < count; i++)
        {
            Spawn(position, 0f);
        }
    }

    /// <summary>The colour of <paramref name="particle"/> now: its start colour times the colour over its lifetime.</summary>
    public Color GetCurrentColor(in Particle particle) =>
        ColorOverLifetime is null ? particle.StartColor : particle.StartColor * ColorOverLifetime.Evaluate(particle.NormalizedAge);

    /// <summary>The size of <paramref name="particle"/> now in world units.</summary>
    public float GetCurrentSize(in Particle particle) =>
        particle.StartSize * (1f + ((SizeOverLifetimeEnd - 1f) * particle.NormalizedAge));

    /// <summary>The world position of <paramref name="particle"/>, whatever the simulation space.</summary>
    public Vector3 GetWorldPosition(in Particle particle) =>
        SimulationSpace == ParticleSpace.World ? particle.Position : Transform.TransformPoint(particle.Position);

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && !_playing)
        {
            Play();
        }
    }

    protected internal override void LateUpdate() => Simulate(World.Time.DeltaTime);

    private int AutoSeed()
    {
        // Mix the world's seed with the creation index so that sibling systems differ.
        var h = ((ulong)(uint)World.Random.Seed << 32) ^ (ulong)CreationIndex;
        h = (h ^ (h >> 33)) * 0xFF51AFD7ED558CCDUL;
        h = (h ^ (h >> 33)) * 0xC4CEB9FE1A85EC53UL;
        return (int)(h ^ (h >> 33));
    }
}
