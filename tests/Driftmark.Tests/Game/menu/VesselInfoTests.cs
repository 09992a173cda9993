/*
 * Exercises the main menu's popups about a single vessel, with fleet slots built by hand. Slot
 * makes one holder and WithSlots registers three in the menu's vhActive list, which the arrows
 * walk by index. Opening a popup records the button type and index in lastButtonType and
 * lastIndexButtonClicked, and the arrows start from that record, so the tests open a popup before
 * they step. A repair either takes dollars at once or opens the money popup, which keeps the slot
 * in repairHolderForVideo for a rewarded video to pay.
 */
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Battle;
using Driftmark.Game.Menu;
using Driftmark.Game.Services;
using Driftmark.Game.State;
using Driftmark.Platform;

namespace Driftmark.Tests.Game.Menu;

/// <summary>The vessel info popup and its arrows, the no-vessel popup, and the repair of a fleet slot for dollars or by a video.</summary>
public class VesselInfoTests : EconomyTest
{
    /// <summary>A filled fleet slot, as the fleet screen makes them: its vessel, the class's full health and the repair cost.</summary>
    private static VesselHolderScript Slot(MainMenuControl m, VesselClass c, float health, int index)
    {
        var obj = new SceneObject("Slot " + index);
        VesselHolderScript s = obj.AddComponent<VesselHolderScript>();
        s.mmc = m;
        s.currentVessel = new VesselData(c, health);
        s.playerVesselsOfcertainClass = new PlayerVesselsOfCertainClass { vesselClass = c, count = 0, listvesselDatas = [s.currentVessel] };
        s.originhealth = m.GetVesselParameters(c).health;
        // The cost is the missing share of health times the full repair cost, cut to a whole
        // dollar: Kilo at 50 of 100 pays half, Flower at 30 pays about 70 percent, and an
        // undamaged Tench pays 0.
        s.RepairCost = (int)((1f - health / s.originhealth) * m.GetVesselParameters(c).repairCost);
        // The index has to equal the slot's place in vhActive, because the popup records it and
        // the arrows move from it.
        s.index = index;
        s.RepairButton = new SceneObject("Repair");
        s.CloseButton = new SceneObject("Close");
        s.BgSprite = obj.AddComponent<UiSprite>();
        s.BgSprite.Enabled = false;
        s.heathSpriteTop = new SceneObject("Health").AddComponent<UiSprite>();
        s.heathSpriteTop.FillAmount = health / 100f;
        // The same VesselData object goes into the fleet of the player data, so a repair made
        // through the slot also reaches what is saved.
        m.playerData!.playerFleetForLevel.Add(s.currentVessel);
        return s;
    }

    private (MainMenuControl M, List<VesselHolderScript> Slots) WithSlots(int dollars = 0)
    {
        MainMenuControl m = Menu(p => p.dollars = dollars);
        List<VesselHolderScript> slots =
        [
            Slot(m, VesselClass.TenchClass, 100f, 0), Slot(m, VesselClass.KiloClass, 50f, 1), Slot(m, VesselClass.FlowerClass, 30f, 2),
        ];
        // The slots stand in index order 0, 1, 2 with health 100, 50 and 30, so a bar's fill tells
        // which slot a popup shows.
        m.vhActive.AddRange(slots);
        return (m, slots);
    }

