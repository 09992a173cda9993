namespace Driftmark.Game.Combat;

/// <summary>A fleet button of one of the player's vessels.</summary>
public interface INavalVesselButton
{
    /// <summary>Fills the button's health bar with a fraction 0..1.</summary>
    void UpdateHealth(float fraction);
}
