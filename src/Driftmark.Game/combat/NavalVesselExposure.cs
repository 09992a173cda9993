using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Physics;
using Driftmark.Engine.Rendering;

namespace Driftmark.Game.Combat;

/// <summary>
/// The tool that measures a hull's side into exposure slices, by casting a grid of rays at it from starboard.
/// Vessel templates run the same rebuild against their hull mesh when they are built; placed on a vessel in a scene,
/// the component answers its three requests against the vessel's colliders on the next frame.
/// </summary>
public sealed class NavalVesselExposure : Component
{
    /// <summary>Request: rebuild the slices on the next frame.</summary>
    public bool updateExposureData;

    /// <summary>Request: drop the slices on the next frame.</summary>
    public bool clearExposureData;

    /// <summary>Request: copy the rigid body's inertia tensor on the next frame.</summary>
    public bool calculateInertialTensor;

    public NavalVesselControl? navalVessel;

    /// <summary>Layers the slice rays test.</summary>
    public int navalVesselLayer = Layers.VesselsMask;

    public override void Update()
    {
        NavalVesselControl? vessel = navalVessel;
        if (vessel == null) return;
        if (clearExposureData)
        {
            clearExposureData = false;
            vessel.exposureData?.exposureSlices.Clear();
            vessel.exposureData = null;
        }
        if (calculateInertialTensor)
        {
            calculateInertialTensor = false;
            if (vessel.thisRigidbody != null)
            {
                vessel.calculatedInertialTensor = vessel.thisRigidbody.InertiaTensor;
                vessel.calculateeInertialTensorRotation = vessel.thisRigidbody.InertiaTensorRotation;
                Log.Info($"{vessel.Name} inertia tensor {vessel.calculatedInertialTensor}, rotation {Quat.ToEuler(vessel.calculateeInertialTensorRotation)}");
            }
        }
        if (updateExposureData)
        {
            updateExposureData = false;
            Transform root = vessel.thisTransform.Root;
            int mask = navalVesselLayer;
            RebuildExposureData(vessel, (Vector3 origin, Vector3 direction, float maxDistance, out Vector3 point) =>
            {
                point = default;
                if (!Physics.Raycast(origin, direction, out RaycastHit hit, maxDistance, mask)) return false;
                if (hit.Collider.Transform.Root != root) return false;
                point = hit.Point;
                return true;
            });
        }
    }

    /// <summary>
    /// Replaces the vessel's slices by a ray grid across its side: rows of the exposure resolution from the bottom of
    /// its height up, columns from stern to bow, each hit stored with its mirror across the centre plane.
    /// </summary>
    public static void RebuildExposureData(NavalVesselControl vessel, HullRayCast cast)
    {
        // A rebuild after a clear has no record to fill; start a fresh one rather than fail.
        vessel.exposureData ??= new ExpsoureData();
        var slices = new List<ExposureSliceData>();
        vessel.exposureData.exposureSlices = slices;

        float r = vessel.exposureResolution;
        // A zero, negative or non-number spacing would make an endless or meaningless grid.
        if (!(r > 0f) || !float.IsFinite(r)) return;
        float L = vessel.vesselLength, H = vessel.vesselHeight, W = vessel.vesselWidth;
        int columns = Mathf.RoundToInt(L / r + 0.5f);
        int rows = Mathf.RoundToInt(H / r + 0.5f);
        if (rows <= 0) return;

        Transform t = vessel.thisTransform;
        Vector3 P = t.Position, R = t.Right, F = t.Forward, U = t.Up;
        for (int i = 0; i < rows; i++)
        {
            var slice = new ExposureSliceData();
            for (int j = 0; j < columns; j++)
            {
                Vector3 origin = P - F * (L / 2f - r * j) - U * (H / 2f - r * i) + R * (W / 2f + 1f);
                if (!cast(origin, -R, 2f * W, out Vector3 hit)) continue;
                Vector3 p = t.InverseTransformPoint(hit);
                slice.exposureSliceVertices.Add(p);
                slice.exposureSliceVertices.Add(new Vector3(-p.X, p.Y, p.Z));
            }
            if (slice.exposureSliceVertices.Count > 0) slices.Add(slice);
        }
    }

    /// <summary>A ray test against a mesh placed at a transform (both faces of every triangle count).</summary>
    public static HullRayCast MeshRayCast(Mesh mesh, Transform frame)
    {
        Vector3[] local = mesh.Vertices;
        var world = new Vector3[local.Length];
        for (int i = 0; i < local.Length; i++) world[i] = frame.TransformPoint(local[i]);
        int[] tris = mesh.Triangles;
        // Each triangle's box: a ray skips every triangle its own segment's box misses, which is most of them for the
        // exposure grid's short sideways rays (a whole grid is thousands of rays against a hull of over a thousand triangles).
        var lo = new Vector3[tris.Length / 3];
        var hi = new Vector3[tris.Length / 3];
        for (int k = 0; k + 2 < tris.Length; k += 3)
        {
            Vector3 a = world[tris[k]], b = world[tris[k + 1]], c = world[tris[k + 2]];
            lo[k / 3] = Vector3.Min(a, Vector3.Min(b, c));
            hi[k / 3] = Vector3.Max(a, Vector3.Max(b, c));
        }
        return (Vector3 origin, Vector3 direction, float maxDistance, out Vector3 point) =>
        {
            point = default;
            Vector3 d = direction.Normalized();
            if (d == Vector3.Zero) return false;
            float best = maxDistance;
            bool found = false;
            Vector3 end = origin + d * maxDistance;
            Vector3 segLo = Vector3.Min(origin, end), segHi = Vector3.Max(origin, end);
            for (int k = 0; k + 2 < tris.Length; k += 3)
            {
                Vector3 tl = lo[k / 3], th = hi[k / 3];
                if (th.X < segLo.X || tl.X > segHi.X || th.Y < segLo.Y || tl.Y > segHi.Y || th.Z < segLo.Z || tl.Z > segHi.Z) continue;
                if (RayTriangle(origin, d, world[tris[k]], world[tris[k + 1]], world[tris[k + 2]], out float dist) && dist <= best)
                {
                    best = dist;
                    found = true;
                }
            }
            if (found) point = origin + d * best;
            return found;
        };
    }

    private static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float distance)
    {
        distance = 0f;
        Vector3 e1 = b - a, e2 = c - a;
        Vector3 p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-9f) return false;
        float inv = 1f / det;
        Vector3 s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        Vector3 q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        distance = Vector3.Dot(e2, q) * inv;
        return distance >= 0f;
    }
}
