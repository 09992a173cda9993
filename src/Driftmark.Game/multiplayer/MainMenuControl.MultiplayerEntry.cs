using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Battle;
using Driftmark.Game.Multiplayer;
using Driftmark.Game.Services;
using Driftmark.Platform.Rooms;

namespace Driftmark.Game.Menu;

// The door into multiplayer: the multiplayer button's checks and the connection, the nickname asked once, the king's
// gift on the first visit, the back key of the multiplayer screens, and the popups about live battles during the
// campaign.
public sealed partial class MainMenuControl : IMultiplayerMenu
{
    public const string NotConnectedToServerMessage = "Device not connected to Multiplayer Server. Check your internet connection or try after some time";
    public const string ConnectingMessage = "Connecting to Multiplayer Server ...";

    /// <summary>The campaign's tutorial steps: up to this one the player is sent back to finish them first.</summary>
    public const int LastTutorialProgress = 9;

    public const int KingRichardGift = 2000;

    /// <summary>The back key cannot take the join wait screen down before it has been up this long (real seconds).</summary>
    public const float JoinWaitBackKeySeconds = 7.5f;

    public const string PlayerInformedAboutMPKey = "PlayerInformedAboutMP";

    public UiInput? nickNameAskFromUserInput;
    /// <summary>The label that shows the field's text; the nickname is read from it.</summary>
    public UiLabel? nickNameAskFromUserLabel;
    public SceneObject? giftFromKingRichardPopup;
    /// <summary>Asks whether to be told of live online battles during the campaign.</summary>
    public SceneObject? askPlayerForMPNotifPopup;
    public SceneObject? informPlayerAboutMPPopup;
    public SceneObject? mpRoomJoinWaitingScreen;

    /// <summary>When the join wait screen was last shown, real seconds.</summary>
    public float joinWaitStart;

    /// <summary>The run's room-service bridge, when it exists.</summary>
    private static MultiplayerManager? Bridge => MultiplayerManager.manager.IsAlive() ? MultiplayerManager.manager : null;

    private static IRoomService? RoomClient => Bridge?.Service;

    // ---------------- the multiplayer button ----------------

    /// <summary>
    /// The multiplayer button: the lobby's lists, the internet, the nickname field filled, the campaign's tutorials, then
    /// the connection: connected → the nickname popup or the selection screen; lost → a message and a new attempt;
    /// never started or under way → the connecting message and a wait for the lobby.
    /// </summary>
    public void MultiplayerButton()
    {
        CreateLobbyLists();
        if (!NetworkReachable)
        {
            ShowMessagePopUp(NoInternetMessage);
            return;
        }
        nickNameAskFromUserInput?.SetValueWithoutNotify(multiplayerData?.playerNickName ?? "");
        if (playerData == null || playerData.playerProgress <= LastTutorialProgress)
        {
            WarnPlayersAboutTutorials();
            return;
        }
        IRoomService? room = RoomClient;
        if (MultiplayerManager.connectionInitiated && room is not { State: RoomClientState.Connecting })
        {
            if (room is { IsConnected: true })
            {
                if (multiplayerData is { playerNickNameAsked: false }) AskForNickName();
                else
                {
                    GameManager.isMultiplayerGame = true;
                    ShowMultiplayerGameSelectionScreen();
                }
                return;
            }
            // Lost or refused since: a new attempt, and the player presses again once it is through.
            ShowMessagePopUp(NotConnectedToServerMessage);
        }
        else
        {
            ShowMessagePopUp(ConnectingMessage);
            awaitingServerConnection = true;
        }
        if (RoomClient == null)
        {
            // No bridge or no room service in this run: nothing will ever answer, so the wait ends here.
            ConnectionToCorvexFailed("The room service is not set up in this game.");
            return;
        }
        Bridge!.ConnectToCorvex();
    }

    partial void OpenMultiplayerEntry(ref bool opened)
    {
        MultiplayerButton();
        opened = true;
    }

    /// <summary>The lobby was reached: when the menu waits for it, the message goes and the entry runs again.</summary>
    public void ConnectionToCorvexSuccesful()
    {
        if (!awaitingServerConnection) return;
        CloseMessage();
        MultiplayerButton();
    }

    partial void ConnectedToServerWhileWaiting() => ConnectionToCorvexSuccesful();

    /// <summary>
    /// No connection came about: while the menu waits behind its connecting message, the message gives the reason
    /// instead and the wait ends, so the player is not left looking at "Connecting" for good.
    /// </summary>
    public void ConnectionToCorvexFailed(string reason)
    {
        Log.Warning("Menu: the multiplayer server could not be reached: " + reason);
        if (!awaitingServerConnection) return;
        CloseMessage();
        ShowMessagePopUp(string.IsNullOrWhiteSpace(reason) ? NotConnectedToServerMessage : NotConnectedToServerMessage + "\n" + reason.Trim());
    }

    // ---------------- the nickname ----------------

    /// <summary>The field shows the stored nickname (its change handler stays quiet), and the popup opens.</summary>
    public void AskForNickName()
    {
        nickNameAskFromUserInput?.SetValueWithoutNotify(multiplayerData?.playerNickName ?? "");
        OpenPopup(askPlayerForNickNamePopup);
    }

