/*
 * Saves hold these levels by number, and loading rejects an undefined one.
 */
namespace Driftmark.Game.State;

/// <summary>Water rendering quality.</summary>
public enum WaterSetting
{
    LowQualityWater = 0,
    MidQualityWater = 1,
    HighQualityWater = 2,
    UltraQualityWater = 3,
}
