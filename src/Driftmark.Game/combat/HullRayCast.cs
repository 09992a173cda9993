using System.Numerics;

namespace Driftmark.Game.Combat;

/// <summary>A ray test against one hull: true with the world point of the first hit within the distance.</summary>
public delegate bool HullRayCast(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 hitPoint);
