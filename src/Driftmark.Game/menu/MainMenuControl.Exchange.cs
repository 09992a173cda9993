using System.Globalization;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Battle;
using Driftmark.Game.State;

namespace Driftmark.Game.Menu;

// The exchange market: 100 units of oil or dollars at a time for the other at a rate that falls the more one way is
// traded, and the way to it and back. The purchase screen and the shortfall popups are in MainMenuControl.Purchases.cs.
public sealed partial class MainMenuControl
{
    /// <summary>A trade gives this much of one currency; a smaller balance is traded whole.</summary>
    public const int TradeUnits = 100;

    /// <summary>No rate falls below this many units of the other currency per hundred.</summary>
    public const int LowestExchangeRate = 15;

    /// <summary>The trigger that pulses a label of the exchange market.</summary>
    public const string PulseTrigger = "now";

    public UiLabel? oilToDollarExchangeRate, dollarToOilExchangeRate;
    public MenuAnimator? oilLabelExchangeAnimator, dollarLabelExchangeAnimator, oilExchangeRateAnimator, DollarExchangeRateAnimator;

    // ---------------- rates and trades ----------------

    /// <summary>
    /// What 100 units buy of the other currency, after <paramref name="traded"/> units have gone that way: from
    /// lower + upper at none traded down to the floor at the cap (95 to 15 with the usual limits).
    /// </summary>
    public static int ExchangeRate(int traded, float max, float upper, float lower)
    {
        int rate = (int)(lower + upper * (max - traded) / max);
        return rate <= LowestExchangeRate ? LowestExchangeRate : rate;
    }

    public int OilToDollarRate => ExchangeRate(playerData?.totalOilExchange ?? 0, maxOilOrDollarExchangeValue, upperLimitExchange, lowerLimitExchange);
    public int DollarToOilRate => ExchangeRate(playerData?.totalDollarEchange ?? 0, maxOilOrDollarExchangeValue, upperLimitExchange, lowerLimitExchange);

    /// <summary>
    /// What a trade pays for a balance: the rate for a full hundred, and for a smaller balance its share of the rate
    /// (balance × rate / 100, rounded down), at least 1; nothing for an empty balance.
    /// </summary>
    public static int TradePayment(int balance, int rate)
    {
        if (balance <= 0) return 0;
        if (balance >= TradeUnits) return rate;
        return Math.Max(1, (int)((long)balance * rate / TradeUnits));
    }

