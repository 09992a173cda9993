/*
 * Runs GraphicsManager against made-up devices and checks the score and quality settings that
 * result. BenchMark reads PlatformServices.Device and stores its result in
 * GameGlobals.graphicsSettings, and AssignSettingsForScore turns a score into water, terrain and
 * effect settings on that record. All of this state is static, so the Bench helper installs a
 * device and sets runOnce again before each measurement. Tests of the score bounds skip the
 * device: they put a record in place and call AssignSettingsForScore themselves.
 */
using Driftmark.Game.Environment;
using Driftmark.Game.State;
using Driftmark.Platform;

namespace Driftmark.Tests.Game.Environment;

/// <summary>
/// Reports the constructor's values unchanged, so a test decides exactly what the benchmark sees. A
/// null gpu imitates a start without a renderer name.
/// </summary>
internal sealed class FakeDevice(DevicePlatform platform, string? gpu, int videoMb, int systemMb) : IDeviceInfo
{
    public DevicePlatform Platform { get; } = platform;
    public string? GraphicsDeviceName { get; } = gpu;
    public int GraphicsMemorySize { get; } = videoMb;
    public int SystemMemorySize { get; } = systemMb;
    /// <summary>
    /// The call has no effect here beyond being counted.
    /// </summary>
    public int ScreenNeverSleepCalls { get; private set; }
    public void SetScreenNeverSleep() => ScreenNeverSleepCalls++;
}

public class GraphicsManagerTests : GameTest
{
    /// <summary>
    /// The order matters: the device must be in place and runOnce true before BenchMark is called,
    /// or an earlier record would be kept. With skip true the score is still stored, but the tier
    /// settings are not assigned.
    /// </summary>
    private static GraphicsSettings Bench(DevicePlatform platform, string? gpu, int videoMb = 1000, int systemMb = 4096, bool skip = false)
    {
        PlatformServices.Device = new FakeDevice(platform, gpu, videoMb, systemMb);
        GraphicsManager.runOnce = true;
        GraphicsManager.BenchMark(skip);
        return GameGlobals.graphicsSettings!;
    }

    // 1000 MB of video memory gives the memory-based score 40000 where no row matches.
    [Theory]
    [InlineData("Adreno (TM) 640", 56046)]
    [InlineData("Adreno (TM) 630", 81385)]
    [InlineData("Adreno (TM) 506", 40000)]
    [InlineData("Adreno (TM) 220", 500)]
    [InlineData("Mali-T830 MP2", 11318)]
    [InlineData("Mali-400 MP", 2390)]
    [InlineData("Mali-G71 MP2", 40000)]
    [InlineData("Mali-G71 MP20", 36347)]
    [InlineData("Mali-T880 MP12", 33190)]
    [InlineData("MALI-T628", 6000)]
    [InlineData("PowerVR SGX 544MP2", 6595)]
    [InlineData("PowerVR SGX 544", 2136)]
    [InlineData("PowerVR SGX 540", 500)]
    [InlineData("PowerVR Rogue GE8320", 40000)]
    [InlineData("PowerVR Rogue GX6250", 17500)]
    [InlineData("Rogue GE8100", 2000)]
    [InlineData("Adreno 640 Mali", 56046)]
    [InlineData("Intel(R) HD Graphics Cherry Trail", 20315)]
    [InlineData("Intel(R) Bay Trail", 14538)]
    [InlineData("Intel(R) HD Graphics", 13000)]
    [InlineData("NVIDIA Tegra X1", 57697)]
    [InlineData("NVIDIA Tegra 3", 2445)]
    [InlineData("NVIDIA GeForce", 40000)]
    [InlineData("Vivante GC1000", 2300)]
    [InlineData("GeForce ULP", 10000)]
    [InlineData("Android Emulator OpenGL ES Translator", 10000)]
    [InlineData("Imagination Technologies", 2000)]
    [InlineData("Bluestacks", 2000)]
    [InlineData("VideoCore IV HW", 2500)]
    [InlineData("Unknown GPU", 40000)]
    public void Android_names_score_from_the_table(string gpu, int score) =>
        Assert.Equal(score, Bench(DevicePlatform.Android, gpu).threeDMarkIceStormGPUScore);

