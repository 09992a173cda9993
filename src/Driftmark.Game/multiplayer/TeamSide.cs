using Driftmark.Platform.Rooms;

namespace Driftmark.Game.Multiplayer;

/// <summary>A player's side in a team battle; it travels as one byte in the "team" player property.</summary>
public enum TeamSide : byte
{
    None = RoomVocabulary.TeamNone,
    Red = RoomVocabulary.TeamRed,
    Blue = RoomVocabulary.TeamBlue,
}
