/*
 * Tests the screen on which a player picks vessels for a mission. Most tests go through Fleet,
 * which shapes the record, opens the menu, adjusts the mission's slot count and walks through the
 * briefing; Icon and Strip then find what the player would see. A tap moves a vessel from
 * vesselsPlayerHasBought to playerFleetForLevel, and emptying a slot moves it back, so the two
 * lists together always hold the owned vessels. Tests that alter the vessel table do so after the
 * menu has opened and before the tap that reads it.
 */
using Driftmark.Game.Menu;
using Driftmark.Game.Menu.Campaign;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Menu;

/// <summary>The fleet screen: filling and emptying its slots, the repair costs, the start button, its advice and hints, and its taps.</summary>
public class FleetSelectionTests : EconomyTest
{
    /// <summary>The fleet screen of a mission, opened through its briefing with oil to spare.</summary>
    private MainMenuControl Fleet(GameLevelData level, List<VesselData> owned, Action<PlayerData>? shape = null, int? slots = null)
    {
        // The caller's shaping runs last, so it can replace the oil, the level or the owned
        // vessels set here.
        MainMenuControl m = Menu(p =>
        {
            p.oil = 5000;
            p.currentlyPlayingLevel = level;
            p.vesselsPlayerHasBought = owned;
            shape?.Invoke(p);
        });
        // The count is written into the opened menu's own level table, to every row of the
        // mission's type at that location. It must happen before the briefing is accepted, since
        // the fleet screen takes its number of slots from there.
        if (slots is { } n)
            foreach (LevelParameters l in m.GetStratLocParameters(level.stratLocId)!.levelParameters.Where(l => l.levelType == level.levelType)) l.noOfVessels = n;
        m.PlayButton();
        Host.Step();
        m.OpenMissionBriefingOrLoad();
        m.OkPlayMissionBrief();
        Host.Step();
        Assert.True(Shown(m.vesselSectionScreen));
        return m;
    }

    private static GameLevelData Level(int loc, LevelType type) => new() { stratLocId = loc, levelType = type, variant = 1 };

    /// <summary>
    /// Icons are sorted by their horizontal place, so the result is the strip as read from left to
    /// right, whatever the order of the list behind it.
    /// </summary>
    private static VesselClass[] Strip(MainMenuControl m) =>
        m.listOfVesselIcon.Where(i => Shown(i.SceneObject)).OrderBy(i => i.SceneObject.Transform.LocalPosition.X).Select(i => i.playerVesselsOfcertainClass!.vesselClass).ToArray();

    /// <summary>
    /// Throws when the class has no visible icon, so a test cannot tap a class that has already
    /// left the strip.
    /// </summary>
    private static VesselIconButtonScript Icon(MainMenuControl m, VesselClass c) =>
        m.listOfVesselIcon.First(i => Shown(i.SceneObject) && i.playerVesselsOfcertainClass?.vesselClass == c);

    /// <summary>
    /// The full health of the class from the menu's table, not that of a particular vessel.
    /// </summary>
    private static float Health(MainMenuControl m, VesselClass c) => m.GetVesselParameters(c).health;

