/*
 * Checks the binary save format from two sides. NrbfCodecTests writes a record with NrbfWriter,
 * reads it back with SaveRecordReader and compares the two field by field. NrbfStoredFormTests
 * looks at the bytes themselves, mostly through the platform's NrbfDecoder, to pin down names,
 * member order, list layout and shared references. Both draw their records from SaveFixtures, and
 * several expected numbers here are values set there, so the two must change together.
 */
using System.Formats.Nrbf;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.State;

public class NrbfCodecTests
{
    /// <summary>
    /// Writes and reads in memory, with no file involved. The reader's error text serves as the
    /// assertion message, so a failure says why the bytes were refused.
    /// </summary>
    private static T RoundTrip<T>(T record) where T : class
    {
        byte[] bytes = NrbfWriter.Write(record);
        Assert.True(SaveRecordReader.TryRead(bytes, out T? back, out string error), error);
        return back!;
    }

    [Fact]
    public void Every_record_reads_back_equal()
    {
        // The fixture is called twice on purpose: each call builds its own objects, so the
        // expected record cannot have been touched by the writer.
        SaveFixtures.AssertSame(SaveFixtures.RichPlayer(), RoundTrip(SaveFixtures.RichPlayer()));
        SaveFixtures.AssertSame(SaveFixtures.RichMultiplayer("Ahab"), RoundTrip(SaveFixtures.RichMultiplayer("Ahab")));
        // A null nickname must come back as null and not as an empty string.
        SaveFixtures.AssertSame(SaveFixtures.RichMultiplayer(null), RoundTrip(SaveFixtures.RichMultiplayer(null)));
        SaveFixtures.AssertSame(SaveFixtures.RichGameplay(), RoundTrip(SaveFixtures.RichGameplay()));
        SaveFixtures.AssertSame(SaveFixtures.RichGraphics(), RoundTrip(SaveFixtures.RichGraphics()));
        // Freshly constructed records cover the default values, which the rich fixtures avoid.
        SaveFixtures.AssertSame(new GraphicsSettings(), RoundTrip(new GraphicsSettings()));
        SaveFixtures.AssertSame(new PlayerData(), RoundTrip(new PlayerData()));
    }

    /// <summary>
    /// Half a surrogate pair has no UTF-8 form, so it is stored as the replacement character U+FFFD
    /// instead of failing the save. Only the broken half changes; the letters around it stay.
    /// </summary>
    [Fact]
    public void A_name_cut_inside_a_surrogate_pair_still_saves()
    {
        // "Ahab" and the first half of an emoji, as a length limit on the nickname can leave it.
        PlayerDataMultiplayer back = RoundTrip(SaveFixtures.RichMultiplayer("Ahab\uD83D"));
        Assert.Equal("Ahab\uFFFD", back.playerNickName);
        // The same rule for the other half: a low surrogate with nothing before it.
        Assert.Equal("\uFFFDx", RoundTrip(SaveFixtures.RichMultiplayer("\uDE00x")).playerNickName);
    }
}

public class NrbfStoredFormTests
{
    /// <summary>
    /// Names and order exactly as stored, odd spellings included. Renaming, moving or adding a
    /// stored field makes Root_class_and_member_names_are_in_order fail, which warns that the file
    /// format has changed.
    /// </summary>
    private static readonly string[] PlayerDataMembers =
    [
        "oil", "dollars", "playerProgress", "vesselsPlayerCanBuy", "vesselsPlayerHasBought", "playerStratLocs", "playerOilFields",
        "currentLevelsData", "historicLevelsData", "currentlyPlayingLevel", "lastCompletedLevel", "playerFleetForLevel", "playCount",
        "lastNotificationid", "totalOilExchange", "totalDollarEchange", "tuteStratLoc", "tuteOilField", "tutedefendOilFiled",
        "tuteConvoyAmbush", "tuteConvoyEscort", "tuteTreasureHuntMission", "tuteBreakOutMission", "lastTipNo", "lastMissionTribune",
        "saveCounter", "gameTime", "playerThanked", "totalOilCollected", "totalMoneyCollected", "totalEnemyShipDestoryed",
        "conquerStratLocCounter", "defendStratLocCounter", "conquerOilWellCounter", "defendOilWellCounter", "convoyEscortCounter",
        "convoyAmbushCounter", "breakOutCounter", "treasureHuntCounter", "NotificationClickCounter", "adsDisabled",
    ];

