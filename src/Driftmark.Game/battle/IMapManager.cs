using System.Numerics;

namespace Driftmark.Game.Battle;

/// <summary>What the battle screen needs of the tactical map: its start, its opening, and the world-to-map conversions.</summary>
public interface IMapManager
{
    /// <summary>Prepares the map at the start of the level.</summary>
    void AssignDefaultValues();

    /// <summary>The map screen has just been shown.</summary>
    void MapScreenOpened();

    void CenterMapToVessel(Vector3 worldPosition, bool animated);

    /// <summary>A world point in the map's local units (x, y on the map, 0).</summary>
    Vector3 WorldPositionToMapLocalPosition(Vector3 world);

    float GetWorldToMapLocalDistance(float worldDistance);
}