    /// <summary>
    /// Of three Leanders with healths 40, 90 and 40, the first 40 must be taken: the weakest wins,
    /// and between equals the earlier one in the list. Comparing by reference is what tells the two
    /// equal vessels apart.
    /// </summary>
    [Fact]
    public void Filling_takes_the_weakest_first_of_equals_and_emptying_brings_the_class_back_at_its_place_each_move_saved()
    {
        var first = new VesselData(VesselClass.LeanderClass, 40f);
        var second = new VesselData(VesselClass.LeanderClass, 40f);
        var tench = new VesselData(VesselClass.TenchClass, 100f);
        MainMenuControl m = Fleet(Level(1, LevelType.ConquerStrategicLocation), [first, new VesselData(VesselClass.LeanderClass, 90f), second, tench], slots: 2);
        VesselClass[] before = Strip(m);
        // Four vessels give two icons, as the strip shows one for each class.
        Assert.Equal(2, before.Length);
        Assert.Contains(VesselClass.TenchClass, before);

        m.VesselIconButton(Icon(m, VesselClass.LeanderClass).SceneObject);
        VesselHolderScript slot0 = m.VesselHolder[0];
        Assert.Same(first, slot0.currentVessel);
        Assert.Equal("Icon_LeanderClass", slot0.icon!.SpriteName);
        Assert.Equal((VesselClass.LeanderClass, 40f), Saved().playerFleetForLevel.Select(v => (v.vesselClass, v.vesselHealth)).Single());
        // The vessel has left the owned list, so 3 of 4 remain, and the icon's count falls from 3
        // to 2.
        Assert.Equal(3, Saved().vesselsPlayerHasBought.Count);
        Assert.Equal("2", Icon(m, VesselClass.LeanderClass).countLabel!.Text);

        // The Tench's one vessel: its icon leaves the strip.
        m.VesselIconButton(Icon(m, VesselClass.TenchClass).SceneObject);
        Assert.Same(tench, m.VesselHolder[1].currentVessel);
        Assert.DoesNotContain(VesselClass.TenchClass, Strip(m));
        // vhActive lists the filled slots in order; emptying the second one below leaves a single
        // entry.
        Assert.Equal([0, 1], m.vhActive.Select(s => s.index));
        Assert.Equal(2, Saved().playerFleetForLevel.Count);

        // Both slots are taken: a third tap does nothing.
        m.VesselIconButton(Icon(m, VesselClass.LeanderClass).SceneObject);
        Assert.Equal(2, m.playerData!.playerFleetForLevel.Count);

        // Emptied, it comes back where the table puts it, and the record says so.
        m.CloseButtonVesselHolder(m.VesselHolder[1].SceneObject);
        // The whole strip is compared with the one before the first tap, so the returning class
        // must stand at its old place and not at the end.
        Assert.Equal(before, Strip(m));
        Assert.False(Shown(m.VesselHolder[1].CloseButton));
        Assert.Equal(MainMenuControl.EmptySlotSprite, m.VesselHolder[1].icon!.SpriteName);
        Assert.Equal(VesselClass.None, m.VesselHolder[1].playerVesselsOfcertainClass.vesselClass);
        Assert.Single(m.vhActive);
        PlayerData saved = Saved();
        Assert.Equal([VesselClass.LeanderClass], saved.playerFleetForLevel.Select(v => v.vesselClass));
        Assert.Contains(saved.vesselsPlayerHasBought, v => v.vesselClass == VesselClass.TenchClass);

        // Leaving the screen gives the fleet back and returns to the map.
        m.BackButtonOfVesselSelection();
        Assert.False(Shown(m.vesselSectionScreen));
        Assert.True(Shown(m.mapGO) && Shown(m.mapAndCloud));
        // One Leander was still in the fleet; it must be back among the owned vessels, making 4
        // again, both in the saved record.
        Assert.Empty(Saved().playerFleetForLevel);
        Assert.Equal(4, Saved().vesselsPlayerHasBought.Count);
    }

    [Fact]
    public void A_whole_vessel_needs_no_repair_and_half_of_a_301_dollar_repair_costs_150()
    {
        MainMenuControl m = Fleet(Level(1, LevelType.ConquerStrategicLocation), [], p => p.vesselsPlayerHasBought =
        [
            new VesselData(VesselClass.LeanderClass, 1f), new VesselData(VesselClass.KiloClass, 1f),
        ]);
        // The shaping ran before the table was known: give the vessels their real healths now.
        m.playerData!.vesselsPlayerHasBought[0].vesselHealth = Health(m, VesselClass.LeanderClass);
        // The table's rows are changed by copying with a new value, so the copy has to be stored
        // back at its index to take effect.
        int kilo = m.vesselParameters.FindIndex(r => r.vesselClass == VesselClass.KiloClass);
        m.vesselParameters[kilo] = m.vesselParameters[kilo] with { repairCost = 301 };
        m.playerData.vesselsPlayerHasBought[1].vesselHealth = Health(m, VesselClass.KiloClass) / 2f;
        // The healths were changed behind the icons' backs, so the strip is rebuilt before it is
        // tapped.
        m.BuildFleetSelectionIcons();

        m.VesselIconButton(Icon(m, VesselClass.LeanderClass).SceneObject);
        VesselHolderScript whole = m.VesselHolder[0];
        // Full health costs 0, which hides the repair button, and the health bar is filled to 1.
        Assert.Equal(0, whole.RepairCost);
        Assert.False(Shown(whole.RepairButton));
        Assert.True(whole.BgSprite!.Enabled && !whole.BgSpriteTop!.Enabled);
        Assert.Equal(1f, whole.heathSpriteTop!.FillAmount, 4);

        m.VesselIconButton(Icon(m, VesselClass.KiloClass).SceneObject);
        VesselHolderScript half = m.VesselHolder[1];
        // Half the health is missing, so half of 301 is due: 150.5, rounded down to 150. The
        // static method gives the same for 50 of 100.
        Assert.Equal(150, half.RepairCost);
        Assert.Equal("150", half.RepairLabel!.Text);
        Assert.True(Shown(half.RepairButton));
        Assert.True(!half.BgSprite!.Enabled && half.BgSpriteTop!.Enabled);
        Assert.Equal(MainMenuControl.DamagedPanel, half.BgSprite.SpriteName);
        Assert.Equal(0.5f, half.heathSpriteTop!.FillAmount, 4);
        Assert.Equal(Health(m, VesselClass.KiloClass), half.originhealth);
        Assert.Equal(150, MainMenuControl.ComputeRepairCost(50f, 100f, 301));
    }

