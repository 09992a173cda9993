using System.Globalization;
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Services;

namespace Driftmark.Game.Menu;

// The purchase screen with its four store products, the three shortfall popups (not enough oil, not enough money, no
// vessel for the mission) with their ways to the market, the store, a video or the shop, the video buttons, the
// currency labels' redraw, and the invitation popup's panel.
public sealed partial class MainMenuControl
{
    /// <summary>Where the popups' button rows stand with the video button shown and hidden.</summary>
    public static readonly Vector3 OilRowWithVideo = Vector3.Zero, OilRowWithoutVideo = new(-112.5f, 0f, 0f);
    public static readonly Vector3 MoneyRowWithVideo = new(125f, 0f, 0f), MoneyRowWithoutVideo = Vector3.Zero;

    public SceneObject? PopUpdontHaveEnoughtOil;
    public UiLabel? oilLabelDontOil, dollarLabelDontOil, requiredOilamountDontOil;
    public UiLabel? oilLabelDontMoney, dollarLabelDontMoney, requiredMoneyAmountDontMoney;
    public SceneObject? videoAdButton, videoAdButtonForRepair;
    public Transform? dontHaveEnoughOilButtonHolder, dontHaveEnoughMoneyButtonHolder;

    /// <summary>The parts of the oil and dollar label group that are switched off and on to redraw them.</summary>
    public UiWidget? buttonoillabelBg, buttondollarlabelBg, buttonoillabelIcon, buttondollarlabelIcon;

    /// <summary>The popup inviting the player to multiplayer after many single-player missions.</summary>
    public SceneObject? inviteFriendsPopup;

    private static PluginManager? Services => PluginManager.manager.IsAlive() ? PluginManager.manager : null;

    // ---------------- what the services object asks of the menu ----------------

    public bool IsNotEnoughOilPopupOpen => Shown(PopUpdontHaveEnoughtOil);
    public bool IsNotEnoughMoneyPopupOpen => Shown(PopUpDontHaveEnoghtMoney);

    public void OkButtonDontHaveEnoughtOil() => ClosePopup(PopUpdontHaveEnoughtOil);

    public void OkButtondontHaveEnoughtMoney() => ClosePopup(PopUpDontHaveEnoghtMoney);

    /// <summary>
    /// A rewarded ad became ready or not: the video buttons show exactly when one is. The repair's button stays hidden
    /// when the money popup is up for a purchase (there is no slot to repair), and a repair's video pays what the
    /// slot's repair costs now.
    /// </summary>
    public void UpdateVideoAdButton(bool show)
    {
        videoAdButton?.SetActive(show);
        if (dontHaveEnoughOilButtonHolder != null) dontHaveEnoughOilButtonHolder.LocalPosition = show ? OilRowWithVideo : OilRowWithoutVideo;
        bool repair = show && repairHolderForVideo != null;
        if (repair) repairAmountForVideo = repairHolderForVideo!.RepairCost;
        videoAdButtonForRepair?.SetActive(repair);
        if (dontHaveEnoughMoneyButtonHolder != null) dontHaveEnoughMoneyButtonHolder.LocalPosition = repair ? MoneyRowWithVideo : MoneyRowWithoutVideo;
    }

    // ---------------- the shortfall popups ----------------

    /// <summary>
    /// The not-enough-money popup for a repair (with its slot) or a purchase (none): the player's oil and dollars and
    /// what is missing, with the repair video when an ad is ready.
    /// </summary>
    public void PopUpDontHaveEnoghtMoneySetActiveTrue(VesselHolderScript? slot, int amount)
    {
        bool video = slot != null && Services is { } pm && pm.IsIncentivizedAdReady();
        if (video) repairAmountForVideo = amount;
        videoAdButtonForRepair?.SetActive(video);
        if (dontHaveEnoughMoneyButtonHolder != null) dontHaveEnoughMoneyButtonHolder.LocalPosition = video ? MoneyRowWithVideo : MoneyRowWithoutVideo;
        repairHolderForVideo = slot;
        PopUpAreYouSureBuyVessel?.SetActive(false);
        SetNumber(oilLabelDontMoney, playerData?.oil ?? 0);
        SetNumber(dollarLabelDontMoney, playerData?.dollars ?? 0);
        SetNumber(requiredMoneyAmountDontMoney, amount);
        OpenPopup(PopUpDontHaveEnoghtMoney);
    }

    /// <summary>The not-enough-oil popup with the player's oil and dollars.</summary>
    public void ShowNotEnoughOilPopup()
    {
        SetNumber(oilLabelDontOil, playerData?.oil ?? 0);
        SetNumber(dollarLabelDontOil, playerData?.dollars ?? 0);
        OpenPopup(PopUpdontHaveEnoughtOil);
    }

    /// <summary>The oil popup's video button: a rewarded ad that grants the briefed mission's oil.</summary>
    public void WatchAdForOil()
    {
        if (Services is { } pm && pm.IsIncentivizedAdReady()) pm.ShowRewardedAdForOil(pendingMissionOilCost);
    }

    public void OkButtonDontHaveEnoughVessel() => ClosePopup(PopUpDontHaveEnoughVessel);

