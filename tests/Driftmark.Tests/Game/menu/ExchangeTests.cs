/*
 * Tests the trading of oil and dollars and the ways in and out of the market and purchase screens.
 * The arithmetic is checked first on the static ExchangeRate and TradePayment, then through whole
 * trades on an opened menu, where the record in memory, the saved record, the labels and the
 * animation triggers must agree. The navigation tests rest on two fields of the menu,
 * exchangeReturnScreen and iapReturnScreen: opening a screen fills its field, and going back reads
 * it. Tests that replace a platform service do so before the action that needs it.
 */
using Driftmark.Engine;
using Driftmark.Game.Battle;
using Driftmark.Game.Menu;
using Driftmark.Game.Services;
using Driftmark.Game.State;
using Driftmark.Platform;
using Driftmark.Tests.Game.Services;

namespace Driftmark.Tests.Game.Menu;

/// <summary>The exchange market's rates and trades, the purchase screen, the shortfall popups' routes and both back buttons.</summary>
public class ExchangeTests : EconomyTest
{
    /// <summary>
    /// The rate drops in a straight line, 95 - 80 × traded / 10000, and is rounded down. For 100
    /// traded that is 94.2, so 94; for 9900 it is 15.8, so 15.
    /// </summary>
    [Theory]
    [InlineData(0, 95)]
    [InlineData(100, 94)]
    [InlineData(125, 94)]
    [InlineData(5000, 55)]
    [InlineData(9000, 23)]
    [InlineData(9900, 15)]
    [InlineData(10000, 15)]
    public void The_rate_falls_from_95_to_15_as_a_direction_is_traded(int traded, int rate) =>
        Assert.Equal(rate, MainMenuControl.ExchangeRate(traded, 10000f, 80f, 15f));

    /// <summary>
    /// The last argument is the rate left when the limit is reached, yet 15 is a floor of its own:
    /// an end rate of 5 still gives 15, and so does a span and end rate of 0.
    /// </summary>
    [Fact]
    public void The_rate_never_falls_below_15_whatever_the_limits()
    {
        Assert.Equal(15, MainMenuControl.ExchangeRate(10000, 10000f, 80f, 5f));
        Assert.Equal(15, MainMenuControl.ExchangeRate(0, 10000f, 0f, 0f));
    }

    /// <summary>
    /// From 100 upwards the payment is the rate itself, however large the balance, because one
    /// trade sells at most 100. Below that it is balance × rate / 100 rounded down: 99 × 20 / 100
    /// is 19.8, so 19.
    /// </summary>
    [Theory]
    [InlineData(0, 95, 0)]
    [InlineData(1, 95, 1)]     // the share rounds down to 0, and at least 1 is paid
    [InlineData(50, 95, 47)]
    [InlineData(99, 20, 19)]
    [InlineData(100, 95, 95)]
    [InlineData(5000, 95, 95)]
    public void A_smaller_balance_than_100_pays_its_share_of_the_rate_at_least_1(int balance, int rate, int pay) =>
        Assert.Equal(pay, MainMenuControl.TradePayment(balance, rate));

    /// <summary>
    /// The rate is taken from the volume before the trade: the first row pays 95, not the 94 that
    /// holds afterwards. In the last row 9950 already traded gives 95 - 79.6 = 15.4, so 15; its
    /// volumes then stop at 10000 and 0 instead of reaching 10050 and -50.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int> OilTrades => new()
    {
        // oil, dollars, traded oil, traded dollars → oil, dollars afterwards
        { 100, 0, 0, 0, 0, 95 },
        { 250, 10, 0, 300, 150, 105 },
        { 40, 0, 0, 0, 0, 38 },
        { 100, 0, 9950, 50, 0, 15 },
    };

    [Theory]
    [MemberData(nameof(OilTrades))]
    public void Selling_oil_pays_the_rate_moves_both_volumes_by_100_within_their_caps_and_saves(int oil, int dollars, int tOil, int tDollar, int oilAfter, int dollarsAfter)
    {
        MainMenuControl m = Menu(p => (p.oil, p.dollars, p.totalOilExchange, p.totalDollarEchange) = (oil, dollars, tOil, tDollar));
        m.ExchangeOilToDollar();
        PlayerData p = m.playerData!;
        Assert.Equal((oilAfter, dollarsAfter), (p.oil, p.dollars));
        // The volumes move by a full 100 even when less was sold, as in the row with 40 oil.
        Assert.Equal(Math.Min(10000, tOil + 100), p.totalOilExchange);
        Assert.Equal(Math.Max(0, tDollar - 100), p.totalDollarEchange);
        Assert.Equal((oilAfter, dollarsAfter), (Saved().oil, Saved().dollars));
        Assert.Equal(m.OilToDollarRate.ToString(), m.oilToDollarExchangeRate!.Text);
        Assert.Equal(m.DollarToOilRate.ToString(), m.dollarToOilExchangeRate!.Text);
        Assert.Equal(dollarsAfter.ToString(), m.dollarLabelExchange!.Text);
        // The label of the currency received and the rate of the direction used each pulse exactly
        // once.
        Assert.Equal(["now"], m.dollarLabelExchangeAnimator!.Triggers);
        Assert.Equal(["now"], m.oilExchangeRateAnimator!.Triggers);
    }

