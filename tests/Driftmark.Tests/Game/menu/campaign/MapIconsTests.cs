/*
 * Each test gives Menu a saved campaign state, lets the menu start, and compares the forts,
 * derricks and mission buttons that it built with what that state allows. The tutorial decides by
 * story step, later steps by owned locations, current levels and the tables, which a callback can
 * change before the start builds anything. The later tests open the map and step frames, to follow
 * a fresh button's animation, the payouts that wait for it and the bar of a tapped icon. Buttons
 * hold the player's own level objects, so a change through one reaches the other.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.Menu;
using Driftmark.Game.Menu.Campaign;
using Driftmark.Game.Services;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Menu.Campaign;

/// <summary>The forts, derricks and mission buttons the start builds from the campaign's state, and a fresh button's appear animation.</summary>
public class MapIconsTests : CampaignMapTest
{
    /// <summary>
    /// Writes each button as kind and variant in list order, so comparing the array checks the
    /// order of the offers as well as their number.
    /// </summary>
    private static string[] Kinds(MainMenuControl m) => m.allMissionButton.Select(b => $"{b.thisButtonLevelData.levelType}:{b.thisButtonLevelData.variant}").ToArray();

    /// <summary>
    /// Reads the container's children and not listOfStratLocIcons, so that the enemy's forts are
    /// found too.
    /// </summary>
    private static IEnumerable<StratLocIcon> Forts(MainMenuControl m) => m.stratLocContainer!.Children.Select(t => t.SceneObject.GetComponent<StratLocIcon>()!);

    /// <summary>
    /// A location on offer for conquest shows its mission button in place of a fort. At this step
    /// that is location 0, the tutorial's, and no other mission is offered.
    /// </summary>
    [Fact]
    public void At_step_8_the_tutorial_location_has_no_fort_only_its_conquest()
    {
        MainMenuControl m = Menu(p => p.playerProgress = 8);
        Assert.DoesNotContain(Forts(m), f => f.stratlocid == 0);
        ButtonScript b = Assert.Single(m.allMissionButton);
        Assert.Same(b, m.tutorialMissionButton);
        Assert.Equal((LevelType.StoryMission, 8, 0), (b.thisButtonLevelData.levelType, b.thisButtonLevelData.variant, b.thisButtonLevelData.stratLocId));
        Assert.Equal(m.ConquerStrategicLocationSprite, b.spriteRenderer!.Picture);
        Assert.True(Shown(b.backLightEffectAttack) && !Shown(b.backLightEffectDefend));
        // The tutorial field still shows, blue, before it is taken.
        Assert.Equal(m.oilwell_icon_blueSprite, m.tutorialOilFieldIcon!.spriteRenderer!.Picture);
    }

    /// <summary>
    /// One step later the same location is taken: its fort is white and has a bar, and the button
    /// now offers the oil well.
    /// </summary>
    [Fact]
    public void At_step_9_the_tutorial_fort_is_the_players_with_its_bar()
    {
        MainMenuControl m = Menu(p => p.playerProgress = 9);
        StratLocIcon tute = Forts(m).Single(f => f.stratlocid == 0);
        Assert.Same(tute, m.tutorialStratLocIcon);
        Assert.Same(tute.Transform, m.tutorialStratLocTransform);
        Assert.Equal(m.fort_icon_whiteSprite, tute.spriteRenderer!.Picture);
        Assert.True(tute.BarShown);
        Assert.Equal(m.ConquerOilWellLocationSprite, m.tutorialMissionButton!.spriteRenderer!.Picture);
        // Every location of the table is the enemy's: blue, without a bar.
        Assert.All(Forts(m).Where(f => f.stratlocid != 0), f => Assert.True(f.spriteRenderer!.Picture == m.fort_icon_blueSprite && !f.BarShown));
    }

    /// <summary>
    /// With progress 11, the ambush and the break-out are marked done and three tutorials remain.
    /// They come in the fixed order 12, 10, 13, which is neither sorted by number nor tied to the
    /// progress.
    /// </summary>
    [Fact]
    public void At_step_11_with_the_ambush_won_the_other_tutorials_are_offered_in_order_and_the_last_is_pointed_at()
    {
        MainMenuControl m = Menu(p =>
        {
            p.playerProgress = 11;
            p.tuteConvoyAmbush = true;
            p.tuteBreakOutMission = true;
        });
        Assert.Equal(["StoryMission:12", "StoryMission:10", "StoryMission:13"], Kinds(m));
        Assert.Equal([m.ConvoyEscortSprite, m.DefendOilWellLocationSprite, m.TreasureHuntMissionSprite], m.allMissionButton.Select(b => b.spriteRenderer!.Picture));
        Assert.Same(m.allMissionButton[^1], m.tutorialMissionButton);
        Assert.True(Shown(m.allMissionButton[1].backLightEffectDefend));
    }

    [Fact]
    public void At_step_16_the_neighbours_of_the_first_location_show_neither_a_fort_nor_a_button()
    {
        MainMenuControl m = Menu(p =>
        {
            p.playerProgress = 16;
            p.playerStratLocs.Add(new StratLocData { stratLocId = 1, lastTribunetime = Now });
        });
        // Read from the tables, so the test still holds when the connections between locations
        // change.
        int[] neighbours = m.GetStratLocParameters(1)!.connectedStratLocs.ToArray();
        Assert.DoesNotContain(Forts(m), f => neighbours.Contains(f.stratlocid));
        Assert.Equal(["StoryMission:16"], Kinds(m));
        StratLocIcon first = Forts(m).Single(f => f.stratlocid == 1);
        Assert.True(first.BarShown);
        Assert.Contains(first, m.listOfStratLocIcons);
    }

    [Fact]
    public void From_step_17_conquests_are_offered_where_the_islands_have_layouts_and_never_for_a_location_without_an_oil_field()
    {
        MainMenuControl m = Menu(p =>
        {
            p.playerProgress = 17;
            p.playerStratLocs.Add(new StratLocData { stratLocId = 1, lastTribunetime = Now });
            p.currentLevelsData.Add(new GameLevelData { stratLocId = 1, levelType = LevelType.ConvoyAmbush, variant = 1 });
            p.currentLevelsData.Add(new GameLevelData { stratLocId = 1, levelType = LevelType.DefendStrategicLocation, variant = 1 });
        }, beforeStart: m =>
        {
            // Of location 1's neighbours only location 2 has layouts, of every kind, and location 1 no oil field.
            foreach (int n in m.GetStratLocParameters(1)!.connectedStratLocs)
                foreach (LevelParameters l in m.GetStratLocParameters(n)!.levelParameters) l.noOfVariants = n == 2 ? 2 : 0;
            // Without this, location 1 could also offer the conquest of its oil well, as it is
            // owned and its field is not.
            m.campaignTables.oilFieldsParameters = m.oilFieldsParameters.Where(o => o.connectedStratLocId != 1).ToArray();
        });
        // Conquests come first, then the current levels in their stored order. The only conquest
        // is location 2's, the one neighbour left with layouts.
        Assert.Equal(["ConquerStrategicLocation:1", "ConvoyAmbush:1", "DefendStrategicLocation:1"], Kinds(m));
        ButtonScript conquest = m.allMissionButton[0];
        Assert.Equal(2, conquest.thisButtonLevelData.stratLocId);
        // The same object and not a copy, so clearing a flag on the button's level also clears it
        // in the player's data.
        Assert.Same(m.playerData!.currentLevelsData[0], m.allMissionButton[1].thisButtonLevelData);
        Assert.True(Shown(m.allMissionButton[2].backLightEffectDefend));
        // Defended, location 1 has no fort; conquerable, location 2 has none either.
        Assert.DoesNotContain(Forts(m), f => f.stratlocid is 1 or 2);
        // Location 1 is the only one owned, and under attack it has no fort, so no owned icon is
        // left to list.
        Assert.Empty(m.listOfStratLocIcons);
    }

    [Fact]
    public void A_fresh_button_appears_once_then_the_once_a_second_rebuild_goes_on()
    {
        MainMenuControl m = Menu(p =>
        {
            p.playerProgress = 17;
            p.playerStratLocs.Add(new StratLocData { stratLocId = 1, lastTribunetime = Now });
            p.playerOilFields.Add(new OilFieldData { oilFieldId = 101, lastTribunetime = Now });
            p.currentLevelsData.Add(new GameLevelData { stratLocId = 1, levelType = LevelType.ConvoyEscort, variant = 1, isFresh = true });
            p.currentLevelsData.Add(new GameLevelData { stratLocId = 1, levelType = LevelType.ConvoyAmbush, variant = 1 });
        });
        ButtonScript fresh = m.allMissionButton.Single(b => b.thisButtonLevelData.levelType == LevelType.ConvoyEscort);
        // Stretched to 3 seconds so that the payout check below, more than a second later, still
        // falls within the animation.
        fresh.animator!.duration = 3f;
        m.PlayButton();
        Host.Step(3);
        Assert.True(m.buttonAnimationPlaying && fresh.animator.Enabled);
        // The flag is cleared in the save while the animation is still running. If that waited for
        // the end, leaving early would play it again at the next start.
        Assert.False(Saved().currentLevelsData.Single(l => l.levelType == LevelType.ConvoyEscort).isFresh);

        // While it plays, a payout that falls due waits for it; so does a tap on the moving button.
        m.playerData!.playerStratLocs[0].lastTribunetime = Now.AddDays(-1);
        // A little over a second, so that at least one of the once-a-second rebuilds falls into
        // the animation and must leave the moving button alone.
        Host.StepSeconds(1.1f);
        Assert.True(m.buttonAnimationPlaying);
        Assert.DoesNotContain(m.listOfDollerTribuneIcon, t => t.Shown);
        Assert.NotEqual(fresh.originalPos.Y, fresh.Transform.LocalPosition.Y);

        // Up to 240 frames, or 4 seconds, are allowed, more than the 3 seconds of the animation.
        Assert.True(Host.RunUntil(() => !m.buttonAnimationPlaying, 240));
        Assert.False(fresh.animator!.Enabled);
        Assert.Equal(new Vector2(fresh.originalPos.X, fresh.originalPos.Y), new Vector2(fresh.Transform.LocalPosition.X, fresh.Transform.LocalPosition.Y));
        // 90 frames are 1.5 seconds, enough to reach the next rebuild, which brings the delayed
        // payout.
        Assert.True(Host.RunUntil(() => m.listOfDollerTribuneIcon.Any(t => t.Shown), 90));

        // A later start animates nothing.
        Assert.True(SceneManager.LoadSceneNow(StartupScenes.Menu));
        Host.Step();
        MainMenuControl again = MainMenuControl.control!;
        again.PlayButton();
        Host.Step(3);
        Assert.False(again.buttonAnimationPlaying);
    }

    [Fact]
    public void A_tap_on_a_button_still_appearing_keeps_its_level_but_opens_nothing()
    {
        MainMenuControl m = Menu(p =>
        {
            p.playerProgress = 17;
            p.playerStratLocs.Add(new StratLocData { stratLocId = 1, lastTribunetime = Now });
            p.playerOilFields.Add(new OilFieldData { oilFieldId = 101, lastTribunetime = Now });
            p.currentLevelsData.Add(new GameLevelData { stratLocId = 1, levelType = LevelType.ConvoyEscort, variant = 1 });
            p.currentLevelsData.Add(new GameLevelData { stratLocId = 1, levelType = LevelType.ConvoyAmbush, variant = 1 });
        });
        OpenMap(m);
        ButtonScript b = m.allMissionButton.Single(x => x.thisButtonLevelData.levelType == LevelType.ConvoyEscort);
        PanTo(m, new Vector2(b.originalPos.X, b.originalPos.Y));
        // Marked only now, with the map open and the view on the button. Fresh from the start, the
        // animation could have run before the tap.
        b.thisButtonLevelData.isFresh = true;
        Host.Step(5);
        Assert.True(b.animator!.Enabled);
        // Where the button is drawn this frame, a little above its place.
        Tap(m, b.Transform.Position);
        // The tap was taken, since the level is already in the save, but the briefing stays closed
        // while the button moves.
        Assert.Equal(LevelType.ConvoyEscort, Saved().currentlyPlayingLevel.levelType);
        Assert.False(m.PopupOpen);
    }

    [Fact]
    public void An_owned_icon_tapped_shows_what_it_pays_and_the_time_left()
    {
        MainMenuControl m = Menu(p =>
        {
            p.playerProgress = 17;
            p.playerStratLocs.Add(new StratLocData { stratLocId = 1, lastTribunetime = Now });
            // The fraction tests the rounding: of 100.6 seconds gone, 100 are taken off. A
            // duration of 3600 would leave 3500 and not 3499.
            p.playerOilFields.Add(new OilFieldData { oilFieldId = 101, lastTribunetime = Now.AddSeconds(-100.6) });
            p.currentLevelsData.Add(new GameLevelData { stratLocId = 1, levelType = LevelType.ConvoyEscort, variant = 1 });
            p.currentLevelsData.Add(new GameLevelData { stratLocId = 1, levelType = LevelType.ConvoyAmbush, variant = 1 });
        });
        OpenMap(m);
        OilFieldIcon field = m.oilFieldIcons.Single(o => o.oilfieldId == 101);
        PanTo(m, new Vector2(field.Transform.Position.X, field.Transform.Position.Y));
        Tap(m, field.Transform.Position);
        IndicatorBar bar = IndicatorBar.indicatorBar!;
        Assert.True(bar.Shown && Shown(bar.oilIcon) && !Shown(bar.dollarIcon));
        // Formatted with the invariant culture, so that the decimal sign does not depend on the
        // machine running the test.
        Assert.Equal(field.tribuneAmount.ToString(System.Globalization.CultureInfo.InvariantCulture), bar.amout!.Text);
        Assert.Equal(IndicatorBar.Format((int)field.tribuneDuration - 100), bar.timeLeft!.Text);
        // Waits until the bar has hidden by itself. Otherwise it could still be up from this tap
        // when the enemy's icon is checked.
        Host.StepSeconds(3.2f);
        Assert.False(bar.Shown);
        // An enemy's icon shows nothing.
        OilFieldIcon enemy = m.oilFieldIcons.Count > 1 ? m.oilFieldIcons[1] : m.oilFieldContainer!.Children.Select(t => t.SceneObject.GetComponent<OilFieldIcon>()!).First(o => o.oilfieldId == 102);
        PanTo(m, new Vector2(enemy.Transform.Position.X, enemy.Transform.Position.Y));
        Tap(m, enemy.Transform.Position);
        Assert.False(bar.Shown);
    }
}