    /// <summary>The no-vessel popup's shop button: the shop over the map, which goes back to it.</summary>
    public void BuyVesselButtonDontHaveEnoughVessel()
    {
        ClosePopup(PopUpDontHaveEnoughVessel);
        mapGO?.SetActive(false);
        mapGoUI?.SetActive(false);
        mapAndCloud?.SetActive(false);
        BuyVesselsMap();
    }

    public void CancelQuitPopUp() => ClosePopup(PopUpQuit);

    /// <summary>The invitation popup closed with nothing after it (its close button and its shares go through the multiplayer handler, which goes on with the auto-join in a multiplayer game).</summary>
    public void HideInviteFriendsPopup() => ClosePopup(inviteFriendsPopup);

    // ---------------- to the purchase screen ----------------

    /// <summary>
    /// The exchange market's buy button: the purchase screen, which goes back where the market would. It leaves no
    /// popup's mark or dark background behind it.
    /// </summary>
    public void BuyOilUIEXChangeMArket()
    {
        HidePurchaseRouteScreens();
        PopupOpen = false;
        blackBG?.SetActive(false);
        OpenPurchase(exchangeReturnScreen);
    }

    /// <summary>The not-enough-oil popup's buy button: the purchase screen, which goes back to the map.</summary>
    public void BuyOilDontHaveEnoughtOil()
    {
        HidePurchaseRouteScreens();
        ClosePopup(PopUpdontHaveEnoughtOil);
        BlurrBg?.SetActive(true);
        OpenPurchase(MenuScreen.MapScreen);
    }

    /// <summary>The not-enough-money popup's buy button: the purchase screen over the map, the fleet screen or the shop.</summary>
    public void BuyOildontHaveEnoughtMoney()
    {
        MenuScreen from = LeaveForExchangeOrPurchase(mapFirst: true);
        if (from == MenuScreen.None) return;
        ClosePopup(PopUpDontHaveEnoghtMoney);
        OpenPurchase(from);
    }

    private void HidePurchaseRouteScreens()
    {
        foreach (SceneObject? s in new[] { mainMenuScreen, settingScreen, vesselSectionScreen, vesselBuyScreen, exchangeMarketScreen, mapGO, mapGoUI })
            s?.SetActive(false);
        PopUpdontHaveEnoughtOil?.SetActive(false);
    }

    private void OpenPurchase(MenuScreen returnTo)
    {
        iapReturnScreen = returnTo;
        iapScreen?.SetActive(true);
    }

    // ---------------- the purchase screen ----------------

    public void BuyDrumsOfOil() => Buy(pm => pm.BuyDrumsOfOil());
    public void BuyTankerOfOil() => Buy(pm => pm.BuyTankerOfOil());
    public void BuyContainerOfOil() => Buy(pm => pm.BuyContainerOfOil());
    public void BuySuitcaseOfMoney() => Buy(pm => pm.BuySuitcaseOfMoney());

    /// <summary>Starts a store purchase; its grant comes later, from the store's confirmation.</summary>
    private static void Buy(Action<PluginManager> start)
    {
        if (Services is { } pm) start(pm);
        else Log.Warning("Purchase screen: no services object, so the store cannot be asked");
    }

    /// <summary>The purchase screen's back button and back key: the screen it was opened from.</summary>
    public void BackButtonOilBuy()
    {
        nowTouchBegain = false;
        switch (iapReturnScreen)
        {
            case MenuScreen.MapScreen:
                iapScreen?.SetActive(false);
                mapGO?.SetActive(true);
                mapGoUI?.SetActive(true);
                SetBlurBackground(false);
                AttachPlayerDataLabels(playerDataLabesContainerMap);
                mapAndCloud?.SetActive(true);
                return;
            case MenuScreen.VesselSectionScreen:
                iapScreen?.SetActive(false);
                SetBlurBackground(true);
                vesselSectionScreen?.SetActive(true);
                AttachPlayerDataLabels(playerDataLabesContainerVesselSection);
                break;
            case MenuScreen.VesselBuyScreen:
                iapScreen?.SetActive(false);
                vesselBuyScreen?.SetActive(true);
                AttachPlayerDataLabels(playerDataLabesContainerVesselBuy);
                break;
            case MenuScreen.MultiplayerScreen:
                iapScreen?.SetActive(false);
                multiplayerSelectionScreen?.SetActive(true);
                ReturnToMultiplayerSelection();
                break;
            default:
                return;
        }
        mapAndCloud?.SetActive(false);
    }

    partial void PurchaseBackKey(ref bool handled)
    {
        BackButtonOilBuy();
        handled = true;
    }

    // ---------------- the currency labels ----------------

    /// <summary>The label group's parts switched off and on again, so they draw anew where they now hang.</summary>
    public void RefreshCurrencyLabels()
    {
        foreach (UiWidget? w in new UiWidget?[] { buttonoillabelBg, buttondollarlabelBg, buttondollarlabelIcon, buttonoillabelIcon, oilLabel, dollarLabel })
        {
            if (w == null) continue;
            w.Enabled = false;
            w.Enabled = true;
        }
    }

    partial void RedrawCurrencyLabels() => RefreshCurrencyLabels();

    private static void SetNumber(UiLabel? label, int value)
    {
        if (label != null) label.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
