using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.UI;
using Driftmark.Game.Battle;
using Driftmark.Game.Multiplayer;
using Driftmark.Game.State;

namespace Driftmark.Game.Menu;

// The frame: once per frame, in this order, the internet time, the settings controls on the first frame, the info
// popup's swipe, the wide-screen buttons, the payout markers, the screen that is up (its back key, its taps and what
// follows them), the tab buttons' sizes and the wait for the multiplayer server. Every desktop reads the mouse.
public sealed partial class MainMenuControl
{
    /// <summary>A swipe on the info popup counts within this many real seconds.</summary>
    public const float InfoSwipeSeconds = 1.5f;

    /// <summary>A tap on a screen's buttons casts this far from the interface camera.</summary>
    public const float UiTapDistance = 100f;

    // ---- the pointer ----
    /// <summary>The touch captured when a finger went down; the mouse keeps its press in the fields below.</summary>
    public Touch tapTouch;
    public float tapStartTime;
    public Vector3 tapStartPosition;
    public Touch dragTouch;
    public Vector3 dragStartScreenPosition;
    public Vector3 dragStartHolderPosition;
    public Vector3 mapDragOffset;
    public Vector3 lastHolderPosition;
    public float panVelocityX, panVelocityY;
    /// <summary>A drag of the map is held.</summary>
    public bool nowTouchBegain;
    public float infoSwipeStartTime;
    public Vector3 infoSwipeStartPosition;
    /// <summary>A tapped payout marker's animation runs.</summary>
    public bool tribuneAnimationPlaying;

    /// <summary>A popup was open when the press that may end as a tap began.</summary>
    private bool _pressedUnderPopup;

    /// <summary>The layers of the screens' buttons that a tap's ray tests.</summary>
    public int buttonLayerNumber = Layers.UIMask;

    public override void Update()
    {
        FollowWindowSize();
        GameGlobals.AdvanceInternetTime(Time.UnscaledDeltaTime);
        if (settingsGuiPending)
        {
            settingsGuiPending = false;
            DefaultSettingGUI();
        }
        InfoPopupSwipe();
        WideScreenButtons();
        UpdatePayoutMarkers();
        HandleShownScreen();
        AnimateSettingButton();
        if (awaitingServerConnection && Shown(messagePopUp) && MultiplayerManager.manager.IsAlive() && MultiplayerManager.manager!.Service is { InLobby: true })
            ConnectedToServerWhileWaiting();
    }

    // ---------------- the info popup's swipe ----------------

    /// <summary>
    /// What a press and release on the info popup browse to: the previous vessel (−1) for a swipe right of strictly
    /// more than a tenth of the width, the next (+1) for one left, within 1.5 s and in a multiplayer game only; else 0.
    /// </summary>
    public static int InfoSwipeStep(float heldSeconds, float dx, int screenWidth, bool multiplayer)
    {
        if (!(heldSeconds < InfoSwipeSeconds) || !multiplayer) return 0;
        float tenth = screenWidth / 10f;
        if (dx > tenth) return -1;
        if (dx < -tenth) return 1;
        return 0;
    }

    private void InfoPopupSwipe()
    {
        if (!Shown(PopUpVesselInfo) && !Shown(PopUpAreYouSureBuyVessel))
        {
            // No release can count as a swipe until the popup is up and pressed.
            infoSwipeStartTime = Time.UnscaledTime - 3f;
            return;
        }
        Vector2 pointer = Input.MousePosition;
        if (Input.GetMouseButtonDown(0))
        {
            infoSwipeStartTime = Time.UnscaledTime;
            infoSwipeStartPosition = new Vector3(pointer, 0f);
        }
        if (!Input.GetMouseButtonUp(0)) return;
        int step = InfoSwipeStep(Time.UnscaledTime - infoSwipeStartTime, pointer.X - infoSwipeStartPosition.X, Screen.Width, GameManager.isMultiplayerGame);
        if (step < 0) SwipeToPreviousVessel();
        else if (step > 0) SwipeToNextVessel();
    }

    // ---------------- wide-screen buttons ----------------

    /// <summary>On a screen wider than 16:9, entries 8 and 9 of the top and bottom buttons are full size on the map and smaller elsewhere.</summary>
    private void WideScreenButtons()
    {
        if (!(wideScreenFactor > 0f) || topBottomScaleDownButtons.Length < 10) return;
        Transform a = topBottomScaleDownButtons[8], b = topBottomScaleDownButtons[9];
        if (a == null || b == null) return;
        if (Shown(mapGO))
        {
            if (a.LocalScale.X != 1f) a.LocalScale = b.LocalScale = Vector3.One;
        }
        else if (a.LocalScale.X < 1.05f)
        {
            float s = Mathf.Lerp(1f, 0.6f, wideScreenFactor);
            a.LocalScale = b.LocalScale = new Vector3(s, s, s);
        }
    }