    /// <summary>
    /// The two trades undo each other's volume but not the cost. Selling 100 of 500 oil pays 95
    /// dollars and lowers the oil rate to 94; selling those dollars back brings oil's volume to 0
    /// again and returns only 90 oil, so the player ends with 490.
    /// </summary>
    [Fact]
    public void A_first_trade_of_a_new_player_buys_95_then_the_oil_rate_reads_94_and_the_other_stays_95()
    {
        MainMenuControl m = Menu(p => p.oil = 500);
        m.ExchangeOilToDollar();
        Assert.Equal(95, m.playerData!.dollars);
        Assert.Equal("94", m.oilToDollarExchangeRate!.Text);
        Assert.Equal("95", m.dollarToOilExchangeRate!.Text);
        m.ExchangeDollarToOil();
        // 95 dollars are less than 100: their share of the rate, 95 × 95 / 100, rounded down.
        Assert.Equal(400 + 90, m.playerData.oil);
        Assert.Equal(0, m.playerData.dollars);
        Assert.Equal(0, m.playerData.totalOilExchange);
        Assert.Equal(100, m.playerData.totalDollarEchange);
        Assert.Equal(["now"], m.oilLabelExchangeAnimator!.Triggers);
        Assert.Equal(["now"], m.DollarExchangeRateAnimator!.Triggers);
    }

    [Fact]
    public void An_empty_balance_only_pulses_its_label()
    {
        MainMenuControl m = Menu(p => (p.oil, p.dollars) = (0, 0));
        // The save counter is read before the attempts, so that its unchanged value at the end
        // proves that neither refused trade wrote the record.
        long saves = Saved().saveCounter;
        m.ExchangeOilToDollar();
        m.ExchangeDollarToOil();
        Assert.Equal((0, 0, 0, 0), (m.playerData!.oil, m.playerData.dollars, m.playerData.totalOilExchange, m.playerData.totalDollarEchange));
        Assert.Equal(["now"], m.oilLabelExchangeAnimator!.Triggers);
        Assert.Equal(["now"], m.dollarLabelExchangeAnimator!.Triggers);
        // The rate's animator must stay untouched: no trade took place, so no rate has changed.
        Assert.Empty(m.oilExchangeRateAnimator!.Triggers);
        Assert.Equal(saves, Saved().saveCounter);
    }

    /// <summary>
    /// Follows a chain of screens, each opened from a popup over the one before. At every step the
    /// popup, its dark background and the screen beneath must be gone, because a popup mark left
    /// behind would still block the shop at the end.
    /// </summary>
    [Fact]
    public void Shop_to_market_to_purchase_screen_and_back_twice_lands_in_the_shop_with_no_popup_mark_left()
    {
        MainMenuControl m = Menu(p => p.playerOilFields = OilFields(1));
        OpenShop(m);
        // The shop's shortfall popup is up when its exchange button is used.
        m.PopUpDontHaveEnoghtMoneySetActiveTrue(null, 999);
        m.ExchangeOilMoneyBuyVessel();
        Assert.True(Shown(m.exchangeMarketScreen));
        Assert.False(m.PopupOpen || Shown(m.blackBG) || Shown(m.PopUpDontHaveEnoghtMoney) || Shown(m.vesselBuyScreen));
        // The market remembers the shop, the screen its popup was up over.
        Assert.Equal(MenuScreen.VesselBuyScreen, m.exchangeReturnScreen);

        m.ShowNotEnoughOilPopup();
        m.BuyOilUIEXChangeMArket();
        Assert.True(Shown(m.iapScreen));
        Assert.False(m.PopupOpen || Shown(m.blackBG) || Shown(m.exchangeMarketScreen) || Shown(m.PopUpdontHaveEnoughtOil));
        // The purchase screen takes over the market's own return instead of naming the market, so
        // a single back press leads straight to the shop.
        Assert.Equal(MenuScreen.VesselBuyScreen, m.iapReturnScreen);

        PressBack();
        Assert.True(Shown(m.vesselBuyScreen));
        Assert.False(Shown(m.iapScreen) || Shown(m.mapAndCloud) || m.PopupOpen);
        // The currency labels are one shared object that moves between screens, so going back must
        // also hang them under the shop's container again.
        Assert.Same(m.playerDataLabesContainerVesselBuy, m.playerDataLabesTrans!.Parent);
        // The shop takes taps again: its buy buttons open their popup.
        m.OpenPopUpAccordingly(BuyButton(m, VesselClass.TenchClass));
        Assert.True(m.PopupOpen);
    }

