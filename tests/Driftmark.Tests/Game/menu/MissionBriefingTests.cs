/*
 * Takes a mission from its briefing to a launch or a refusal, reading the outcome from popups,
 * labels, oil and the active scene. Most tests go through Playing, which opens the menu on a
 * chosen level and presses play, and then call one menu entry: LoadMission for the launch's gates,
 * OkPlayMissionBrief for the way to the fleet, or a briefing method for texts and silhouettes. The
 * player record is shared between test and menu, so a test can change oil or vessels in place
 * between two presses. A launch needs a frame to run before Launched can tell it happened.
 */
using Driftmark.Engine;
using Driftmark.Game.Menu;
using Driftmark.Game.Menu.Campaign;
using Driftmark.Game.Services;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Menu;

/// <summary>The briefing of a tapped mission, its two buttons' checks, and the launch's gates with the real preference store.</summary>
public class MissionBriefingTests : EconomyTest
{
    /// <summary>
    /// Conquest of location 1, whose oil cost of 200 the amounts in these tests are set around: 199
    /// is short, 200 just enough. The one instance serves several tests, so a test that needs
    /// another level puts a new object in the record instead of editing this one.
    /// </summary>
    private static readonly GameLevelData RunwayConquest = new() { stratLocId = 1, levelType = LevelType.ConquerStrategicLocation, variant = 1 };

    /// <summary>
    /// Sets the level before running shape, so a test's own changes come last and can override it.
    /// The play press and the frame after it leave the menu ready for the briefing and launch
    /// calls.
    /// </summary>
    private MainMenuControl Playing(GameLevelData level, Action<PlayerData>? shape = null)
    {
        MainMenuControl m = Menu(p =>
        {
            p.currentlyPlayingLevel = level;
            shape?.Invoke(p);
        });
        m.PlayButton();
        Host.Step();
        return m;
    }

    /// <summary>
    /// A launch counts once the loading scene is the active one. Callers step a frame after asking
    /// for it, and having no active scene counts as not launched.
    /// </summary>
    private static bool Launched() => SceneManager.ActiveScene?.Name == StartupScenes.LoadingScene;

    public static TheoryData<int?, bool, int?> Counts => new()
    {
        // "SPGameCount" before → launched, the count after (none: as the level's start leaves it)
        { null, true, null },
        { 10, true, 10 },
        { 11, false, 0 },
    };

    /// <summary>
    /// The limit lies between 10 and 11: a stored 10 launches and stays 10, while 11 opens the
    /// invitation and is set back to 0. With no count stored the launch passes too, and none is
    /// written.
    /// </summary>
    [Theory]
    [MemberData(nameof(Counts))]
    public void The_launch_holds_back_for_the_invitation_after_more_than_ten_starts_and_charges_nothing_then(int? count, bool launched, int? after)
    {
        // A null case leaves the key out of the store altogether, which is a different start from
        // a stored 0.
        if (count is { } c) Prefs.SetInt(MainMenuControl.SPGameCountKey, c);
        MainMenuControl m = Playing(RunwayConquest, p => p.oil = 200);
        // Pins the premise of the oil checks below: the record's 200 equals the cost, so a launch
        // must leave 200 − 200 = 0.
        Assert.Equal(200, m.GetLevelParameters(1, LevelType.ConquerStrategicLocation)!.oilRequired);

        m.LoadMission();
        Host.Step();
        Assert.Equal(launched, Launched());
        // HasKey comes first so that a missing count reads as null and can't be mistaken for the 0
        // that a refusal writes.
        Assert.Equal(after, Prefs.HasKey(MainMenuControl.SPGameCountKey) ? Prefs.GetInt(MainMenuControl.SPGameCountKey) : null);
        if (launched)
        {
            // Oil equal to the cost passes and leaves none, saved before the scene changed.
            Assert.Equal(0, Saved().oil);
            Assert.Same(GameGlobals.playerData, m.playerData);
            return;
        }
        // The refused launch must leave the 200 oil alone both in memory and in the save, so both
        // are read.
        Assert.True(Shown(m.inviteFriendsPopup) && m.PopupOpen && Shown(m.blackBG));
        Assert.Equal(200, m.playerData!.oil);
        Assert.Equal(200, Saved().oil);

        // The same button starts it the next time.
        m.ClosePopup(m.inviteFriendsPopup);
        // The refusal put the count back to 0, under the limit, so this second call passes the
        // gate and now takes the 200 oil.
        m.LoadMission();
        Host.Step();
        Assert.True(Launched());
        Assert.Equal(0, Saved().oil);
    }

