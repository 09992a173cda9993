namespace Driftmark.Game.Combat;

/// <summary>Outcome of a deck-gun firing solution.</summary>
public enum DeckGunHitResult
{
    HitViable = 0,
    TargetTooFar = 1,
    TargetTooClose = 2,
    FiringNotPossible = 3,
}
