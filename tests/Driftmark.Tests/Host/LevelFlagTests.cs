/*
 * Follows the --level and --area flags from text to their effect. HostOptions.Parse turns a level
 * into a GameLevelData or refuses it with a reason, and LevelScenes.SceneFor picks the scene for
 * it. LevelLaunch.PrepareSave then stores the level in the campaign save and returns the scene to
 * load. An area preview is set up through static fields instead, which the test has to put back
 * afterwards.
 */
using Driftmark.Game.Battle;
using Driftmark.Game.State;
using Driftmark.Tests.Game;

namespace Driftmark.Tests.Host;

/// <summary>The flag that starts a mission at once: what it accepts, the scene it chooses, and the save it leaves.</summary>
public class LevelFlagTests : GameTest
{
    [Fact]
    public void A_level_flag_names_island_kind_and_variant()
    {
        var o = HostOptions.Parse(new[] { "--level", "1:ConquerStrategicLocation:1", "--headless" }, out string error);
        Assert.Equal("", error);
        Assert.Equal((1, LevelType.ConquerStrategicLocation, 1), (o!.Level!.stratLocId, o.Level.levelType, o.Level.variant));
    }

    /// <summary>
    /// The rows fail for different reasons: too few parts, an unreadable island, type or variant,
    /// and numbers out of range. "1:2:1" matters because .NET's enum parsing accepts digits, while
    /// the flag must take the type by name only.
    /// </summary>
    [Theory]
    [InlineData("1:ConquerStrategicLocation", "island:LevelType:variant")]
    [InlineData("x:ConquerStrategicLocation:1", "island number")]
    [InlineData("1:Conquer:1", "is not a level type")]
    [InlineData("1:2:1", "is not a level type")]
    [InlineData("1:ConvoyEscort:first", "variant number")]
    [InlineData("12:ConvoyEscort:1", "islands are 1 to 9")]
    [InlineData("0:StoryMission:17", "story levels go up to 16")]
    public void A_level_that_cannot_be_played_is_refused_with_its_reason(string level, string reason)
    {
        Assert.Null(HostOptions.Parse(new[] { "--level", level }, out string error));
        Assert.Contains(reason, error);
        // A level and a scene both say where to start, so together they are refused even though
        // the level could be read.
        Assert.Null(HostOptions.Parse(new[] { "--level", "1:ConvoyEscort:1", "--scene", "Demo" }, out error));
        Assert.Contains("give one", error);
    }

    /// <summary>
    /// These levels are well formed and get past the reading of their parts; they fail because no
    /// layout exists for that island, type and variant.
    /// </summary>
    [Theory]
    [InlineData("1:None:1", "island 1 has no None variant 1")]
    [InlineData("1:ConquerStrategicLocation:9", "island 1 has no ConquerStrategicLocation variant 9")]
    [InlineData("1:ConvoyAmbush:0", "island 1 has no ConvoyAmbush variant 0")]
    public void A_level_without_a_layout_is_refused_with_the_levels_there_are(string level, string reason)
    {
        Assert.Null(HostOptions.Parse(new[] { "--level", level }, out string error));
        Assert.Contains(reason, error);
        // The list names what can be played, the first island's missions among them.
        Assert.Contains("there is 1:ConquerStrategicLocation:1, ", error);
        Assert.Contains("1:BreakOutMission:1", error);
        Assert.DoesNotContain(":None:", error);
        // Each level on offer must itself be accepted by the parser, so the list in the message
        // cannot lead a player into another refusal.
        Assert.All(LevelLaunch.PlayableLevels(), l => Assert.True(LevelLaunch.TryParse(l, out _, out string why), why));
    }

    /// <summary>
    /// Story missions use island 0 and are told apart by variant: 14 plays in the seaport, 15 and
    /// 16 on the runway. Other types go by island. Whatever has no scene, such as story variant 17,
    /// island 10 or type None, falls back to the menu and does not throw.
    /// </summary>
    [Theory]
    [InlineData(LevelType.StoryMission, 0, 14, "0_SeaportTutorial")]
    [InlineData(LevelType.StoryMission, 0, 15, "1_RunwaySingle")]
    [InlineData(LevelType.StoryMission, 0, 16, "1_RunwaySingle")]
    [InlineData(LevelType.StoryMission, 0, 17, "Menu")]
    [InlineData(LevelType.ConquerOilWellLocation, 9, 1, "9_InsectMountain")]
    [InlineData(LevelType.ConvoyAmbush, 5, 2, "5_RunwayDouble")]
    [InlineData(LevelType.BreakOutMission, 10, 1, "Menu")]
    [InlineData(LevelType.None, 0, 1, "Menu")]
    public void A_mission_is_played_in_its_islands_scene(LevelType type, int island, int variant, string scene) =>
        Assert.Equal(scene, LevelScenes.SceneFor(new GameLevelData { stratLocId = island, levelType = type, variant = variant }));

