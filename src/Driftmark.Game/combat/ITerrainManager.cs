using System.Numerics;
using Driftmark.Engine;

namespace Driftmark.Game.Combat;

/// <summary>What the combat code needs of a level's terrain manager.</summary>
public interface ITerrainManager
{
    /// <summary>The terrain's transform: its height is added to the sampled ground, and it is the sea bed as a damage source.</summary>
    Transform thisTransform { get; }

    float enemyOffensiveMulti { get; }
    float enemyDefensiveMulti { get; }

    /// <summary>Height of the terrain surface under a world position, relative to <see cref="thisTransform"/>.</summary>
    float SampleTerrainHeight(Vector3 worldPosition);

    /// <summary>Side of the level's square terrain, which starts at its transform's corner; the map's extent.</summary>
    float terrainSize { get; }

    /// <summary>Far clip plane of a vessel's shadow projector at a height.</summary>
    float GetShadowFarClipPlane(float height);
}
