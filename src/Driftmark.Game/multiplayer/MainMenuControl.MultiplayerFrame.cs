using System.Globalization;
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.State;
using Driftmark.Platform.Rooms;

namespace Driftmark.Game.Menu;

// After the frame's other updates: the watch over the awaited room list, the list reloaded when rooms come or go, the
// rank's bar, and the pulses that draw the eye (the new badge, quick game when oil is short, the oil on the screen).
public sealed partial class MainMenuControl
{
    /// <summary>How long the popup waits for the room list before the watchdog looks at the connection (real seconds).</summary>
    public const float RoomListWatchSeconds = 2f;

    private string? _shortOilLogged;

    public override void LateUpdate()
    {
        WatchRoomList();
        ReloadRoomsOnCountChange();
        if (Shown(mainMenuScreen) || Shown(multiplayerSelectionScreen)) UpdateXpBar(false);
        Pulses();
    }

    /// <summary>
    /// While the list is awaited for more than 2 s: lost service or internet → back to the entry; in a room → leave it
    /// and wait again; between the lobby and a room → wait again; in the lobby → the rooms are shown. Anything else waits for the next frame.
    /// </summary>
    private void WatchRoomList()
    {
        if (!waitingForRoomList || !(Time.UnscaledTime - roomListWaitStart > RoomListWatchSeconds) || !Shown(lobbyPopup)) return;
        IRoomService? room = RoomClient;
        if (room is not { IsConnected: true } || !NetworkReachable)
        {
            waitingForRoomList = false;
            CloseLobbyPopup();
            BackButtonOnMultiplayerGameSelectionScreen();
            MultiplayerButton();
        }
        else if (room.InRoom)
        {
            Bridge?.LeaveRoom();
            roomListWaitStart = Time.UnscaledTime;
        }
        else if (room.State is RoomClientState.Connected or RoomClientState.JoiningRoom or RoomClientState.LeavingRoom)
        {
            // Connected and on its way between the lobby and a room: the list comes once it is back in the lobby.
            roomListWaitStart = Time.UnscaledTime;
        }
        else if (room.InLobby)
        {
            ShowRooms();
            waitingForRoomList = false;
        }
    }

    /// <summary>With no join button in the strip, a change in the number of listed rooms loads the list again.</summary>
    private void ReloadRoomsOnCountChange()
    {
        int count = ListedRooms.Count;
        if (!waitingForRoomList && Shown(lobbyPopup) && shownRoomCount == 0 && count != lastRoomCount) StartLoadingRooms();
        lastRoomCount = count;
    }

    /// <summary>A triangle wave of real time: 0.15 × time, rising from 0 to 0.05 and falling back to 0 every 0.1 of it.</summary>
    public static float PulseOf(float unscaledTime)
    {
        float t = unscaledTime * 0.15f;
        float m = t % 0.1f;
        return m <= 0.05f ? m : 0.1f - m;
    }

    private void Pulses()
    {
        float p = PulseOf(Time.UnscaledTime);
        if (Shown(mainMenuScreen) && newTextMPButton is { Enabled: true } && newTextMPButtonHolder != null)
            newTextMPButtonHolder.LocalScale = new Vector3(1f + p, 1f, 1f);
        if (Shown(lobbyPopup) && Oil < multiplayerRoomOilCost && quickGameButtonHolder != null)
            quickGameButtonHolder.LocalScale = new Vector3(1f - p, 1f, 1f);
        if (!Shown(multiplayerSelectionScreen) || mpScreenOilHolder == null) return;
        VesselClass ship = multiplayerData?.chosenShip ?? VesselClass.None, sub = multiplayerData?.chosenSubmarine ?? VesselClass.None;
        bool pair = ship != VesselClass.None && sub != VesselClass.None;
        int cost = pair ? GetMultiplayerOilCostForThisVessel(ship) + GetMultiplayerOilCostForThisVessel(sub) : 0;
        if (pair && Oil < cost)
        {
            mpScreenOilHolder.LocalScale = new Vector3(1f - p, 1f - p, 1f - p);
            // Written when the figures change, not every frame they stay the same.
            string line = cost.ToString(CultureInfo.InvariantCulture) + " " + Oil.ToString(CultureInfo.InvariantCulture);
            if (line != _shortOilLogged) Log.Info(line);
            _shortOilLogged = line;
        }
        else
        {
            mpScreenOilHolder.LocalScale = Vector3.One;
            _shortOilLogged = null;
        }
    }
}
