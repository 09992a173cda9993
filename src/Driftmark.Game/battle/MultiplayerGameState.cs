namespace Driftmark.Game.Battle;

/// <summary>Where a multiplayer battle stands.</summary>
public enum MultiplayerGameState
{
    WaitingForMorePlayers = 0,
    FirstVesselSelection = 1,
    GameBegan = 2,
    ConnectionLostToGame = 3,
    GameOver = 4,
}
