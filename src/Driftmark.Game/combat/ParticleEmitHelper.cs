using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Rendering;
using Driftmark.Game.State;

namespace Driftmark.Game.Combat;

/// <summary>
/// Hand emission into the battle camera's shared particle systems: surface foam and splash, propeller wash, funnel
/// smoke, bubbles and the trails of shells, depth charges and torpedoes. Vessels and weapons call it from their own
/// step; it emits at once and keeps nothing but the emission height and the two start colours.
/// </summary>
public static class ParticleEmitHelper
{
    // The camera rewrites the height every frame of a battle; the next battle starts from the height above water.
    static ParticleEmitHelper() => BattleScope.Register("particle emission height", () => surfaceEmitHeight = GameGlobals.surfaceEffectOffset);

    /// <summary>Height of every surface particle: just above the water seen from above it, just below seen from below.</summary>
    public static float surfaceEmitHeight = GameGlobals.surfaceEffectOffset;

    /// <summary>Start colour of every emitter but the smoke and the bubbles.</summary>
    public static readonly Color emitColour = new(1f, 1f, 1f, 1f);

    /// <summary>Start colour of the funnel smoke.</summary>
    public static readonly Color greyEmitColour = new(0.7f, 0.7f, 0.7f, 1f);

    /// <summary>Gravity modifier the torpedo's thrown-up wake runs under.</summary>
    public const float WakeGravity = 2f;

    /// <summary>Trail density (particles per unit of length) at the lowest and the highest particle quality.</summary>
    public static readonly (float Low, float High) ShellTrailDensity = (1f, 2f);
    public static readonly (float Low, float High) DepthChargeTrailDensity = (5f, 10f);
    public static readonly (float Low, float High) TorpedoBubbleDensity = (1.5f, 3f);
    public static readonly (float Low, float High) TorpedoFoamDensity = (1f, 2f);
    public static readonly (float Low, float High) TorpedoWakeDensity = (2f, 4f);

    /// <summary>Particle quality 0..1 of the loaded graphics settings; full quality while none are loaded.</summary>
    public static float Quality => GameGlobals.graphicsSettings is { } g && float.IsFinite(g.particleEffectsQuality)
        ? Mathf.Clamp01(g.particleEffectsQuality)
        : 1f;

    // ---------------- play, clear and rates ----------------

    public static void SetParticlesPlaying(ParticleSystem? ps, bool play)
    {
        if (ps == null) return;
        if (play) ps.Play(true);
        else ps.Stop(true);
    }

    public static void ClearParticles(ParticleSystem? ps) => ps?.Clear(true);

    public static float GetEmissionRate(ParticleSystem? ps) => ps?.RateOverTime.ConstantMax ?? 0f;

    public static void SetEmissionRate(ParticleSystem? ps, float rate)
    {
        if (ps == null) return;
        MinMaxCurve curve = ps.RateOverTime;
        curve.ConstantMax = rate;
        if (curve.Mode == CurveMode.Constant) curve.ConstantMin = rate;
        ps.RateOverTime = curve;
    }

    public static void SetEmissionRateRange(ParticleSystem? ps, float min, float max)
    {
        if (ps == null) return;
        MinMaxCurve curve = ps.RateOverTime;
        curve.Mode = CurveMode.TwoConstants;
        curve.ConstantMin = min;
        curve.ConstantMax = max;
        ps.RateOverTime = curve;
    }

    // ---------------- vessels ----------------

    public static void EmitSurfaceFoam(ParticleSystem? ps, float minLifetime, float maxLifetime, Vector3 position, float scale)
    {
        if (ps == null) return;
        var e = new EmitParams
        {
            StartColor = Quantized(emitColour),
            Position = new Vector3(position.X, surfaceEmitHeight, position.Z),
            StartLifetime = Rng.Range(minLifetime, maxLifetime) * scale,
            StartSize = Rng.Range(1f, 3f) * scale,
        };
        ps.Emit(e, 1);
    }

    public static void EmitSurfaceFoamWithVelocity(ParticleSystem? ps, float minLifetime, float maxLifetime, Vector3 position, Vector3 direction,
        float speed, float scale)
    {
        if (ps == null) return;
        var e = new EmitParams
        {
            StartColor = Quantized(emitColour),
            Position = new Vector3(position.X, surfaceEmitHeight, position.Z),
            StartLifetime = Rng.Range(minLifetime, maxLifetime) * scale,
            StartSize = Rng.Range(1f, 3f) * scale,
        };
        e.Velocity = direction * Rng.Range(0f, 1f) * speed;
        ps.Emit(e, 1);
    }