    [Fact]
    public void Starting_a_level_writes_it_into_the_campaign_save_with_a_fleet_when_none_is_assigned()
    {
        // The oil amount is a marker: finding 1234 again after PrepareSave shows that the existing
        // campaign was updated and not replaced.
        var saved = new PlayerData { oil = 1234 };
        saved.playerFleetForLevel.Add(new VesselData(VesselClass.FlowerClass, 60f));
        Assert.True(SaveFiles.SavePlayerData(saved));
        LevelLaunch.TryParse("1:TreasureHuntMission:1", out GameLevelData level, out _);
        Assert.Equal(LevelScenes.RunwaySingle, LevelLaunch.PrepareSave(level));

        PlayerData? read = SaveFiles.Load<PlayerData>(SaveFiles.PlayerDataFile, out _);
        Assert.NotNull(read);
        Assert.Equal(1234, read!.oil);
        Assert.Equal((1, LevelType.TreasureHuntMission, 1), (read.currentlyPlayingLevel.stratLocId, read.currentlyPlayingLevel.levelType, read.currentlyPlayingLevel.variant));
        Assert.Single(read.playerFleetForLevel); // the assigned fleet is kept
        // The level is set in memory as well as in the file, so the running game and the save
        // agree.
        Assert.Equal(LevelType.TreasureHuntMission, GameGlobals.playerData!.currentlyPlayingLevel.levelType);

        File.Delete(SaveFiles.PathOf(SaveFiles.PlayerDataFile));
        // The backup is deleted along with the save, so that no earlier campaign is left to load
        // and PrepareSave has to begin a new one.
        File.Delete(SaveFiles.PathOf(SaveFiles.PlayerDataFile) + SaveFiles.BackupSuffix);
        LevelLaunch.PrepareSave(level);
        // A new campaign has no assigned fleet, so it gets the default one, compared class by
        // class and in order.
        Assert.Equal(LevelLaunch.DefaultFleet, SaveFiles.Load<PlayerData>(SaveFiles.PlayerDataFile, out _)!.playerFleetForLevel.Select(v => v.vesselClass));
    }

    /// <summary>
    /// The spawn set follows the colon and is 0 when left out.
    /// </summary>
    [Theory]
    [InlineData("MP_1_PortRoland", "MP_1_PortRoland", 0)]
    [InlineData("MP_3_BaseCharlie:8", "MP_3_BaseCharlie", 8)]
    [InlineData("MP_2_FishingVillage:2", "MP_2_FishingVillage", 2)]
    public void An_area_flag_names_a_battle_area_and_the_spawn_set_to_show(string flag, string scene, int set)
    {
        var o = HostOptions.Parse(new[] { "--area", flag }, out string error);
        Assert.Equal("", error);
        Assert.Equal((scene, set), (o!.Area, o.AreaSpawnSet));
    }

    /// <summary>
    /// 1_RunwaySingle is a real scene but belongs to missions, so it is refused like an unknown
    /// name. A set outside the list, one written as a word and a surplus third part all get the
    /// same message.
    /// </summary>
    [Theory]
    [InlineData("1_RunwaySingle", "is not a battle area")]
    [InlineData("MP_9_Nowhere", "is not a battle area")]
    [InlineData("MP_1_PortRoland:3", "one of 0, 2, 4, 6, 8")]
    [InlineData("MP_1_PortRoland:eight", "one of 0, 2, 4, 6, 8")]
    [InlineData("MP_1_PortRoland:8:1", "one of 0, 2, 4, 6, 8")]
    public void An_area_that_cannot_be_shown_is_refused_with_its_reason(string flag, string reason)
    {
        Assert.Null(HostOptions.Parse(new[] { "--area", flag }, out string error));
        Assert.Contains(reason, error);
        Assert.Null(HostOptions.Parse(new[] { "--area", "MP_1_PortRoland", "--level", "1:ConvoyEscort:1" }, out error));
        Assert.Contains("give one", error);
    }

    [Fact]
    public void Opening_an_area_to_look_at_makes_the_battle_a_multiplayer_one_with_no_room()
    {
        try
        {
            Assert.Equal(LevelScenes.FishingVillage, LevelLaunch.PrepareAreaPreview(LevelScenes.FishingVillage, 4));
            Assert.True(GameManager.isMultiplayerGame);
            Assert.Equal(4, AreaPreview.requestedSpawnSet);
        }
        finally
        {
            // Both fields are static and would otherwise leak into later tests, which would then
            // run as multiplayer games.
            GameManager.isMultiplayerGame = false;
            AreaPreview.requestedSpawnSet = null;
        }
    }
}