    /// <summary>
    /// The flags follow the GPU's name: a Mali or PowerVR name sets its own flag only, and an
    /// Adreno name sets neither.
    /// </summary>
    [Theory]
    [InlineData("Mali-T760 MP8", true, false)]
    [InlineData("PowerVR SGX 543MP2", false, true)]
    [InlineData("Adreno (TM) 530", false, false)]
    public void Family_flags_follow_the_vendor(string gpu, bool mali, bool powerVr)
    {
        GraphicsSettings r = Bench(DevicePlatform.Android, gpu);
        Assert.Equal(mali, r.isMaliGPU);
        Assert.Equal(powerVr, r.powerVRCard);
    }

    /// <summary>
    /// Matching ignores case, as "APPLE A4" shows. On this platform a PowerVR name finds no row and
    /// falls back to the memory score, 40000 for 1000 MB.
    /// </summary>
    [Theory]
    [InlineData("Apple A6 GPU", 5000)]
    [InlineData("Apple A9 GPU", 16000)]
    [InlineData("APPLE A4", 3000)]
    [InlineData("Apple A12 GPU", 20000)]
    [InlineData("PowerVR SGX 543MP2", 40000)]
    public void Apple_names_score_from_their_table(string gpu, int score) =>
        Assert.Equal(score, Bench(DevicePlatform.IPhone, gpu).threeDMarkIceStormGPUScore);

