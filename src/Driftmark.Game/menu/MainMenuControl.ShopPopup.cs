using System.Globalization;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Services;
using Driftmark.Game.State;

namespace Driftmark.Game.Menu;

// The shop's confirmation popup: a class's figures, flag, name, tier and price, the unlock hint of a locked class,
// and the purchase.
public sealed partial class MainMenuControl
{
    public const string VesselPurchaseEvent = "Vessel Purchase";
    public const string LockedSprite = "bg_lock", UnlockedSprite = "bg_unlock";

    /// <summary>What a locked class's popup says, by tier: the map counts the tutorial's well too, so one more than owned.</summary>
    public const string UnlockTierOneHint = "CONTROL 2 OILWELLS TO UNLOCK";
    public const string UnlockTierTwoHint = "CONTROL 4 OILWELLS TO UNLOCK";
    public const string UnlockTierThreeHint = "CONTROL 7 OILWELLS TO UNLOCK";

    /// <summary>Units of tier bar per tier in the popups.</summary>
    public const int PopupTierUnits = 52;

    public UiSprite? attackBar, speedBar, defenceBar, heathBar;
    public UiSprite? attackBarTop, speedBarTop, defenceBarTop, heathBarTop;
    public UiSprite? buySeletedVesselSprite, flagSure, tiernobuyVessel;
    public UiLabel? nameOfVesselSure, vesselCost;
    public UiSprite? lockNunlock;

    /// <summary>The popup's buy button, shown only for a class that is for sale.</summary>
    public SceneObject? yesSureButton;

    public UiLabel? infoLableAreyousuretext;

    /// <summary>The scales of the popups' four bars.</summary>
    public float maxAttack = ShopScales.MaxAttack, MaxSpeed = ShopScales.MaxSpeed, MaxDefence = ShopScales.MaxDefence, maxHealthOfFleet = ShopScales.MaxHealthOfFleet;

    /// <summary>The buy button whose popup is open.</summary>
    public SceneObject? CurrentBuyShipButtonPressed;

    /// <summary>The player could not pay the class whose popup is open, and its price.</summary>
    public bool lowMoney;
    public int lowMoneyVesselCost;

    /// <summary>The button behind the open popup, which its arrows browse from.</summary>
    public InfoButtonType lastButtonType;
    public int lastIndexButtonClicked;

    /// <summary>A buy button's popup: the class's figures and price, and for a locked class what unlocks it.</summary>
    public void OpenPopUpAccordingly(VesselCanBuyButtonScript button)
    {
        VesselParameters p = GetVesselParameters(button.vesselClass);
        SetBar(attackBar, attackBarTop, p.attack / maxAttack);
        SetBar(speedBar, speedBarTop, p.speed / MaxSpeed);
        SetBar(defenceBar, defenceBarTop, 1f - p.defence / MaxDefence);
        SetBar(heathBar, heathBarTop, p.health / maxHealthOfFleet);
        if (buySeletedVesselSprite != null) buySeletedVesselSprite.SpriteName = "Icon_" + button.vesselClass;
        SetFlag(flagSure, p.flags);
        if (nameOfVesselSure != null) nameOfVesselSure.Text = p.name;
        if (tiernobuyVessel != null) tiernobuyVessel.Width = PopupTierUnits * p.tierNo;
        if (vesselCost != null) vesselCost.Text = p.buyCost.ToString(CultureInfo.InvariantCulture);
        lastIndexButtonClicked = button.index;
        lastButtonType = button.buttonType;
        if (button.isLock)
        {
            if (lockNunlock != null) lockNunlock.SpriteName = LockedSprite;
            yesSureButton?.SetActive(false);
            if (infoLableAreyousuretext != null)
            {
                infoLableAreyousuretext.Enabled = true;
                infoLableAreyousuretext.Text = UnlockHint(p.tierNo);
            }
        }
        else
        {
            if (lockNunlock != null) lockNunlock.SpriteName = UnlockedSprite;
            yesSureButton?.SetActive(true);
            if (infoLableAreyousuretext != null) infoLableAreyousuretext.Enabled = false;
        }
        lowMoney = false;
        ShowConfirmBuyVesselPopup();
        CurrentBuyShipButtonPressed = button.SceneObject;
        UpdateInfoPopupNavButtons();
        if (playerData != null && playerData.dollars < p.buyCost)
        {
            // The buy button stays: pressing it leads to the not-enough-money popup with the price.
            lowMoney = true;
            lowMoneyVesselCost = p.buyCost;
        }
    }

    public static string UnlockHint(int tierNo) => tierNo switch
    {
        1 => UnlockTierOneHint,
        2 => UnlockTierTwoHint,
        _ => UnlockTierThreeHint,
    };

    public void ShowConfirmBuyVesselPopup() => OpenPopup(PopUpAreYouSureBuyVessel);

    /// <summary>
    /// The popup's buy button: short of dollars the not-enough-money popup opens with the price; otherwise the class
    /// is bought at full health, paid for and saved, and the owned strip shows it.
    /// </summary>
    public void BuyVesselOfClass()
    {
        if (lowMoney)
        {
            PopUpDontHaveEnoghtMoneySetActiveTrue(null, lowMoneyVesselCost);
            return;
        }
        if (CurrentBuyShipButtonPressed?.GetComponent<VesselCanBuyButtonScript>() is not { } button || playerData == null) return;
        VesselParameters p = GetVesselParameters(button.vesselClass);
        var vessel = new VesselData(button.vesselClass, p.health);
        playerData.dollars -= p.buyCost;
        playerData.vesselsPlayerHasBought ??= new List<VesselData>();
        playerData.vesselsPlayerHasBought.Add(vessel);
        if (playerData.playerProgress == ShopTutorialProgress)
        {
            if (VesselCanBuyScroll != null) VesselCanBuyScroll.Enabled = true;
            if (buyVesselTutorialText != null) buyVesselTutorialText.Text = MenuTerms.Text(TutorialShopAfterTerm);
        }
        if (PluginManager.manager.IsAlive())
        {
            PluginManager.manager!.ResetLastSavedTime();
            PluginManager.manager.LogVesselChange(VesselPurchaseEvent, button.vesselClass);
        }
        SavePlayerData();
        RefreshOwnedVesselStrip(vessel);
        PopUpAreYouSureBuyVessel?.SetActive(false);
        UpdateOilAndMoneyLabel();
        PopupOpen = false;
        blackBG?.SetActive(false);
    }

    public void CancelBuy() => ClosePopup(PopUpAreYouSureBuyVessel);

    /// <summary>The popup's close button; it hides the popup as well as the dark background.</summary>
    public void CloseLockedVessel() => ClosePopup(PopUpAreYouSureBuyVessel);

    // ---------------- pieces of both vessel popups ----------------

    /// <summary>A bar's filled part and its remaining part.</summary>
    private static void SetBar(UiSprite? bar, UiSprite? top, float value)
    {
        float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
        if (bar != null) bar.FillAmount = v;
        if (top != null) top.FillAmount = 1f - v;
    }

    /// <summary>The operators' flag: its sprite is named after them and its width comes from the flag table.</summary>
    private static void SetFlag(UiSprite? flag, VesselOperators flags)
    {
        if (flag == null) return;
        flag.SpriteName = flags.ToString();
        flag.Width = GetFlagSpriteWidth(flags);
    }
}