    /// <summary>
    /// Pairs each root class with its member names. A new class also needs its own arm in Sample.
    /// </summary>
    public static TheoryData<string, string[]> Classes => new()
    {
        { "PlayerData", PlayerDataMembers },
        { "PlayerDataMultiplayer", ["playerNickNameAsked", "playerNickName", "chosenShip", "chosenSubmarine", "chosenGameArea", "tierNo", "playerWarnedAboutCampaign", "kingRichardGifted", "playerXP", "prevPlayerXP"] },
        { "GameplaySettings", ["deckGunTargetSnapping", "deckGunFiringRecoil", "directSubmarineControl", "targetLeadingSubmarines", "friendlyFire", "audioOn"] },
        { "GraphicsSettings", ["waterSetting", "hqNavalVessels", "imageEffects", "fishOn", "underWaterPlantsOn", "shadowsOn", "chimneySmokeOn", "terrainQuality", "particleEffectsQuality", "antiAliasingQuality", "powerVRCard", "systemMemorySize", "isTouchDevice", "graphicsCardName", "graphicsMemory", "threeDMarkIceStormGPUScore", "isMaliGPU"] },
    };

    /// <summary>
    /// Any name without an arm of its own gets the graphics record, so a forgotten class shows up
    /// as a wrong class name in the test.
    /// </summary>
    private static object Sample(string name) => name switch
    {
        "PlayerData" => SaveFixtures.RichPlayer(),
        "PlayerDataMultiplayer" => SaveFixtures.RichMultiplayer("x"),
        "GameplaySettings" => SaveFixtures.RichGameplay(),
        _ => SaveFixtures.RichGraphics(),
    };

    [Theory]
    [MemberData(nameof(Classes))]
    public void Root_class_and_member_names_are_in_order(string className, string[] members)
    {
        byte[] bytes = NrbfWriter.Write(Sample(className));
        Assert.Equal(0, bytes[0]); // serialisation header
        Assert.Equal(1, BitConverter.ToInt32(bytes, 1)); // root object id
        // The header is one type byte and four 32-bit integers, 1 + 4 × 4 = 17 bytes, so the next
        // record starts at index 17.
        Assert.Equal(12, bytes[17]); // the library record follows the header
        Assert.Equal(11, bytes[^1]); // message end
        // Decoding to a ClassRecord gives the names as stored, without building a game object from
        // them.
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
        Assert.Equal(className, root.TypeName.FullName);
        Assert.Equal("Driftmark.Game", root.TypeName.AssemblyName!.Name);
        Assert.Equal(members, root.MemberNames);
    }

    /// <summary>
    /// Follows values from SaveFixtures.RichPlayer down into the stored records. Lists are stored
    /// as their private fields, and an enumeration as a small class with the single member value__.
    /// </summary>
    [Fact]
    public void Nested_records_lists_and_enumerations_have_their_stored_shapes()
    {
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(NrbfWriter.Write(SaveFixtures.RichPlayer())));

        ClassRecord canBuy = root.GetClassRecord("vesselsPlayerCanBuy")!;
        Assert.StartsWith("System.Collections.Generic.List`1[[VesselClass, Driftmark.Game", canBuy.TypeName.AssemblyQualifiedName);
        Assert.Equal(["_items", "_size", "_version"], canBuy.MemberNames);
        // The fixture makes the list with capacity 10 and adds three items, so _size is 3 while
        // _items has 10 slots, of which the last seven are null.
        Assert.Equal(3, canBuy.GetInt32("_size"));
        ArrayRecord items = canBuy.GetArrayRecord("_items")!;
        Assert.Equal(10, items.Lengths[0]); // capacity, not count
        SerializationRecord?[] slots = ((SZArrayRecord<SerializationRecord>)items).GetArray();
        // Slot 1 is the fixture's second entry, ResearchSubClass, whose number is 24.
        var second = (ClassRecord)slots[1]!;
        Assert.Equal("VesselClass", second.TypeName.FullName);
        Assert.Equal(["value__"], second.MemberNames);
        Assert.Equal(24, second.GetInt32("value__"));
        Assert.All(slots.Skip(3), Assert.Null);

