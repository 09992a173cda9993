/*
 * Checks the developer panel and the map layout overlay, which the main menu carries when
 * DeveloperMode.Enabled is on. DeveloperMenu throws that switch and then opens the menu, so a test
 * that also wants a menu without these tools opens the plain one first. Values go from the player
 * record into the menu's debug fields and the panel's text fields, and come back through
 * ReadFields and SavePlayerDataFromPanel. Some tests type into the panel, others set the debug
 * fields directly and skip the text.
 */
using Driftmark.Engine;
using Driftmark.Game;
using Driftmark.Game.Menu;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Menu;

/// <summary>The developer panel: its switch, the digits texts, the mission it adds and the order it applies itself in.</summary>
public class MenuDebugPanelTests : EconomyTest
{
    /// <summary>
    /// The switch has to be on before the menu is opened, since the panel is either there or null
    /// once the menu exists. The optional shape sets up the player record the menu starts from.
    /// </summary>
    private MainMenuControl DeveloperMenu(Action<PlayerData>? shape = null)
    {
        DeveloperMode.Enabled = true;
        return Menu(shape);
    }

    [Fact]
    public void Without_the_developer_switch_there_is_no_panel_and_with_it_F12_opens_it_filled_from_the_record()
    {
        MainMenuControl plain = Menu();
        Assert.Null(plain.debugPanel);

        MainMenuControl m = DeveloperMenu(p =>
        {
            p.dollars = 1234;
            p.playerStratLocs = [new StratLocData { stratLocId = 1 }, new StratLocData { stratLocId = 2 }, new StratLocData { stratLocId = 5 }];
            p.playerOilFields = [new OilFieldData { oilFieldId = 103 }];
        });
        Assert.False(m.debugPanel!.IsOpen);
        Host.Keys.Tap(KeyCode.F12);
        Host.Step(2);
        Assert.True(m.debugPanel.IsOpen);
        // An oil field is written as its id less 100, so 103 becomes "3,", while an island keeps
        // its own id. A comma follows the last entry too.
        Assert.Equal(("1,2,5,", "3,", 1234), (m.debugIslands, m.debugOilFields, m.debugDollars));
        Assert.Equal("1,2,5,", m.debugPanel.FieldOf("islands")!.Value);
        Host.Keys.Tap(KeyCode.F12);
        Host.Step(2);
        Assert.False(m.debugPanel.IsOpen);
    }