    /// <summary>
    /// The tier picture grows by 48 for each tier, while the health bar has its own sprite and
    /// width for each; its background must be as wide as its filling.
    /// </summary>
    [Theory]
    [InlineData(1, 48, "healthbar_small_filled", 107)]
    [InlineData(2, 96, "healthbar_medium_filled", 159)]
    [InlineData(3, 144, "healthbar_big_filled", 213)]
    public void A_slot_s_bars_follow_the_class_s_tier(int tier, int tierWidth, string bar, int barWidth)
    {
        MainMenuControl m = Fleet(Level(1, LevelType.ConquerStrategicLocation), [new VesselData(VesselClass.LeanderClass, 1f)]);
        int row = m.vesselParameters.FindIndex(r => r.vesselClass == VesselClass.LeanderClass);
        // The same class is given each tier in turn, so only the tier can account for the
        // difference. The change comes before the tap because filling the slot sets the bars.
        m.vesselParameters[row] = m.vesselParameters[row] with { tierNo = tier };
        m.VesselIconButton(Icon(m, VesselClass.LeanderClass).SceneObject);
        VesselHolderScript slot = m.VesselHolder[0];
        Assert.Equal((tierWidth, bar, barWidth, barWidth), (slot.tierSprite!.Width, slot.heathSpriteTop!.SpriteName, slot.heathSpriteTop.Width, slot.heathSpriteBg!.Width));
    }

    [Fact]
    public void A_break_out_for_three_starts_only_with_three_and_any_other_mission_from_one()
    {
        // A function and not a shared list, so each call builds new vessels.
        List<VesselData> Ships() => [new(VesselClass.LeanderClass, 100f), new(VesselClass.LeanderClass, 100f), new(VesselClass.LeanderClass, 100f)];
        MainMenuControl m = Menu(p =>
        {
            p.oil = 5000;
            p.vesselsPlayerHasBought = Ships();
            p.currentlyPlayingLevel = Level(1, LevelType.BreakOutMission);
        });
        // Three slots are set before the briefing is accepted, to match the three vessels owned.
        foreach (LevelParameters l in m.GetStratLocParameters(1)!.levelParameters.Where(l => l.levelType == LevelType.BreakOutMission)) l.noOfVessels = 3;
        m.PlayButton();
        m.OkPlayMissionBrief();
        Assert.Equal(3, m.VesselHolder.Count(s => Shown(s.SceneObject)));
        var seen = new List<bool>();
        for (int i = 0; i < 3; i++)
        {
            m.VesselIconButton(Icon(m, VesselClass.LeanderClass).SceneObject);
            seen.Add(Shown(m.LoadButton));
        }
        // The start button is noted after each tap: it must stay hidden with one and two vessels
        // and appear with the third.
        Assert.Equal([false, false, true], seen);

        // Going back returns the three Leanders to the owned list, so the second mission can use
        // them. There the button is hidden with an empty fleet and shown from the first vessel on.
        m.BackButtonOfVesselSelection();
        m.playerData!.currentlyPlayingLevel = Level(1, LevelType.ConquerStrategicLocation);
        m.OkPlayMissionBrief();
        Assert.False(Shown(m.LoadButton));
        m.VesselIconButton(Icon(m, VesselClass.LeanderClass).SceneObject);
        Assert.True(Shown(m.LoadButton));
    }

    /// <summary>
    /// The dollars must exceed a limit that rises with the locations owned: with 3 locations, 2000
    /// is not enough and 2001 is. With 6 locations, or at progress 16, no sum brings the hand up.
    /// </summary>
    public static TheoryData<int, int, int, bool> Hints => new()
    {
        // progress, owned locations, dollars → the hand shows
        { 17, 3, 2000, false },
        { 17, 3, 2001, true },
        { 17, 0, 1001, true },
        { 17, 5, 3001, true },
        { 17, 6, 99999, false },
        { 16, 0, 99999, false },
    };

