namespace Driftmark.Game.Combat;

/// <summary>How hard the enemy's sonar is after a vessel, as the HUD shows it.</summary>
public enum SonarSearchState
{
    None = 0,
    Disabled = 1,
    Searching = 2,
    Alert = 3,
    Hunting = 4,
}
