namespace Driftmark.Game.Combat.Weapons;

/// <summary>The kinds of weapon; the first three values are the weapon byte of a kill record.</summary>
public enum WeaponKind
{
    Torpedo = 0,
    DeckGunShell = 1,
    DepthCharge = 2,
    NavalMine = 3,
}