        ClassRecord bought = root.GetClassRecord("vesselsPlayerHasBought")!;
        // Again the second entry, a FlowerClass vessel (number 11) at 37.5 health; its enumeration
        // is a record nested inside the vessel.
        var vessel = (ClassRecord)((SZArrayRecord<SerializationRecord>)bought.GetArrayRecord("_items")!).GetArray()[1]!;
        Assert.Equal("VesselData", vessel.TypeName.FullName);
        Assert.Equal(11, vessel.GetClassRecord("vesselClass")!.GetInt32("value__"));
        Assert.Equal(37.5f, vessel.GetSingle("vesselHealth"));

        Assert.Equal("GameLevelData", root.GetClassRecord("currentlyPlayingLevel")!.TypeName.FullName);
        Assert.Null(root.GetClassRecord("lastCompletedLevel"));
        // The fixture's first location has a local time. If the array had another shape, the
        // fallback Unspecified would fail the comparison.
        Assert.Equal(DateTimeKind.Local, root.GetClassRecord("playerStratLocs")!.GetArrayRecord("_items") is SZArrayRecord<SerializationRecord> locs
            ? ((ClassRecord)locs.GetArray()[0]!).GetDateTime("lastTribunetime").Kind : DateTimeKind.Unspecified);
        Assert.Equal(long.MaxValue, root.GetInt64("saveCounter"));
        Assert.Equal(2, root.GetClassRecord("lastMissionTribune")!.GetClassRecord("tribuneType")!.GetInt32("value__"));
    }

    /// <summary>
    /// The format stores an object once and refers to it by id afterwards. Losing that would turn
    /// one level or vessel into separate copies after loading, and a change to one would no longer
    /// reach the other.
    /// </summary>
    [Fact]
    public void A_shared_object_is_written_once_and_read_back_as_one()
    {
        PlayerData p = SaveFixtures.RichPlayer();
        // This vessel goes into the bought list once and into the fleet twice, to cover sharing
        // both between lists and within one.
        var v = new VesselData(VesselClass.AkulaClass, 50f);
        p.vesselsPlayerHasBought.Add(v);
        p.playerFleetForLevel.Add(v);
        p.playerFleetForLevel.Add(v);
        byte[] bytes = NrbfWriter.Write(p);

        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
        var current = (SZArrayRecord<SerializationRecord>)root.GetClassRecord("currentLevelsData")!.GetArrayRecord("_items")!;
        // The fixture puts the same level in the list and in currentlyPlayingLevel, so both paths
        // must lead to one stored record.
        Assert.Same(current.GetArray()[0], root.GetClassRecord("currentlyPlayingLevel"));

        Assert.True(SaveRecordReader.TryRead(bytes, out PlayerData? back, out string error), error);
        Assert.Same(back!.currentLevelsData[0], back.currentlyPlayingLevel);
        // The vessel was appended to the bought list, hence the last index; the fixture's fleet
        // starts empty, hence 0 and 1.
        Assert.Same(back.vesselsPlayerHasBought[^1], back.playerFleetForLevel[0]);
        Assert.Same(back.playerFleetForLevel[0], back.playerFleetForLevel[1]);
        // A write through one reference must be visible through the other.
        back.currentlyPlayingLevel.variant = 99;
        Assert.Equal(99, back.currentLevelsData[0].variant);
    }

    /// <summary>
    /// Sharing must hold for the list object itself as well as for its items, or a later Add
    /// through one field would be missing from the other.
    /// </summary>
    [Fact]
    public void A_list_shared_between_two_fields_stays_one_list()
    {
        var p = new PlayerData();
        p.playerFleetForLevel = p.vesselsPlayerHasBought;
        p.vesselsPlayerHasBought.Add(new VesselData(VesselClass.KiloClass, 80f));
        Assert.True(SaveRecordReader.TryRead(NrbfWriter.Write(p), out PlayerData? back, out string error), error);
        Assert.Same(back!.vesselsPlayerHasBought, back.playerFleetForLevel);
    }

    [Fact]
    public void Bytes_after_the_message_end_are_ignored()
    {
        byte[] bytes = NrbfWriter.Write(SaveFixtures.RichGameplay());
        // A whole second message of another class plus 300 zero bytes. The reader has to stop at
        // the first message end and not treat the file's length as the record's length.
        byte[] padded = bytes.Concat(NrbfWriter.Write(new GraphicsSettings())).Concat(new byte[300]).ToArray();
        Assert.True(SaveRecordReader.TryRead(padded, out GameplaySettings? back, out string error), error);
        SaveFixtures.AssertSame(SaveFixtures.RichGameplay(), back);
    }
}
