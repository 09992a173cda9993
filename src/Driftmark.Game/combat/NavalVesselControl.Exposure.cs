using System.Numerics;
using Driftmark.Engine.Mathematics;

namespace Driftmark.Game.Combat;

// How much of the hull stands out of the water now (the deck guns spread their shots over it),
// and a sample of hull points near the waterline for the particle effects.
public sealed partial class NavalVesselControl
{
    // ---------------- hull exposure (configuration) ----------------

    /// <summary>The hull's side as slices, measured when the vessel's template is built.</summary>
    public ExpsoureData? exposureData = new();

    /// <summary>Spacing of the exposure grid, world units.</summary>
    public float exposureResolution = 1f;

    // ---------------- exposure cache and hull sample ----------------

    internal float exposureCacheX = float.PositiveInfinity;
    internal float exposureCacheY = float.PositiveInfinity;
    internal float exposureCacheZ = float.PositiveInfinity;
    internal float cachedExposureFirst = float.PositiveInfinity;
    internal float cachedExposureSecond = float.PositiveInfinity;
    internal Vector3 cachedExposureCentre;

    /// <summary>Hull points near the waterline in the hull frame, rebuilt when the camera links.</summary>
    internal Vector3[] hullSamplePoints = Array.Empty<Vector3>();

    /// <summary>
    /// The longest exposed slice: its extent along the hull (points counted, two per column), its width and its centre.
    /// Cached while the height stays within 0.5 and the pitch and roll within 2 degrees.
    /// </summary>
    public void GetSurfaceExposure(float unused, out float extentAlong, out float extentAcross, out Vector3 centre)
    {
        float y = thisTransform.Position.Y;
        Vector3 euler = thisTransform.EulerAngles;
        // Angles come in 0..360: a hull rolling a little either side of level must compare by the wrapped difference.
        if (MathF.Abs(y - exposureCacheY) < 0.5f && MathF.Abs(Mathf.DeltaAngle(exposureCacheZ, euler.Z)) < 2f &&
            MathF.Abs(Mathf.DeltaAngle(exposureCacheX, euler.X)) < 2f)
        {
            extentAlong = cachedExposureFirst;
            extentAcross = cachedExposureSecond;
            centre = thisTransform.TransformPoint(cachedExposureCentre);
            return;
        }

        centre = thisTransform.Position;
        extentAlong = 0f;
        extentAcross = 0f;
        int bestFirst = -1, bestLast = -1;
        bool any = false;
        float threshold = -exposureResolution;
        if (exposureData != null)
        {
            foreach (ExposureSliceData slice in exposureData.exposureSlices)
            {
                List<Vector3> pts = slice.exposureSliceVertices;
                int first = -1, last = -1, count = 0;
                Vector3 sum = Vector3.Zero;
                float maxX = 0f;
                for (int k = 0; k < pts.Count; k++)
                {
                    Vector3 w = thisTransform.TransformPoint(pts[k]);
                    if (!(w.Y > threshold)) continue;
                    if (first < 0) first = k;
                    last = k;
                    sum += w;
                    count++;
                    if (pts[k].X > maxX) maxX = pts[k].X;
                }
                if (count > 0 && last - first >= bestLast - bestFirst)
                {
                    any = true;
                    centre = sum / count;
                    bestFirst = first;
                    bestLast = last;
                    extentAcross = 2f * maxX;
                }
            }
        }
        extentAlong = any ? exposureResolution * (bestLast - bestFirst + 1) : 0f;

        cachedExposureFirst = extentAlong;
        cachedExposureSecond = extentAcross;
        cachedExposureCentre = thisTransform.InverseTransformPoint(centre);
        exposureCacheY = y;
        exposureCacheX = euler.X;
        exposureCacheZ = euler.Z;
    }

    /// <summary>Two origin points, then about half of each slice's points aft of the slice's mean.</summary>
    internal void BuildHullSamplePoints()
    {
        var list = new List<Vector3> { Vector3.Zero, Vector3.Zero };
        if (exposureData != null)
        {
            foreach (ExposureSliceData slice in exposureData.exposureSlices)
            {
                List<Vector3> pts = slice.exposureSliceVertices;
                if (pts.Count == 0) continue;
                Vector3 mean = Vector3.Zero;
                foreach (Vector3 p in pts) mean += p;
                mean /= pts.Count;
                foreach (Vector3 p in pts)
                    if (Rng.Range(0, 2) == 0 && p.Z < mean.Z) list.Add(p);
            }
        }
        hullSamplePoints = list.ToArray();
    }
}