    [Fact]
    public void A_damaged_slot_shows_its_own_health_and_three_slots_browse_from_first_to_last()
    {
        (MainMenuControl m, List<VesselHolderScript> slots) = WithSlots();
        slots[1].ShowInfo();
        Assert.True(Shown(m.PopUpVesselInfo) && m.PopupOpen && Shown(m.blackBG));
        Assert.Equal(0.5f, m.heathBarVesselInfo!.FillAmount, 4);
        Assert.Equal(0.5f, m.heathBarTopVesselInfo!.FillAmount, 4);
        Assert.Equal("Icon_KiloClass", m.VesselSpriteVesselInfo!.SpriteName);

        slots[0].ShowInfo();
        Assert.False(Shown(m.perviousButtonInfo));
        Assert.True(Shown(m.nextButtonInfo));
        // Two steps from index 0 end at 2, the Flower slot with 30 of 100 health; being last, it
        // hides the forward arrow and shows the backward one.
        m.nextInfo();
        m.nextInfo();
        Assert.Equal(2, m.lastIndexButtonClicked);
        Assert.Equal(0.3f, m.heathBarVesselInfo.FillAmount, 4);
        Assert.True(Shown(m.perviousButtonInfo));
        Assert.False(Shown(m.nextButtonInfo));
        m.PerviousInfo();
        Assert.Equal("Icon_KiloClass", m.VesselSpriteVesselInfo.SpriteName);

        m.OkButtonVesselInfo();
        Assert.False(Shown(m.PopUpVesselInfo) || m.PopupOpen || Shown(m.blackBG));
    }

    [Fact]
    public void An_arrow_left_shown_by_an_earlier_popup_cannot_step_past_the_end_of_the_buy_strip()
    {
        // Three owned classes are needed, since only an icon with a neighbour on either side shows
        // both info arrows.
        MainMenuControl m = Menu(p =>
        {
            p.playerOilFields = OilFields(1);
            p.vesselsPlayerHasBought = [new VesselData(VesselClass.TenchClass, 100f), new VesselData(VesselClass.KiloClass, 100f), new VesselData(VesselClass.AkulaClass, 100f)];
        });
        OpenShop(m);
        // The middle owned class's info shows both info arrows; its popup closes with them still set.
        m.listOfVesselIconForHasbought[1].ShowInfo();
        Assert.True(Shown(m.perviousButtonInfo) && Shown(m.nextButtonInfo));
        m.OkButtonVesselInfo();
        // The first and the last buy buttons hide their own backward and forward arrows; the stale info arrows stay set.
        m.OpenPopUpAccordingly(m.listOfVesselIconForCanBuy[0]);
        Assert.False(Shown(m.perviousButtonBuy));
        // With index 0 recorded, a step back has nowhere to go: the index stays at 0 and the buy
        // popup stays open, whatever the info arrow shows.
        m.PerviousInfo();
        Assert.Equal(0, m.lastIndexButtonClicked);
        Assert.True(Shown(m.PopUpAreYouSureBuyVessel));
        // The last index comes from the scroll container and not from listOfVesselIconForCanBuy, a
        // pool that can also hold hidden buttons.
        int last = m.VesselsCanbuyScrollHolder!.ScrollHolderContainer.Count - 1;
        m.OpenPopUpAccordingly(m.listOfVesselIconForCanBuy[last]);
        Assert.False(Shown(m.nextButtonBuy));
        m.nextInfo();
        Assert.Equal(last, m.lastIndexButtonClicked);
        Assert.Equal("Icon_" + m.listOfVesselIconForCanBuy[last].vesselClass, m.buySeletedVesselSprite!.SpriteName);
        // Browsing inside the strip still works, by arrow and by swipe.
        m.PerviousInfo();
        Assert.Equal(last - 1, m.lastIndexButtonClicked);
    }

    [Fact]
    public void In_a_multiplayer_game_the_class_popup_hides_its_arrows_and_remembers_nothing()
    {
        (MainMenuControl m, _) = WithSlots();
        // This first opening leaves a record of slot 1, so the unchanged pair below proves that
        // the multiplayer opening wrote nothing over it.
        m.OpenVesselInfoPopup(VesselClass.KiloClass, 50f, InfoButtonType.VesselHolder, 1);
        GameManager.isMultiplayerGame = true;
        m.OpenVesselInfoPopup(VesselClass.YasenClass, InfoButtonType.None, 0);
        Assert.False(Shown(m.perviousButtonInfo) || Shown(m.nextButtonInfo));
        Assert.Equal((InfoButtonType.VesselHolder, 1), (m.lastButtonType, m.lastIndexButtonClicked));
        Assert.Equal(1f, m.heathBarVesselInfo!.FillAmount);
        // The flag is static and not part of the menu, so the test puts it back itself.
        GameManager.isMultiplayerGame = false;
    }

