namespace Driftmark.Game.Combat;

/// <summary>What vessels need of the multiplayer bridge and its battle rules.</summary>
public interface IMultiplayerServices
{
    /// <summary>The local player's team side.</summary>
    int GetLocalPlayerTeam();

    /// <summary>Sends an event with a payload to the other players.</summary>
    void BroadcastEvent(byte eventCode, byte[] payload);

    /// <summary>Raises the integer room property "score" of a player by one.</summary>
    void RaisePlayerScore(int actorNumber);
}
