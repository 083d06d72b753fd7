using TapRally.Engine;
using TapRally.Engine.Rendering;

namespace TapRally.Game.Content;

/// <summary>The looks of the cars' smoke and skid trails.</summary>
public static class CarEffects
{
    /// <summary>Exhaust and tyre smoke: soft grey puffs that rise a little and fade.</summary>
    public static void ConfigureSmoke(ParticleSystem smoke)
    {
        smoke.RateOverTime = 30f;
        smoke.StartLifetime = new FloatRange(0.5f, 0.9f);
        smoke.StartSpeed = new FloatRange(1f, 2.5f);
        smoke.StartSize = new FloatRange(0.35f, 0.6f);
        smoke.StartColor = new ColorRange(new Color(0.85f, 0.85f, 0.85f, 0.6f), new Color(0.7f, 0.7f, 0.72f, 0.45f));
        smoke.GravityModifier = -0.05f;
        smoke.SizeOverLifetimeEnd = 2f;
        smoke.ShapeAngle = 15f;
        smoke.ShapeRadius = 0.2f;
        smoke.MaxParticles = 64;
        smoke.EmissionEnabled = false;
        smoke.SharedMaterial = new Material("smoke", Color.White) { MainTexture = Pictures.SoftDot(), Unlit = true };
    }

    /// <summary>Dark tyre marks that fade from the car backwards.</summary>
    public static void ConfigureSkidTrail(TrailRenderer trail)
    {
        trail.Emitting = false;
        trail.Time = 1.2f;
        trail.StartWidth = 0.3f;
        trail.EndWidth = 0.3f;
        trail.MinVertexDistance = 0.5f;
        trail.Capacity = 64;
        trail.ColorGradient.SetKeys(
            [new GradientColorKey(Color.FromBytes(30, 30, 30), 0f), new GradientColorKey(Color.FromBytes(30, 30, 30), 1f)],
            [new GradientAlphaKey(0.55f, 0f), new GradientAlphaKey(0f, 1f)]);
        trail.SharedMaterial = new Material("skid mark", Color.White) { Unlit = true };
    }
}