    public static TheoryData<int, bool> Repairs => new()
    {
        // dollars beside the repair cost → repaired
        { -1, false },
        { 0, true },
        { 100, true },
    };

    [Theory]
    [MemberData(nameof(Repairs))]
    public void A_repair_pays_its_cost_and_makes_the_vessel_whole_and_short_dollars_open_the_money_popup_for_the_slot(int spare, bool repaired)
    {
        (MainMenuControl m, List<VesselHolderScript> slots) = WithSlots();
        VesselHolderScript slot = slots[1];
        int cost = slot.RepairCost;
        Assert.Equal(m.GetVesselParameters(VesselClass.KiloClass).repairCost / 2, cost);
        // The dollars are set only now because the cost comes from the slot: a spare of -1 leaves
        // the player one dollar short, and 0 pays to the last dollar.
        m.playerData!.dollars = cost + spare;
        slot.RepairVessel();
        if (!repaired)
        {
            // A refused repair leaves the health alone and hands the slot itself to the menu, so
            // that a video can still pay for it.
            Assert.Equal(50f, slot.currentVessel!.vesselHealth);
            Assert.True(Shown(m.PopUpDontHaveEnoghtMoney) && m.PopupOpen);
            Assert.Same(slot, m.repairHolderForVideo);
            Assert.Equal(cost.ToString(), m.requiredMoneyAmountDontMoney!.Text);
            return;
        }
        Assert.Equal(spare, m.playerData.dollars);
        Assert.Equal(100f, slot.currentVessel!.vesselHealth);
        Assert.Equal(0, slot.RepairCost);
        Assert.Equal(1f, slot.heathSpriteTop!.FillAmount);
        Assert.Equal(VesselHolderScript.RepairedPanel, slot.BgSprite!.SpriteName);
        Assert.False(Shown(slot.RepairButton));
        Assert.Equal(100f, Saved().playerFleetForLevel.Single(v => v.vesselClass == VesselClass.KiloClass).vesselHealth);
    }

    [Fact]
    public void A_repair_video_watched_to_its_end_repairs_the_slot_and_leaves_the_dollars_as_they_were()
    {
        var ads = new SceneObject("AdManager").AddComponent<AdManager>();
        (MainMenuControl m, List<VesselHolderScript> slots) = WithSlots(dollars: 10);
        // The ad is loaded before the repair attempt, so that one is ready when the money popup
        // opens and its video button shows at once.
        Ads.Ad(AdManager.rewardedAdUnitId).RaiseLoaded();
        Assert.True(ads.IsIncentvizedAdReady());
        VesselHolderScript slot = slots[2];
        slot.RepairVessel();
        Assert.True(Shown(m.videoAdButtonForRepair));
        Assert.Equal(MainMenuControl.MoneyRowWithVideo, m.dontHaveEnoughMoneyButtonHolder!.LocalPosition);
        Assert.Equal(slot.RepairCost, m.repairAmountForVideo);

        m.RepairVesselWithRewardedVideoClick();
        Assert.Equal([PluginManager.rewardedVideoPlacement], Video.Shown);
        // Finished is the result that earns the repair; the test hands it to the waiting callback
        // and steps the host once before it looks at the outcome.
        Video.Pending!(ShowResult.Finished);
        Host.Step();
        Assert.Equal(10, m.playerData!.dollars);
        Assert.Equal(100f, slot.currentVessel!.vesselHealth);
        Assert.False(Shown(m.PopUpDontHaveEnoghtMoney) || m.PopupOpen);
    }

