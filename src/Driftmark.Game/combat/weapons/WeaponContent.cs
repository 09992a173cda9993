using Driftmark.Engine;
using Driftmark.Engine.Rendering;
using Driftmark.Game.Environment;

namespace Driftmark.Game.Combat.Weapons;

/// <summary>
/// The weapon values left to the game's own choice, authored under content/weapons: each weapon's editor values
/// (damage, radii, timers, level of detail, pool size), its model shapes and sounds; the pooled effects; the
/// camera's shared trail systems and explosion sounds; and the two HUD markers. The fixed rules of the weapons
/// stay in the code and <see cref="State.GameGlobals"/>.
/// </summary>
public static class WeaponContent
{
    public static readonly ContentCatalog<WeaponKind, WeaponInfo> Weapons = new("weapon", "weapons/weapons.json", ContentLayout.Table,
        w => w.weapon, WeaponRules());

    public static readonly ContentCatalog<string, EffectInfo> Effects = new("effect", "weapons/effects.json", ContentLayout.Table,
        e => e.pool, EffectRules());

    public static readonly ContentCatalog<string, CameraSystemInfo> CameraSystems = new("camera system", "weapons/camera.json",
        ContentLayout.Table, c => c.name, CameraRules());

    public static readonly ContentCatalog<string, HudMarkerInfo> HudMarkers = new("HUD marker", "weapons/hud.json", ContentLayout.Table,
        h => h.pool, HudRules());

    /// <summary>Every pool of the weapons and their effects, as the code spawns from them.</summary>
    public static readonly IReadOnlyList<string> EffectPools = new[]
    {
        WeaponPools.DeckGunTargetIndicatorEffect, WeaponPools.DeckGunFireEffect, WeaponPools.DeckGunSplashEffect,
        WeaponPools.AboveWaterExplosionEffect, WeaponPools.UnderWaterExplosionEffect, WeaponPools.DepthChargeSplashEffect,
        WeaponPools.DepthChargeExplosionEffect, WeaponPools.VesselExplolsionEffect, WeaponPools.PostExplosionSurfaceEffect,
        WeaponPools.UnderWaterExplosionOnSurfaceEffect,
    };

    /// <summary>The camera's shared systems the weapons emit into, and its two lists of explosion sounds.</summary>
    public static readonly IReadOnlyList<string> TrailSystems = new[]
    {
        "deckGunSmokeTrailParticleSystem", "depthChargeBubblesSmokeTrailParticleSystem", "torpedoBubblesParticleSystem",
        "torpedoSurfaceFoamParticleSystem", "torpedoSurfaceSplashParticleSystem",
    };

    public static readonly IReadOnlyList<string> ExplosionSoundLists = new[] { "aboveWaterExplosionSounds", "belowWaterExplosionSounds" };

    /// <summary>Every content check across the weapon kinds: each kind, effect, camera system and marker the code uses is there.</summary>
    public static IEnumerable<ContentCheck> Checks()
    {
        yield return new ContentCheck("every weapon kind has a record", () =>
            Enum.GetValues<WeaponKind>().Where(k => !Weapons.All.ContainsKey(k)).Select(k => $"no weapon record for {k}"));
        yield return new ContentCheck("every effect pool has a record", () =>
            EffectPools.Where(p => !Effects.All.ContainsKey(p)).Select(p => $"no effect record for the pool {p}"));
        yield return new ContentCheck("every camera system has a record", () =>
            TrailSystems.Concat(ExplosionSoundLists).Where(n => !CameraSystems.All.ContainsKey(n)).Select(n => $"no camera record {n}"));
        yield return new ContentCheck("every HUD marker has a record", () =>
            new[] { WeaponPools.TorpedoReticlePool, WeaponPools.SonarExplosionBlipPool }.Where(p => !HudMarkers.All.ContainsKey(p))
                .Select(p => $"no HUD marker record for the pool {p}"));
    }

    // ---------------- rules ----------------

    private static IEnumerable<string> Positive(string name, float v)
    {
        if (!(v > 0f) || !float.IsFinite(v)) yield return $"{name} must be a positive number, not {v}";
    }

    private static IEnumerable<string> NotNegative(string name, float v)
    {
        if (!(v >= 0f) || !float.IsFinite(v)) yield return $"{name} must be zero or more, not {v}";
    }

    private static IEnumerable<string> Range(string name, float[] r, bool allowNegative = false)
    {
        if (r.Length != 2 || !float.IsFinite(r[0]) || !float.IsFinite(r[1])) yield return $"{name} must be two numbers";
        else if (r[1] < r[0]) yield return $"{name} runs from {r[0]} down to {r[1]}";
        else if (!allowNegative && r[0] < 0f) yield return $"{name} must not be negative";
    }

