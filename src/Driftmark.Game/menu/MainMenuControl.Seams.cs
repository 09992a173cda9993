using Driftmark.Engine.UI;

namespace Driftmark.Game.Menu;

// Where the screens that later work brings plug into the start, the frame and the buttons. Each seam is a partial
// method that the screen's own partial file implements (the campaign map: the map's start, frame, back key, payout
// markers, clouds and tutorial pointer; the fleet, shop, info, exchange and purchase screens: their back keys, taps,
// hints, the mission fleet and the currency labels; the multiplayer screens: the entry, the lobby and the server
// wait). Until a screen is built, its calls drop out of the sequence; a back key that nothing handles returns to the
// title screen, and the multiplayer button says the battles are not part of this build yet.
public sealed partial class MainMenuControl
{
    // ---- the start ----

    /// <summary>The tutorial's location and oil-field icons the map's tutorial points at, and the list of oil-field icons.</summary>
    partial void PrepareCampaignIcons();

    /// <summary>Up to story step 8: the tutorial location's payout.</summary>
    partial void PrepareTutorialLocation();

    /// <summary>The last level processed and the campaign laid out: icons, mission buttons, the fleet back, rates, camera start, markers, bars.</summary>
    partial void BuildCampaignMap();

    /// <summary>Back from a multiplayer battle: the invitation prompt (true) or the multiplayer entry.</summary>
    partial void ReturnToMultiplayer(bool toLobby);

    /// <summary>The fleet and shop screens' tutorial texts at story steps 15 and 16.</summary>
    partial void ShowFleetTutorialTexts();

    /// <summary>The exchange screen's rates, when the campaign has been laid out.</summary>
    partial void UpdateExchangeRateLabels();

    /// <summary>The vessel classes the shop sells at this point of the campaign.</summary>
    partial void UpdateBuyableVesselClasses();

    // ---- screens and buttons ----

    /// <summary>The clouds over the map start drifting as the map opens.</summary>
    partial void StartClouds();

    /// <summary>The map's oil and money payout markers, for the map's opening target.</summary>
    partial void CollectPayoutMarkers(List<PayoutMarker> oil, List<PayoutMarker> money);

    /// <summary>The currency labels redrawn after they moved to another screen.</summary>
    partial void RedrawCurrencyLabels();

    /// <summary>The fleet chosen for a mission goes back to the owned vessels.</summary>
    partial void ReturnMissionFleet();

    partial void CloseMultiplayerLobbyPopup();

    partial void CloseInviteFriendsPopup();

    /// <summary>The multiplayer button's entry; sets <paramref name="opened"/> when it handled the press.</summary>
    partial void OpenMultiplayerEntry(ref bool opened);

    // ---- the frame ----

    partial void SwipeToPreviousVessel();

    partial void SwipeToNextVessel();

    /// <summary>The payout markers rebuilt once a second, animated or kept in view, and the mission buttons kept in view.</summary>
    partial void UpdatePayoutMarkers();

    /// <summary>The campaign map's taps, drags and opening zoom.</summary>
    partial void CampaignMapFrame();

    /// <summary>The map blurred and zoomed out behind the title screen, then its idle drift.</summary>
    partial void TitleScreenMapFrame();

    partial void CampaignMapBackKey(ref bool handled);

    partial void VesselSelectionBackKey(ref bool handled);

    partial void MultiplayerBackKey(ref bool handled);

    partial void VesselBuyBackKey(ref bool handled);

    partial void ExchangeBackKey(ref bool handled);

    partial void PurchaseBackKey(ref bool handled);

    partial void TapOnVesselSection(UiHit hit);

    partial void TapOnMultiplayerSelection(UiHit hit);

    partial void TapOnVesselBuy(UiHit hit);

    partial void UpdateTutorialPointerOnScreen();

    partial void UpdateBuyVesselsHintOnScreen();

    /// <summary>The room service reached its lobby while the menu waited for it behind the message popup.</summary>
    partial void ConnectedToServerWhileWaiting();
}