    [Fact]
    public void A_story_mission_launches_with_no_oil_and_whatever_the_count_and_a_mission_with_no_record_does_nothing()
    {
        // 50 is far over the limit that holds back a conquest, so a launch here shows that story
        // missions skip the count, and the later check that it is still 50 shows they don't reset
        // it either.
        Prefs.SetInt(MainMenuControl.SPGameCountKey, 50);
        MainMenuControl m = Playing(new GameLevelData { levelType = LevelType.StoryMission, variant = 15 }, p => p.oil = 0);
        m.LoadMission();
        Host.Step();
        Assert.True(Launched());
        Assert.Equal(50, Prefs.GetInt(MainMenuControl.SPGameCountKey));
        Assert.Equal(0, GameGlobals.playerData!.oil);

        // Location 42 has no parameters. With 5000 oil a shortage can't be the cause, and with the
        // count still at 50 the closed invitation shows that the missing record stops the launch
        // before the count is considered.
        MainMenuControl n = Playing(new GameLevelData { stratLocId = 42, levelType = LevelType.ConvoyEscort, variant = 1 }, p => p.oil = 5000);
        n.LoadMission();
        Host.Step();
        Assert.False(Launched());
        Assert.Equal(5000, n.playerData!.oil);
        Assert.False(Shown(n.PopUpdontHaveEnoughtOil) || Shown(n.inviteFriendsPopup));
    }

    [Fact]
    public void Oil_short_at_the_launch_opens_the_shortfall_and_charges_nothing()
    {
        // One unit under the cost of 200. No count is stored, so the invitation can't be what
        // stops the launch.
        MainMenuControl m = Playing(RunwayConquest, p => p.oil = 199);
        m.LoadMission();
        Host.Step();
        Assert.False(Launched());
        Assert.True(Shown(m.PopUpdontHaveEnoughtOil) && m.PopupOpen);
        Assert.Equal("199", m.oilLabelDontOil!.Text);
        Assert.Equal(199, m.playerData!.oil);
    }

    [Theory]
    [InlineData(15, FleetType.Any)]
    [InlineData(16, FleetType.Submarine)]
    public void At_the_fleet_steps_of_the_story_the_fleet_opens_with_no_oil_and_no_vessels_and_two_slots(int progress, FleetType shown)
    {
        // No oil and no vessels would each stop a later mission at this button, so the fleet
        // opening shows that both checks are passed over at steps 15 and 16.
        MainMenuControl m = Playing(new GameLevelData { levelType = LevelType.StoryMission, variant = progress }, p =>
        {
            p.playerProgress = progress;
            p.oil = 0;
            p.vesselsPlayerHasBought = [];
        });
        m.OkPlayMissionBrief();
        Assert.True(Shown(m.vesselSectionScreen));
        Assert.False(Shown(m.mapGO) || Shown(m.mapAndCloud) || Shown(m.PopUpdontHaveEnoughtOil) || Shown(m.PopUpDontHaveEnoughVessel) || m.PopupOpen);
        Assert.Equal(2, m.VesselHolder.Count(s => Shown(s.SceneObject)));
        Assert.Equal(0, m.listOfVesselIcon.Count(i => Shown(i.SceneObject)));

        // With vessels of both kinds, the step's fleet kind decides the strip.
        m.playerData!.vesselsPlayerHasBought = [new VesselData(VesselClass.LeanderClass, 100f), new VesselData(VesselClass.KiloClass, 100f)];
        m.BuildFleetSelectionIcons();
        // Only shown icons count, since the list can hold hidden ones. Both sides are compared in
        // name order, Kilo before Leander, so the strip's own order doesn't matter.
        VesselClass[] strip = m.listOfVesselIcon.Where(i => Shown(i.SceneObject)).Select(i => i.playerVesselsOfcertainClass!.vesselClass).ToArray();
        Assert.Equal(shown == FleetType.Any ? [VesselClass.KiloClass, VesselClass.LeanderClass] : [VesselClass.KiloClass], strip.OrderBy(c => c.ToString()));
    }

