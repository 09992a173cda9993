namespace Driftmark.Game.Combat;

/// <summary>Which deck guns bear on a target.</summary>
public enum DeckGunShootingType
{
    None = 0,
    ForwardGunOnly = 1,
    RearGunOnly = 2,
    BothGuns = 3,
}
