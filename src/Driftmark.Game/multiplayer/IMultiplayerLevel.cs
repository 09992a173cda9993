using Driftmark.Platform.Rooms;

namespace Driftmark.Game.Multiplayer;

/// <summary>
/// The level manager's side of a multiplayer battle as the bridge reaches it: the spawn and team assignment, the
/// oil-well control value and the eight result and notice declarations the host's events carry, the local team, the
/// leaver's announcement. The level manager implements it and registers in <see cref="MultiplayerLevelLink.levelManager"/>
/// before the level marks itself loaded; while nothing is registered those events are not applied.
/// </summary>
public interface IMultiplayerLevelManager
{
    /// <summary>Applies a spawn and team assignment (event 0): actor numbers, then each one's spawn slot.</summary>
    void UpdatePlayerPositionArray(byte[] playerPositionArray);

    /// <summary>The local player's team, as taken with its spawn slot.</summary>
    TeamSide GetLocalPlayerTeam();

    /// <summary>The oil-well control value, already in the local team's view.</summary>
    void UpdateOilWellControlValue(float value);

    void DeclareVictoryByFleetSunk();
    void DeclareDefeatByFleetSunk();
    void DeclareVictoryByOilWellControl();
    void DeclareDefeatByOilWellControl();
    void DeclareMpOilWellControlTakenCP();
    void DeclareMpOilWellControlEnemyTakenCP();
    void DeclareMpOilWellControlLostCP();
    void DeclareMpOilWellControlEnemyLostCP();

    /// <summary>Announces that a commander of the own or the other team left the battle.</summary>
    void PlayerLeftBattleField(string nickName, bool sameTeam);

    /// <summary>Asks the waiting page to rewrite its names at the next frame.</summary>
    void RefreshWaitingPage();
}

/// <summary>
/// The battle screen's side of a multiplayer battle as the bridge reaches it. The battle screen implements it and
/// registers in <see cref="MultiplayerLevelLink.hudManager"/>.
/// </summary>
public interface IMultiplayerHudManager
{
    /// <summary>Shows a kill record (killer, victim, weapon) in the kill feed.</summary>
    void MultiplayerKillEvent(byte[] killRecord);

    /// <summary>The popup shown when the connection to the room service is lost during a battle.</summary>
    void PlayerDisconnectedFromNetwork();

    /// <summary>How many of the player's vessels have been destroyed in this battle.</summary>
    int GetDestroyedVesselCountOfThisPlayer(RoomPlayer player);

    /// <summary>Sinks every live vessel of a player (one who left).</summary>
    void SinkAllVesselsOfThisPlayer(RoomPlayer player);
}

/// <summary>Where a multiplayer level's managers register for the bridge; both belong to the battle and go with it.</summary>
public static class MultiplayerLevelLink
{
    static MultiplayerLevelLink() => BattleScope.Register("multiplayer level link", () =>
    {
        levelManager = null;
        hudManager = null;
    });

    public static IMultiplayerLevelManager? levelManager;
    public static IMultiplayerHudManager? hudManager;
}