    partial void UpdateExchangeRateLabels()
    {
        if (oilToDollarExchangeRate != null) oilToDollarExchangeRate.Text = OilToDollarRate.ToString(CultureInfo.InvariantCulture);
        if (dollarToOilExchangeRate != null) dollarToOilExchangeRate.Text = DollarToOilRate.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Sells 100 oil (or what is left) for dollars; with no oil only the oil label pulses.</summary>
    public void ExchangeOilToDollar()
    {
        PlayerData? p = playerData;
        if (p == null) return;
        if (p.oil <= 0)
        {
            oilLabelExchangeAnimator?.SetTrigger(PulseTrigger);
            return;
        }
        int pay = TradePayment(p.oil, OilToDollarRate);
        p.oil -= Math.Min(p.oil, TradeUnits);
        p.dollars += pay;
        p.totalOilExchange = Math.Min(maxOilOrDollarExchangeValue, p.totalOilExchange + TradeUnits);
        p.totalDollarEchange = Math.Max(0, p.totalDollarEchange - TradeUnits);
        AfterTrade();
        dollarLabelExchangeAnimator?.SetTrigger(PulseTrigger);
        oilExchangeRateAnimator?.SetTrigger(PulseTrigger);
    }

    /// <summary>Buys oil with 100 dollars (or what is left); with no dollars only the dollar label pulses.</summary>
    public void ExchangeDollarToOil()
    {
        PlayerData? p = playerData;
        if (p == null) return;
        if (p.dollars <= 0)
        {
            dollarLabelExchangeAnimator?.SetTrigger(PulseTrigger);
            return;
        }
        int pay = TradePayment(p.dollars, DollarToOilRate);
        p.dollars -= Math.Min(p.dollars, TradeUnits);
        p.oil += pay;
        p.totalDollarEchange = Math.Min(maxOilOrDollarExchangeValue, p.totalDollarEchange + TradeUnits);
        p.totalOilExchange = Math.Max(0, p.totalOilExchange - TradeUnits);
        AfterTrade();
        oilLabelExchangeAnimator?.SetTrigger(PulseTrigger);
        DollarExchangeRateAnimator?.SetTrigger(PulseTrigger);
    }

    private void AfterTrade()
    {
        SavePlayerData();
        UpdateOilAndMoneyLabel();
        UpdateExchangeRateLabels();
    }

    // ---------------- to the exchange market ----------------

    /// <summary>A tap on the dollar label: the exchange market over the fleet screen, the map or the shop.</summary>
    public void ExchangeMarketDollarLabel()
    {
        if (playerData?.playerProgress == 1) pointingHandGameObj?.SetActive(false);
        MenuScreen from = LeaveForExchangeOrPurchase(mapFirst: false);
        if (from != MenuScreen.None)
        {
            PopUpDontHaveEnoghtMoney?.SetActive(false);
            PopupOpen = false;
            OpenExchange(from);
        }
        mapAndCloud?.SetActive(false);
        BlurrBg?.SetActive(true);
    }

    /// <summary>
    /// The shop's exchange button: the exchange market, which goes back to the shop. It leaves no popup's mark or
    /// dark background behind it, so the market and the shop it returns to take taps.
    /// </summary>
    public void ExchangeOilMoneyBuyVessel()
    {
        HideEveryScreen();
        PopUpDontHaveEnoghtMoney?.SetActive(false);
        PopupOpen = false;
        blackBG?.SetActive(false);
        OpenExchange(MenuScreen.VesselBuyScreen);
    }

    /// <summary>The not-enough-oil popup's exchange button: the market, which goes back to the map.</summary>
    public void ExchangeDontHaveEnoughtOil()
    {
        HideEveryScreen();
        ClosePopup(PopUpdontHaveEnoughtOil);
        SetBlurBackground(true);
        mapAndCloud?.SetActive(false);
        OpenExchange(MenuScreen.MapScreen);
    }

    /// <summary>The not-enough-money popup's exchange button: the market over the screen the popup was on.</summary>
    public void ExchangeMarketdontHaveEnoughtMoney()
    {
        MenuScreen from = LeaveForExchangeOrPurchase(mapFirst: false);
        if (from == MenuScreen.None) return;
        ClosePopup(PopUpDontHaveEnoghtMoney);
        OpenExchange(from);
    }

    /// <summary>The purchase screen's exchange button: the market leads back where the purchase screen would.</summary>
    public void IAPScreenToExchangeMarket()
    {
        HideEveryScreen();
        ClosePopup(PopUpdontHaveEnoughtOil);
        OpenExchange(GameManager.isMultiplayerGame ? MenuScreen.MultiplayerScreen : iapReturnScreen);
    }

    private void OpenExchange(MenuScreen returnTo)
    {
        exchangeReturnScreen = returnTo;
        exchangeMarketScreen?.SetActive(true);
        UpdateExchangeRateLabels();
    }

    /// <summary>Hides the fleet screen, or the map and its interface, or the shop (the first shown; the map first if asked).</summary>
    private MenuScreen LeaveForExchangeOrPurchase(bool mapFirst)
    {
        if (mapFirst && Shown(mapGO)) return HideMap();
        if (Shown(vesselSectionScreen))
        {
            vesselSectionScreen!.SetActive(false);
            return MenuScreen.VesselSectionScreen;
        }
        if (Shown(mapGO)) return HideMap();
        if (Shown(vesselBuyScreen))
        {
            vesselBuyScreen!.SetActive(false);
            return MenuScreen.VesselBuyScreen;
        }
        return MenuScreen.None;

        MenuScreen HideMap()
        {
            mapGO!.SetActive(false);
            mapGoUI?.SetActive(false);
            return MenuScreen.MapScreen;
        }
    }

    /// <summary>The title, settings, fleet, shop, exchange and purchase screens and the map with its interface.</summary>
    private void HideEveryScreen()
    {
        foreach (SceneObject? s in new[] { mainMenuScreen, settingScreen, vesselSectionScreen, vesselBuyScreen, exchangeMarketScreen, iapScreen, mapGO, mapGoUI })
            s?.SetActive(false);
    }

    // ---------------- back from the exchange market ----------------

    /// <summary>The market's back button and back key: the screen it was opened from.</summary>
    public void BackButtonExChangeMarket()
    {
        nowTouchBegain = false;
        switch (exchangeReturnScreen)
        {
            case MenuScreen.MapScreen:
                mapGO?.SetActive(true);
                mapGoUI?.SetActive(true);
                SetBlurBackground(false);
                AttachPlayerDataLabels(playerDataLabesContainerMap);
                exchangeMarketScreen?.SetActive(false);
                mapAndCloud?.SetActive(true);
                break;
            case MenuScreen.VesselSectionScreen:
                vesselSectionScreen?.SetActive(true);
                AttachPlayerDataLabels(playerDataLabesContainerVesselSection);
                exchangeMarketScreen?.SetActive(false);
                mapAndCloud?.SetActive(false);
                break;
            case MenuScreen.VesselBuyScreen:
                vesselBuyScreen?.SetActive(true);
                SetBlurBackground(true);
                AttachPlayerDataLabels(playerDataLabesContainerVesselBuy);
                exchangeMarketScreen?.SetActive(false);
                mapAndCloud?.SetActive(false);
                break;
            case MenuScreen.MultiplayerScreen:
                exchangeMarketScreen?.SetActive(false);
                multiplayerSelectionScreen?.SetActive(true);
                ReturnToMultiplayerSelection();
                mapAndCloud?.SetActive(false);
                break;
        }
    }

    partial void ExchangeBackKey(ref bool handled)
    {
        BackButtonExChangeMarket();
        handled = true;
    }

    /// <summary>The multiplayer selection refreshed on coming back to it (its next button's work).</summary>
    partial void ReturnToMultiplayerSelection();
}
