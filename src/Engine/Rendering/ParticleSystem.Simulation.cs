using System.Numerics;

namespace TapRally.Engine.Rendering;

public sealed partial class ParticleSystem
{
    /// <summary>Advances live particles and emission by <paramref name="seconds"/> of game time.</summary>
    internal void Simulate(float seconds)
    {
        if (!_playing && _count == 0)
        {
            // Stopped with nothing left to move: no work, not even the emitter's placement
            // (Play starts again from wherever the emitter is then).
            return;
        }

        var emitter = Transform.Position;
        if (!_hasLastEmitterPosition)
        {
            _lastEmitterPosition = emitter;
            _hasLastEmitterPosition = true;
        }

        if (seconds > 0f)
        {
            Advance(seconds);
            if (_playing && _cycleActive)
            {
                EmitOverFrame(seconds, _lastEmitterPosition, emitter);
            }
        }

        if (_playing && !_cycleActive && _count == 0)
        {
            // A finished non-looping cycle stops playing once its last particle has died.
            _playing = false;
        }

        _lastEmitterPosition = emitter;
    }

    private void Advance(float dt)
    {
        var gravity = World.Physics.Gravity * GravityModifier;
        if (SimulationSpace == ParticleSpace.Local)
        {
            gravity = Transform.InverseTransformDirection(gravity);
        }

        var pull = gravity * dt;
        var keep = Math.Max(0f, 1f - (Damping * dt));
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap-remove: order changes, but the same way every run.
                p = _particles[--_count];
                continue;
            }

            p.Velocity = (p.Velocity + pull) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            i++;
        }
    }

    private void EmitOverFrame(float dt, Vector3 from, Vector3 to)
    {
        var start = _cycleTime;
        var end = start + dt;
        if (EmissionEnabled)
        {
            // Particle j of the frame is born when the running count crosses an integer, at the
            // matching fraction of the frame; it is then moved on by the rest of the frame.
            var debt = _emitDebt;
            var added = RateOverTime * dt;
            for (var j = Math.Floor(debt) + 1; j <= debt + added; j++)
            {
                var f = (float)((j - debt) / added);
                Spawn(Vector3.Lerp(from, to, f), (1f - f) * dt);
            }

            _emitDebt = (debt + added) % 1.0;
            if (Bursts.Count > 0)
            {
                EmitBursts(start, Math.Min(end, Duration), start, dt, from, to);
            }
        }
        else
        {
            _emitDebt = 0;
        }

        if (end < Duration)
        {
            _cycleTime = end;
            return;
        }

        if (!Looping)
        {
            _cycleActive = false;
            _cycleTime = Duration;
            return;
        }

        // Wrap into the next cycle; bursts in the wrapped part fire in this frame too.
        var wrapped = Duration > 0f ? (end - Duration) % Duration : 0.0;
        if (EmissionEnabled && wrapped > 0 && Bursts.Count > 0)
        {
            EmitBursts(0, wrapped, start - Duration, dt, from, to);
        }

        _cycleTime = wrapped;
    }

    /// <summary>Emits the bursts timed in [<paramref name="from"/>, <paramref name="to"/>) of the cycle; <paramref name="frameStart"/> is the cycle time at the start of the frame.</summary>
    private void EmitBursts(double from, double to, double frameStart, float dt, Vector3 emitterFrom, Vector3 emitterTo)
    {
        for (var b = 0; b < Bursts.Count; b++)
        {
            var burst = Bursts[b];
            if (burst.Time < from || burst.Time >= to)
            {
                continue;
            }

            var f = dt > 0f ? (float)Math.Clamp((burst.Time - frameStart) / dt, 0.0, 1.0) : 1f;
            var position = Vector3.Lerp(emitterFrom, emitterTo, f);
            for (var k = 0; k < burst.Count; k++)
            {
                Spawn(position, (1f - f) * dt);
            }
        }
    }

    private void Spawn(Vector3 emitterPosition, float age)
    {
        if (_count == _particles.Length)
        {
            return;
        }

        var random = _random;
        if (!_randomSeeded)
        {
            random.Reseed(Seed);
            _randomSeeded = true;
        }

        var lifetime = StartLifetime.Sample(random);
        if (!(lifetime > 0f))
        {
            return;
        }

        var speed = StartSpeed.Sample(random);
        ShapePoint(random, out var localPosition, out var localDirection);

        ref var p = ref _particles[_count++];
        p.Lifetime = lifetime;
        p.StartSize = StartSize.Sample(random);
        p.StartColor = StartColor.Sample(random);
        p.Rotation = StartRotation.Sample(random);
        p.AngularVelocity = AngularVelocity.Sample(random);
        if (SimulationSpace == ParticleSpace.World)
        {
            var offset = Transform.TransformVector(localPosition);
            p.Position = emitterPosition + offset;
            p.Velocity = Transform.TransformDirection(localDirection) * speed;
        }
        else
        {
            p.Position = localPosition;
            p.Velocity = localDirection * speed;
        }

        // Born part-way through the frame: move on by the rest of it.
        p.Age = age;
        p.Position += p.Velocity * age;
        p.Rotation += p.AngularVelocity * age;
    }

    private void ShapePoint(WorldRandom random, out Vector3 position, out Vector3 direction)
    {
        var phi = random.Range(0f, MathF.Tau);
        if (Shape == ParticleShape.Sphere)
        {
            // Uniform direction; distance from the centre uniform in volume.
            var cosTheta = random.Range(-1f, 1f);
            var sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - (cosTheta * cosTheta)));
            direction = new Vector3(sinTheta * MathF.Cos(phi), sinTheta * MathF.Sin(phi), cosTheta);
            position = direction * (ShapeRadius * MathF.Cbrt(random.Value));
            return;
        }

        // Cone: a point on the disc, uniform in area, and a direction within the cone, uniform in solid angle.
        var rho = ShapeRadius * MathF.Sqrt(random.Value);
        position = new Vector3(rho * MathF.Cos(phi), rho * MathF.Sin(phi), 0f);
        var cosHalfAngle = MathF.Cos(Math.Clamp(ShapeAngle, 0f, 180f) * MathX.Deg2Rad);
        var cosA = random.Range(cosHalfAngle, 1f);
        var sinA = MathF.Sqrt(MathF.Max(0f, 1f - (cosA * cosA)));
        var psi = random.Range(0f, MathF.Tau);
        direction = new Vector3(sinA * MathF.Cos(psi), sinA * MathF.Sin(psi), cosA);
    }
}