    [Fact]
    public void Past_the_story_the_select_fleet_button_checks_the_oil_then_the_vessels()
    {
        // Both checks would fail here, 150 oil against 200 and no vessels, so the popup that opens
        // tells which one runs first.
        MainMenuControl m = Playing(RunwayConquest, p =>
        {
            p.oil = 150;
            p.vesselsPlayerHasBought = [];
        });
        // Set before the press, because the shortfall popup hides its video button and moves the
        // remaining row when no video is ready.
        Video.Ready = false;
        m.OkPlayMissionBrief();
        Assert.True(Shown(m.PopUpdontHaveEnoughtOil) && m.PopupOpen);
        Assert.False(Shown(m.videoAdButton));
        Assert.Equal(MainMenuControl.OilRowWithoutVideo, m.dontHaveEnoughOilButtonHolder!.LocalPosition);
        Assert.False(Shown(m.vesselSectionScreen));
        // Closed so that PopupOpen, when checked next, can only come from the vessel popup.
        m.ClosePopup(m.PopUpdontHaveEnoughtOil);

        m.playerData!.oil = 500;
        m.OkPlayMissionBrief();
        Assert.True(Shown(m.PopUpDontHaveEnoughVessel) && m.PopupOpen);
        Assert.False(Shown(m.vesselSectionScreen));
        m.ClosePopup(m.PopUpDontHaveEnoughVessel);

        // Three frigates of one class are one class for the count; the fleet opens.
        m.playerData.vesselsPlayerHasBought = [new(VesselClass.LeanderClass, 100f), new(VesselClass.LeanderClass, 100f), new(VesselClass.LeanderClass, 100f)];
        Assert.Equal(1, m.CountAvailableVesselsForMission());
        Assert.False(m.PlayerHasAnySubmarine());
        m.OkPlayMissionBrief();
        Assert.True(Shown(m.vesselSectionScreen) && !m.PopupOpen);
        Assert.False(Shown(m.LoadButton));
    }

    [Fact]
    public void The_oil_cost_comes_from_the_first_record_of_the_kind_and_the_slots_from_the_last()
    {
        MainMenuControl m = Playing(RunwayConquest);
        List<LevelParameters> records = m.GetStratLocParameters(1)!.levelParameters;
        // Taken before the second record is added. The two then differ in cost, slots and fleet
        // kind, so each getter shows which one it reads: cost and fleet kind the first, slots the
        // last.
        LevelParameters first = records.First(l => l.levelType == LevelType.ConquerStrategicLocation);
        records.Add(new LevelParameters { levelType = LevelType.ConquerStrategicLocation, oilRequired = 999, noOfVessels = 3, fleetType = FleetType.Submarine });
        Assert.Equal(first.oilRequired, m.GetCurrentMissionOilCost());
        Assert.Equal(3, m.GetRequiredVesselCount());
        Assert.Equal(first.fleetType, m.GetCurrentMissionFleetType());

        // With no record for the location the getters fall back to zero and None instead of
        // throwing.
        m.playerData!.currentlyPlayingLevel = new GameLevelData { stratLocId = 42, levelType = LevelType.ConvoyEscort };
        Assert.Equal((0, 0, FleetType.None), (m.GetCurrentMissionOilCost(), m.GetRequiredVesselCount(), m.GetCurrentMissionFleetType()));
    }

