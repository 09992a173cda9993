/*
 * Each test puts a player record in the save file, loads the dummy level and presses its buttons
 * through its public methods. Open does the saving and loading, with the clock fixed so that
 * reward times can be compared exactly. The outcome is then read back with Saved, or from the
 * record the scene itself holds. Story rewards are also checked directly on a record, without a
 * scene.
 */
using Driftmark.Engine;
using Driftmark.Game.Battle;
using Driftmark.Game.Services;
using Driftmark.Game.State;
using Driftmark.Tests.Game.Menu;

namespace Driftmark.Tests.Game.Battle;

/// <summary>The dummy level: the stand-in battle that commits the level being played in reduced form and goes back to the menu.</summary>
public class DummyLevelTests : MenuTest
{
    /// <summary>
    /// Rewards are dated an hour before this moment, so the expected time is 11:00 exactly.
    /// </summary>
    private static readonly DateTime Now = new(2026, 5, 1, 12, 0, 0);

    /// <summary>
    /// The order matters: the record must be on disk and the clock replaced before the scene loads
    /// and reads them. The single step then runs the level's first frame before a test touches it.
    /// </summary>
    private DummyLevel Open(Action<PlayerData> shape)
    {
        var p = new PlayerData();
        shape(p);
        Assert.True(SaveFiles.SavePlayerData(p));
        DummyLevel.localNow = () => Now;
        Assert.True(SceneManager.LoadSceneNow(DummyLevel.SceneName));
        Host.Step();
        return SceneObject.FindObjectOfType<DummyLevel>()!;
    }

    [Fact]
    public void A_completed_conquest_goes_to_the_historic_list_off_the_offered_ones_with_one_more_play_and_the_menu_loads()
    {
        var level = new GameLevelData { stratLocId = 2, levelType = LevelType.ConquerStrategicLocation, variant = 3 };
        DummyLevel d = Open(p =>
        {
            p.playerProgress = 18;
            p.playCount = 4;
            p.currentlyPlayingLevel = level;
            // The level being played is also among the offered ones, so that its removal can be
            // told from the other mission staying.
            p.currentLevelsData = [new GameLevelData { stratLocId = 5, levelType = LevelType.ConvoyAmbush, variant = 1 }, level];
            // An earlier win at the same location and of the same type, with variant 1. The new
            // win must take its place, leaving a single entry with variant 3, not add a second.
            p.historicLevelsData = [new GameLevelData { stratLocId = 2, levelType = LevelType.ConquerStrategicLocation, variant = 1 }];
            p.playerFleetForLevel = [new VesselData(VesselClass.KiloClass, 40f)];
        });
        d.MissionCompleted();
        // Steps on into the menu, so the record read next holds both the level's changes and what
        // the menu did with them at its start.
        Host.Step(2);
        PlayerData saved = Saved();
        Assert.Equal(5, saved.playCount);
        GameLevelData historic = Assert.Single(saved.historicLevelsData);
        Assert.Equal(3, historic.variant);
        // The won conquest is off the offered list; the other mission stays (the menu may offer new ones from the
        // location just taken).
        Assert.DoesNotContain(saved.currentLevelsData, l => l.stratLocId == 2 && l.levelType == LevelType.ConquerStrategicLocation);
        Assert.Contains(saved.currentLevelsData, l => l.stratLocId == 5 && l.levelType == LevelType.ConvoyAmbush);
        // The menu that follows applies the win at its start: location 2 is owned, the hand-over is spent, and the
        // mission's fleet is back among the owned vessels as the level left it.
        Assert.Equal(LevelType.None, saved.lastCompletedLevel.levelType);
        Assert.Contains(saved.playerStratLocs, s => s.stratLocId == 2);
        Assert.Empty(saved.playerFleetForLevel);
        Assert.Equal(40f, Assert.Single(saved.vesselsPlayerHasBought, v => v.vesselClass == VesselClass.KiloClass).vesselHealth);
        Assert.Equal(StartupScenes.Menu, SceneManager.ActiveScene?.Name);
    }

