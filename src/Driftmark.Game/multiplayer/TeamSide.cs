namespace Driftmark.Game.Multiplayer;

/// <summary>A player's side in a team battle; it travels as one byte in the "team" player property.</summary>
public enum TeamSide : byte
{
    None = 0,
    Red = 1,
    Blue = 2,
}
