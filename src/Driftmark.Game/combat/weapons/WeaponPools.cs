/*
 * Turns the weapon, effect and HUD marker records of WeaponContent into object templates and fills
 * the battle's named pools with them. CreateAll walks the three catalogues; each record goes
 * through a TemplateOf overload, which builds what its instances share once, wraps a Build method
 * in a delegate and stores the template in the static Templates dictionary. Template looks up the
 * same dictionary by name and builds on demand, so weapons can ask for effect templates before the
 * effect pools exist. AssignTo hands these templates to a vessel, while BuildCameraSystem and
 * CameraClips serve the camera's records without caching.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Audio;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Rendering;
using Driftmark.Engine.UI;
using Driftmark.Game.Environment;

namespace Driftmark.Game.Combat.Weapons;

/// <summary>
/// The named pools of the weapons, their effects and their two HUD markers, and the templates they hold, built in
/// code from content/weapons. A battle's set-up calls <see cref="CreateAll"/> once, after its battle scope; the pools
/// live and go with the battle's scene.
/// </summary>
public static class WeaponPools
{
    /// <summary>
    /// These strings are lookup keys: Template compares them with the pool field of the content
    /// records. A name changed here but not in the content makes Template return null, so the
    /// fields filled from it stay empty.
    /// </summary>
    public const string TorpedoPool = "TorpedoPool";
    public const string DeckGunPool = "DeckGunPool";
    public const string DepthChargePool = "DepthChargePool";
    /// <summary>
    /// The effect names from here to UnderWaterExplosionOnSurfaceEffect are also listed in
    /// WeaponContent.EffectPools, whose content check reports a name without a record. Add a new
    /// effect name to both places, spelled exactly as in the content.
    /// </summary>
    public const string DeckGunTargetIndicatorEffect = "DeckGunTargetIndicatorEffect";
    public const string DeckGunFireEffect = "DeckGunFireEffect";
    public const string DeckGunSplashEffect = "DeckGunSplashEffect";
    public const string AboveWaterExplosionEffect = "AboveWaterExplosionEffect";
    public const string UnderWaterExplosionEffect = "UnderWaterExplosionEffect";
    public const string DepthChargeSplashEffect = "DepthChargeSplashEffect";
    public const string DepthChargeExplosionEffect = "DepthChargeExplosionEffect";
    public const string VesselExplolsionEffect = "VesselExplolsionEffect";
    public const string PostExplosionSurfaceEffect = "PostExplosionSurfaceEffect";
    public const string UnderWaterExplosionOnSurfaceEffect = "UnderWaterExplosionOnSurfaceEffect";
    public const string TorpedoReticlePool = "TorpedoReticlePool";
    /// <summary>
    /// BuildMarker compares a marker's pool with this name to choose its component, so the value
    /// selects behaviour as well as a record.
    /// </summary>
    public const string SonarExplosionBlipPool = "SonarExplosionBlipPool";

    /// <summary>Resource path of the mine a level places.</summary>
    public const string NavalMineResource = "Weapons/NavalMine";

    // Templates built from the weapon content, which does not change while the game runs: kept for the whole run.
    private static readonly Dictionary<string, ObjectTemplate> Templates = new(StringComparer.Ordinal);

    /// <summary>
    /// Creates every pool of the weapons and effects with its preload from content, registers the mine's template
    /// and the vessel explosions; a pool that exists already is kept.
    /// </summary>
    public static void CreateAll()
    {
        // Weapons come first although building one asks for effect templates: Template creates a
        // missing one and caches it, and the effect loop below then picks up that same template.
        foreach (WeaponInfo w in WeaponContent.Weapons.All.Values)
        {
            // The mine is registered as a resource under its path and gets no pool, so its pool
            // and preload values play no part here.
            if (w.weapon == WeaponKind.NavalMine) Resources.Register(NavalMineResource, TemplateOf(w));
            else Create(w.pool, TemplateOf(w), w.preload);
        }
        foreach (EffectInfo e in WeaponContent.Effects.All.Values) Create(e.pool, TemplateOf(e), e.preload);
        foreach (HudMarkerInfo h in WeaponContent.HudMarkers.All.Values) Create(h.pool, TemplateOf(h), h.preload);
        CombatServices.explosionEffects = ExplosionEffect.Spawner;
    }

    /// <summary>
    /// The caller has already run TemplateOf to supply the argument, so the template is cached even
    /// when the pool exists and nothing is created.
    /// </summary>
    private static void Create(string pool, ObjectTemplate? template, int preload)
    {
        // This check makes a second CreateAll in the same scene harmless to the pools: an existing
        // one keeps its objects and its first preload count.
        if (template == null || Pools.ExistsInScene(pool)) return;
        // A negative preload counts as none: -3 gives 0.
        Pools.Create(pool, template, Math.Max(0, preload));
    }

    /// <summary>The template a pool or the mine is built from; null when its content is missing.</summary>
    public static ObjectTemplate? Template(string name)
    {
        // The cache answers first; the searches below run only for a name not stored yet, and
        // their TemplateOf calls store what they build.
        if (Templates.TryGetValue(name, out ObjectTemplate? t)) return t;
        // The mine is found by its resource path, since that is the key its template is stored
        // under.
        foreach (WeaponInfo w in WeaponContent.Weapons.All.Values)
            if (w.pool == name || (w.weapon == WeaponKind.NavalMine && name == NavalMineResource)) return TemplateOf(w);
        // Weapons are searched before effects and effects before markers, so a name used in two
        // catalogues resolves to the earlier one.
        if (WeaponContent.Effects.TryGet(name, out EffectInfo? e)) return TemplateOf(e!);
        if (WeaponContent.HudMarkers.TryGet(name, out HudMarkerInfo? h)) return TemplateOf(h!);
        return null;
    }

    /// <summary>Gives a vessel the templates of its weapons and of its death's effects, and a muzzle to each deck gun without one.</summary>
    public static void AssignTo(NavalVesselControl v)
    {
        // An existing muzzle is kept, so assigning twice adds no second one. The templates below
        // are overwritten on each call, with null where the content has no record.
        v.bowDeckGunParticles ??= Muzzle(v.bowDeckGun);
        v.aftDeckGunParticles ??= Muzzle(v.aftDeckGun);
        v.torpedoPrefab = Template(TorpedoPool);
        v.deckGunShellPrefab = Template(DeckGunPool);
        v.depthChargePrefab = Template(DepthChargePool);
        v.deckGunTargetIndicatorPrefab = Template(DeckGunTargetIndicatorEffect);
        // A vessel's own explosion above water uses a different pool from the weapons' hits, which
        // take AboveWaterExplosionEffect; its underwater explosion shares the weapons' pool.
        v.aboveWaterExplosionPrefab = Template(VesselExplolsionEffect);
        v.underWaterExplosionPrefab = Template(UnderWaterExplosionEffect);
        v.underWaterExplosionOnSurfacePrefab = Template(UnderWaterExplosionOnSurfaceEffect);
        v.PostExplosionSurfacePrefab = Template(PostExplosionSurfaceEffect);
    }

    /// <summary>A point at the end of a gun's barrel, looking along it; none without a gun.</summary>
    private static Transform? Muzzle(Transform? gun)
    {
        // Without a gun the particles field stays null, so a later AssignTo can still fill it once
        // the gun is there.
        if (gun == null) return null;
        Transform? barrel = gun.Find("Barrel");
        // Fallback in the gun's local space, used when there is no Barrel child or it has no mesh.
        Vector3 tip = new(0f, 0.5f, 2f);
        // The tip is the barrel's position plus the mesh's furthest z: a barrel at (0, 0.4, 1)
        // whose mesh reaches z = 3 gives (0, 0.4, 4). The barrel's own rotation and scale do not
        // enter the sum, so the result holds for a barrel lying unrotated and unscaled along the
        // gun's z axis.
        if (barrel?.SceneObject.GetComponent<MeshRenderer>()?.Mesh is { } mesh)
            tip = barrel.LocalPosition + new Vector3(0f, 0f, mesh.BoundsMax.Z);
        var muzzle = new SceneObject("Muzzle") { Layer = gun.SceneObject.Layer };
        // Parenting without keeping the world pose leaves the muzzle with no rotation of its own,
        // so it turns with the gun and looks along its +z.
        muzzle.Transform.SetParent(gun, false);
        muzzle.Transform.LocalPosition = tip;
        return muzzle.Transform;
    }

    /// <summary>Forgets the built templates (a content reload makes new ones).</summary>
    internal static void ResetTemplates() => Templates.Clear();

    // ---------------- weapons ----------------

    private static ObjectTemplate TemplateOf(WeaponInfo w)
    {
        // The key must be the name Template is asked for: the path for the mine, the pool for the
        // rest. Two records with the same key would share the template of whichever was built
        // first.
        string key = w.weapon == WeaponKind.NavalMine ? NavalMineResource : w.pool;
        if (Templates.TryGetValue(key, out ObjectTemplate? t)) return t;
        // The meshes are made once, outside the delegate, and captured by it, so all instances of
        // a weapon share them. A change to one of these meshes would show on each instance.
        Mesh near = NearModel(w), far = MeshKit.Box(new Vector3(w.model.diameter, w.model.diameter, w.model.length), WeaponContent.ToColor(w.model.colour));
        // A thin bar across the body, wider than the hull so that its ends show: a diameter of 0.5
        // gives 0.7 by 0.06 by 0.06. Build uses it only as the torpedo's rotor.
        Mesh detail = MeshKit.Box(new Vector3(w.model.diameter * 1.4f, w.model.diameter * 0.12f, w.model.diameter * 0.12f), WeaponContent.ToColor(w.model.detailColour));
        t = new ObjectTemplate(w.weapon.ToString(), () => Build(w, near, far, detail));
        Templates[key] = t;
        return t;
    }

    /// <summary>
    /// Builds the detailed shape with its long axis on z, the axis the far block and the tail
    /// offsets in Build also use. The mine is the exception: its near model is sized from the
    /// diameter alone, while the length still sets the depth of its far block.
    /// </summary>
    private static Mesh NearModel(WeaponInfo w)
    {
        Color c = WeaponContent.ToColor(w.model.colour);
        float r = w.model.diameter * 0.5f, L = w.model.length;
        // A quarter turn about x takes +y to +z, laying the upright capsule and cylinder along the
        // weapon's length.
        Matrix4x4 alongZ = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        // In the mine's products the rotation stands left of the translation, so each horn is
        // tilted about its own origin first and then moved out; swapped, the tilt would swing the
        // offset too. The four side horns lean about 63 degrees (1.1 radians) from upright, each
        // towards the side it is moved to, and sit about 0.97 r from the centre, close to the
        // sphere's surface.
        return w.weapon switch
        {
            WeaponKind.Torpedo => MeshKit.Merge(new[] { (MeshKit.Capsule(r, L, 10, c), alongZ) }),
            WeaponKind.DeckGunShell => MeshKit.Ellipsoid(new Vector3(r, r, L * 0.5f), 5, 8, c),
            WeaponKind.DepthCharge => MeshKit.Merge(new[] { (MeshKit.Cylinder(r, L, 12, c), alongZ) }),
            _ => MeshKit.Merge(new[]
            {
                (MeshKit.Sphere(r, 12, c), Matrix4x4.Identity),
                // Contact horns on the upper half.
                (MeshKit.Cylinder(r * 0.12f, r * 0.7f, 6, c), Matrix4x4.CreateTranslation(0f, r * 1.05f, 0f)),
                (MeshKit.Cylinder(r * 0.12f, r * 0.7f, 6, c), Matrix4x4.CreateRotationX(1.1f) * Matrix4x4.CreateTranslation(0f, r * 0.55f, r * 0.8f)),
                (MeshKit.Cylinder(r * 0.12f, r * 0.7f, 6, c), Matrix4x4.CreateRotationX(-1.1f) * Matrix4x4.CreateTranslation(0f, r * 0.55f, -r * 0.8f)),
                (MeshKit.Cylinder(r * 0.12f, r * 0.7f, 6, c), Matrix4x4.CreateRotationZ(1.1f) * Matrix4x4.CreateTranslation(-r * 0.8f, r * 0.55f, 0f)),
                (MeshKit.Cylinder(r * 0.12f, r * 0.7f, 6, c), Matrix4x4.CreateRotationZ(-1.1f) * Matrix4x4.CreateTranslation(r * 0.8f, r * 0.55f, 0f)),
            }),
        };
    }

    /// <summary>
    /// Runs once per instance, from the template's delegate. The switch adds the component and the
    /// parts of one kind, the lines after it set what all kinds share, and the effect templates
    /// come last.
    /// </summary>
    private static SceneObject Build(WeaponInfo w, Mesh near, Mesh far, Mesh detail)
    {
        var root = new SceneObject(w.weapon.ToString()) { Layer = Layers.SurfaceEffects };
        SceneObject lod0 = Child(root, "LOD0");
        lod0.AddComponent<MeshRenderer>().Mesh = near;
        SceneObject lod1 = Child(root, "LOD1");
        lod1.AddComponent<MeshRenderer>().Mesh = far;
        // An instance starts with the near model showing and the far one off, so the two never
        // overlap before the weapon first chooses by distance.
        lod1.SetActive(false);
        float L = w.model.length;

        NavalWeapon weapon;
        switch (w.weapon)
        {
            case WeaponKind.Torpedo:
            {
                var t = root.AddComponent<Torpedo>();
                t.parentVelocityTime = w.parentVelocitySeconds;
                t.rotorSpeed = w.rotorDegreesPerSecond;
                t.rotorRotationAxis = Vector3.UnitZ;
                // The rotor hangs under the near model and disappears with it at a distance, while
                // the trail points and sounds hang under the root and stay active with either
                // model.
                SceneObject rotor = Child(lod0, "Rotor");
                // The model is centred on the origin, so the tail lies at minus half the length: a
                // length of 6 puts the rotor and the bubbles at z = -3 and the surface trails at
                // -1.5.
                rotor.Transform.LocalPosition = new Vector3(0f, 0f, -L * 0.5f);
                rotor.AddComponent<MeshRenderer>().Mesh = detail;
                t.rotorTransform = rotor.Transform;
                t.bubblesTrailPos = Child(root, "BubblesTrail").Transform;
                t.bubblesTrailPos.LocalPosition = new Vector3(0f, 0f, -L * 0.5f);
                t.surfaceSplashParticlesHolder = Child(root, "SurfaceTrails").Transform;
                t.surfaceSplashParticlesHolder.LocalPosition = new Vector3(0f, 0f, -L * 0.25f);
                t.torpedoLaunchSound = Sound(root, "LaunchSound", w.launchSound, w.soundVolume);
                t.torpedoExplosionSound = Sound(root, "ExplosionSound", w.explosionSound, w.soundVolume);
                t.torpedoEmptyExplosionClip = Clip(w.emptyExplosionSound);
                t.torpedoTerrainExplosionClip = Clip(w.terrainExplosionSound);
                t.torpedoDestoryTime = w.destroySeconds;
                weapon = t;
                break;
            }
            case WeaponKind.DeckGunShell:
            {
                var s = root.AddComponent<DeckGunShell>();
                s.deckGunShellLaunchSound = Sound(root, "LaunchSound", w.launchSound, w.soundVolume);
                s.deckGunHitSound = Sound(root, "HitSound", w.explosionSound, w.soundVolume);
                s.deckGunTrailParticleEmitPos = Child(root, "Trail").Transform;
                s.deckGunTrailParticleEmitPos.LocalPosition = new Vector3(0f, 0f, -L * 0.5f);
                // Clips leaves out sounds that cannot be found, so these arrays may be shorter
                // than the content lists. The content rules demand at least one name in each list
                // for a shell.
                s.surfaceExplosionClips = Clips(w.surfaceExplosionSounds);
                s.vesselExplosionClips = Clips(w.vesselExplosionSounds);
                s.waterExplosionClips = Clips(w.waterExplosionSounds);
                s.destroyTime = w.destroySeconds;
                weapon = s;
                break;
            }
            case WeaponKind.DepthCharge:
            {
                var d = root.AddComponent<DepthCharge>();
                d.depthChargeLifeTime = w.lifeSeconds;
                d.objectRadius = w.objectRadius;
                d.minExplosionDepth = w.minExplosionDepth;
                d.depthChargeLaunchSound = Sound(root, "LaunchSound", w.launchSound, w.soundVolume);
                d.depthChargeExplosionSound = Sound(root, "ExplosionSound", w.explosionSound, w.soundVolume);
                d.depthChargeDestoryTime = w.destroySeconds;
                weapon = d;
                break;
            }
            // Every kind without a case of its own ends here as a mine, so a new WeaponKind needs
            // its own case above, and one in NearModel and AssignEffectTemplates.
            default:
            {
                var m = root.AddComponent<NavalMine>();
                m.objectRadius = w.objectRadius;
                m.explosionEffectsTime = w.effectsSeconds;
                m.bouyantMaxMovement = w.bobAmplitude;
                m.bouyantMovementSpeed = w.bobSpeed;
                m.explosionSound = Sound(root, "ExplosionSound", w.explosionSound, w.soundVolume);
                weapon = m;
                break;
            }
        }
        // Fields of the base class, set once for all kinds. The contact radius is not among them:
        // only the depth charge and the mine receive objectRadius, in their own cases.
        weapon.thisTransform = root.Transform;
        weapon.lod0 = lod0;
        weapon.lod1 = lod1;
        weapon.lodDist = w.lodDistance;
        weapon.maxDamage = w.maxDamage;
        weapon.explosionRadius = w.explosionRadius;
        AssignEffectTemplates(weapon);
        return root;
    }

    /// <summary>
    /// Chooses by the component's type, since each kind keeps its effects in its own fields. An
    /// effect without a record leaves null in its field. The recursion ends here, because building
    /// an effect asks for no further templates.
    /// </summary>
    private static void AssignEffectTemplates(NavalWeapon weapon)
    {
        switch (weapon)
        {
            case Torpedo t:
                t.surfaceExplosionPrefab = Template(AboveWaterExplosionEffect);
                t.waterExplosionPrefab = Template(UnderWaterExplosionEffect);
                break;
            case DeckGunShell s:
                s.DeckGunFirePrefab = Template(DeckGunFireEffect);
                s.surfaceExplosionPrefab = Template(AboveWaterExplosionEffect);
                s.waterSplashPrefab = Template(DeckGunSplashEffect);
                break;
            case DepthCharge d:
                d.depthChargeExplosionPrefab = Template(DepthChargeExplosionEffect);
                d.splashEffectPrefab = Template(DepthChargeSplashEffect);
                break;
            case NavalMine m:
                m.surfaceExplosionPrefab = Template(AboveWaterExplosionEffect);
                m.waterExplosionPrefab = Template(UnderWaterExplosionEffect);
                break;
        }
    }

    // ---------------- effects ----------------

    private static ObjectTemplate TemplateOf(EffectInfo e)
    {
        if (Templates.TryGetValue(e.pool, out ObjectTemplate? t)) return t;
        // The ring's mesh is shared by all instances of the effect, whereas BuildEffect makes a
        // new material for each.
        Mesh? ring = e.ring != null ? RingMesh(e.ring) : null;
        t = new ObjectTemplate(e.pool, () => BuildEffect(e, ring));
        Templates[e.pool] = t;
        return t;
    }

    private static SceneObject BuildEffect(EffectInfo e, Mesh? ring)
    {
        var root = new SceneObject(e.pool) { Layer = Layers.SurfaceEffects };
        var effect = root.AddComponent<PooledEffect>();
        var systems = new List<ParticleSystem>();
        var bursts = new List<int>();
        for (int i = 0; i < e.emitters.Length; i++)
        {
            EmitterInfo m = e.emitters[i];
            // The first emitter sits on the root itself, so its name, offset and rotation from the
            // content are not applied; whatever places the effect decides the root's pose. Later
            // emitters get a child each and keep theirs.
            SceneObject holder = i == 0 ? root : Child(root, m.name);
            if (i > 0) holder.Transform.SetLocalPositionAndRotation(ToVector(m.offset), Quat.Euler(ToVector(m.rotation)));
            systems.Add(Configure(holder.AddComponent<ParticleSystem>(), m));
            // Kept in step with systems: bursts[i] is the count for systems[i]. Configure does not
            // set the burst, so this array is the only place the effect gets it from.
            bursts.Add(m.burst);
        }
        if (ring != null && e.ring != null)
        {
            SceneObject r = Child(root, "Ring");
            var renderer = r.AddComponent<MeshRenderer>();
            renderer.Mesh = ring;
            renderer.Material = new Material(ShaderKind.Transparent, WeaponContent.ToColor(e.ring.colour)) { Name = e.pool + " ring", DoubleSided = true };
        }
        effect.systems = systems.ToArray();
        effect.bursts = bursts.ToArray();
        // Effects have no volume in their content, so their sound is built at full volume; without
        // a sound name the field is left alone.
        if (e.sound != null) effect.sound = Sound(root, "Sound", e.sound, 1f);
        return root;
    }

    /// <summary>Sets a particle system from its content; it plays only when its owner plays it.</summary>
    public static ParticleSystem Configure(ParticleSystem ps, EmitterInfo m)
    {
        // Both flags are off so that a pooled instance emits nothing when it is created and stops
        // by itself after its duration. BuildCameraSystem turns looping back on afterwards.
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = m.duration;
        ps.RateOverTime = m.rate;
        // Lifetime, speed, size and size over life are read at indexes 0 and 1 without a length
        // check; a shorter array throws here, and the content rules are what demand two numbers.
        ps.StartLifetime = new MinMaxCurve(m.lifetime[0], m.lifetime[1]);
        ps.StartSpeed = new MinMaxCurve(m.speed[0], m.speed[1]);
        ps.StartSize = new MinMaxCurve(m.size[0], m.size[1]);
        ps.StartRotation = new MinMaxCurve(0f, 360f);
        // A factor on the start size, running from birth to death: a particle born at size 3 with
        // [1, 0.5] ends at 1.5.
        ps.SizeOverLifetime = AnimationCurve.Linear(0f, m.sizeOverLife[0], 1f, m.sizeOverLife[1]);
        ps.StartColor = WeaponContent.ToColor(m.colour);
        ps.ColorOverLifetimeEnabled = true;
        ps.ColorOverLifetimeStart = WeaponContent.ToColor(m.tint);
        // With the default content value the end alpha is 0, so particles fade out unless the
        // record says otherwise.
        ps.ColorOverLifetimeEnd = WeaponContent.ToColor(m.colourEnd);
        ps.GravityModifier = m.gravity;
        ps.Drag = m.drag;
        ps.Shape = m.shape;
        ps.ShapeRadius = m.radius;
        ps.ShapeAngle = m.angle;
        ps.Blend = m.blend;
        ps.MaxParticles = m.maxParticles;
        return ps;
    }

    /// <summary>A flat ring in the x-y plane, facing +z.</summary>
    private static Mesh RingMesh(RingInfo r)
    {
        // Automatic normals are off because each quad is given +z directly.
        var b = new MeshBuilder { AutoNormals = false };
        const int segments = 40;
        Color c = Color.White;
        for (int i = 0; i < segments; i++)
        {
            // Each of the 40 quads spans 9 degrees, and its end angle is computed exactly as the
            // next one's start, so neighbours meet without a gap; the last ends on the full turn.
            float a0 = i / (float)segments * MathF.Tau, a1 = (i + 1) / (float)segments * MathF.Tau;
            var o0 = new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0f);
            var o1 = new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0f);
            // The corners run inner, outer, outer, inner, which is counter-clockwise seen from +z
            // and agrees with the normal. An inner radius of 0 collapses the quads to triangles
            // and gives a full disc.
            b.FlatQuad(o0 * r.innerRadius, o0 * r.outerRadius, o1 * r.outerRadius, o1 * r.innerRadius, Vector3.UnitZ, c);
        }
        return b.Build("Target marker ring");
    }

    // ---------------- HUD markers ----------------

    private static ObjectTemplate TemplateOf(HudMarkerInfo h)
    {
        if (Templates.TryGetValue(h.pool, out ObjectTemplate? t)) return t;
        t = new ObjectTemplate(h.pool, () => BuildMarker(h));
        Templates[h.pool] = t;
        return t;
    }

    private static SceneObject BuildMarker(HudMarkerInfo h)
    {
        var root = new SceneObject(h.pool) { Layer = Layers.UI };
        // Only the blip's pool name takes this branch; any other marker record is built as a
        // torpedo warning.
        if (h.pool == SonarExplosionBlipPool)
        {
            var sprite = root.AddComponent<UiSprite>();
            Style(sprite, h);
            var blip = root.AddComponent<SonarExplosionBlip>();
            blip.thisTransform = root.Transform;
            blip.thisSprite = sprite;
            // Without a curve in the content the component keeps whatever curve it was created
            // with.
            if (h.sizeCurve != null) blip.sizeCurve = Curve(h.sizeCurve);
            if (h.alphaCurve != null) blip.alphaCurve = Curve(h.alphaCurve);
            return root;
        }
        var warning = root.AddComponent<TorpedoWarning>();
        // The reticle sits on a child because TorpedoWarning moves the holder's local position,
        // which leaves the pooled root where it is.
        SceneObject holder = Child(root, "ReticleHolder");
        var reticle = holder.AddComponent<UiSprite>();
        Style(reticle, h);
        warning.torpedoReticlePosHolder = holder.Transform;
        warning.torpedoReticle = reticle;
        return root;
    }

    /// <summary>
    /// Size and colour are starting values. For the reticle, the first UpdateTorpedoReticleColour
    /// after a spawn replaces the colour, and in multiplayer the size as well.
    /// </summary>
    private static void Style(UiSprite sprite, HudMarkerInfo h)
    {
        sprite.SpriteName = h.sprite;
        sprite.SetDimensions(h.width, h.height);
        sprite.Color = WeaponContent.ToColor(h.colour);
        // Markers start hidden, so preloaded ones do not show on the HUD; TorpedoWarning turns its
        // sprite on when it is placed for a live torpedo.
        sprite.Enabled = false;
    }

    /// <summary>
    /// Points are (time, value) pairs taken in content order, without sorting: [0, 1] and [1, 3]
    /// give 2 at time 0.5. Entries of another length are dropped.
    /// </summary>
    private static AnimationCurve Curve(float[][] points) =>
        AnimationCurve.PiecewiseLinear(points.Where(p => p.Length == 2).Select(p => (p[0], p[1])).ToArray());

    // ---------------- the camera's shared systems ----------------

    /// <summary>One of the camera's shared trail systems, built from content under a parent; null when its content is missing.</summary>
    public static ParticleSystem? BuildCameraSystem(string name, Transform? parent)
    {
        // A record that holds sounds has no emitter and also gives null. Nothing is cached: each
        // call builds a new object, which the caller has to keep.
        if (!WeaponContent.CameraSystems.TryGet(name, out CameraSystemInfo? info) || info!.emitter == null) return null;
        var o = new SceneObject(name) { Layer = Layers.SurfaceEffects };
        if (parent != null) o.Transform.SetParent(parent, false);
        ParticleSystem ps = Configure(o.AddComponent<ParticleSystem>(), info.emitter);
        // Hand-emitted particles live in world space and need no emission of the system's own.
        ps.RateOverTime = 0f;
        // These overrides must follow Configure, which sets the content's rate and switches
        // looping off. Looping keeps the system running beyond its duration, ready for weapons to
        // emit into at any time.
        ps.Looping = true;
        ps.SortByDistance = false;
        return ps;
    }

    /// <summary>One of the camera's lists of explosion sounds.</summary>
    public static AudioClip[] CameraClips(string name) =>
        WeaponContent.CameraSystems.TryGet(name, out CameraSystemInfo? info) && info!.sounds != null ? Clips(info.sounds) : Array.Empty<AudioClip>();

    // ---------------- small builders ----------------

    private static SceneObject Child(SceneObject parent, string name)
    {
        // Children take the parent's layer at creation; a later change of the parent's layer is
        // not passed on by this code.
        var o = new SceneObject(name) { Layer = parent.Layer };
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    private static AudioClip? Clip(string? name) => name != null ? GameSounds.Get(name) : null;

    /// <summary>
    /// Keeps the order of the names and drops those for which no clip is found, so an index here
    /// need not match the content list.
    /// </summary>
    private static AudioClip[] Clips(string[] names) => names.Select(GameSounds.Get).Where(c => c != null).Select(c => c!).ToArray();

    /// <summary>
    /// Each sound gets its own child with one source, so a weapon's launch and explosion sounds
    /// have separate clips and can overlap. Without a clip name there is no child, and the caller's
    /// field becomes null.
    /// </summary>
    private static AudioSource? Sound(SceneObject root, string name, string? clip, float volume)
    {
        if (clip == null) return null;
        var source = Child(root, name).AddComponent<AudioSource>();
        source.Clip = GameSounds.Get(clip);
        source.PlayOnAwake = false;
        // Fully positional: the sound is heard from the object's place, with the two distances
        // below setting the range of its fall-off in world units.
        source.SpatialBlend = 1f;
        source.Volume = volume;
        source.MinDistance = 20f;
        source.MaxDistance = 1500f;
        return source;
    }

    /// <summary>
    /// Any length but three gives zero, meaning no offset or no rotation, instead of an exception.
    /// </summary>
    private static Vector3 ToVector(float[] v) => v.Length == 3 ? new Vector3(v[0], v[1], v[2]) : Vector3.Zero;
}