    /// <summary>Two numbers of 0 or more, in either order (a size may shrink over a particle's life).</summary>
    private static IEnumerable<string> Pair(string name, float[] r)
    {
        if (r.Length != 2 || r.Any(x => !float.IsFinite(x) || x < 0f)) yield return $"{name} must be two numbers of 0 or more";
    }

    private static IEnumerable<string> Colour(string name, float[] c)
    {
        if (c.Length is not (3 or 4) || c.Any(x => !float.IsFinite(x) || x < 0f)) yield return $"{name} must be three or four numbers of 0 or more";
    }

    private static IEnumerable<string> Sound(string name, string? clip)
    {
        if (clip != null && !GameSounds.Names.Contains(clip)) yield return $"{name} names no sound the game makes ('{clip}')";
    }

    private static IEnumerable<string> Sounds(string name, string[] clips)
    {
        if (clips.Length == 0) yield return $"{name} needs at least one sound";
        foreach (string c in clips)
            foreach (string p in Sound(name, c)) yield return p;
    }

    private static IEnumerable<string> Vector(string name, float[] v)
    {
        if (v.Length != 3 || v.Any(x => !float.IsFinite(x))) yield return $"{name} must be three numbers";
    }

    private static IEnumerable<ContentRule<WeaponInfo>> WeaponRules()
    {
        yield return new ContentRule<WeaponInfo>("pool and detail", w =>
            Positive("lodDistance", w.lodDistance).Concat(NotNegative("preload", w.preload)).Concat(NotNegative("destroySeconds", w.destroySeconds))
                .Concat(w.weapon != WeaponKind.NavalMine && string.IsNullOrWhiteSpace(w.pool) ? new[] { "a pooled weapon needs its pool" } : []));
        yield return new ContentRule<WeaponInfo>("damage", w =>
            NotNegative("maxDamage", w.maxDamage).Concat(NotNegative("explosionRadius", w.explosionRadius)).Concat(NotNegative("objectRadius", w.objectRadius)));
        yield return new ContentRule<WeaponInfo>("model", w =>
            Positive("model.length", w.model.length).Concat(Positive("model.diameter", w.model.diameter)).Concat(Colour("model.colour", w.model.colour)));
        yield return new ContentRule<WeaponInfo>("sounds", w =>
            Sound("launchSound", w.launchSound).Concat(Sound("explosionSound", w.explosionSound)).Concat(Sound("emptyExplosionSound", w.emptyExplosionSound))
                .Concat(Sound("terrainExplosionSound", w.terrainExplosionSound))
                .Concat(w.weapon == WeaponKind.DeckGunShell
                    ? Sounds("surfaceExplosionSounds", w.surfaceExplosionSounds).Concat(Sounds("vesselExplosionSounds", w.vesselExplosionSounds))
                        .Concat(Sounds("waterExplosionSounds", w.waterExplosionSounds))
                    : []));
        yield return new ContentRule<WeaponInfo>("kind values", w => w.weapon switch
        {
            WeaponKind.Torpedo => Positive("explosionRadius", w.explosionRadius).Concat(NotNegative("parentVelocitySeconds", w.parentVelocitySeconds)),
            WeaponKind.DeckGunShell => Positive("explosionRadius", w.explosionRadius),
            WeaponKind.DepthCharge => Positive("objectRadius", w.objectRadius).Concat(Positive("lifeSeconds", w.lifeSeconds))
                .Concat(w.minExplosionDepth > 0f ? new[] { "minExplosionDepth is a height below the surface" } : []),
            WeaponKind.NavalMine => Positive("objectRadius", w.objectRadius).Concat(Positive("explosionRadius", w.explosionRadius))
                .Concat(Positive("effectsSeconds", w.effectsSeconds)).Concat(NotNegative("bobAmplitude", w.bobAmplitude))
                .Concat(NotNegative("bobSpeed", w.bobSpeed))
                .Concat(w.objectRadius >= w.explosionRadius ? new[] { "the blast must reach beyond the mine's own radius" } : []),
            _ => [],
        });
    }

