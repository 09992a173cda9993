using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.UI;

namespace Driftmark.Game.Menu;

// The fleet screen as a screen: its taps on icons and slots, its back key and button, its way back from the shop,
// and the hand that urges a player with dollars to spare to buy vessels.
public sealed partial class MainMenuControl
{
    /// <summary>The hand that points at the shop button, and where it swings from.</summary>
    public UiSprite? buyVesselsHandIcon;
    public Transform? buyVesselsHandIconHolder;

    public static readonly Vector3 BuyHintPlace = new(-200f, -37.5f, 0f);

    /// <summary>The hand swings this far, at this speed (interface units, per real second).</summary>
    public const float BuyHintSwing = 25f, BuyHintSpeed = 75f;

    public const int BuyHintProgress = 17;

    // ---------------- taps and keys ----------------

    /// <summary>A tap on a part of a filled slot empties it; a tap on a class's icon fills a slot.</summary>
    partial void TapOnVesselSection(UiHit hit)
    {
        SceneObject? parent = hit.Transform.Parent?.SceneObject;
        if (parent?.GetComponent<VesselHolderScript>() is { buttonType: InfoButtonType.VesselHolder })
        {
            PlayButtonClickSound();
            CloseButtonVesselHolder(parent);
        }
        if (hit.SceneObject.GetComponent<VesselIconButtonScript>() is { buttonType: InfoButtonType.VesselIcon })
        {
            PlayButtonClickSound();
            VesselIconButton(hit.SceneObject);
        }
    }

    partial void PlayTapSound() => PlayButtonClickSound();

    /// <summary>The back key (and the screen's back button, which does what the key does): as the button, and nothing stays marked open.</summary>
    partial void VesselSelectionBackKey(ref bool handled)
    {
        BackButtonOfVesselSelection();
        PopupOpen = false;
        handled = true;
    }

    /// <summary>
    /// The fleet screen's back button and back key: the popup that is up closes first, else the screen is left for
    /// the map and the fleet goes back to the owned vessels.
    /// </summary>
    public void BackButtonOfVesselSelection()
    {
        nowTouchBegain = false;
        if (Shown(PopUpdontHaveEnoughtOil)) ClosePopup(PopUpdontHaveEnoughtOil);
        else if (Shown(PopUpDontHaveEnoghtMoney)) ClosePopup(PopUpDontHaveEnoghtMoney);
        else if (Shown(PopUpVesselInfo)) ClosePopup(PopUpVesselInfo);
        // The invitation opens over this screen when a start is held back for it; it must not outlive the screen.
        else if (Shown(inviteFriendsPopup)) ClosePopup(inviteFriendsPopup);
        else
        {
            vesselSectionScreen?.SetActive(false);
            mapGO?.SetActive(true);
            mapGoUI?.SetActive(true);
            SetBlurBackground(false);
            AttachPlayerDataLabels(playerDataLabesContainerMap);
            ReturnLevelFleetToOwnedVessels();
            PopupOpen = false;
            blackBG?.SetActive(false);
            mapAndCloud?.SetActive(true);
        }
    }

    /// <summary>Back from the shop: the start button hidden, the strip and the slots built again.</summary>
    partial void RebuildFleetScreen()
    {
        LoadButton?.SetActive(false);
        BuildFleetSelectionIcons();
        BuildFleetSlots();
    }

    // ---------------- the hint to buy vessels ----------------

    partial void UpdateBuyVesselsHintOnScreen() => UpdateBuyVesselsHint();

    /// <summary>Past the tutorial, with more dollars than the owned locations make the threshold, the hand swings at the shop.</summary>
    public void UpdateBuyVesselsHint()
    {
        bool shown = playerData != null && playerData.playerProgress >= BuyHintProgress
            && BuyHintThreshold(playerData.playerStratLocs?.Count ?? 0) is { } threshold && playerData.dollars > threshold;
        if (buyVesselsHandIcon != null) buyVesselsHandIcon.Enabled = shown;
        if (shown && buyVesselsHandIconHolder != null)
            buyVesselsHandIconHolder.LocalPosition = BuyHintPlace + Vector3.UnitX * Mathf.PingPong(Time.UnscaledTime * BuyHintSpeed, BuyHintSwing);
    }

    /// <summary>The dollars above which the hint shows, by owned locations; none from six on.</summary>
    public static int? BuyHintThreshold(int ownedLocations) => ownedLocations switch
    {
        <= 1 => 1000,
        2 => 1500,
        3 => 2000,
        4 => 2500,
        5 => 3000,
        _ => null,
    };
}
