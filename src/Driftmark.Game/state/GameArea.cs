namespace Driftmark.Game.State;

/// <summary>Multiplayer battle areas. <see cref="None"/> is the last member, 3, not 0.</summary>
public enum GameArea
{
    PortRoland = 0,
    FishingVillage = 1,
    BaseCharlie = 2,
    None = 3,
}
