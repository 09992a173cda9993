using System.Numerics;
using Driftmark.Engine.Mathematics;

namespace Driftmark.Engine.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Degrees about the view axis.</summary>
    public float Rotation;
    public float StartLifetime;
    public float RemainingLifetime;
    public float StartSize;
    public Color StartColor;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => StartLifetime > 0f ? Math.Clamp(1f - RemainingLifetime / StartLifetime, 0f, 1f) : 1f;
}

/// <summary>What one emitted particle takes instead of the system's own settings; anything not set comes from the system.</summary>
public struct EmitParams
{
    private Vector3 _position, _velocity;
    private float _rotation, _lifetime, _size;
    private Color _color;

    public bool HasPosition { get; private set; }
    public bool HasVelocity { get; private set; }
    public bool HasRotation { get; private set; }
    public bool HasStartLifetime { get; private set; }
    public bool HasStartSize { get; private set; }
    public bool HasStartColor { get; private set; }

    /// <summary>World position.</summary>
    public Vector3 Position { readonly get => _position; set { _position = value; HasPosition = true; } }
    public Vector3 Velocity { readonly get => _velocity; set { _velocity = value; HasVelocity = true; } }

    /// <summary>Degrees about the view axis.</summary>
    public float Rotation { readonly get => _rotation; set { _rotation = value; HasRotation = true; } }
    public float StartLifetime { readonly get => _lifetime; set { _lifetime = value; HasStartLifetime = true; } }
    public float StartSize { readonly get => _size; set { _size = value; HasStartSize = true; } }
    public Color StartColor { readonly get => _color; set { _color = value; HasStartColor = true; } }

    public void ResetPosition() => HasPosition = false;
    public void ResetVelocity() => HasVelocity = false;
    public void ResetRotation() => HasRotation = false;
    public void ResetStartLifetime() => HasStartLifetime = false;
    public void ResetStartSize() => HasStartSize = false;
    public void ResetStartColor() => HasStartColor = false;
}

public enum ParticleShape { Point, Sphere, Hemisphere, Cone, Box }

public enum ParticleBlend { Alpha, Additive }

/// <summary>
/// Particles simulated on the CPU and drawn as camera-facing quads. Particles can be emitted by hand with per-particle
/// overrides, or by the system itself at its emission rate while it plays. Live particles keep moving after Stop.
/// </summary>
public sealed partial class ParticleSystem : Renderer
{
    private Particle[] _particles = new Particle[16];
    private int _count;
    private bool _playing;
    private float _elapsed;
    private float _emitAccumulator;
    private uint _random = 0x9E3779B9u;

    /// <summary>Acceleration the gravity modifier scales; the scene can point it at the physics gravity.</summary>
    public static Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    // ---- main settings ----
    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public MinMaxCurve StartLifetime { get; set; } = 5f;
    public MinMaxCurve StartSpeed { get; set; } = 5f;
    public MinMaxCurve StartSize { get; set; } = 1f;

    /// <summary>Degrees about the view axis.</summary>
    public MinMaxCurve StartRotation { get; set; } = 0f;
    public Color StartColor { get; set; } = Color.White;
    public float GravityModifier { get; set; }

    /// <summary>Velocity lost per second (0 keeps it, 1 stops a particle in about a second).</summary>
    public float Drag { get; set; }
    public int MaxParticles { get; set; } = 1000;

    /// <summary>Runs on unscaled time, so it moves while the game stands still.</summary>
    public bool UseUnscaledTime { get; set; }

    // ---- emission ----
    public bool EmissionEnabled { get; set; } = true;

    /// <summary>Particles per second while playing, evaluated over the cycle.</summary>
    public MinMaxCurve RateOverTime { get; set; } = 10f;

    // ---- shape ----
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Half-angle of the cone in degrees; the cone opens along the object's +z.</summary>
    public float ShapeAngle { get; set; } = 25f;
    public Vector3 ShapeBoxSize { get; set; } = Vector3.One;

    // ---- over lifetime ----
    /// <summary>Size multiplier over the particle's normalised age, when set.</summary>
    public AnimationCurve? SizeOverLifetime { get; set; }