    [Fact]
    public void The_video_buttons_show_exactly_when_an_ad_is_ready_and_never_for_a_purchase_shortfall()
    {
        (MainMenuControl m, List<VesselHolderScript> slots) = WithSlots();
        m.UpdateVideoAdButton(true);
        Assert.True(Shown(m.videoAdButton));
        Assert.Equal(MainMenuControl.OilRowWithVideo, m.dontHaveEnoughOilButtonHolder!.LocalPosition);
        m.UpdateVideoAdButton(false);
        Assert.False(Shown(m.videoAdButton));
        Assert.Equal(MainMenuControl.OilRowWithoutVideo, m.dontHaveEnoughOilButtonHolder.LocalPosition);

        // A purchase shortfall has no slot to repair: its video button stays hidden even with an ad ready.
        m.PopUpDontHaveEnoghtMoneySetActiveTrue(null, 5000);
        m.UpdateVideoAdButton(true);
        Assert.False(Shown(m.videoAdButtonForRepair));
        Assert.Equal(MainMenuControl.MoneyRowWithoutVideo, m.dontHaveEnoughMoneyButtonHolder!.LocalPosition);
        m.OkButtondontHaveEnoughtMoney();

        // For a slot it shows, and the video would pay the slot's repair as it stands.
        slots[1].RepairVessel();
        // The UpdateVideoAdButton(true) made before this popup opened does not carry over: the
        // button starts hidden here and needs a fresh call while a slot is remembered.
        Assert.False(Shown(m.videoAdButtonForRepair));
        m.UpdateVideoAdButton(true);
        Assert.True(Shown(m.videoAdButtonForRepair));
        Assert.Equal(slots[1].RepairCost, m.repairAmountForVideo);
        Assert.Equal(MainMenuControl.MoneyRowWithVideo, m.dontHaveEnoughMoneyButtonHolder.LocalPosition);
    }

    /// <summary>
    /// The flag tells what the player has, so the popup names the opposite: true asks for a ship
    /// and false for a submarine.
    /// </summary>
    [Theory]
    [InlineData(true, MainMenuControl.NoShipHeading, "ship_silhouette", "ship_icon")]
    [InlineData(false, MainMenuControl.NoSubmarineHeading, "submarine_silhouette", "submarine_icon")]
    public void The_no_vessel_popup_names_what_is_missing(bool hasSubmarine, string heading, string silhouette, string icon)
    {
        MainMenuControl m = Menu();
        m.ShowNoVesselPopup(hasSubmarine);
        Assert.True(Shown(m.PopUpDontHaveEnoughVessel) && m.PopupOpen);
        Assert.Equal((heading, silhouette, icon), (m.headingDontVessel!.Text, m.vesselSilhouette!.SpriteName, m.vesselBuyButtonSprite!.SpriteName));
        m.PlayButton();
        m.BuyVesselButtonDontHaveEnoughVessel();
        Assert.False(Shown(m.PopUpDontHaveEnoughVessel) || m.PopupOpen || Shown(m.mapGO) || Shown(m.mapAndCloud));
        Assert.True(Shown(m.vesselBuyScreen));
        // The shop keeps the map as the screen to go back to, though the map itself is hidden by
        // now.
        Assert.Equal(MenuScreen.MapScreen, m.vesselBuyReturnScreen);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void Counting_the_fleet_strips_icons_stops_at_the_first_hidden_one(int shown)
    {
        // Icons are shown from the front, so for 2 the states are shown, shown, hidden and the
        // count stops at 2, the index of the hidden one; 3 covers a strip with none hidden.
        var icons = Enumerable.Range(0, 3).Select(i =>
        {
            var o = new SceneObject("Icon " + i);
            o.SetActive(i < shown);
            VesselIconButtonScript s = o.AddComponent<VesselIconButtonScript>();
            s.vesselIconObject = o;
            return s;
        }).ToList();
        Assert.Equal(shown, MainMenuControl.CountActiveVesselIcons(icons));
        // An empty strip counts as one.
        Assert.Equal(1, MainMenuControl.CountActiveVesselIcons([]));
    }
}
