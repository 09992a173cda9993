/*
 * Tests the water catalog from both sides: the shipped content must load without problems, and
 * short JSON texts, each with one mistake, must be refused by TryParse. Where the reason matters,
 * the problems list is searched for the field or the rule that was broken.
 */
using Driftmark.Game.Environment;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Environment;

public class WaterContentTests : GameTest
{
    [Fact]
    public void The_water_content_loads_and_its_rules_refuse_a_spray_without_frames_and_odd_mirror_sizes()
    {
        Assert.Empty(WaterContent.Catalog.Problems);
        WaterInfo battle = WaterContent.Get(WaterContent.Battle);
        Assert.True(battle.sprayFrames >= 2);
        Assert.Equal(512, battle.ReflectionSizeFor(WaterSetting.UltraQualityWater));
        Assert.Equal(256, battle.ReflectionSizeFor(WaterSetting.LowQualityWater)); // no entry: the usual size

        Assert.False(WaterContent.Catalog.TryParse("""{ "name": "x", "sprayFrames": 0 }""", out _, out List<string> problems));
        Assert.Contains(problems, p => p.Contains("sprayFrames", StringComparison.Ordinal));
        Assert.False(WaterContent.Catalog.TryParse("""{ "name": "x", "reflectionTextureSize": { "UltraQualityWater": 300 } }""", out _, out problems));
        Assert.Contains(problems, p => p.Contains("power of two", StringComparison.Ordinal));
        Assert.False(WaterContent.Catalog.TryParse("""{ "name": "x", "oceanVolume": 2 }""", out _, out _));
        Assert.False(WaterContent.Catalog.TryParse("""{ "name": "x", "underWater": { "fogColor": [1, 2] } }""", out _, out _));
        Assert.False(WaterContent.Catalog.TryParse("""{ "name": "x", "sprayFrame": 3 }""", out _, out _)); // misspelt
        // An unknown name gives back a usable WaterInfo instead of null or an exception, so
        // callers need no check of their own.
        Assert.Equal(72f, WaterContent.Get("no such water").rundownSpeed);
    }
}