    public void PlayerNickNameOnSubmit() => TakeNickNameFromLabel();

    public void PlayerNickNameOnUpdate() => TakeNickNameFromLabel();

    /// <summary>Done (its button or the back key): the name kept once more, marked asked and saved, and the selection screen opens.</summary>
    public void AskPlayerForNickNameDone()
    {
        ClosePopup(askPlayerForNickNamePopup);
        TakeNickNameFromLabel();
        if (multiplayerData != null) multiplayerData.playerNickNameAsked = true;
        MenuRecords.SavePlayerMultiplayerData();
        ShowMultiplayerGameSelectionScreen();
    }

    /// <summary>
    /// The label's text as the other players will see it (trimmed, at most 24 characters, no control characters) is the
    /// nickname and the room service's name; a text that cleans to nothing keeps the name stored before.
    /// </summary>
    private void TakeNickNameFromLabel()
    {
        string name = CleanNickName(nickNameAskFromUserLabel?.Text ?? nickNameAskFromUserInput?.Value);
        if (name.Length == 0) return;
        if (multiplayerData != null) multiplayerData.playerNickName = name;
        Bridge?.UpdatePlayerName(name);
    }

    /// <summary>A nickname as the room service carries it; empty when nothing of it is left.</summary>
    public static string CleanNickName(string? text) => RoomText.CleanNickName(text);

    // ---------------- the king's gift ----------------

    public void GiftFromKingRichard() => OpenPopup(giftFromKingRichardPopup);

    /// <summary>
    /// The gift's button (or the back key): 2000 oil, once per record. The multiplayer record with its flag is saved
    /// before the campaign record with the oil, so a stop between the two saves loses the gift rather than doubling it.
    /// </summary>
    public void GiftFromKinRichardClosed()
    {
        ClosePopup(giftFromKingRichardPopup);
        if (multiplayerData == null || multiplayerData.kingRichardGifted) return;
        multiplayerData.kingRichardGifted = true;
        MenuRecords.SavePlayerMultiplayerData();
        if (playerData != null) playerData.oil += KingRichardGift;
        SavePlayerData();
        UpdateOilAndMoneyLabel();
    }

    // ---------------- the back key ----------------

    partial void MultiplayerBackKey(ref bool handled)
    {
        HandleMultiplayerBackKey();
        handled = true;
    }

    /// <summary>The back key on the multiplayer screens: the first of the popups that is up, else the selection screen's own back; then the wait screen's rule.</summary>
    public void HandleMultiplayerBackKey()
    {
        if (Shown(askPlayerForNickNamePopup)) AskPlayerForNickNameDone();
        else if (Shown(giftFromKingRichardPopup)) GiftFromKinRichardClosed();
        else if (Shown(fleetSelectionWarningPopup)) FleetSelectionOkButtonTap();
        else if (Shown(lobbyPopup)) CloseLobbyPopup();
        else
        {
            BackButtonOfMultiplayerVesselSelection();
            PopupOpen = false;
        }
        if (Time.UnscaledTime - joinWaitStart > JoinWaitBackKeySeconds && Shown(mpRoomJoinWaitingScreen)) ToggleMPRoomJoiningWaitScreen(false);
    }

    // ---------------- live battles during the campaign ----------------

    /// <summary>After leaving a battle's waiting page: asks once whether to be told of live battles during the campaign.</summary>
    public void ShowMultiplayerInvitePrompt()
    {
        if (PopupOpen || Prefs.GetInt(StartupScenes.InformMPGameDuringSPKey, 0) == 1) return;
        OpenPopup(askPlayerForMPNotifPopup);
    }

    public void MPNotificationDuringSPYes() => AnswerInvitePrompt(1);

    public void MPNotificationDuringSPNo() => AnswerInvitePrompt(0);

    /// <summary>Either answer is stored and leads to the campaign map.</summary>
    private void AnswerInvitePrompt(int inform)
    {
        ClosePopup(askPlayerForMPNotifPopup);
        Prefs.SetInt(StartupScenes.InformMPGameDuringSPKey, inform);
        Prefs.Save();
        PlayButton();
    }

    partial void ReturnToMultiplayer(bool toLobby)
    {
        if (toLobby) ShowMultiplayerInvitePrompt();
        else MultiplayerButton();
    }

    /// <summary>
    /// The information popup about online battles, at most once per installation and not over another popup. Nothing
    /// in the menu's flow opens it: it is here for a later call.
    /// </summary>
    public void InformPlayerAboutMultiplayer()
    {
        if (PopupOpen || Prefs.HasKey(PlayerInformedAboutMPKey)) return;
        OpenPopup(informPlayerAboutMPPopup);
        Prefs.SetInt(PlayerInformedAboutMPKey, 1);
        Prefs.Save();
    }

    public void MultiplayerInformPopupClosed() => ClosePopup(informPlayerAboutMPPopup);

    /// <summary>The information popup's go button: off the map to the title screen, and into multiplayer.</summary>
    public void TakePlayerToMultiplayerFromInformPopup()
    {
        MultiplayerInformPopupClosed();
        BackButtonMap();
        MultiplayerButton();
    }
}
