namespace Driftmark.Game.State;

/// <summary>What a payout pays.</summary>
public enum TribuneType
{
    None = 0,
    Oil = 1,
    Dollar = 2,
}
