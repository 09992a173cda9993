using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Game.State;
using Driftmark.Platform;

namespace Driftmark.Game.Environment;

/// <summary>
/// Chooses the graphics tier once, from the device's GPU, with no test scene: the GPU's name gives a score from a
/// table, and the score gives the switches of the graphics record held in <see cref="GameGlobals"/>.
/// </summary>
public sealed class GraphicsManager : Component
{
    /// <summary>Score used in place of the table inside the authoring editor.</summary>
    public int editorOverrideScore = 500;
    public bool editoreOverrideAsMobile;

    static GraphicsManager() => EngineResets.Register(_ =>
    {
        runOnce = true;
        runningInEditor = false;
    });

    /// <summary>True until the first benchmark of the run.</summary>
    public static bool runOnce = true;

    /// <summary>Whether the game runs inside an authoring editor; the shipped game never does.</summary>
    public static bool runningInEditor;

    public override void Awake()
    {
        if (!runningInEditor) return;
        BenchMark(true);
        AssignSettingsForScore(editorOverrideScore, editoreOverrideAsMobile);
    }

    /// <summary>Builds a new graphics record from the device into <see cref="GameGlobals.graphicsSettings"/>, once per process.</summary>
    public static void BenchMark(bool skipAssign)
    {
        if (!runOnce) return;
        runOnce = false;

        var record = new GraphicsSettings();
        GameGlobals.graphicsSettings = record;
        IDeviceInfo device = PlatformServices.Device;
        record.graphicsCardName = device.GraphicsDeviceName;
        record.graphicsMemory = Math.Max(0, device.GraphicsMemorySize);
        record.systemMemorySize = Math.Max(0, device.SystemMemorySize);
        int memoryScore = (int)Math.Min(int.MaxValue, record.graphicsMemory * 40L);
        record.threeDMarkIceStormGPUScore = memoryScore;
        record.isMaliGPU = false;
        record.powerVRCard = false;

        string name = record.graphicsCardName ?? "";
        switch (device.Platform)
        {
            case DevicePlatform.Android:
                if (GpuScoreTable.Android(name, record) is int a) record.threeDMarkIceStormGPUScore = a;
                break;
            case DevicePlatform.IPhone:
                if (GpuScoreTable.Apple(name) is int i) record.threeDMarkIceStormGPUScore = i;
                break;
            default:
                if (!CanMeasure(device))
                {
                    // A run with no window (or a driver that names no GPU) has nothing to measure: the record stays
                    // unmeasured, which gives the lowest tier for this run and tells a later start to measure.
                    Log.Warning("GPU unknown (no renderer name could be read); the graphics tier stays unmeasured until a start that can see the GPU");
                    record.threeDMarkIceStormGPUScore = GraphicsSettings.Unmeasured;
                    break;
                }
                record.threeDMarkIceStormGPUScore = DesktopGpuRule.Score(record.graphicsCardName, memoryScore);
                break;
        }
        Log.Info($"Graphics benchmark: '{record.graphicsCardName ?? "unknown GPU"}', {record.graphicsMemory} MB video, " +
                 $"{record.systemMemorySize} MB system, score {record.threeDMarkIceStormGPUScore}");

        if (!skipAssign) AssignSettingsForScore();
    }

    /// <summary>Whether the device's GPU can be told at all: a desktop only knows its GPU's name once a window is open.</summary>
    public static bool CanMeasure(IDeviceInfo device) =>
        device.Platform != DevicePlatform.Desktop || !string.IsNullOrWhiteSpace(device.GraphicsDeviceName);

    /// <summary>Marks the device as a touch device and derives every tier switch from the score in the record.</summary>
    public static void AssignSettingsForScore()
    {
        GraphicsSettings? record = GameGlobals.graphicsSettings;
        if (record == null)
        {
            Log.Error("Graphics tier asked for before a graphics record exists");
            return;
        }
        record.isTouchDevice = true;
        Derive(record);
    }

    /// <summary>Stores the score and the touch flag, then derives the tier switches.</summary>
    public static void AssignSettingsForScore(int score, bool isTouchDevice)
    {
        GraphicsSettings? record = GameGlobals.graphicsSettings;
        if (record == null)
        {
            Log.Error("Graphics tier asked for before a graphics record exists");
            return;
        }
        record.threeDMarkIceStormGPUScore = score;
        record.isTouchDevice = isTouchDevice;
        Derive(record);
    }

    /// <summary>Every bound is strict: a score on a bound belongs to the lower tier.</summary>
    private static void Derive(GraphicsSettings r)
    {
        int score = r.threeDMarkIceStormGPUScore;
        r.waterSetting = score > 15000 ? WaterSetting.UltraQualityWater
            : score > 6000 ? WaterSetting.HighQualityWater
            : score > 3400 ? WaterSetting.MidQualityWater
            : WaterSetting.LowQualityWater;
        r.hqNavalVessels = score > 8000;
        r.imageEffects = score > 2000 && r.systemMemorySize > 513;
        r.fishOn = score > 10000;
        r.underWaterPlantsOn = score > 12000;
        r.chimneySmokeOn = false;
        r.shadowsOn = score > 5000;
        r.terrainQuality = Mathf.InverseLerp(2500f, 15000f, score);
        r.particleEffectsQuality = Mathf.InverseLerp(2500f, 12000f, score);
        r.antiAliasingQuality = 0f;
    }
}