    [Fact]
    public void A_conquest_briefing_shows_the_kind_s_texts_the_location_s_pay_and_both_silhouettes()
    {
        // The first island whose conquest meets ships and submarines both.
        int loc = CampaignContent.Designed.First(l => l.levelParameters.Any(p =>
            p.levelType == LevelType.ConquerStrategicLocation && p.noOfEnemyShips > 0 && p.noOfSubmarines > 0)).stratLocId;
        MainMenuControl m = Playing(new GameLevelData { stratLocId = loc, levelType = LevelType.ConquerStrategicLocation, variant = 1 });
        LevelParameters lp = m.GetLevelParameters(loc, LevelType.ConquerStrategicLocation)!;
        m.OpenMissionBriefingOrLoad();
        Assert.True(Shown(m.PopUpMissonBriefing) && m.PopupOpen);
        Assert.Equal(MenuTerms.Text("MB/_HEADING_CONQUERSTRATLOC"), m.headingOfMisson!.Text);
        Assert.Equal(MenuTerms.Text("MB/_DESC_CONQUERSTRATLOC"), m.briefOfMisson!.Text);
        // The pay comes from the location's dollarAmount, whereas the oil cost below comes from
        // the level's own record.
        Assert.Equal(m.GetStratLocParameters(loc)!.dollarAmount.ToString(), m.RewardAmountLabel!.Text);
        Assert.True(Shown(m.RewardAmountLabelGameObj) && m.RewardSpriteMoney!.Enabled && !m.RewardSpriteOil!.Enabled);
        Assert.Equal((lp.oilRequired.ToString(), lp.oilRequired), (m.ReqOilAmoutLabel!.Text, m.pendingMissionOilCost));
        Assert.Equal("MissionBriefing_StratLocConquer", m.missionImage!.SpriteName);
        Assert.Equal((lp.noOfEnemyShips.ToString(), lp.noOfSubmarines.ToString()), (m.shipsCountLabel!.Text, m.SubmarinesCountLabel!.Text));
        Assert.Equal(MainMenuControl.ShipBesideSubmarine, m.shipSilhouetteTran!.LocalPosition);
        Assert.Equal(MainMenuControl.SubmarineBesideShip, m.submarineSilhouetteTran!.LocalPosition);
        Assert.True(Shown(m.missionBriefSelectFleetButton) && !Shown(m.missionBriefPlayButton));

        // Ships alone: the ship in the middle and the submarine hidden.
        m.cancelMissionBrief();
        // Edits the record the menu itself reads, so the briefing has to be cancelled and opened
        // again for the new count of 0 to move the silhouettes.
        m.GetStratLocParameters(loc)!.levelParameters.First(l => l.levelType == LevelType.ConquerStrategicLocation).noOfSubmarines = 0;
        m.OpenMissionBriefingOrLoad();
        Assert.Equal(MainMenuControl.SilhouetteAlone, m.shipSilhouetteTran.LocalPosition);
        Assert.False(Shown(m.submarineSilhouette));

        m.cancelMissionBrief();
        Assert.False(Shown(m.PopUpMissonBriefing) || m.PopupOpen || Shown(m.blackBG));
    }

    [Fact]
    public void A_tutorial_briefing_shows_its_own_record_and_only_the_play_button_which_launches()
    {
        // The variant and the player's progress are both 12, the number the tutorial record is
        // looked up by.
        MainMenuControl m = Playing(new GameLevelData { levelType = LevelType.StoryMission, variant = 12 }, p => p.playerProgress = 12);
        LevelParameters tut = m.GetTutorialLevelParameter(12)!;
        // Fills the labels and buttons directly, without going through the call that opens the
        // popup.
        m.FillMissionBriefing();
        Assert.Equal(MenuTerms.Text(tut.missionHeading), m.headingOfMisson!.Text);
        Assert.False(Shown(m.missionBriefSelectFleetButton));
        Assert.True(Shown(m.missionBriefPlayButton));
        // The oil row depends on the record: it shows only for a cost above zero.
        Assert.Equal(tut.oilRequired > 0, Shown(m.reqOilAmoutLabelGameObj));

        m.MissionBriefPlayButtonClick();
        Host.Step();
        Assert.True(Launched());
    }
}