    /// <summary>Up to count particles in the square of half side radius across the emission point's up and right axes.</summary>
    public static void EmitPropellerWash(ParticleSystem? ps, int count, float chance, Vector3 centre, Quaternion rotation, float radius)
    {
        if (ps == null || count <= 0) return;
        var e = new EmitParams { StartColor = Quantized(emitColour) };
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation), right = Vector3.Transform(Vector3.UnitX, rotation);
        for (int i = 0; i < count; i++)
        {
            if (!(Rng.Range(0f, 1f) < chance)) continue;
            float a = Rng.Range(-1f, 1f), b = Rng.Range(-1f, 1f);
            e.Position = centre + up * a * radius + right * b * radius;
            e.Rotation = Rng.Range(0f, 360f);
            e.StartLifetime = Rng.Range(0.5f, 3f);
            e.StartSize = Rng.Range(0.25f, 1f);
            ps.Emit(e, 1);
        }
    }

    /// <summary>Count grey particles in the square across the emission point's forward and right axes.</summary>
    public static void EmitFunnelSmoke(ParticleSystem? ps, int count, Vector3 centre, Quaternion rotation, float radius)
    {
        if (ps == null || count <= 0) return;
        var e = new EmitParams { StartColor = Quantized(greyEmitColour) };
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation), right = Vector3.Transform(Vector3.UnitX, rotation);
        for (int i = 0; i < count; i++)
        {
            float a = Rng.Range(-1f, 1f), b = Rng.Range(-1f, 1f);
            e.Position = centre + forward * a * radius + right * b * radius;
            e.Rotation = Rng.Range(0f, 360f);
            e.StartLifetime = Rng.Range(3f, 4f);
            e.StartSize = Rng.Range(0.5f, 2f);
            ps.Emit(e, 1);
        }
    }

    /// <summary>One bubble close to a point; the system's own colour.</summary>
    public static void EmitBubblesShort(ParticleSystem? ps, Vector3 position) => EmitBubble(ps, position, 0.1f, 2f);

    /// <summary>One bubble within a ball of radius 1.5 around a point; the system's own colour.</summary>
    public static void EmitBubblesLong(ParticleSystem? ps, Vector3 position) => EmitBubble(ps, position, 1.5f, 4f);

    /// <summary>One bubble within a ball round a point, living from the shortest lifetime given up to 8 s.</summary>
    private static void EmitBubble(ParticleSystem? ps, Vector3 position, float radius, float shortestLifetime)
    {
        if (ps == null) return;
        var e = new EmitParams
        {
            Position = position + Rng.InsideUnitSphere * radius,
            StartLifetime = Rng.Range(shortestLifetime, 8f),
            StartSize = Rng.Range(0.5f, 1.5f),
        };
        ps.Emit(e, 1);
    }

    // ---------------- weapon trails ----------------

    /// <summary>How many trail particles fill a step: its length times the density at the quality, rounded half to even.</summary>
    public static int TrailCount(Vector3 previousPosition, Vector3 currentPosition, (float Low, float High) density)
    {
        float length = NavalVesselControl.GetSqrt((currentPosition - previousPosition).LengthSquared());
        float n = length * Mathf.Lerp(density.Low, density.High, Quality);
        return float.IsFinite(n) && n > 0f ? Mathf.RoundToInt(MathF.Min(n, 100000f)) : 0;
    }

    public static void EmitShellTrail(ParticleSystem? ps, Vector3 centre, float spread, Vector3 previousPosition, Vector3 currentPosition) =>
        EmitAlongStep(ps, TrailCount(previousPosition, currentPosition, ShellTrailDensity), centre, previousPosition - currentPosition,
            Scatter.Sphere, spread, (0.66f, 1.33f), (0.5f, 1.5f));

    public static void EmitDepthChargeTrail(ParticleSystem? ps, Vector3 centre, float spread, Vector3 previousPosition, Vector3 currentPosition) =>
        EmitAlongStep(ps, TrailCount(previousPosition, currentPosition, DepthChargeTrailDensity), centre, previousPosition - currentPosition,
            Scatter.Level, spread, (2f, 5f), (0.5f, 1.5f));

    public static void EmitTorpedoBubbleTrail(ParticleSystem? ps, float lifetime, Vector3 centre, float spread, Vector3 previousPosition,
        Vector3 currentPosition) =>
        EmitAlongStep(ps, TrailCount(previousPosition, currentPosition, TorpedoBubbleDensity), centre, previousPosition - currentPosition,
            Scatter.Sphere, spread, (lifetime, lifetime), (0.5f, 1.5f));

    public static void EmitTorpedoSurfaceFoam(ParticleSystem? ps, Vector3 centre, float spread, Vector3 previousPosition, Vector3 currentPosition) =>
        EmitAlongStep(ps, TrailCount(previousPosition, currentPosition, TorpedoFoamDensity), new Vector3(centre.X, surfaceEmitHeight, centre.Z),
            Vec3.Flat(previousPosition - currentPosition), Scatter.OnSurface, spread, (4f, 8f), (1f, 2f));

    /// <summary>How a trail's particles scatter round their point on the step.</summary>
    private enum Scatter { Sphere, Level, OnSurface }

    /// <summary>
    /// Particles spread along one step of a moving weapon, each at a random share of the step back from the centre,
    /// scattered round it, with a random turn, lifetime and size (a lifetime range of one value draws nothing).
    /// </summary>
    private static void EmitAlongStep(ParticleSystem? ps, int n, Vector3 centre, Vector3 back, Scatter scatter, float spread,
        (float Min, float Max) lifetime, (float Min, float Max) size)
    {
        if (ps == null || n <= 0) return;
        var e = new EmitParams { StartColor = Quantized(emitColour) };
        for (int i = 0; i < n; i++)
        {
            float t = Rng.Range(0f, 1f);
            Vector3 offset = scatter switch
            {
                Scatter.Sphere => Rng.OnUnitSphere * spread,
                Scatter.Level => new Vector3(Rng.Range(-spread, spread), 0f, Rng.Range(-spread, spread)),
                _ => new Vector3(Rng.Range(-spread, spread), 0.025f, Rng.Range(-spread, spread)),
            };
            e.Position = centre + offset + back * t;
            e.Rotation = Rng.Range(0f, 360f);
            e.StartLifetime = lifetime.Min == lifetime.Max ? lifetime.Min : Rng.Range(lifetime.Min, lifetime.Max);
            e.StartSize = Rng.Range(size.Min, size.Max);
            ps.Emit(e, 1);
        }
    }

    /// <summary>Spray thrown backward and up along a torpedo's step, with a small sideways scatter, under doubled gravity.</summary>
    public static void EmitTorpedoSurfaceWake(ParticleSystem? ps, Vector3 centre, float spread, Vector3 previousPosition, Vector3 currentPosition,
        Vector3 direction)
    {
        if (ps == null) return;
        Vector3 side = Vector3.Cross(direction, Vector3.UnitY).Normalized();
        ps.GravityModifier = WakeGravity;
        int n = TrailCount(previousPosition, currentPosition, TorpedoWakeDensity);
        Vector3 back = Vec3.Flat(previousPosition - currentPosition);
        var basePoint = new Vector3(centre.X, surfaceEmitHeight, centre.Z);
        var e = new EmitParams { StartColor = Quantized(emitColour) };
        for (int i = 0; i < n; i++)
        {
            float t = Rng.Range(0f, 1f);
            e.Position = basePoint + new Vector3(Rng.Range(-spread, spread), 0.025f, Rng.Range(-spread, spread)) + back * t;
            e.Rotation = Rng.Range(0f, 360f);
            e.StartLifetime = Rng.Range(0.5f, 1f);
            e.StartSize = Rng.Range(1f, 2f);
            e.Velocity = (direction * Rng.Range(0.25f, 0.75f) + Vector3.UnitY * Rng.Range(0.5f, 1.5f) + side * Rng.Range(-0.33f, 0.33f)) *
                         Rng.Range(6f, 12f);
            ps.Emit(e, 1);
        }
        ps.GravityModifier = WakeGravity;
    }

    /// <summary>A colour as the 8-bit channels a particle keeps.</summary>
    public static Color Quantized(Color c) => Color.FromBytes(c.R8, c.G8, c.B8, c.A8);
}
