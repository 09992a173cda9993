using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Battle;
using Driftmark.Game.Menu;
using Driftmark.Game.Menu.Campaign;
using Driftmark.Game.Services;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Menu.Campaign;

/// <summary>
/// From a save past the tutorial, as played through the headless host: a vessel bought in the shop, a mission tapped on
/// the map, its briefing, the fleet filled by clicks, a damaged vessel repaired, and the start: the level loads with
/// that fleet and the oil paid.
/// </summary>
public class MissionLaunchFlowTests : CampaignMapTest
{
    private void Click(SceneObject o)
    {
        Vector2 p = UiRoot.UiToDraw(new Vector2(o.Transform.Position.X, o.Transform.Position.Y));
        Host.Keys.MoveMouse(p.X, p.Y);
        Host.Step();
        Host.Keys.MouseDown();
        Host.Step();
        Host.Keys.MouseUp();
        Host.Step();
    }

    [Fact]
    public void A_bought_vessel_and_a_repaired_one_sail_into_the_tapped_mission_and_its_oil_is_paid()
    {
        MainMenuControl m = Menu(p =>
        {
            p.playerProgress = 17;
            p.oil = 1000;
            p.dollars = 100000;
            p.playerStratLocs.Add(new StratLocData { stratLocId = 1, lastTribunetime = Now });
            p.playerOilFields.Add(new OilFieldData { oilFieldId = 101, lastTribunetime = Now });
            p.vesselsPlayerHasBought = [new VesselData(VesselClass.KiloClass, 10f)];
        });
        OpenMap(m);

        // The shop from the map: a tier-1 frigate bought, and back to the map.
        m.MapShopButton();
        Host.Step();
        VesselCanBuyButtonScript buy = m.listOfVesselIconForCanBuy.First(b => Shown(b.SceneObject) && !b.isLock && !MainMenuControl.IsSubmarineClass(b.vesselClass));
        VesselClass bought = buy.vesselClass;
        m.OpenPopUpAccordingly(buy);
        m.BuyVesselOfClass();
        Assert.Equal(2, Saved().vesselsPlayerHasBought.Count);
        m.BackButtonVesselBuy();
        Host.Step();
        Assert.True(Shown(m.mapGO));

        // A mission tapped on the map, and its briefing.
        Host.StepSeconds(1.5f);
        // Any mission on offer that takes ships and submarines alike.
        ButtonScript mission = m.allMissionButton.First(b => MainMenuControl.Shown(b.SceneObject)
            && CSVReader.DerivedKinds(b.thisButtonLevelData.levelType).Fleet == FleetType.Any);
        PanTo(m, new Vector2(mission.originalPos.X, mission.originalPos.Y));
        Tap(m, mission.Transform.Position);
        Assert.True(Shown(m.PopUpMissonBriefing));
        GameLevelData level = m.playerData!.currentlyPlayingLevel;
        int cost = m.GetLevelParameters(level.stratLocId, level.levelType)!.oilRequired;
        Assert.Equal(cost.ToString(), m.ReqOilAmoutLabel!.Text);

        // The fleet, filled by clicks on the strip's icons; the damaged submarine repaired in its slot.
        Click(m.missionBriefSelectFleetButton!);
        Assert.True(Shown(m.vesselSectionScreen));
        foreach (VesselClass c in new[] { VesselClass.KiloClass, bought })
            Click(m.listOfVesselIcon.First(i => Shown(i.SceneObject) && i.playerVesselsOfcertainClass?.vesselClass == c).SceneObject);
        Assert.Equal([VesselClass.KiloClass, bought], m.playerData.playerFleetForLevel.Select(v => v.vesselClass));
        VesselHolderScript damaged = m.VesselHolder[0];
        int repair = damaged.RepairCost;
        Assert.True(repair > 0 && Shown(damaged.RepairButton));
        int dollars = m.playerData.dollars;
        Click(damaged.RepairButton!);
        Assert.Equal(dollars - repair, m.playerData.dollars);

        // The start: the oil paid and saved, and the mission's island loads with that fleet.
        Assert.True(Shown(m.LoadButton));
        Click(m.LoadButton!);
        PlayerData saved = Saved();
        Assert.Equal(1000 - cost, saved.oil);
        Assert.Equal(dollars - repair, saved.dollars);
        string island = LoadingSceneScript.ChooseTargetScene(level, false, null);
        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene?.Name == island && GamePlayManager.manager != null, 900), $"'{island}' did not load");
        Host.Step(2);
        GamePlayManager gpm = GamePlayManager.manager!;
        Assert.Equal([VesselClass.KiloClass, bought], gpm.vesselDataForLevel.Select(v => v.vesselClass));
        Assert.Equal(m.GetVesselParameters(VesselClass.KiloClass).health, gpm.vesselDataForLevel[0].vesselHealth);
        Assert.Equal(1000 - cost, GameGlobals.playerData!.oil);
    }
}
