/*
 * Supplies filled-in save records for the codec and file tests, and the comparison they use to
 * judge what comes back. Each Rich method builds a new object graph per call, so a test can write
 * one and compare against another. AssertSame walks two graphs in step by reflection, building a
 * path such as record.playerStratLocs[1].lastTribunetime for its failure messages. It compares
 * values only; whether two fields share one object is checked in NrbfStoredFormTests.
 */
using System.Collections;
using System.Reflection;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.State;

/// <summary>Records with values other than the defaults, and a deep comparison of records.</summary>
internal static class SaveFixtures
{
    /// <summary>
    /// Other tests rely on particular entries: the second item of both vessel lists, the first
    /// location's local time, the capacity of 10 and the empty fleet. Reordering or changing these
    /// breaks NrbfStoredFormTests.
    /// </summary>
    public static PlayerData RichPlayer()
    {
        // The same object goes into currentLevelsData and currentlyPlayingLevel, which gives the
        // codec a shared reference to keep.
        var shared = new GameLevelData { stratLocId = 4, levelType = LevelType.ConvoyEscort, variant = 2, isFresh = true };
        // The values sit at edges that are easily lost: the largest and smallest integers, the
        // smallest positive float, a null record, lists with spare or zero capacity, and dates of
        // all three kinds. The 4567 extra ticks are finer than a millisecond, so a date cut to
        // milliseconds would be noticed.
        var p = new PlayerData
        {
            oil = 12345,
            dollars = -7,
            playerProgress = 17,
            vesselsPlayerCanBuy = new List<VesselClass>(10) { VesselClass.KiloClass, VesselClass.ResearchSubClass, VesselClass.None },
            vesselsPlayerHasBought = new List<VesselData> { new(VesselClass.TenchClass, 100f), new(VesselClass.FlowerClass, 37.5f) },
            playerStratLocs = new List<StratLocData>
            {
                new() { stratLocId = 3, lastTribunetime = new DateTime(2024, 5, 6, 7, 8, 9, 123, DateTimeKind.Local).AddTicks(4567) },
                new() { stratLocId = 5, lastTribunetime = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc) },
                new() { stratLocId = 6, lastTribunetime = new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Unspecified) },
            },
            playerOilFields = new List<OilFieldData>(),
            currentLevelsData = new List<GameLevelData>(16) { shared, new() { stratLocId = 9, levelType = LevelType.BreakOutMission } },
            historicLevelsData = new List<GameLevelData> { new() { stratLocId = 1, levelType = LevelType.StoryMission, variant = 14 } },
            currentlyPlayingLevel = shared,
            lastCompletedLevel = null!,
            playerFleetForLevel = new List<VesselData>(0),
            playCount = 3,
            lastNotificationid = int.MinValue,
            totalOilExchange = 300,
            totalDollarEchange = -200,
            tuteStratLoc = new StratLocData { stratLocId = 2, lastTribunetime = DateTime.MaxValue },
            tuteOilField = new OilFieldData { oilFieldId = 8, lastTribunetime = DateTime.MinValue },
            tutedefendOilFiled = true,
            tuteConvoyAmbush = false,
            tuteConvoyEscort = true,
            tuteTreasureHuntMission = false,
            tuteBreakOutMission = true,
            lastTipNo = 4,
            lastMissionTribune = new TribuneDataLastMission { posOnMapx = -1.5f, posOnMapy = float.Epsilon, posOnMapz = 1e30f, tribuneAmout = 250, tribuneType = TribuneType.Dollar },
            saveCounter = long.MaxValue,
            gameTime = 123456.789012345,
            playerThanked = true,
            totalOilCollected = long.MaxValue,
            totalMoneyCollected = long.MinValue,
            totalEnemyShipDestoryed = 42,
            conquerStratLocCounter = 1,
            defendStratLocCounter = 2,
            conquerOilWellCounter = 3,
            defendOilWellCounter = 4,
            convoyEscortCounter = 5,
            convoyAmbushCounter = 6,
            breakOutCounter = 7,
            treasureHuntCounter = 8,
            NotificationClickCounter = 9,
            adsDisabled = true,
        };
        return p;
    }

    /// <summary>
    /// The nickname is a parameter so that tests can try null, plain and broken text while the
    /// other fields stay fixed.
    /// </summary>
    public static PlayerDataMultiplayer RichMultiplayer(string? nick = null) => new()
    {
        playerNickNameAsked = true,
        playerNickName = nick,
        chosenShip = VesselClass.BritannicClass,
        chosenSubmarine = VesselClass.YasenClass,
        chosenGameArea = GameArea.None,
        tierNo = 3,
        playerWarnedAboutCampaign = true,
        kingRichardGifted = true,
        playerXP = int.MaxValue,
        prevPlayerXP = 77,
    };

    /// <summary>
    /// Sound and recoil are on after a first start, so they are off here; a reader that skipped
    /// them and kept the defaults would be caught.
    /// </summary>
    public static GameplaySettings RichGameplay() => new()
    {
        deckGunTargetSnapping = false,
        deckGunFiringRecoil = false,
        directSubmarineControl = true,
        targetLeadingSubmarines = true,
        friendlyFire = true,
        audioOn = false,
    };

    /// <summary>
    /// The card name holds characters that take more than one byte in UTF-8, so a length counted in
    /// characters would be wrong. NaN checks that a float survives bit for bit.
    /// </summary>
    public static GraphicsSettings RichGraphics() => new()
    {
        waterSetting = WaterSetting.UltraQualityWater,
        hqNavalVessels = true,
        imageEffects = true,
        fishOn = true,
        underWaterPlantsOn = false,
        shadowsOn = true,
        chimneySmokeOn = false,
        terrainQuality = 0.5f,
        particleEffectsQuality = 1f,
        antiAliasingQuality = float.NaN,
        powerVRCard = true,
        systemMemorySize = 16384,
        isTouchDevice = true,
        graphicsCardName = "Mesa Intel(R) UHD Graphics 620 (KBL GT2) — ünïcode",
        graphicsMemory = 3072,
        threeDMarkIceStormGPUScore = 16000,
        isMaliGPU = false,
    };

    /// <summary>Asserts two records are equal field by field, lists by count, capacity and items, dates with their kind.</summary>
    public static void AssertSame(object? expected, object? actual, string path = "record")
    {
        // Null matches only null. This must come first, as the type check below would fail on a
        // null reference.
        if (expected == null || actual == null)
        {
            Assert.True(expected == null && actual == null, $"{path}: {expected ?? "null"} vs {actual ?? "null"}");
            return;
        }
        // Exact types are required, which also makes the casts below valid.
        Assert.Equal(expected.GetType(), actual.GetType());
        switch (expected)
        {
            case DateTime d:
                var a = (DateTime)actual;
                // DateTime's own equality ignores the kind, so ticks and kind are compared
                // separately.
                Assert.True(d.Ticks == a.Ticks && d.Kind == a.Kind, $"{path}: {d:o} {d.Kind} vs {a:o} {a.Kind}");
                return;
            case float f:
                // Comparing bits lets NaN match itself, which == would not, and tells 0 from -0.
                Assert.True(BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits((float)actual), $"{path}: {f} vs {actual}");
                return;
            case double g:
                Assert.True(BitConverter.DoubleToInt64Bits(g) == BitConverter.DoubleToInt64Bits((double)actual), $"{path}: {g} vs {actual}");
                return;
            // Plain values end the descent here. A type such as byte has no public instance
            // fields, so without a case of its own it would reach the loop at the end and pass
            // uncompared; add new plain types to this list.
            case string or bool or int or long or Enum:
                Assert.True(expected.Equals(actual), $"{path}: {expected} vs {actual}");
                return;
            case IList list:
                var other = (IList)actual;
                Assert.True(list.Count == other.Count, $"{path}: count {list.Count} vs {other.Count}");
                // IList has no Capacity, so it is read by reflection. This works for List<T>; an
                // array has no such property and would throw here.
                int cap = (int)expected.GetType().GetProperty("Capacity")!.GetValue(expected)!;
                int cap2 = (int)actual.GetType().GetProperty("Capacity")!.GetValue(actual)!;
                // Capacity counts because the format stores the whole backing array, spare slots
                // included.
                Assert.True(cap == cap2, $"{path}: capacity {cap} vs {cap2}");
                for (int i = 0; i < list.Count; i++) AssertSame(list[i], other[i], $"{path}[{i}]");
                return;
        }
        // Only public instance fields are visited, so private fields and properties go unchecked.
        // The descent keeps no record of objects already seen, so a record that refers back to
        // itself would never finish.
        foreach (FieldInfo field in expected.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            AssertSame(field.GetValue(expected), field.GetValue(actual), $"{path}.{field.Name}");
    }
}
