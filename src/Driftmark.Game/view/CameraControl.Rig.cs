/*
 * Builds the battle camera in one pass and hands back a CameraControl with the fields set here
 * filled. CreateRig makes a chain of objects, root, shake, height and lens, so that movement at
 * one level carries down to the camera. It then attaches CameraControl to the root, copies the
 * tuning into it and passes it to the Add helpers, which write their results straight into its
 * fields. Order matters: the lens values must be set before the wet-lens quad is measured from
 * them, and the colour grading must be assigned before the looks are made. The root is activated
 * last.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Audio;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Rendering;
using Driftmark.Game.Combat.Weapons;
using Driftmark.Game.Environment;

namespace Driftmark.Game.View;

// The rig as a battle scene builds it: the root with its shake and height children and the camera, the holders, the
// shared particle systems and aim-path lines, the looks and the sounds, tuned from the content's camera rig.
public sealed partial class CameraControl
{
    /// <summary>Builds the battle camera and everything it holds, and registers it as the battle's camera.</summary>
    public static CameraControl CreateRig(string rigName = CameraRigCatalog.Battle)
    {
        CameraRigInfo tuning = CameraRigCatalog.Get(rigName);
        var root = new SceneObject("Battle Camera");
        // The root stays inactive until the end of the method, so nothing on it or below it runs
        // while fields are still null. New objects belong under the root before that activation,
        // and new fields should be filled before it too.
        root.SetActive(false);
        var shake = new SceneObject("Camera Shake");
        shake.Transform.SetParent(root.Transform, false);
        var height = new SceneObject("Camera Height");
        // Shake and height have a node each, so either offset can be rewritten without undoing the
        // other; the camera receives both through its parents.
        height.Transform.SetParent(shake.Transform, false);
        var lens = new SceneObject("Main Camera") { Tag = "MainCamera" };
        lens.Transform.SetParent(height.Transform, false);

        Camera camera = lens.AddComponent<Camera>();
        // The array is read by position: field of view, near plane, far plane. Fewer than three
        // entries throws here.
        float[] l = tuning.chaseLens;
        camera.FieldOfView = l[0];
        camera.NearClipPlane = l[1];
        camera.FarClipPlane = l[2];
        camera.BackgroundColor = SeaEnvironment.Horizon;
        var grading = lens.AddComponent<ColorGrading>();
        var blur = lens.AddComponent<BlurEffect>();
        // Off is also a signal: ZoomTransitionStep takes a disabled blur during a zoom as its
        // first frame, and only then enables it and plays the zoom sound. Left enabled here, the
        // first zoom would be silent.
        blur.Enabled = false;

        CameraControl c = root.AddComponent<CameraControl>();
        c.cameraTransform = root.Transform;
        c.cameraShakeTransform = shake.Transform;
        c.HeightCamTransform = height.Transform;
        c.thisCamera = camera;
        c.velorinColor = grading;
        c.zoomingBlur = blur;
        c.rotationDamping = tuning.rotationDamping;
        c.heightDamping = tuning.heightDamping;
        c.cameraCollisionCheckDistance = tuning.cameraCollisionCheckDistance;
        c.shakeMultiplier = tuning.shakeMultiplier;
        c.cameraCollisionLayers = Layers.VesselsAndTerrainMask;
        // Measured in unscaled seconds. With zero or less, the zoom ends on its first step.
        c.zoomTime = tuning.zoomTime;
        // The blur peaks at half this value, because it is multiplied by the zoom's progress up to
        // the middle and by what remains after it: a size of 4 reaches 2 halfway.
        c.zoomBlurSize = tuning.zoomBlurSize;
        c.wetLensEffectDuration = tuning.wetLensEffectDuration;
        c.torpedoPathResolution = tuning.torpedoPathResolution;
        c.deckGunPathResolution = tuning.deckGunPathResolution;

        // These objects get no parent here, so they neither follow the camera's movement and shake
        // nor depend on the root being active.
        c.dummyTargetTransform = new SceneObject("Camera Target").Transform;
        c.cameraBoundsHolder = new SceneObject("Camera Bounds").Transform;
        c.lowQualityFogHolder = new SceneObject("Camera Fog").Transform;
        c.VesselPartsHolder = new SceneObject("VesselParts").Transform;
        c.vesselCrashPartsHolder = new SceneObject("VesselCrashParts").Transform;
        c.surfacedWetScreenEffect = WetLens(lens.Transform, camera);
        c.submarineFriendlyOutline = new Material(ShaderKind.Transparent, new Color(0f, 0.9f, 0f, 0.6f)) { Name = "Friendly outline" };
        c.submarineEnemyOutline = new Material(ShaderKind.Transparent, new Color(0.9f, 0f, 0f, 0.6f)) { Name = "Enemy outline" };
        AddSharedParticleSystems(c, tuning);
        AddAimPaths(c);
        AddLooks(c);
        AddSounds(c, root.Transform);
        AddWater(c, lens, camera, tuning);
        root.AddComponent<BattleKeyboard>();

        root.SetActive(true);
        return c;
    }

    /// <summary>Drops on the lens: a see-through quad just beyond the near plane, shown while it fades.</summary>
    private static MeshRenderer WetLens(Transform lens, Camera camera)
    {
        var o = new SceneObject("Wet Lens");
        o.Transform.SetParent(lens, false);
        // Half as far again as the near plane, so the quad isn't clipped away. With a near plane
        // of 0.2 it sits at 0.3.
        float d = camera.NearClipPlane * 1.5f;
        // The height of the view at that distance, plus a tenth to hide the edges. At distance 0.3
        // and a 60 degree field of view: 2 × 0.3 × tan 30° ≈ 0.346, times 1.1 ≈ 0.381. It is
        // worked out once from the chase lens, so a wider lens set later could show the border.
        float h = 2f * d * MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad) * 1.1f;
        o.Transform.LocalPosition = new Vector3(0f, 0f, d);
        var r = o.AddComponent<MeshRenderer>();
        // The width is 2.4 times the enlarged height, which covers pictures up to about 2.64 times
        // as wide as high.
        r.Mesh = MeshKit.Box(new Vector3(h * 2.4f, h, 0.001f), Color.White);
        r.Material = new Material(ShaderKind.Transparent, new Color(0.85f, 0.92f, 1f, 0f))
        {
            Name = "Wet lens",
            MainTexture = Texture2D.FromFunction(128, 128, Droplets, "Lens droplets"),
        };
        r.Material.SetFloat(CutoutProperty, 0f);
        r.Enabled = false;
        return r;
    }

    /// <summary>Soft round drops scattered over the lens, the same every run.</summary>
    private static Color Droplets(float u, float v)
    {
        float a = 0f;
        for (int i = 0; i < 14; i++)
        {
            // The fraction of a large multiple of a sine scatters the centres over 0 to 1 using
            // only the index, so each texel sees the same drops. Index 0 gives (0, 0), so that
            // drop lies on the corner and just a quarter of it shows.
            float cx = Frac(MathF.Sin(i * 12.9898f) * 43758.545f), cy = Frac(MathF.Sin(i * 78.233f) * 12345.678f);
            // Radii run from 0.03 to just under 0.08 of the texture; index 1 gives 0.03 + 0.05 ×
            // 0.618 ≈ 0.061.
            float r = 0.03f + 0.05f * Frac(i * 0.618f);
            float dist = MathF.Sqrt((u - cx) * (u - cx) + (v - cy) * (v - cy)) / r;
            // Opacity falls from 1 at the centre to 0 at the rim, with 0.75 at half the radius.
            // Taking the maximum lets overlapping drops merge without exceeding 1.
            if (dist < 1f) a = MathF.Max(a, 1f - dist * dist);
        }
        return new Color(1f, 1f, 1f, a);
    }

    /// <summary>
    /// Rounding down rather than towards zero keeps the result non-negative for the negative sines
    /// in Droplets: −0.25 becomes 0.75.
    /// </summary>
    private static float Frac(float x) => x - MathF.Floor(x);

    /// <summary>The most the foam and the spray a hull leaves on the surface cover of what is under them, seen from above.</summary>
    public const float SurfaceFoamAlpha = 0.35f, SurfaceSprayAlpha = 0.5f;

    /// <summary>
    /// Sets up a system that stays idle until other code emits into it. A negative gravity makes
    /// particles rise, as smoke and bubbles do. The birth alpha limits opacity through the fade
    /// over lifetime, so it is separate from the alpha in the start colour.
    /// </summary>
    private static ParticleSystem HandEmitted(string name, Color color, float size, float lifetime, float gravity, int max, Transform holder,
        int layer = Layers.SurfaceEffects, float birthAlpha = 1f)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.SetParent(holder, false);
        var ps = o.AddComponent<ParticleSystem>();
        ps.EmissionEnabled = false; // vessels and weapons emit into it by hand
        ps.Looping = true;
        ps.StartColor = color;
        ps.StartSize = size;
        ps.StartLifetime = lifetime;
        ps.StartSpeed = 0f;
        ps.GravityModifier = gravity;
        ps.MaxParticles = max;
        ps.ColorOverLifetimeEnabled = true;
        ps.ColorOverLifetimeStart = Color.White.WithAlpha(birthAlpha);
        ps.ColorOverLifetimeEnd = Color.White.WithAlpha(0f);
        ps.SizeOverLifetime = AnimationCurve.Linear(0f, 0.7f, 1f, 1.8f);
        return ps;
    }

    /// <summary>A particle system on an object that emits by itself from a box, tuned from the rig's content.</summary>
    private static ParticleSystem Drifting(SceneObject o, RigParticlesInfo info)
    {
        // The position is relative to the parent, so the caller attaches the object first.
        // Emission is left on here, and the caller decides whether the system starts by itself.
        o.Transform.LocalPosition = info.LocalPosition();
        var ps = o.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Box;
        ps.ShapeBoxSize = info.StartBox();
        ps.RateOverTime = info.rate;
        ps.StartLifetime = info.lifetime;
        ps.StartSpeed = info.speed;
        ps.StartSize = info.size;
        ps.StartColor = info.StartColor();
        ps.GravityModifier = info.gravity;
        ps.MaxParticles = info.maxParticles;
        return ps;
    }

    private static void AddSharedParticleSystems(CameraControl c, CameraRigInfo tuning)
    {
        Transform holder = new SceneObject("Shared Effects").Transform;
        var smoke = new Color(0.45f, 0.45f, 0.47f, 0.55f);
        var bubbles = new Color(0.8f, 0.9f, 1f, 0.5f);
        var foam = new Color(0.95f, 0.97f, 1f, 0.75f);
        var spray = new Color(0.92f, 0.95f, 0.98f, 0.85f);
        c.shipSmokeParticleSystem = HandEmitted("Ship Smoke", smoke, 3f, 6f, -0.04f, 600, holder);
        c.underWaterVesselBodyBubbleParticleSystem = HandEmitted("Hull Bubbles", bubbles, 0.6f, 3f, -0.2f, 800, holder);
        c.underWaterPropellerParticleSystem = HandEmitted("Propeller Bubbles", bubbles, 0.4f, 2.5f, -0.2f, 800, holder);
        c.postCrashBubbleParticleSystem = HandEmitted("Wreck Bubbles", bubbles, 1f, 5f, -0.3f, 600, holder);
        // The weapons' trail systems are the weapons' content, so a trail looks the same whichever camera shows it.
        c.deckGunSmokeTrailParticleSystem = WeaponPools.BuildCameraSystem(nameof(c.deckGunSmokeTrailParticleSystem), holder);
        // The property's own name is the key passed to WeaponPools, so renaming one of these
        // properties also changes which system is requested.
        c.depthChargeBubblesSmokeTrailParticleSystem = WeaponPools.BuildCameraSystem(nameof(c.depthChargeBubblesSmokeTrailParticleSystem), holder);
        c.torpedoBubblesParticleSystem = WeaponPools.BuildCameraSystem(nameof(c.torpedoBubblesParticleSystem), holder);
        c.torpedoSurfaceFoamParticleSystem = WeaponPools.BuildCameraSystem(nameof(c.torpedoSurfaceFoamParticleSystem), holder);
        c.torpedoSurfaceSplashParticleSystem = WeaponPools.BuildCameraSystem(nameof(c.torpedoSurfaceSplashParticleSystem), holder);
        // The foam and spray a hull throws up are emitted pure white; seen from above they stay a pale film on the
        // water rather than white blots beside the boat.
        c.foamParticleSystemAboveWater = HandEmitted("Foam Above Water", foam, 2f, 5f, 0f, 1500, holder, birthAlpha: SurfaceFoamAlpha);
        c.splashParticleSystemAboveWater = HandEmitted("Splash Above Water", spray, 1.5f, 1.5f, 1f, 800, holder, birthAlpha: SurfaceSprayAlpha);
        // The underwater pair goes on the deep-effects layer and keeps the full birth alpha; this
        // foam is thinned through its start colour instead, from 0.75 to 0.5.
        c.foamParticleSystemBelowWater = HandEmitted("Foam Below Water", foam.WithAlpha(0.5f), 2f, 5f, 0f, 1500, holder, Layers.DeepEffects);
        // Below the surface a splash is made of bubbles: it takes their colour and rises, where
        // the spray above falls back.
        c.splashParticleSystemBelowWater = HandEmitted("Splash Below Water", bubbles, 1.2f, 2f, -0.3f, 800, holder, Layers.DeepEffects);

        var fishHolder = new SceneObject("Fish");
        c.fishParticlesHolder = fishHolder.Transform;
        var fish = new List<ParticleSystem>();
        for (int i = 0; i < tuning.fishSchools.Length; i++)
        {
            var o = new SceneObject("Fish School " + (i + 1)) { Layer = Layers.DeepEffects };
            o.Transform.SetParent(fishHolder.Transform, false);
            ParticleSystem ps = Drifting(o, tuning.fishSchools[i]);
            ps.PlayOnAwake = false; // the camera plays them while it is under water
            fish.Add(ps);
        }
        // With no schools in the content this is an empty array rather than null.
        c.fishParticles = fish.ToArray();
    }

    private static void AddAimPaths(CameraControl c)
    {
        Transform holder = new SceneObject("Aim Paths").Transform;
        LineRenderer Line(string name, Color start, Color end, float width)
        {
            var o = new SceneObject(name) { Layer = Layers.SurfaceEffects };
            o.Transform.SetParent(holder, false);
            var line = o.AddComponent<LineRenderer>();
            line.StartColor = start;
            line.EndColor = end;
            line.StartWidth = line.EndWidth = width;
            line.SortingLayer = Layers.Sorting.WaterSurfaceIndicatorLayer;
            line.Enabled = false; // the battle screen shows them while it aims
            return line;
        }
        c.torpedoPathRender = Line("Torpedo Path", torpedoPathStartColorAbove, torpedoPathEndColorAbove, 1.2f);
        c.torpedoPathHelper = new SceneObject("Torpedo Path Probe").Transform;
        c.torpedoPathHelper.SetParent(holder, false);
        // Both arcs end in a colour with alpha 0, so they fade out along their length.
        // UpdateDeckGunTrailColor later replaces the start colour and sets this same end again.
        c.deckGunPathRenderer1 = Line("Bow Gun Arc", torpedoPathStartColorAbove, deckGunPathEndColor, 0.6f);
        c.deckGunPathRenderer2 = Line("Aft Gun Arc", torpedoPathStartColorAbove, deckGunPathEndColor, 0.6f);
        var marker = new SceneObject("Deck Gun Aim Marker") { Layer = Layers.SurfaceEffects };
        marker.Transform.SetParent(holder, false);
        var ring = marker.AddComponent<MeshRenderer>();
        ring.Mesh = MeshKit.Cylinder(3f, 0.2f, 24, Color.White);
        ring.Material = new Material(ShaderKind.Transparent, torpedoPathStartColorAbove.WithAlpha(0.6f)) { Name = "Deck gun aim marker" };
        ring.Material.SetFloat(DepthPullProperty, MarkDepthPull);
        ring.SortingLayer = Layers.Sorting.WaterSurfaceIndicatorLayer;
        ring.Enabled = false;
        // The transform and the renderer are stored separately, so the marker can be moved and
        // shown independently.
        c.deckGunPathEndIndicator = marker.Transform;
        c.deckGunPathEndIndicatorRenderer = ring;
    }

    /// <summary>The screens' looks: pause dims and greys, victory warms and brightens, defeat and the map cool and grey.</summary>
    private static void AddLooks(CameraControl c)
    {
        // Saturation is changed first and the tint applied last; in the reverse order the greying
        // would wash out part of the tint.
        c.pauseScreenLUT = ColorGrading.CreateLut(x => ColorGrading.ContrastTint(ColorGrading.Desaturate(x, 0.7f), 0.85f, new Color(0.8f, 0.82f, 0.86f)), name: "Pause look");
        // The negative amount works the opposite way to the other two looks and strengthens the
        // colours.
        c.victoryScreenLUT = ColorGrading.CreateLut(x => ColorGrading.ContrastTint(ColorGrading.Desaturate(x, -0.2f), 1.1f, new Color(1.08f, 1.02f, 0.9f)), name: "Victory look");
        c.defeatAndMapScreenLUT = ColorGrading.CreateLut(x => ColorGrading.ContrastTint(ColorGrading.Desaturate(x, 0.85f), 0.9f, new Color(0.72f, 0.8f, 0.92f)), name: "Defeat and map look");
        if (c.velorinColor != null)
        {
            c.velorinColor.LookupTexture = c.pauseScreenLUT;
            // A blend of 0 keeps the preloaded pause look from showing until the battle screen
            // raises it.
            c.velorinColor.BlendAmount = 0f;
        }
    }

    private static void AddSounds(CameraControl c, Transform root)
    {
        // Either list may be empty: GetAppropriateExplosionAudioClip then tries the other side's
        // list, and after that the built-in clip.
        c.aboveWaterExplosionSounds = WeaponPools.CameraClips(nameof(c.aboveWaterExplosionSounds));
        c.belowWaterExplosionSounds = WeaponPools.CameraClips(nameof(c.belowWaterExplosionSounds));
        // One emitter serves all collisions. PlayShipShipCollisionSound moves it to the point of
        // impact before playing, and ignores further collisions until the clip has finished.
        var emitter = new SceneObject("Collision Sound");
        c.collisionSoundEmitterHolder = emitter.Transform;
        var source = emitter.AddComponent<AudioSource>();
        source.Clip = GameSounds.Collision;
        source.PlayOnAwake = false;
        // Fully spatial, so the emitter's position determines how the collision is heard.
        source.SpatialBlend = 1f;
        source.MinDistance = 30f;
        source.MaxDistance = 1500f;
        c.collisionSoundEmitter = source;
        // Listening at the lens keeps the battle's sounds where the player sees them.
        if (root.SceneObject.GetComponent<AudioListener>() == null) root.SceneObject.AddComponent<AudioListener>();
    }
}