    private static IEnumerable<ContentRule<EffectInfo>> EffectRules()
    {
        yield return new ContentRule<EffectInfo>("pool", e =>
            NotNegative("preload", e.preload).Concat(Sound("sound", e.sound))
                .Concat(e.emitters.Length == 0 ? new[] { "an effect needs at least one emitter (the first goes on its root)" } : []));
        yield return new ContentRule<EffectInfo>("emitters", e => e.emitters.SelectMany((m, i) => EmitterProblems($"emitters[{i}]", m)));
        yield return new ContentRule<EffectInfo>("ring", e => e.ring == null
            ? []
            : Colour("ring.colour", e.ring.colour).Concat(Positive("ring.outerRadius", e.ring.outerRadius))
                .Concat(e.ring.innerRadius < 0f || e.ring.innerRadius >= e.ring.outerRadius ? new[] { "ring.innerRadius must lie inside the outer one" } : []));
    }

    private static IEnumerable<ContentRule<CameraSystemInfo>> CameraRules()
    {
        yield return new ContentRule<CameraSystemInfo>("one of emitter and sounds", c =>
            (c.emitter == null) == (c.sounds == null) ? new[] { "a camera record is either a particle system (emitter) or a list of sounds" } : []);
        yield return new ContentRule<CameraSystemInfo>("emitter", c => c.emitter == null ? [] : EmitterProblems("emitter", c.emitter));
        yield return new ContentRule<CameraSystemInfo>("sounds", c => c.sounds == null ? [] : Sounds("sounds", c.sounds));
    }

    private static IEnumerable<ContentRule<HudMarkerInfo>> HudRules()
    {
        yield return new ContentRule<HudMarkerInfo>("size", h =>
            Positive("width", h.width).Concat(Positive("height", h.height)).Concat(NotNegative("preload", h.preload)).Concat(Colour("colour", h.colour))
                .Concat(string.IsNullOrWhiteSpace(h.sprite) ? new[] { "sprite is empty" } : []));
        yield return new ContentRule<HudMarkerInfo>("curves", h =>
            CurveProblems("sizeCurve", h.sizeCurve).Concat(CurveProblems("alphaCurve", h.alphaCurve)));
    }

    private static IEnumerable<string> CurveProblems(string name, float[][]? points)
    {
        if (points == null) yield break;
        if (points.Length == 0) yield return $"{name} needs at least one point";
        foreach (float[] p in points)
            if (p.Length != 2 || !float.IsFinite(p[0]) || !float.IsFinite(p[1])) yield return $"{name} points are (time, value) pairs";
    }

    private static IEnumerable<string> EmitterProblems(string at, EmitterInfo m) =>
        NotNegative($"{at}.burst", m.burst).Concat(NotNegative($"{at}.rate", m.rate)).Concat(Positive($"{at}.duration", m.duration))
            .Concat(Range($"{at}.lifetime", m.lifetime)).Concat(Range($"{at}.speed", m.speed)).Concat(Range($"{at}.size", m.size))
            .Concat(Pair($"{at}.sizeOverLife", m.sizeOverLife)).Concat(Colour($"{at}.colour", m.colour)).Concat(Colour($"{at}.colourEnd", m.colourEnd)).Concat(Colour($"{at}.tint", m.tint))
            .Concat(Positive($"{at}.maxParticles", m.maxParticles)).Concat(Vector($"{at}.offset", m.offset)).Concat(Vector($"{at}.rotation", m.rotation))
            .Concat(NotNegative($"{at}.radius", m.radius)).Concat(m.lifetime.Length == 2 && !(m.lifetime[1] > 0f) ? new[] { $"{at}.lifetime must reach above 0" } : []);

    /// <summary>A colour from three or four numbers.</summary>
    public static Color ToColor(float[] c) => c.Length >= 3 ? new Color(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f) : Color.White;
}

/// <summary>One weapon's own values: what the editor would set on its template.</summary>
public sealed record WeaponInfo
{
    public required WeaponKind weapon { get; init; }

    /// <summary>Pool the weapon comes from (none for the placed mine) and how many are built when the battle starts.</summary>
    public string pool { get; init; } = "";
    public int preload { get; init; }

    /// <summary>Camera distance per axis beyond which the far model shows.</summary>
    public required float lodDistance { get; init; }

    /// <summary>Seconds after the explosion before the weapon goes back to its pool.</summary>
    public float destroySeconds { get; init; }

    public float maxDamage { get; init; }
    public float explosionRadius { get; init; }

    /// <summary>Contact radius and inner radius of the blast fall-off (depth charge, mine).</summary>
    public float objectRadius { get; init; }

    /// <summary>Torpedo: seconds after launch before it can strike terrain lines and vessels.</summary>
    public float parentVelocitySeconds { get; init; }