    /// <summary>Colour multiplier at birth and at death, blended over the age, when enabled.</summary>
    public bool ColorOverLifetimeEnabled { get; set; }
    public Color ColorOverLifetimeStart { get; set; } = Color.White;
    public Color ColorOverLifetimeEnd { get; set; } = Color.White.WithAlpha(0f);

    // ---- look ----
    public Texture? Texture { get; set; }
    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;

    /// <summary>Farthest particles drawn first, so alpha blending overlaps correctly.</summary>
    public bool SortByDistance { get; set; } = true;

    public bool IsPlaying => _playing;
    public bool IsStopped => !_playing && _count == 0;
    public bool IsPaused => false;

    /// <summary>Playing, or still holding live particles.</summary>
    public bool IsAlive => _playing || _count > 0;
    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _elapsed;

    /// <summary>Most particles alive at once under the current quality budget.</summary>
    public int EffectiveMaxParticles => Math.Max(1, (int)MathF.Ceiling(Math.Max(0, MaxParticles) * Math.Clamp(QualitySettings.ParticleBudget, 0f, 1f)));

    public override void Awake()
    {
        _random ^= (uint)GetHashCode() * 2654435761u;
        if (_random == 0) _random = 1;
    }

    public override void Start()
    {
        if (PlayOnAwake) Play(false);
    }

    /// <summary>Starts emitting at its rate (and its children).</summary>
    public void Play(bool withChildren = true)
    {
        ForSelfAndChildren(withChildren, ps =>
        {
            if (!ps._playing)
            {
                ps._playing = true;
                ps._elapsed = 0f;
                ps._emitAccumulator = 0f;
            }
        });
    }

    /// <summary>Stops emitting (and its children); particles alive keep living.</summary>
    public void Stop(bool withChildren = true) => ForSelfAndChildren(withChildren, ps => ps._playing = false);

    /// <summary>Removes every live particle (and its children's).</summary>
    public void Clear(bool withChildren = true) => ForSelfAndChildren(withChildren, ps => ps._count = 0);

    private void ForSelfAndChildren(bool withChildren, Action<ParticleSystem> act)
    {
        if (!withChildren)
        {
            act(this);
            return;
        }
        foreach (ParticleSystem ps in SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) act(ps);
    }