    // ---------------- the screen that is up ----------------

    /// <summary>A press and release that count as a tap: short enough, and moved at most a tenth of the width (whole pixels).</summary>
    public bool IsTap(float pressTime, float releaseTime, Vector3 pressPosition, Vector3 releasePosition) =>
        taptime >= releaseTime - pressTime && Vector3.Distance(pressPosition, releasePosition) <= Screen.Width / 10;

    private void HandleShownScreen()
    {
        bool back = GameKeys.Pressed(GameAction.Back);
        var pointer = new Vector3(Input.MousePosition, 0f);
        if (Input.GetMouseButtonDown(0))
        {
            tapStartTime = Time.TimeSinceStart;
            tapStartPosition = pointer;
            _pressedUnderPopup = PopupOpen;
        }
        // A press made on a popup (its OK, say) is no tap on the screen under it, even once the popup has closed.
        bool tapped = Input.GetMouseButtonUp(0) && !_pressedUnderPopup && IsTap(tapStartTime, Time.TimeSinceStart, tapStartPosition, pointer);

        if (Shown(mapGO))
        {
            if (back) BackFrom(mapGO);
            else CampaignMapFrame();
            return;
        }
        if (Shown(vesselSectionScreen))
        {
            if (back) BackFrom(vesselSectionScreen);
            else if (tapped && !PopupOpen && UiTapHit(out UiHit hit)) TapOnVesselSection(hit);
            UpdateTutorialPointerOnScreen();
            UpdateBuyVesselsHintOnScreen();
            HideFadeLayer();
            return;
        }
        if (Shown(multiplayerSelectionScreen))
        {
            if (back) BackFrom(multiplayerSelectionScreen);
            else if (tapped && !PopupOpen && UiTapHit(out UiHit hit)) TapOnMultiplayerSelection(hit);
            UpdateTutorialPointerOnScreen();
            HideFadeLayer();
            return;
        }
        if (Shown(vesselBuyScreen))
        {
            if (back) BackFrom(vesselBuyScreen);
            else if (tapped && !PopupOpen && UiTapHit(out UiHit hit)) TapOnVesselBuy(hit);
            UpdateTutorialPointerOnScreen();
            HideFadeLayer();
            return;
        }
        if (Shown(mainMenuScreen))
        {
            if (back) HandleMenuBackKey();
            TitleScreenMapFrame();
            if (mapFadeBgGameObj is { ActiveSelf: false }) mapFadeBgGameObj.SetActive(true);
            return;
        }
        if (Shown(settingScreen))
        {
            // A popup over the settings (a restore's message, the rating after a restore) closes first; leaving the
            // screen under it would leave it up with nothing marking it open.
            if (back && !CloseFirstOpenMenuPopup()) BackButtonSettingScreen();
            HideFadeLayer();
            return;
        }
        if (Shown(exchangeMarketScreen))
        {
            if (back) BackFrom(exchangeMarketScreen);
            HideFadeLayer();
            return;
        }
        if (Shown(iapScreen))
        {
            if (back) BackFrom(iapScreen);
            HideFadeLayer();
        }
    }

    /// <summary>The back action of the screen that is up; a screen whose back action this build lacks goes back to the title.</summary>
    private void BackFrom(SceneObject? screen)
    {
        bool handled = false;
        if (screen == mapGO) CampaignMapBackKey(ref handled);
        else if (screen == vesselSectionScreen) VesselSelectionBackKey(ref handled);
        else if (screen == multiplayerSelectionScreen) MultiplayerBackKey(ref handled);
        else if (screen == vesselBuyScreen) VesselBuyBackKey(ref handled);
        else if (screen == exchangeMarketScreen) ExchangeBackKey(ref handled);
        else if (screen == iapScreen) PurchaseBackKey(ref handled);
        if (!handled) LeaveUnbuiltScreen(screen);
    }

    /// <summary>A screen whose own back action is not in this build: it closes and the title screen comes back.</summary>
    private void LeaveUnbuiltScreen(SceneObject? screen)
    {
        Log.Info($"Menu: back from '{screen?.Name}' to the title screen");
        screen?.SetActive(false);
        BlurrBg?.SetActive(false);
        HomeButton();
    }

    private void HideFadeLayer()
    {
        if (mapFadeBgGameObj is { ActiveSelf: true }) mapFadeBgGameObj.SetActive(false);
    }

    /// <summary>The first button under the pointer, on the button layers and within reach of the interface camera.</summary>
    private bool UiTapHit(out UiHit hit)
    {
        hit = default;
        return uiCamera != null && uiCamera.Raycast(Input.MousePosition, out hit, UiTapDistance, buttonLayerNumber);
    }
}