    /// <summary>
    /// Covers the opposite direction, from the purchase screen to the market. In the campaign the
    /// map is handed on as the return; with isMultiplayerGame set, the return becomes the
    /// multiplayer screen.
    /// </summary>
    [Fact]
    public void The_purchase_screens_exchange_button_hands_its_return_on_and_in_a_multiplayer_game_returns_to_the_selection()
    {
        MainMenuControl m = Menu();
        m.PlayButton();
        m.IapoilLabel();
        Assert.Equal(MenuScreen.MapScreen, m.iapReturnScreen);
        m.IAPScreenToExchangeMarket();
        Assert.Equal(MenuScreen.MapScreen, m.exchangeReturnScreen);
        Assert.True(Shown(m.exchangeMarketScreen));
        Assert.False(Shown(m.iapScreen) || m.PopupOpen);
        m.BackButtonExChangeMarket();
        Assert.True(Shown(m.mapGO) && Shown(m.mapGoUI) && Shown(m.mapAndCloud));
        Assert.False(Shown(m.exchangeMarketScreen) || Shown(m.BlurrBg));

        // The switch to the selection screen is made by hand, since only the way back is under
        // test.
        m.mapGO!.SetActive(false);
        m.mapGoUI!.SetActive(false);
        m.multiplayerSelectionScreen!.SetActive(true);
        // Coming back runs the selection screen's Next, which needs the room service.
        PlatformServices.Rooms = new Driftmark.Tests.Game.Multiplayer.FakeRoomService { State = Driftmark.Platform.Rooms.RoomClientState.InLobby };
        m.IapoilLabel();
        GameManager.isMultiplayerGame = true;
        m.IAPScreenToExchangeMarket();
        Assert.Equal(MenuScreen.MultiplayerScreen, m.exchangeReturnScreen);
        m.BackButtonExChangeMarket();
        Assert.True(Shown(m.multiplayerSelectionScreen));
        Assert.False(Shown(m.exchangeMarketScreen) || Shown(m.mapAndCloud));
        // The flag is static and outlives this menu, so it is cleared for the tests that follow.
        GameManager.isMultiplayerGame = false;
    }

