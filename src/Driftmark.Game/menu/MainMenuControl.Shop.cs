using System.Globalization;
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.State;

namespace Driftmark.Game.Menu;

// The vessel shop: which classes are for sale by the oil fields owned, its two strips (the owned classes with their
// counts, then the classes for sale and those still locked), opening it and going back. The confirmation popup and
// the purchase are in MainMenuControl.ShopPopup.cs.
public sealed partial class MainMenuControl
{
    /// <summary>More owned oil fields than these unlock tier 3 and tier 2.</summary>
    public const int TierThreeOilFields = 5, TierTwoOilFields = 2;

    /// <summary>The shop's tutorial step, where it sells submarines only and the buy strip is held still.</summary>
    public const int ShopTutorialProgress = 16;

    public const string TutorialShopBeforeTerm = "TUTORIAL/_TUT_L16_1";
    public const string TutorialShopAfterTerm = "TUTORIAL/_TUT_L16_2";

    /// <summary>The vessel table: one row per class that can be owned or sold, in the order the strips show them.</summary>
    public List<VesselParameters> vesselParameters = new();

    public ObjectTemplate? vesselIconPlayerCanBuyTemplate;
    public Transform? vesselIconPlayerCanBuyContainer;
    public ObjectTemplate? VesseIconPlayerHasBoughtTemplate;
    public Transform? vesselIconPlayerHasBoughtContainer;
    public ScrollHolder? VesselsCanbuyScrollHolder, VesselsHasBoughtScrollHolder;

    /// <summary>The moving content of the owned strip, scrolled to a class after a purchase.</summary>
    public Transform? VesselsScrollViewHasBoughtContainer;

    /// <summary>An anchor at the screen's edge: twice its distance from the middle is the visible width.</summary>
    public Transform? defultAnchorTran;

    /// <summary>The buy strip's drag area, switched off while the shop's tutorial points at a vessel.</summary>
    public UiCollider? VesselCanBuyScroll;

    /// <summary>Every buy button and owned icon made so far, reused and never destroyed.</summary>
    public List<VesselCanBuyButtonScript> listOfVesselIconForCanBuy = new();
    public List<VesselHasBoughtScript> listOfVesselIconForHasbought = new();

    public UiLabel? buyVesselTutorialText;
    public SceneObject? buyVesselTutorial;

    /// <summary>The fleet screen's shop button and its fleet tutorial, and the tutorial hand's animator.</summary>
    public SceneObject? buyShipButton, selectFleetTutorial;
    public MenuAnimator? pointingHandAnimator;

    /// <summary>How many buy buttons and owned icons the strips show now; the pools may hold more.</summary>
    private int _buyButtonsInUse, _ownedIconsInUse;

    // ---------------- the table ----------------

    /// <summary>The class's row; a class with no row gets one of zeros, so the shop shows it as nothing.</summary>
    public VesselParameters GetVesselParameters(VesselClass vesselClass)
    {
        foreach (VesselParameters p in vesselParameters)
            if (p.vesselClass == vesselClass) return p;
        return new VesselParameters();
    }

    public static int GetFlagSpriteWidth(VesselOperators flags) => VesselParameters.GetFlagSpriteWidth(flags);

    /// <summary>A submarine class: Tench to Virginia, and the research submarine; every other class is a ship.</summary>
    public static bool IsSubmarineClass(VesselClass c) => c is >= VesselClass.TenchClass and <= VesselClass.VirginiaClass or VesselClass.ResearchSubClass;

    /// <summary>The tier bar of a strip icon: 51 units a tier, three tiers at most.</summary>
    public static int TierBarWidth(int tierNo) => tierNo switch { 1 => 51, 2 => 102, _ => 153 };

    /// <summary>
    /// The classes for sale with this many owned oil fields: tier 3 above five, tier 2 above two, tier 1 from one on,
    /// and with none only the Oberon class; the list runs tier 3, tier 2, tier 1, each in table order.
    /// </summary>
    public static List<VesselClass> BuyableClasses(IReadOnlyList<VesselParameters> table, int ownedOilFields)
    {
        var buyable = new List<VesselClass>();
        if (ownedOilFields > TierThreeOilFields) buyable.AddRange(table.Where(p => p.tierNo == 3).Select(p => p.vesselClass));
        if (ownedOilFields > TierTwoOilFields) buyable.AddRange(table.Where(p => p.tierNo == 2).Select(p => p.vesselClass));
        if (ownedOilFields == 0) buyable.Add(VesselClass.OberonClass);
        else buyable.AddRange(table.Where(p => p.tierNo == 1).Select(p => p.vesselClass));
        return buyable;
    }

