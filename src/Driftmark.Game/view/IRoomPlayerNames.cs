namespace Driftmark.Game.View;

/// <summary>The nicknames of the players of the room, as the room service reports them; the multiplayer bridge answers.</summary>
public interface IRoomPlayerNames
{
    /// <summary>The nickname of the room player with this actor number, or null when there is none.</summary>
    string? GetPlayerNickName(int actorNumber);
}