    /// <summary>Emits particles with the system's own settings.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) EmitOne(default);
    }

    /// <summary>Emits particles, each taking what the parameters set and the system's settings for the rest.</summary>
    public void Emit(EmitParams emitParams, int count)
    {
        for (int i = 0; i < count; i++) EmitOne(emitParams);
    }

    private void EmitOne(in EmitParams e)
    {
        if (_count >= EffectiveMaxParticles) return;
        float cycle = Duration > 0f ? Math.Clamp(_elapsed / Duration, 0f, 1f) : 0f;
        var p = new Particle();
        Vector3 dir;
        Vector3 local = ShapePoint(out dir);
        p.Position = e.HasPosition ? e.Position : Transform.TransformPoint(local);
        p.Velocity = e.HasVelocity ? e.Velocity : Transform.TransformDirection(dir) * StartSpeed.Evaluate(cycle, NextFloat());
        p.Rotation = e.HasRotation ? e.Rotation : StartRotation.Evaluate(cycle, NextFloat());
        p.StartLifetime = e.HasStartLifetime ? e.StartLifetime : StartLifetime.Evaluate(cycle, NextFloat());
        p.StartSize = e.HasStartSize ? e.StartSize : StartSize.Evaluate(cycle, NextFloat());
        p.StartColor = e.HasStartColor ? e.StartColor : StartColor;
        if (!(p.StartLifetime > 0f)) return; // a particle with no life is never seen
        p.RemainingLifetime = p.StartLifetime;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(Math.Max(16, _particles.Length * 2), Math.Max(16, EffectiveMaxParticles)));
        _particles[_count++] = p;
    }

    private Vector3 ShapePoint(out Vector3 direction)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
            {
                Vector3 d = RandomUnitVector();
                if (Shape == ParticleShape.Hemisphere && d.Z < 0f) d.Z = -d.Z;
                direction = d;
                return d * (ShapeRadius * MathF.Cbrt(NextFloat()));
            }
            case ParticleShape.Cone:
            {
                float angle = Math.Clamp(ShapeAngle, 0f, 89f) * Mathf.Deg2Rad;
                float a = NextFloat() * MathF.Tau, r = MathF.Sqrt(NextFloat());
                var onDisc = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                direction = Vector3.Normalize(new Vector3(onDisc.X * MathF.Sin(angle), onDisc.Y * MathF.Sin(angle), MathF.Cos(angle)));
                return onDisc * ShapeRadius;
            }
            case ParticleShape.Box:
                direction = Vector3.UnitZ;
                return new Vector3((NextFloat() - 0.5f) * ShapeBoxSize.X, (NextFloat() - 0.5f) * ShapeBoxSize.Y, (NextFloat() - 0.5f) * ShapeBoxSize.Z);
            default:
                direction = Vector3.UnitZ;
                return Vector3.Zero;
        }
    }

    public override void Update() => Simulate(UseUnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.FrameDeltaTime);

    /// <summary>Advances the particles and the emission by a number of seconds.</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0f)) return;
        Vector3 g = Gravity * GravityModifier * dt;
        float keep = Math.Clamp(1f - Drag * dt, 0f, 1f);
        int i = 0;
        while (i < _count)
        {
            ref Particle p = ref _particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + g) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }

        if (!_playing) return;
        _elapsed += dt;
        if (EmissionEnabled)
        {
            float cycle = Duration > 0f ? (_elapsed % Duration) / Duration : 0f;
            float rate = Math.Max(0f, RateOverTime.Evaluate(cycle, NextFloat()));
            _emitAccumulator += rate * dt;
            int n = (int)_emitAccumulator;
            _emitAccumulator -= n;
            Emit(n);
        }
        if (!Looping && _elapsed >= Duration) _playing = false;
        else if (Looping && Duration > 0f && _elapsed >= Duration) _elapsed %= Duration;
    }

    /// <summary>Copies the live particles; returns how many were copied.</summary>
    public int GetParticles(Span<Particle> into)
    {
        int n = Math.Min(into.Length, _count);
        _particles.AsSpan(0, n).CopyTo(into);
        return n;
    }

    /// <summary>Replaces the live particles.</summary>
    public void SetParticles(ReadOnlySpan<Particle> particles)
    {
        int n = Math.Min(particles.Length, EffectiveMaxParticles);
        if (_particles.Length < n) _particles = new Particle[n];
        particles[..n].CopyTo(_particles);
        _count = n;
    }

    /// <summary>Size of a particle now, with the size-over-lifetime curve applied.</summary>
    public float CurrentSize(in Particle p) => p.StartSize * (SizeOverLifetime?.Evaluate(p.NormalizedAge) ?? 1f);

    /// <summary>Colour of a particle now, with the colour-over-lifetime blend applied.</summary>
    public Color CurrentColor(in Particle p) =>
        ColorOverLifetimeEnabled ? p.StartColor * Color.Lerp(ColorOverLifetimeStart, ColorOverLifetimeEnd, p.NormalizedAge) : p.StartColor;

    public override bool TryGetWorldBounds(out Vector3 center, out float radius)
    {
        if (_count == 0)
        {
            center = Transform.Position;
            radius = 0f;
            return false;
        }
        Vector3 min = _particles[0].Position, max = min;
        float size = 0f;
        for (int i = 0; i < _count; i++)
        {
            min = Vector3.Min(min, _particles[i].Position);
            max = Vector3.Max(max, _particles[i].Position);
            size = MathF.Max(size, _particles[i].StartSize);
        }
        center = (min + max) * 0.5f;
        radius = (max - min).Length() * 0.5f + size;
        return true;
    }

    // A private generator, so particles never disturb the game's own random sequence.
    private float NextFloat()
    {
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x & 0xFFFFFF) / (float)0xFFFFFF;
    }

    private Vector3 RandomUnitVector()
    {
        float z = NextFloat() * 2f - 1f, a = NextFloat() * MathF.Tau, r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