    [Fact]
    public void The_panel_applies_progress_islands_oil_fields_money_and_oil_saves_and_then_adds_its_mission()
    {
        MainMenuControl m = DeveloperMenu(p =>
        {
            p.playerStratLocs = [new StratLocData { stratLocId = 3 }, new StratLocData { stratLocId = 1 }];
            p.playerOilFields = [new OilFieldData { oilFieldId = 104 }];
        });
        // Loads the debug fields from the record. It has to run before the assignments below,
        // which would otherwise be overwritten with the record's values.
        m.InitPlayerDataPanel();
        (m.debugProgress, m.debugIslands, m.debugOilFields, m.debugDollars, m.debugOil) = (20, "1,2,5,x,12", "0,4", 777, 55);
        (m.debugIslandNo, m.debugConvoyEscort, m.debugBreakOut) = (4, true, true);
        m.SavePlayerDataFromPanel();
        PlayerData p = m.playerData!;
        Assert.Equal(20, p.playerProgress);
        // Digits only: 1 and 2 stay or come, 5 comes, 3 goes; "12" reads as 1 and 2.
        Assert.Equal([1, 2, 5], p.playerStratLocs.Select(s => s.stratLocId).Order());
        // The digits 0 and 4 stand for the fields 100 and 104: 104 was owned and stays, 100 is
        // new.
        Assert.Equal([100, 104], p.playerOilFields.Select(o => o.oilFieldId).Order());
        Assert.Equal((777, 55), (p.dollars, p.oil));
        // The break-out flag comes first in the panel's order; the mission is added after the save.
        GameLevelData added = p.currentLevelsData.Single(l => l.stratLocId == 4);
        Assert.Equal((LevelType.BreakOutMission, 1, true), (added.levelType, added.variant, added.isFresh));
        // The mission lives in the record in memory while the saved copy lacks it, although the
        // money set in the same call is in both.
        Assert.DoesNotContain(Saved().currentLevelsData, l => l.stratLocId == 4);
        Assert.Equal(777, Saved().dollars);
    }

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(3, false, false)]
    [InlineData(3, true, false)]  // already on offer
    [InlineData(6, true, true)]
    public void A_mission_is_added_only_for_an_island_above_0_with_a_type_not_yet_on_offer(int island, bool typeSet, bool added)
    {
        // The offer in place has variant 2, and it still blocks a second ConvoyAmbush on island 3:
        // island and type decide, as the third case shows.
        MainMenuControl m = DeveloperMenu(p => p.currentLevelsData = [new GameLevelData { stratLocId = 3, levelType = LevelType.ConvoyAmbush, variant = 2 }]);
        int before = m.playerData!.currentLevelsData.Count;
        m.DebugAddMission(island, typeSet ? LevelType.ConvoyAmbush : LevelType.None);
        Assert.Equal(before + (added ? 1 : 0), m.playerData.currentLevelsData.Count);
    }

    [Fact]
    public void The_first_set_flag_in_the_panels_order_is_the_type_and_no_flag_is_none()
    {
        // Flags are added and not cleared between the asserts, so each new result proves that the
        // flag just set ranks ahead of those already on: break-out, then oil well, then defend,
        // then treasure hunt.
        MainMenuControl m = DeveloperMenu();
        Assert.Equal(LevelType.None, m.DebugSelectedLevelType());
        (m.debugTreasureHunt, m.debugDefendStratLoc) = (true, true);
        Assert.Equal(LevelType.DefendStrategicLocation, m.DebugSelectedLevelType());
        m.debugConquerOilWell = true;
        Assert.Equal(LevelType.ConquerOilWellLocation, m.DebugSelectedLevelType());
        m.debugBreakOut = true;
        Assert.Equal(LevelType.BreakOutMission, m.DebugSelectedLevelType());
    }

    [Fact]
    public void A_number_field_that_is_no_whole_number_keeps_its_value_and_an_empty_progress_reads_0()
    {
        MainMenuControl m = DeveloperMenu(p => (p.dollars, p.oil, p.playerProgress) = (500, 40, 18));
        // Opening the panel fills its fields from the record, so the texts typed below replace
        // 500, 40 and 18.
        m.debugPanel!.Toggle();
        m.debugPanel.FieldOf("money")!.Value = "lots";
        m.debugPanel.FieldOf("oil")!.Value = "12.5";
        m.debugPanel.FieldOf("progress")!.Value = "";
        // "lots" and "12.5" both fail as whole numbers and leave 500 and 40 standing, whereas the
        // empty progress is taken as 0 and does not fall back to 18.
        m.debugPanel.ReadFields();
        Assert.Equal((500, 40, 0), (m.debugDollars, m.debugOil, m.debugProgress));
        Assert.True(Log.Contains("'lots' in the money field is not a whole number"));
    }

    [Fact]
    public void The_map_s_layout_is_drawn_over_it_only_under_the_switch_and_shows_with_the_panel()
    {
        Assert.Null(Menu().mapLayoutOverlay);

        MainMenuControl m = DeveloperMenu();
        MapLayoutOverlay o = m.mapLayoutOverlay!;
        Assert.False(Shown(o.SceneObject));
        Driftmark.Game.Menu.Campaign.CampaignTables t = m.campaignTables;
        // Levels whose type has no colour get no marker, so they are left out of the expected
        // count. StoryMission is such a type, as checked further down.
        int levels = t.stratLocParameters.Sum(l => l.levelParameters.Count(p => MapLayoutOverlay.LevelColour(p.levelType) != null));
        Assert.Equal(2 + t.stratLocParameters.Length + t.oilFieldsParameters.Length + t.storyMissionParameters.Length + levels, o.Markers.Count);

        // An oil field sits at its location's place plus its own offset; a level at its location's plus the level's.
        var field = t.oilFieldsParameters[0];
        var owner = t.stratLocParameters.First(l => l.stratLocId == field.connectedStratLocId);
        Assert.Equal((owner.stratLocLocationOnMap + field.oilFieldLocationOnMap, MapLayoutOverlay.OilFieldColour),
            o.Markers.Where(k => k.Name == "Oil Field " + field.oilFieldId).Select(k => (k.At, k.Colour)).Single());
        var level = owner.levelParameters.First(p => p.levelType == LevelType.ConvoyAmbush);
        // Single also fails on a duplicate, so this proves that the location has exactly one
        // marker for the ambush.
        var drawn = o.Markers.Single(k => k.Name == $"Level {owner.stratLocId} {LevelType.ConvoyAmbush}");
        Assert.Equal(owner.stratLocLocationOnMap + level.levelLocationOnMap, drawn.At);
        Assert.Equal(new Color(0.5f, 0.5f, 1f), drawn.Colour);
        Assert.Equal(new Color(0.5f, 1f, 0.5f), MapLayoutOverlay.StoryColour);
        Assert.Null(MapLayoutOverlay.LevelColour(LevelType.StoryMission));

        // No frame is stepped between toggle and check, so the overlay has to follow the panel
        // within the call itself.
        m.debugPanel!.Toggle();
        Assert.True(Shown(o.SceneObject));
        m.debugPanel.Toggle();
        Assert.False(Shown(o.SceneObject));
    }
}
