namespace Driftmark.Game.Combat;

/// <summary>Submarine or surface ship.</summary>
public enum VesselType
{
    Submarine = 0,
    Ship = 1,
}