    /// <summary>The classes for sale, from the oil fields owned now; kept in the record, which is saved.</summary>
    partial void UpdateBuyableVesselClasses()
    {
        if (playerData == null) return;
        playerData.vesselsPlayerCanBuy = BuyableClasses(vesselParameters, playerData.playerOilFields?.Count ?? 0);
        SavePlayerData();
    }

    public bool CanPlayerBuyVessel(VesselClass vesselClass) => playerData?.vesselsPlayerCanBuy?.Contains(vesselClass) == true;

    /// <summary>The owned vessels grouped by class in table order; a class not owned has no group; the fleet is not counted.</summary>
    public List<PlayerVesselsOfCertainClass> GroupPlayerVesselsByClass()
    {
        var groups = new List<PlayerVesselsOfCertainClass>();
        List<VesselData> owned = playerData?.vesselsPlayerHasBought ?? new List<VesselData>();
        foreach (VesselParameters row in vesselParameters)
        {
            List<VesselData> of = owned.Where(v => v != null && v.vesselClass == row.vesselClass).ToList();
            if (of.Count > 0) groups.Add(new PlayerVesselsOfCertainClass { vesselClass = row.vesselClass, count = of.Count, listvesselDatas = of });
        }
        return groups;
    }

    /// <summary>The blurred backdrop behind the fleet, shop and exchange screens.</summary>
    public void SetBlurBackground(bool on) => BlurrBg?.SetActive(on);

    // ---------------- opening the shop and going back ----------------

    /// <summary>The fleet screen's shop button: the shop, which goes back to the fleet screen.</summary>
    public void BuyVesselsVesseLSelection()
    {
        OpenVesselShop();
        vesselBuyReturnScreen = MenuScreen.VesselSectionScreen;
    }

    /// <summary>The map's shop button: the shop, which goes back to the map.</summary>
    public void BuyVesselsMap()
    {
        OpenVesselShop();
        vesselBuyReturnScreen = MenuScreen.MapScreen;
    }

    private void OpenVesselShop()
    {
        vesselSectionScreen?.SetActive(false);
        vesselBuyScreen?.SetActive(true);
        SetBlurBackground(true);
        AttachPlayerDataLabels(playerDataLabesContainerVesselBuy);
        ReturnMissionFleet();
        RefreshOwnedVesselStrip(null);
        RefreshBuyableVesselStrip();
    }

    /// <summary>The map's shop button: the map and its backdrop give way to the shop, which goes back to them.</summary>
    public void MapShopButton()
    {
        mapGO?.SetActive(false);
        mapGoUI?.SetActive(false);
        mapAndCloud?.SetActive(false);
        BuyVesselsMap();
    }

    /// <summary>The press that just ended was a tap and not a drag (of a strip, say), by the router's rule.</summary>
    public bool PointerWasTap() => IsTap(tapStartTime, Time.TimeSinceStart, tapStartPosition, new Vector3(Input.MousePosition, 0f));

    /// <summary>Leaves the shop for the screen it was opened from.</summary>
    public void backToVesselSection()
    {
        switch (vesselBuyReturnScreen)
        {
            case MenuScreen.MapScreen:
                mapGO?.SetActive(true);
                mapGoUI?.SetActive(true);
                SetBlurBackground(false);
                AttachPlayerDataLabels(playerDataLabesContainerMap);
                vesselBuyScreen?.SetActive(false);
                mapAndCloud?.SetActive(true);
                break;
            case MenuScreen.VesselSectionScreen:
                vesselSectionScreen?.SetActive(true);
                SetBlurBackground(true);
                AttachPlayerDataLabels(playerDataLabesContainerVesselSection);
                vesselBuyScreen?.SetActive(false);
                RebuildFleetScreen();
                break;
        }
    }

    /// <summary>The shop's back button and back key: the popup that is up closes first, else the shop is left.</summary>
    public void BackButtonVesselBuy()
    {
        nowTouchBegain = false;
        if (Shown(PopUpDontHaveEnoghtMoney)) ClosePopup(PopUpDontHaveEnoghtMoney);
        else if (Shown(PopUpVesselInfo)) ClosePopup(PopUpVesselInfo);
        else if (Shown(PopUpAreYouSureBuyVessel)) ClosePopup(PopUpAreYouSureBuyVessel);
        else backToVesselSection();
    }

