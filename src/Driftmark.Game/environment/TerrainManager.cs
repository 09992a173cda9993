using System.Collections;
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Rendering;
using Driftmark.Game.Combat;
using Driftmark.Game.State;

namespace Driftmark.Game.Environment;

/// <summary>
/// The level's terrain and the values other parts read off it: the terrain's size and border for the tactical map,
/// the map's zooms, the enemy multipliers, the scene's name, the map picture's path, the sea bed's height limits and
/// the light and shadow bounds between the surface and the deepest water. At the start it gives the terrain and the
/// sea bed the graphics tier's detail and loads the under-water plants when the tier has them; each frame it keeps
/// the terrain's base-map distance and the sea bed's height.
/// </summary>
public sealed class TerrainManager : Component, ITerrainManager
{
    /// <summary>The level's terrain manager, held in <see cref="CombatServices.terrainManager"/> (which the battle's end clears).</summary>
    public static TerrainManager? manager
    {
        get => CombatServices.terrainManager as TerrainManager;
        set => CombatServices.terrainManager = value;
    }

    /// <summary>The level's terrain: what it draws and what weapons sample.</summary>
    public LevelTerrain? gameTerrain;

    /// <summary>Distance beyond which the terrain is drawn with its plain far look.</summary>
    public float baseMapDisance = 1000f;

    public float terrainSize { get; set; }
    public float terrainBorderSize = 1000f;
    public float mapMaxZoom, mapMidZoom, mapMinZoom;

    /// <summary>Height error in pixels the terrain's detail levels allow: the coarsest (lowest quality) and the finest.</summary>
    public int terrainMaxPixelError, terrainMinPixelError;

    public Transform thisTransform { get; private set; } = null!;
    public string terrainMapLocation = "";
    public string sceneName = "";
    public Material? highQualityTerrainMaterial, lowQualityTerrainMaterial;
    public float enemyOffensiveMulti { get; set; } = 1f;
    public float enemyDefensiveMulti { get; set; } = 1f;
    public Transform? seaBedTransform;
    public Renderer? seaBedLQRenderer, seaBedHQRenderer;
    public float seaBedOffSetMaxLimit, seaBedOffSetMinLimit, seaBedOffSetStartDepth;

    /// <summary>World height (below the surface, so negative) at which the light and shadow values reach their deep bounds.</summary>
    public float maxdepth;

    public float lightingPowerMaxBound, lightingPowerMinBound;
    public float ambientLightingPowerMaxBound, ambientLightingPowerMinBound;
    public float shadowPowerMaxBound, shadowPowerMinBound;

    public string underWaterPlantsResourceLocation = "";
    public Vector3 underWaterPlantsLocation;
    public Transform? plantsTransform;
    public SceneObject? plantsObject;
    public bool plantsVisible;

    /// <summary>The base-map distance the terrain draws with now.</summary>
    public float currentBaseMapDistance;

    /// <summary>How deep the water is over the terrain, for the water's shading of the shallows (none without a terrain).</summary>
    public Texture2D? waterDepthMap;

    /// <summary>Where the depth map lies: x, z of its corner and its size along x and z, in world units.</summary>
    public Vector4 waterDepthMapRect;

    /// <summary>Depth the map's brightest value stands for.</summary>
    public const float WaterDepthMapRange = 40f;

    /// <summary>The graphics scores between which the terrain's pixel error goes from the coarsest to the finest.</summary>
    public const int PixelErrorLowScore = 5000, PixelErrorHighScore = 20000;

    public override void Awake()
    {
        thisTransform = Transform;
        gameTerrain ??= GetComponent<LevelTerrain>();
        manager = this;
    }

    public override void Start()
    {
        manager = this;
        GraphicsSettings g = GameGlobals.graphicsSettings ?? new GraphicsSettings();
        if (gameTerrain != null) gameTerrain.heightmapPixelError = PixelErrorFor(g.threeDMarkIceStormGPUScore, terrainMaxPixelError, terrainMinPixelError);
        bool high = g.terrainQuality >= 0.5f;
        if (gameTerrain != null)
        {
            Material? m = high ? highQualityTerrainMaterial : lowQualityTerrainMaterial;
            if (m != null) gameTerrain.materialTemplate = m;
        }
        if (seaBedLQRenderer != null) seaBedLQRenderer.Enabled = !high;
        if (seaBedHQRenderer != null) seaBedHQRenderer.Enabled = high;
        if (g.underWaterPlantsOn)
        {
            plantsVisible = true;
            StartCoroutine(LoadPlants());
        }
    }

