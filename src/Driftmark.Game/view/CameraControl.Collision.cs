using System.Numerics;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Physics;
using Driftmark.Game.State;

namespace Driftmark.Game.View;

// Keeps the chase camera out of the sea bed and from under hulls with rays, sphere tests and sphere sweeps from a
// point above the camera. A probe that hits nothing is a miss: it is never read as a hit at the world's origin.
public sealed partial class CameraControl
{
    /// <summary>What the last correction did, for tests: none, lifted off the ground, or held between a hull and the bed.</summary>
    internal enum CollisionOutcome { None, Lifted, Bounded }

    internal CollisionOutcome lastCollisionOutcome;

    private void CollisionCorrection()
    {
        lastCollisionOutcome = CollisionOutcome.None;
        float n = thisCamera?.NearClipPlane ?? 0f;
        float r = 2f * n, d = cameraCollisionCheckDistance;
        if (!(r > 0f) || !(d > 0f)) return;
        Vector3 c = cameraTransform.Position;
        Vector3 o = c + Vec3.Up * d;
        Vector3 down = Vec3.Down;

        bool hitA = Physics.Raycast(o, down, out RaycastHit a, float.PositiveInfinity, cameraCollisionLayers);
        bool hitB = Physics.Raycast(o, down, out RaycastHit b, float.PositiveInfinity, GameGlobals.terrainLayerMask);
        bool groundAbove = hitB && b.Point.Y >= c.Y;
        if (!groundAbove && !Physics.CheckSphere(c, r, cameraCollisionLayers)) return;
        if (!hitA) return;

        if (a.Collider.SceneObject.Layer == Layers.Terrain)
        {
            LiftOff(o, r, d, GameGlobals.terrainLayerMask);
        }
        else if (a.Distance > d)
        {
            LiftOff(o, r, d, cameraCollisionLayers);
        }
        else
        {
            // Something within reach above the camera, such as a hull: keep under it and above the bed.
            bool haveUpper = false, haveLower = false;
            float upper = 0f, lower = 0f;
            if (hitB && Physics.Raycast(b.Point, Vec3.Up, out RaycastHit e, d, GameGlobals.navalVesselLayerMask) &&
                Physics.CheckSphere(c, r, GameGlobals.navalVesselLayerMask) &&
                Physics.SphereCast(b.Point, r, Vec3.Up, out RaycastHit f, r + e.Distance, GameGlobals.navalVesselLayerMask))
            {
                haveUpper = true;
                upper = b.Point.Y + f.Distance;
            }
            if (Physics.Raycast(o, down, r + d, GameGlobals.terrainLayerMask) && Physics.CheckSphere(c, r, GameGlobals.terrainLayerMask) &&
                Physics.SphereCast(o, r, down, out RaycastHit g, float.PositiveInfinity, GameGlobals.terrainLayerMask))
            {
                haveLower = true;
                lower = o.Y - g.Distance;
            }
            if (!haveUpper && !haveLower) return;
            float y = c.Y;
            if (haveUpper) y = MathF.Min(y, upper);
            if (haveLower) y = MathF.Max(y, lower); // the bed wins over the hull
            cameraTransform.Position = new Vector3(c.X, y, c.Z);
            lastCollisionOutcome = CollisionOutcome.Bounded;
        }
    }

    /// <summary>Lifts the camera to where a sphere swept down from above it first touches the mask's surface.</summary>
    private void LiftOff(Vector3 o, float r, float d, int mask)
    {
        if (!Physics.Raycast(o, Vec3.Down, r + d, mask)) return;
        if (!Physics.SphereCast(o, r, Vec3.Down, out RaycastHit hit, d, mask)) return;
        cameraTransform.Position += Vec3.Up * (d - hit.Distance);
        lastCollisionOutcome = CollisionOutcome.Lifted;
    }
}
