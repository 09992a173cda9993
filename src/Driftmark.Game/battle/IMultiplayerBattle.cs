using Driftmark.Game.Combat;

namespace Driftmark.Game.Battle;

/// <summary>
/// What the gameplay manager needs of the room service and the multiplayer battle rules: whether it is connected,
/// who hosts, the loaded-level mark, and the per-state steps the rules own (deployment, spectator mode, the waiting
/// room and the host's match rules), beside what the vessels need of it. The multiplayer bridge implements it and registers in <see cref="GamePlayManager.multiplayerManager"/>.
/// </summary>
public interface IMultiplayerBattle : IMultiplayerServices
{
    bool IsConnected { get; }

    /// <summary>Writes the player property "isLevelLoaded".</summary>
    void UpdateLevelLoadedPlayerCustomProperty(bool loaded);

    /// <summary>The room's maximum player count, for the waiting screen.</summary>
    int MaxPlayers { get; }

    /// <summary>One frame of the state's own rules (waiting room, first deployment, the battle itself).</summary>
    void UpdateState(GamePlayManager gamePlayManager);

    /// <summary>The multiplayer invitation offered during a single-player mission.</summary>
    void CheckMultiplayerInvitation(GamePlayManager gamePlayManager);
}