    /// <summary>
    /// Software renderers score 0 even when they report 8192 MB. A real GPU scores 40 per megabyte
    /// when it reports plenty (12288 * 40 = 491520), and HardwareScore when it reports little or
    /// none, as with 0 or 256 MB here.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", 8192, 0)]
    [InlineData("SwiftShader Device (Subzero)", 0, 0)]
    [InlineData("Microsoft Basic Render Driver", 0, 0)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", 12288, 491520)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", 0, DesktopGpuRule.HardwareScore)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23)", 256, DesktopGpuRule.HardwareScore)]
    // No renderer name (a start without a window): nothing was measured, whatever memory is reported.
    [InlineData(null, 2048, GraphicsSettings.Unmeasured)]
    [InlineData(null, 0, GraphicsSettings.Unmeasured)]
    public void Desktop_gpus_follow_the_desktop_rule(string? gpu, int videoMb, int score)
    {
        GraphicsSettings r = Bench(DevicePlatform.Desktop, gpu, videoMb);
        Assert.Equal(score, r.threeDMarkIceStormGPUScore);
        Assert.False(r.isMaliGPU || r.powerVRCard);
        Assert.Equal(gpu, r.graphicsCardName);
        // At zero or below, the cheapest water is chosen and the costly features are off.
        if (score <= 0)
        {
            Assert.Equal(WaterSetting.LowQualityWater, r.waterSetting);
            Assert.False(r.hqNavalVessels || r.imageEffects || r.fishOn || r.underWaterPlantsOn || r.shadowsOn);
            Assert.Equal(0f, r.terrainQuality);
            Assert.Equal(0f, r.particleEffectsQuality);
        }
        // From HardwareScore upward, the best water and these features must all be on, so a GPU
        // with a poor memory reading is not held back.
        if (score >= DesktopGpuRule.HardwareScore)
        {
            Assert.Equal(WaterSetting.UltraQualityWater, r.waterSetting);
            Assert.True(r.hqNavalVessels && r.imageEffects && r.fishOn && r.underWaterPlantsOn && r.shadowsOn);
        }
    }

    /// <summary>
    /// Terrain quality rises linearly from 0 at a score of 2500 to 1 at 15000, and particle quality
    /// from 0 at 2500 to 1 at 12000, both clamped. A score of 6000 gives 3500 / 12500 = 0.28 and
    /// 3500 / 9500 = 0.368. Water changes one point above a bound: 3400 is still low and 3401 is
    /// mid, 15000 is still high and 15001 is ultra.
    /// </summary>
    [Theory]
    [InlineData(15000, WaterSetting.HighQualityWater, 1f, 1f)]
    [InlineData(15001, WaterSetting.UltraQualityWater, 1f, 1f)]
    [InlineData(6000, WaterSetting.MidQualityWater, 0.28f, 0.36842105f)]
    [InlineData(3400, WaterSetting.LowQualityWater, 0.072f, 0.09473684f)]
    [InlineData(3401, WaterSetting.MidQualityWater, 0.07208f, 0.09484211f)]
    [InlineData(8750, WaterSetting.HighQualityWater, 0.5f, 0.65789473f)]
    [InlineData(2500, WaterSetting.LowQualityWater, 0f, 0f)]
    [InlineData(-1, WaterSetting.LowQualityWater, 0f, 0f)]
    public void Tier_bounds_are_strict(int score, WaterSetting water, float terrain, float particles)
    {
        // The record has to exist first, because the settings are written into it rather than into
        // a new one.
        GameGlobals.graphicsSettings = new GraphicsSettings { systemMemorySize = 4096 };
        GraphicsManager.AssignSettingsForScore(score, false);
        GraphicsSettings r = GameGlobals.graphicsSettings;
        Assert.Equal(water, r.waterSetting);
        Assert.Equal(terrain, r.terrainQuality, 4);
        Assert.Equal(particles, r.particleEffectsQuality, 4);
        // Each feature has its own bound, so they come on one after another: 8750 gives the better
        // vessels and shadows, but neither fish nor plants.
        Assert.Equal(score > 8000, r.hqNavalVessels);
        Assert.Equal(score > 10000, r.fishOn);
        Assert.Equal(score > 12000, r.underWaterPlantsOn);
        Assert.Equal(score > 5000, r.shadowsOn);
        // Chimney smoke and anti-aliasing stay off at every score tried, the highest included.
        Assert.False(r.chimneySmokeOn);
        Assert.Equal(0f, r.antiAliasingQuality);
        Assert.False(r.isTouchDevice);
    }

    /// <summary>
    /// Both conditions are strict: the score must be above 2000 and the memory above 513 MB. The
    /// last row shows that ample memory does not make up for a score of exactly 2000.
    /// </summary>
    [Theory]
    [InlineData(2001, 513, false)]
    [InlineData(2001, 514, true)]
    [InlineData(2000, 4096, false)]
    public void Image_effects_need_score_and_memory(int score, int systemMb, bool on)
    {
        GameGlobals.graphicsSettings = new GraphicsSettings { systemMemorySize = systemMb };
        GraphicsManager.AssignSettingsForScore(score, true);
        Assert.Equal(on, GameGlobals.graphicsSettings.imageEffects);
    }

    [Fact]
    public void Benchmark_fills_a_new_record_once_per_process()
    {
        // Stands for a record that was already there; the score of 77 matches no device used here,
        // so a leftover would show.
        var loaded = new GraphicsSettings { threeDMarkIceStormGPUScore = 77 };
        GameGlobals.graphicsSettings = loaded;
        GraphicsSettings first = Bench(DevicePlatform.Android, "Adreno (TM) 640", videoMb: 512, systemMb: 3000);
        Assert.NotSame(loaded, first);
        Assert.Equal(56046, first.threeDMarkIceStormGPUScore);
        Assert.Equal(512, first.graphicsMemory);
        Assert.Equal(3000, first.systemMemorySize);
        Assert.True(first.isTouchDevice);
        Assert.Equal(WaterSetting.UltraQualityWater, first.waterSetting);

        // A much weaker device, and runOnce is deliberately not set again. If BenchMark measured a
        // second time, the score would drop from 56046.
        PlatformServices.Device = new FakeDevice(DevicePlatform.Android, "Mali-400 MP", 1, 1);
        GraphicsManager.BenchMark(true);
        Assert.Same(first, GameGlobals.graphicsSettings);
        Assert.Equal(56046, first.threeDMarkIceStormGPUScore);
    }

    [Fact]
    public void Inside_an_editor_the_override_score_applies_even_after_the_record_exists()
    {
        GraphicsSettings measured = Bench(DevicePlatform.Android, "Adreno (TM) 640");
        // Set before the component is added: no frame runs afterwards, so the override must take
        // effect while AddComponent runs.
        GraphicsManager.runningInEditor = true;
        var gm = new Driftmark.Engine.SceneObject("gfx").AddComponent<GraphicsManager>();
        // The override rewrites the measured record in place, so code already holding a reference
        // to it sees the new settings.
        Assert.Same(measured, GameGlobals.graphicsSettings);
        Assert.Equal(gm.editorOverrideScore, measured.threeDMarkIceStormGPUScore);
        Assert.False(measured.isTouchDevice);
        Assert.Equal(WaterSetting.LowQualityWater, measured.waterSetting);
    }

    [Fact]
    public void Skipping_the_assignment_leaves_the_tier_switches_off()
    {
        GraphicsSettings r = Bench(DevicePlatform.Android, "PowerVR SGX 544", skip: true);
        Assert.Equal(2136, r.threeDMarkIceStormGPUScore);
        // An Android benchmark normally marks the record as a touch device, so the false here
        // shows that the assignment step did not run.
        Assert.False(r.isTouchDevice || r.shadowsOn || r.hqNavalVessels);
        Assert.Equal(0f, r.terrainQuality);
    }
}