    partial void VesselBuyBackKey(ref bool handled)
    {
        BackButtonVesselBuy();
        handled = true;
    }

    /// <summary>The fleet screen comes back: its start button hidden, its strip and slots built again.</summary>
    partial void RebuildFleetScreen();

    // ---------------- the owned strip ----------------

    /// <summary>The owned classes with their counts; after a purchase the strip scrolls to the bought vessel's class.</summary>
    public void RefreshOwnedVesselStrip(VesselData? focus)
    {
        List<PlayerVesselsOfCertainClass> groups = GroupPlayerVesselsByClass();
        VesselsHasBoughtScrollHolder?.ScrollHolderContainer.Clear();
        int b = 0;
        for (int i = 0; i < groups.Count; i++)
        {
            PlayerVesselsOfCertainClass g = groups[i];
            VesselHasBoughtScript? icon = i < listOfVesselIconForHasbought.Count ? listOfVesselIconForHasbought[i] : NewOwnedIcon();
            if (icon == null) continue;
            VesselParameters p = GetVesselParameters(g.vesselClass);
            icon.index = i;
            icon.vesselClass = g.vesselClass;
            if (icon.coutLabel != null) icon.coutLabel.Text = g.count.ToString(CultureInfo.InvariantCulture);
            if (icon.vesselIcon != null) icon.vesselIcon.SpriteName = "Icon_" + g.vesselClass;
            if (icon.tierSprite != null) icon.tierSprite.Width = TierBarWidth(p.tierNo);
            if (icon.nameLabel != null) icon.nameLabel.Text = p.name;
            icon.SceneObject.SetActive(true);
            VesselsHasBoughtScrollHolder?.ScrollHolderContainer.Add(icon.SceneObject);
            if (focus != null && focus.vesselClass == g.vesselClass) b = i;
        }
        _ownedIconsInUse = groups.Count;
        // Icons left from a longer strip would stand where they stood, showing classes no longer owned.
        for (int i = groups.Count; i < listOfVesselIconForHasbought.Count; i++) listOfVesselIconForHasbought[i].SceneObject.SetActive(false);
        VesselsHasBoughtScrollHolder?.ArrangeObject(true);
        if (focus != null) ScrollOwnedStripTo(b);
    }

    /// <summary>Brings the owned icon at position <paramref name="b"/> to a quarter of the way across the view.</summary>
    private void ScrollOwnedStripTo(int b)
    {
        if (VesselsScrollViewHasBoughtContainer == null) return;
        ScrollHolder? strip = VesselsHasBoughtScrollHolder;
        float spacing = strip?.SpacingBTIcon ?? 25.6f;
        float widthIcon = strip?.widthIcon ?? 256;
        float step = spacing + widthIcon;
        defultAnchorTran?.SceneObject.GetComponent<UiAnchor>()?.Reposition();
        float w = 2f * MathF.Abs(defultAnchorTran?.LocalPosition.X ?? 0f);
        float x = 0.25f * w - step * b;
        if (x > 0f)
        {
            VesselsScrollViewHasBoughtContainer.LocalPosition = Vector3.Zero;
            return;
        }
        float lowest = w - (step * VesselsScrollViewHasBoughtContainer.ChildCount + spacing) - widthIcon;
        VesselsScrollViewHasBoughtContainer.LocalPosition = new Vector3(MathF.Max(x, lowest), 0f, 0f);
    }

    private VesselHasBoughtScript? NewOwnedIcon()
    {
        if (VesseIconPlayerHasBoughtTemplate == null) return null;
        SceneObject obj = SceneObject.Instantiate(VesseIconPlayerHasBoughtTemplate, vesselIconPlayerHasBoughtContainer);
        obj.Transform.LocalScale = Vector3.One;
        VesselHasBoughtScript? icon = obj.GetComponent<VesselHasBoughtScript>();
        if (icon != null) listOfVesselIconForHasbought.Add(icon);
        return icon;
    }

    // ---------------- the buy strip ----------------