    [Fact]
    public void A_completed_story_mission_brings_its_reward_with_no_step_of_progress()
    {
        DummyLevel d = Open(p =>
        {
            p.playerProgress = 16;
            p.currentlyPlayingLevel = new GameLevelData { stratLocId = 1, levelType = LevelType.StoryMission, variant = 16 };
        });
        d.MissionCompleted();
        // Read without stepping a frame, so this is what the level itself saved, before the menu
        // has run.
        PlayerData saved = Saved();
        Assert.Equal(16, saved.playerProgress);
        OilFieldData field = Assert.Single(saved.playerOilFields);
        // The field's last payment is set an hour back, so it has an hour of income behind it when
        // the player gets it.
        Assert.Equal((101, Now.AddHours(-1)), (field.oilFieldId, field.lastTribunetime));
        Assert.Empty(saved.historicLevelsData);
    }

    [Fact]
    public void At_step_9_the_tutorial_oil_field_pays_from_an_hour_ago_and_the_break_out_tutorial_stays_as_it_was()
    {
        var p = new PlayerData { playerProgress = 9 };
        // The reward is written straight into the record passed in; no save file or scene takes
        // part.
        DummyLevel.GrantStoryRewards(p, new GameLevelData { levelType = LevelType.StoryMission, variant = 9 }, Now);
        Assert.Equal(Now.AddHours(-1), p.tuteOilField.lastTribunetime);
        Assert.False(p.tuteBreakOutMission);
        var t = new PlayerData { playerProgress = 12 };
        DummyLevel.GrantStoryRewards(t, new GameLevelData { levelType = LevelType.StoryMission, variant = 11 }, Now);
        Assert.True(t.tuteConvoyAmbush);
    }

    [Fact]
    public void The_debug_buttons_spoil_the_fleet_of_the_record_this_scene_read_and_save_it()
    {
        DummyLevel d = Open(p => p.playerFleetForLevel = [new VesselData(VesselClass.KiloClass, 80f), new VesselData(VesselClass.TenchClass, 60f)]);
        // This is the object the scene works on, so the changes show here without a save and
        // reload.
        PlayerData record = d.tempGO!.GetComponent<PlayerDataHolder>()!.playerData!;
        d.ReduceRandomVesselHealth();
        // One vessel loses half its health: 80 becomes 40 or 60 becomes 30. The vessel now at 40
        // or 30 shows which was picked, so the total must be 100 or 110. Single also fails if both
        // were halved.
        Assert.Equal(140f - (record.playerFleetForLevel.Single(v => v.vesselHealth is 40f or 30f).vesselClass == VesselClass.KiloClass ? 40f : 30f),
            record.playerFleetForLevel.Sum(v => v.vesselHealth));
        // Two vessels, two calls: each must remove one, whichever the random pick takes.
        d.DestroyRandomVessel();
        d.DestroyRandomVessel();
        Assert.Empty(record.playerFleetForLevel);
        d.DestroyRandomVessel(); // an empty fleet: nothing happens
        d.ReduceRandomVesselHealth();
        d.SavePlayerData();
        Assert.Empty(Saved().playerFleetForLevel);
        // Objects are found by name, so the spelling here has to match the scene's letter for
        // letter.
        Assert.NotNull(SceneObject.Find("Save Player Data"));
        Assert.NotNull(SceneObject.Find("Randomly Distroy Ship"));
        Assert.NotNull(SceneObject.Find("Randomly Reduce Heath"));
    }

    [Fact]
    public void With_no_campaign_file_there_is_nothing_to_complete_and_no_crash()
    {
        // Loads the scene directly, since Open would write a campaign file first.
        Assert.True(SceneManager.LoadSceneNow(DummyLevel.SceneName));
        Host.Step();
        DummyLevel d = SceneObject.FindObjectOfType<DummyLevel>()!;
        d.MissionCompleted();
        d.DestroyRandomVessel();
        Assert.True(Log.Contains("Dummy level: no campaign record"));
        // With no record the level also leaves the scene alone and does not go on to the menu.
        Assert.Equal(DummyLevel.SceneName, SceneManager.ActiveScene?.Name);
    }
}