    public override void OnDestroy()
    {
        if (manager == this) manager = null;
    }

    /// <summary>
    /// The terrain's pixel error for a graphics score: a whole number from the coarsest bound (scores up to 5000) to
    /// the finest (20000 and above), rounded to the nearest with halves to even.
    /// </summary>
    public static int PixelErrorFor(int score, int coarsest, int finest)
    {
        float f = Mathf.InverseLerp(PixelErrorLowScore, PixelErrorHighScore, score);
        return (int)MathF.Round(Mathf.Lerp(coarsest, finest, f));
    }

    /// <summary>Loads the plants' template (a blocking load), waits a frame, then places a copy under the terrain, shown as wanted.</summary>
    public IEnumerator LoadPlants()
    {
        ObjectTemplate? template = string.IsNullOrEmpty(underWaterPlantsResourceLocation) ? null : Resources.Load(underWaterPlantsResourceLocation);
        yield return null;
        if (template == null)
        {
            Log.Warning($"Under-water plants '{underWaterPlantsResourceLocation}' not found; the level goes on without them");
            yield break;
        }
        SceneObject plants = template.Instantiate(Vector3.Zero, Quaternion.Identity);
        plantsObject = plants;
        plantsTransform = plants.Transform;
        plantsTransform.SetParent(Transform, true);
        plantsTransform.LocalPosition = underWaterPlantsLocation;
        plants.SetActive(plantsVisible);
    }

    /// <summary>Shows or hides the plants; before they exist it only keeps the wish, which the loader applies.</summary>
    public void TogglePlants(bool visible)
    {
        if (plantsObject == null || plantsObject.IsDestroyed)
        {
            plantsVisible = visible;
            return;
        }
        if (plantsObject.ActiveInHierarchy != visible) plantsObject.SetActive(visible);
    }

    public float SampleTerrainHeight(Vector3 worldPosition) => gameTerrain?.SampleHeight(worldPosition) ?? float.NegativeInfinity;

    /// <summary>Keeps the base-map distance and moves the sea bed with the camera's height above the terrain.</summary>
    public void ResetBaseMapDistance()
    {
        if (currentBaseMapDistance != baseMapDisance) currentBaseMapDistance = baseMapDisance;
        if (gameTerrain != null && gameTerrain.basemapDistance != baseMapDisance) gameTerrain.basemapDistance = baseMapDisance;
        Transform? cam = CombatServices.cameraControl?.cameraTransform;
        if (cam == null || seaBedTransform == null) return;
        float d = cam.Position.Y - thisTransform.Position.Y;
        float t = seaBedOffSetStartDepth != 0f ? Mathf.Clamp01(d / seaBedOffSetStartDepth) : 0f;
        Vector3 p = seaBedTransform.LocalPosition;
        seaBedTransform.LocalPosition = new Vector3(p.X, seaBedOffSetMinLimit + (seaBedOffSetMaxLimit - seaBedOffSetMinLimit) * t, p.Z);
    }

    /// <summary>How far toward maxdepth a height lies, 0 at the surface and above, 1 at maxdepth and below (0 with no maxdepth).</summary>
    private float DepthFactor(float height) => maxdepth != 0f ? Mathf.Clamp01(height / maxdepth) : 0f;

    public float GetLightingPower(float height) => Mathf.Lerp(lightingPowerMaxBound, lightingPowerMinBound, DepthFactor(height));

    public float GetAmbientLightingPower(float height) => Mathf.Lerp(ambientLightingPowerMaxBound, ambientLightingPowerMinBound, DepthFactor(height));

    public float GetShadowFarClipPlane(float height) => Mathf.Lerp(shadowPowerMaxBound, shadowPowerMinBound, DepthFactor(height));
}
