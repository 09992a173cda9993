using Driftmark.Engine;
using Driftmark.Game.State;

namespace Driftmark.Game.Multiplayer;

/// <summary>
/// What the room-service bridge tells the main menu's multiplayer screens: the connection came about or failed, the
/// join wait screen can close, the room list wants reloading, and the joined room's battle can load. The menu
/// implements it and registers in <see cref="MultiplayerMenuLink.control"/> while its scene lives.
/// </summary>
public interface IMultiplayerMenu
{
    /// <summary>The client reached the lobby after connecting.</summary>
    void ConnectionToCorvexSuccesful();

    /// <summary>
    /// The connection could not be made (nothing answers, another game version, the server is full): the menu closes
    /// its "Connecting" message and shows the reason instead of waiting for ever.
    /// </summary>
    void ConnectionToCorvexFailed(string reason);

    void ToggleMPRoomJoiningWaitScreen(bool show);

    /// <summary>Whether the room-list popup is open.</summary>
    bool lobbyPopupShown { get; }

    /// <summary>Reloads the room list.</summary>
    void StartLoadingRooms();

    /// <summary>Loads the joined room's battle area.</summary>
    void StartMultiplayerGame(GameArea area);
}

/// <summary>The main menu's multiplayer screens while the menu scene lives; null elsewhere (the menu clears it as it goes).</summary>
public static class MultiplayerMenuLink
{
    static MultiplayerMenuLink() => EngineResets.Register(_ => control = null);

    public static IMultiplayerMenu? control;
}
