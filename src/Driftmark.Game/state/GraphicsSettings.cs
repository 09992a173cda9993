namespace Driftmark.Game.State;

/// <summary>
/// The graphics tier record ("/GraphicSettingInfo.dat"). A new record is unmeasured: score -1, everything else
/// zero, false or null; the graphics benchmark fills it on the first start.
/// </summary>
public sealed class GraphicsSettings
{
    /// <summary>The score of a record no measurement has filled.</summary>
    public const int Unmeasured = -1;

    /// <summary>No measurement filled the record (a start without a window stores it so): the next start that can see the GPU measures.</summary>
    public bool IsUnmeasured => threeDMarkIceStormGPUScore < 0;

    public WaterSetting waterSetting;
    public bool hqNavalVessels;
    public bool imageEffects;
    public bool fishOn;
    public bool underWaterPlantsOn;
    public bool shadowsOn;
    public bool chimneySmokeOn;
    /// <summary>Terrain detail, 0 to 1.</summary>
    public float terrainQuality;
    /// <summary>Particle amount, 0 to 1.</summary>
    public float particleEffectsQuality;
    /// <summary>0 to 1; the loading scene picks the engine quality level from it.</summary>
    public float antiAliasingQuality;
    public bool powerVRCard;
    /// <summary>Device memory in megabytes.</summary>
    public int systemMemorySize;
    public bool isTouchDevice;
    public string? graphicsCardName;
    /// <summary>GPU memory in megabytes.</summary>
    public int graphicsMemory;
    /// <summary>GPU score that sets the tier; -1 until measured.</summary>
    public int threeDMarkIceStormGPUScore = Unmeasured;
    public bool isMaliGPU;
}
