using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Physics;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat;

namespace Driftmark.Game.Environment;

/// <summary>
/// The level's terrain and the values other parts read off it: the terrain's size and border for the tactical map,
/// the map's zooms, the enemy multipliers, the scene's name, the map picture's path, the sea bed's height limits and
/// the light and shadow bounds between the surface and the deepest water.
/// </summary>
public sealed class TerrainManager : Component, ITerrainManager
{
    static TerrainManager() => BattleScope.Register("terrain manager", () => manager = null);

    /// <summary>The level's terrain manager.</summary>
    public static TerrainManager? manager;

    public TerrainCollider? gameTerrain;
    public float baseMapDisance = 1000f;
    public float terrainSize { get; set; }
    public float terrainBorderSize = 1000f;
    public float mapMaxZoom, mapMidZoom, mapMinZoom;
    public int terrainMaxPixelError, terrainMinPixelError;
    public Transform thisTransform { get; private set; } = null!;
    public string terrainMapLocation = "";
    public string sceneName = "";
    public float enemyOffensiveMulti { get; set; } = 1f;
    public float enemyDefensiveMulti { get; set; } = 1f;
    public Transform? seaBedTransform;
    public float seaBedOffSetMaxLimit, seaBedOffSetMinLimit, seaBedOffSetStartDepth;

    /// <summary>World height (below the surface, so negative) at which the light and shadow values reach their deep bounds.</summary>
    public float maxdepth;

    public float lightingPowerMaxBound, lightingPowerMinBound;
    public float ambientLightingPowerMaxBound, ambientLightingPowerMinBound;
    public float shadowPowerMaxBound, shadowPowerMinBound;

    /// <summary>The base-map distance the terrain draws with now.</summary>
    public float currentBaseMapDistance;

    public override void Awake()
    {
        thisTransform = Transform;
        gameTerrain ??= GetComponent<TerrainCollider>();
        manager = this;
        CombatServices.terrainManager = this;
    }

    public override void Start() => manager = this;

    public override void OnDestroy()
    {
        if (manager == this) manager = null;
        if (CombatServices.terrainManager == this) CombatServices.terrainManager = null;
    }

    public float SampleTerrainHeight(Vector3 worldPosition) => gameTerrain?.SampleHeight(worldPosition) ?? float.NegativeInfinity;

    /// <summary>Keeps the base-map distance and moves the sea bed with the camera's height above the terrain.</summary>
    public void ResetBaseMapDistance()
    {
        if (currentBaseMapDistance != baseMapDisance) currentBaseMapDistance = baseMapDisance;
        Transform? cam = CombatServices.cameraControl?.cameraTransform;
        if (cam == null || seaBedTransform == null) return;
        float d = cam.Position.Y - thisTransform.Position.Y;
        float t = seaBedOffSetStartDepth != 0f ? Mathf.Clamp01(d / seaBedOffSetStartDepth) : 0f;
        Vector3 p = seaBedTransform.LocalPosition;
        seaBedTransform.LocalPosition = new Vector3(p.X, seaBedOffSetMinLimit + (seaBedOffSetMaxLimit - seaBedOffSetMinLimit) * t, p.Z);
    }

    private float DepthFactor(float height) => maxdepth != 0f ? Mathf.Clamp01(height / maxdepth) : 0f;

    public float GetLightingPower(float height) => Mathf.Lerp(lightingPowerMaxBound, lightingPowerMinBound, DepthFactor(height));

    public float GetAmbientLightingPower(float height) => Mathf.Lerp(ambientLightingPowerMaxBound, ambientLightingPowerMinBound, DepthFactor(height));

    public float GetShadowFarClipPlane(float height) => Mathf.Lerp(shadowPowerMaxBound, shadowPowerMinBound, DepthFactor(height));
}