    [Theory]
    [MemberData(nameof(Hints))]
    public void The_hand_urges_buying_by_the_locations_owned_and_the_dollars(int progress, int locations, int dollars, bool shown)
    {
        MainMenuControl m = Menu(p =>
        {
            p.playerProgress = progress;
            p.dollars = dollars;
            p.playerStratLocs = Enumerable.Range(1, locations).Select(i => new StratLocData { stratLocId = i, lastTribunetime = DateTime.Now }).ToList();
        });
        m.UpdateBuyVesselsHint();
        Assert.Equal(shown, m.buyVesselsHandIcon!.Enabled);
        // The hand's place matters only while it is shown.
        if (!shown) return;
        // The hand swings sideways from its resting place, so only a range can be asserted for x,
        // while y must stay exactly where it was.
        float x = m.buyVesselsHandIconHolder!.LocalPosition.X - MainMenuControl.BuyHintPlace.X;
        Assert.InRange(x, 0f, MainMenuControl.BuyHintSwing);
        Assert.Equal(MainMenuControl.BuyHintPlace.Y, m.buyVesselsHandIconHolder.LocalPosition.Y);
    }

    /// <summary>
    /// Location 1 gets no advice, 4 and 6 the second tier's, 7 and 9 the third's. For null the
    /// label must be disabled, and its text is not looked at.
    /// </summary>
    [Theory]
    [InlineData(1, null)]
    [InlineData(4, "TIER2_VESSEL_REC")]
    [InlineData(6, "TIER2_VESSEL_REC")]
    [InlineData(7, "TIER3_VESSEL_REC")]
    [InlineData(9, "TIER3_VESSEL_REC")]
    public void The_advice_follows_the_mission_s_island(int loc, string? term)
    {
        MainMenuControl m = Fleet(Level(loc, LevelType.ConquerStrategicLocation), [new VesselData(VesselClass.LeanderClass, 100f)]);
        Assert.Equal(term != null, m.vesselSelectionFleetRecommendation!.Enabled);
        if (term != null) Assert.Equal(MenuTerms.Text(term), m.vesselSelectionFleetRecommendation.Text);
    }

    /// <summary>
    /// Uses real mouse clicks at the positions of the objects, unlike the tests that call the
    /// menu's methods directly, so it also proves that a click reaches the right one of the areas
    /// lying on a slot.
    /// </summary>
    [Fact]
    public void Clicks_on_an_icon_fill_a_slot_the_repair_button_repairs_without_emptying_and_the_close_area_empties()
    {
        // The vessel has a health of 1 and so needs repair, and the dollars are plentiful enough
        // to pay for it.
        MainMenuControl m = Fleet(Level(1, LevelType.ConquerStrategicLocation), [new VesselData(VesselClass.KiloClass, 1f)], p => p.dollars = 100000);
        Host.Step(2);
        (float x, float y) = PixelsOf(Icon(m, VesselClass.KiloClass).SceneObject);
        ClickAt(x, y);
        VesselHolderScript slot = m.VesselHolder[0];
        Assert.Equal(VesselClass.KiloClass, slot.currentVessel?.vesselClass);
        Assert.True(Shown(slot.RepairButton));

        (x, y) = PixelsOf(slot.RepairButton!);
        ClickAt(x, y);
        Assert.False(Shown(slot.RepairButton));
        // The close area is still shown, so the click on the repair button did not also empty the
        // slot beneath it.
        Assert.True(Shown(slot.CloseButton));
        // The repair must reach the saved fleet: health is back at the table's full value and the
        // dollars have gone down.
        Assert.Equal(Health(m, VesselClass.KiloClass), Saved().playerFleetForLevel.Single().vesselHealth);
        Assert.True(Saved().dollars < 100000);

        (x, y) = PixelsOf(slot.CloseButton!);
        ClickAt(x, y);
        Assert.False(Shown(slot.CloseButton));
        Assert.Empty(m.playerData!.playerFleetForLevel);
    }

    /// <summary>
    /// The slots are built in a fixed number, so a mission asking for more vessels than that could
    /// not be filled. The test compares the largest count in the designed campaign with the number
    /// built.
    /// </summary>
    [Fact]
    public void The_screen_has_a_slot_for_the_most_vessels_any_mission_takes()
    {
        Assert.Empty(MenuSceneBuilder.FleetSlotsHoldEveryMission.Run());
        int most = CampaignContent.Designed.SelectMany(l => l.levelParameters).Max(l => l.noOfVessels);
        // The lower bound of 1 keeps the check from passing on a campaign whose missions ask for
        // no vessels at all.
        Assert.InRange(most, 1, MenuSceneBuilder.FleetSlotCount);
        MainMenuControl m = Menu();
        Assert.Equal(MenuSceneBuilder.FleetSlotCount, m.VesselHolder.Count);
        // The slot's first child is the close area the screen hides and a tap on it empties.
        Assert.All(m.VesselHolder, s => Assert.Same(s.CloseButton, s.Transform.GetChild(0).SceneObject));
    }
}