    /// <summary>Torpedo: propeller spin, degrees per second.</summary>
    public float rotorDegreesPerSecond { get; init; }

    /// <summary>Depth charge: life after arming, and the height below which its depth fuse works.</summary>
    public float lifeSeconds { get; init; }
    public float minExplosionDepth { get; init; }

    /// <summary>Mine: how long its effects play, and its bobbing (amplitude in units, speed in radians per second).</summary>
    public float effectsSeconds { get; init; }
    public float bobAmplitude { get; init; }
    public float bobSpeed { get; init; }

    public required WeaponModelInfo model { get; init; }

    public string? launchSound { get; init; }
    public string? explosionSound { get; init; }

    /// <summary>Torpedo: the explosion without a struck object, and against terrain.</summary>
    public string? emptyExplosionSound { get; init; }
    public string? terrainExplosionSound { get; init; }

    /// <summary>Shell: the sounds taken in turn for hits on terrain and other objects, on vessels and in the water.</summary>
    public string[] surfaceExplosionSounds { get; init; } = [];
    public string[] vesselExplosionSounds { get; init; } = [];
    public string[] waterExplosionSounds { get; init; } = [];

    public float soundVolume { get; init; } = 1f;
}

/// <summary>The shape of a weapon's near model (its far model is a plain block of the same size).</summary>
public sealed record WeaponModelInfo
{
    public required float length { get; init; }
    public required float diameter { get; init; }
    public required float[] colour { get; init; }
    public float[] detailColour { get; init; } = [0.2f, 0.2f, 0.2f];
}

/// <summary>One pooled effect: its particle emitters (the first on the root), an optional flat ring and an optional sound.</summary>
public sealed record EffectInfo
{
    public required string pool { get; init; }
    public int preload { get; init; }
    public required EmitterInfo[] emitters { get; init; }
    public RingInfo? ring { get; init; }

    /// <summary>A sound on the effect's root, played by whoever plays the effect.</summary>
    public string? sound { get; init; }
}

/// <summary>A flat ring in the local x-y plane (the shell's target marker).</summary>
public sealed record RingInfo
{
    public required float[] colour { get; init; }
    public required float outerRadius { get; init; }
    public float innerRadius { get; init; }
}

/// <summary>One particle system of an effect or of the camera.</summary>
public sealed record EmitterInfo
{
    public string name { get; init; } = "Particles";

    /// <summary>Particles emitted at once when the effect plays, and per second while it plays.</summary>
    public int burst { get; init; }
    public float rate { get; init; }
    public float duration { get; init; } = 1f;
    public required float[] lifetime { get; init; }
    public float[] speed { get; init; } = [0f, 0f];
    public required float[] size { get; init; }

    /// <summary>Size multiplier at birth and at death.</summary>
    public float[] sizeOverLife { get; init; } = [1f, 1f];
    public required float[] colour { get; init; }

    /// <summary>Colour multipliers at birth and at death (a hand-emitted particle brings its own start colour).</summary>
    public float[] tint { get; init; } = [1f, 1f, 1f, 1f];
    public float[] colourEnd { get; init; } = [1f, 1f, 1f, 0f];
    public float gravity { get; init; }
    public float drag { get; init; }
    public ParticleShape shape { get; init; } = ParticleShape.Sphere;
    public float radius { get; init; } = 1f;
    public float angle { get; init; } = 25f;
    public ParticleBlend blend { get; init; } = ParticleBlend.Alpha;
    public int maxParticles { get; init; } = 200;
    public float[] offset { get; init; } = [0f, 0f, 0f];

    /// <summary>Euler angles of the system (a cone opens along its +z).</summary>
    public float[] rotation { get; init; } = [0f, 0f, 0f];
}

/// <summary>A particle system the battle camera shares with every weapon, or one of its lists of explosion sounds.</summary>
public sealed record CameraSystemInfo
{
    public required string name { get; init; }
    public EmitterInfo? emitter { get; init; }
    public string[]? sounds { get; init; }
}

/// <summary>A pooled HUD marker: the torpedo warning reticle or the sonar explosion blip.</summary>
public sealed record HudMarkerInfo
{
    public required string pool { get; init; }
    public int preload { get; init; }
    public required string sprite { get; init; }
    public required int width { get; init; }
    public required int height { get; init; }
    public float[] colour { get; init; } = [1f, 1f, 1f, 1f];

    /// <summary>The blip's width factor and alpha over its normalised time.</summary>
    public float[][]? sizeCurve { get; init; }
    public float[][]? alphaCurve { get; init; }
}