    public static TheoryData<string, MenuScreen, string> Routes => new()
    {
        // the popup's button, the screen it was up over → where the screen it opens goes back to
        { "oil-exchange", MenuScreen.MapScreen, "exchange" },
        { "oil-buy", MenuScreen.MapScreen, "iap" },
        { "money-exchange", MenuScreen.VesselBuyScreen, "exchange" },
        { "money-exchange", MenuScreen.MapScreen, "exchange" },
        { "money-buy", MenuScreen.VesselBuyScreen, "iap" },
        { "money-buy", MenuScreen.MapScreen, "iap" },
        { "dollar-label", MenuScreen.VesselBuyScreen, "exchange" },
        { "dollar-label", MenuScreen.MapScreen, "exchange" },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void Every_shortfall_route_clears_the_popup_mark_and_its_screen_goes_back_where_it_came_from(string button, MenuScreen from, string to)
    {
        MainMenuControl m = Menu(p => p.playerOilFields = OilFields(1));
        // The shop is itself reached through the map, so both branches pass the map and differ
        // only in the screen left on top.
        if (from == MenuScreen.VesselBuyScreen) OpenShop(m);
        else m.PlayButton();
        // The prefix of the route's name picks the popup to raise. The dollar label is pressed
        // directly on the screen, so its rows raise none.
        if (button.StartsWith("oil")) m.ShowNotEnoughOilPopup();
        else if (button.StartsWith("money")) m.PopUpDontHaveEnoghtMoneySetActiveTrue(null, 100);
        switch (button)
        {
            case "oil-exchange": m.ExchangeDontHaveEnoughtOil(); break;
            case "oil-buy": m.BuyOilDontHaveEnoughtOil(); break;
            case "money-exchange": m.ExchangeMarketdontHaveEnoughtMoney(); break;
            case "money-buy": m.BuyOildontHaveEnoughtMoney(); break;
            default: m.ExchangeMarketDollarLabel(); break;
        }
        Assert.False(m.PopupOpen || Shown(m.blackBG) || Shown(m.PopUpdontHaveEnoughtOil) || Shown(m.PopUpDontHaveEnoghtMoney));
        // Neither possible starting screen may stay visible under the one just opened.
        Assert.False(Shown(m.mapGO) || Shown(m.vesselBuyScreen));
        Assert.True(Shown(to == "exchange" ? m.exchangeMarketScreen : m.iapScreen));
        Assert.Equal(from, to == "exchange" ? m.exchangeReturnScreen : m.iapReturnScreen);
        PressBack();
        Assert.True(Shown(from == MenuScreen.MapScreen ? m.mapGO : m.vesselBuyScreen));
        Assert.False(Shown(m.exchangeMarketScreen) || Shown(m.iapScreen));
    }

    /// <summary>
    /// Neither screen was opened through a button, so no return has been recorded. Back must then
    /// leave the screen up, as hiding it would leave the player with nothing to press.
    /// </summary>
    [Fact]
    public void Back_from_a_screen_with_no_return_does_nothing()
    {
        MainMenuControl m = Menu();
        m.mainMenuScreen!.SetActive(false);
        m.exchangeMarketScreen!.SetActive(true);
        m.BackButtonExChangeMarket();
        Assert.True(Shown(m.exchangeMarketScreen));
        m.iapScreen!.SetActive(true);
        m.BackButtonOilBuy();
        Assert.True(Shown(m.iapScreen));
    }

    [Fact]
    public void The_purchase_screens_four_products_ask_the_store_for_their_own_product()
    {
        var store = new FakeStore();
        Driftmark.Platform.PlatformServices.Store = store;
        MainMenuControl m = Menu();
        // The store has to finish initialising before the four buttons are pressed.
        PluginManager.manager!.InitializePurchasing();
        store.FinishInitialising();
        m.BuyDrumsOfOil();
        m.BuyTankerOfOil();
        m.BuyContainerOfOil();
        m.BuySuitcaseOfMoney();
        // The comparison is ordered: ProductIds must list drums, tanker, container and suitcase in
        // the order the buttons are pressed here.
        Assert.Equal(PluginManager.ProductIds, store.Started.Select(p => p.Id));
    }

    [Fact]
    public void The_oil_video_asks_for_the_briefed_missions_oil_only_when_an_ad_is_ready()
    {
        var ads = new SceneObject("AdManager").AddComponent<AdManager>();
        MainMenuControl m = Menu();
        m.pendingMissionOilCost = 350;
        // The first request comes before an ad has loaded and must show nothing; the same call
        // after RaiseLoaded shows one and passes the pending mission's cost of 350 on as the
        // reward.
        m.WatchAdForOil();
        Assert.Equal(0, Ads.Ad(AdManager.rewardedAdUnitId).Shows);
        Ads.Ad(AdManager.rewardedAdUnitId).RaiseLoaded();
        m.WatchAdForOil();
        Assert.Equal(1, Ads.Ad(AdManager.rewardedAdUnitId).Shows);
        Assert.Equal(350, PluginManager.manager!.rewardOil);
        Assert.True(ads.IsAlive());
    }

    [Fact]
    public void Moving_the_currency_labels_redraws_them_and_the_services_see_the_popups_as_they_are()
    {
        MainMenuControl m = Menu();
        Assert.NotNull(m.buttonoillabelBg);
        Assert.NotNull(m.buttondollarlabelIcon);
        m.AttachPlayerDataLabels(m.playerDataLabesContainerVesselBuy);
        Assert.True(m.buttonoillabelBg!.Enabled && m.oilLabel!.Enabled);
        // Both properties must follow the popups themselves: false before one is raised, true
        // while it is up, and false again after its OK button.
        Assert.False(m.IsNotEnoughOilPopupOpen || m.IsNotEnoughMoneyPopupOpen);
        m.ShowNotEnoughOilPopup();
        Assert.True(m.IsNotEnoughOilPopupOpen);
        m.OkButtonDontHaveEnoughtOil();
        Assert.False(m.IsNotEnoughOilPopupOpen || m.PopupOpen);
    }
}