    /// <summary>The classes for sale, then the locked ones in table order (at the shop's tutorial step only submarines).</summary>
    public void RefreshBuyableVesselStrip()
    {
        VesselsCanbuyScrollHolder?.ScrollHolderContainer.Clear();
        int i = 0;
        foreach (VesselClass c in playerData?.vesselsPlayerCanBuy ?? new List<VesselClass>())
            if (FillBuyButton(i, c, locked: false)) i++;
        bool submarinesOnly = playerData?.playerProgress == ShopTutorialProgress;
        foreach (VesselParameters row in vesselParameters)
        {
            if (CanPlayerBuyVessel(row.vesselClass) || (submarinesOnly && !IsSubmarineClass(row.vesselClass))) continue;
            if (FillBuyButton(i, row.vesselClass, locked: true)) i++;
        }
        _buyButtonsInUse = i;
        for (int k = i; k < listOfVesselIconForCanBuy.Count; k++) listOfVesselIconForCanBuy[k].SceneObject.SetActive(false);
        VesselsCanbuyScrollHolder?.ArrangeObject(true);
    }

    private bool FillBuyButton(int i, VesselClass c, bool locked)
    {
        VesselCanBuyButtonScript? b = i < listOfVesselIconForCanBuy.Count ? listOfVesselIconForCanBuy[i] : NewBuyButton();
        if (b == null) return false;
        VesselParameters p = GetVesselParameters(c);
        if (b.cost != null) b.cost.Text = p.buyCost.ToString(CultureInfo.InvariantCulture);
        if (b.vesselIcon != null) b.vesselIcon.SpriteName = "Icon_" + c;
        if (b.nameLabel != null) b.nameLabel.Text = p.name;
        b.buttonType = InfoButtonType.buyVessel;
        b.vesselClass = c;
        if (b.lockSprite != null) b.lockSprite.Enabled = locked;
        if (b.UnlockSprite != null) b.UnlockSprite.Enabled = !locked;
        b.isLock = locked;
        b.index = i;
        if (b.tierSprite != null) b.tierSprite.Width = TierBarWidth(p.tierNo);
        b.SceneObject.SetActive(true);
        VesselsCanbuyScrollHolder?.ScrollHolderContainer.Add(b.SceneObject);
        return true;
    }

    private VesselCanBuyButtonScript? NewBuyButton()
    {
        if (vesselIconPlayerCanBuyTemplate == null) return null;
        SceneObject obj = SceneObject.Instantiate(vesselIconPlayerCanBuyTemplate, vesselIconPlayerCanBuyContainer);
        obj.Transform.LocalScale = Vector3.One;
        VesselCanBuyButtonScript? b = obj.GetComponent<VesselCanBuyButtonScript>();
        if (b != null) listOfVesselIconForCanBuy.Add(b);
        return b;
    }

    /// <summary>A tap on a buy button opens its popup.</summary>
    partial void TapOnVesselBuy(UiHit hit)
    {
        if (hit.SceneObject.GetComponent<VesselCanBuyButtonScript>() is not { buttonType: InfoButtonType.buyVessel } button) return;
        PlayTapSound();
        OpenPopUpAccordingly(button);
    }

    /// <summary>The click of a tapped menu button.</summary>
    partial void PlayTapSound();

    // ---------------- the start's tutorial texts ----------------

    /// <summary>At step 15 the fleet screen points at its fleet; at 16 the shop holds its strip and says what to buy.</summary>
    partial void ShowFleetTutorialTexts()
    {
        switch (playerData?.playerProgress)
        {
            case 15:
                buyShipButton?.SetActive(false);
                selectFleetTutorial?.SetActive(true);
                pointingHandAnimator?.SetTrigger("lowAmp");
                if (buyVesselTutorialText != null) buyVesselTutorialText.Text = MenuTerms.Text("TUTORIAL/_TUT_L15_2");
                break;
            case ShopTutorialProgress:
                if (VesselCanBuyScroll != null) VesselCanBuyScroll.Enabled = false;
                buyVesselTutorial?.SetActive(true);
                int owned = playerData.vesselsPlayerHasBought?.Count ?? 0;
                if (buyVesselTutorialText != null) buyVesselTutorialText.Text = MenuTerms.Text(owned < 3 ? TutorialShopBeforeTerm : TutorialShopAfterTerm);
                break;
        }
    }

    // ---------------- what nothing calls ----------------

    /// <summary>The position of the first locked buy button; the count when none is locked, 1 for an empty list.</summary>
    public static int IndexOfFirstLockedBuyButton(List<VesselCanBuyButtonScript> buttons)
    {
        if (buttons.Count == 0) return 1;
        for (int i = 0; i < buttons.Count; i++)
            if (buttons[i].isLock) return i;
        return buttons.Count;
    }

    public void DisplayVesselsPlayerCanBuy() => _ = playerData?.vesselsPlayerCanBuy?.Count;

    public void AlineNewBuyShipAtCenter() { }
}
