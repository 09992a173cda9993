namespace Driftmark.Game.State;

/// <summary>The six gameplay switches ("/GameplaySettingInfo.dat"); a new record holds the first-start values.</summary>
public sealed class GameplaySettings
{
    public bool deckGunTargetSnapping = true;
    public bool deckGunFiringRecoil = true;
    public bool directSubmarineControl;
    public bool targetLeadingSubmarines;
    public bool friendlyFire;
    public bool audioOn = true;
}
