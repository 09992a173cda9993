using System.Numerics;

namespace Driftmark.Game.Combat;

/// <summary>One horizontal slice of a hull's side: points in the vessel's local space, each followed by its mirror, stern to bow.</summary>
public sealed class ExposureSliceData
{
    public List<Vector3> exposureSliceVertices = new();
}
