using System.Numerics;

namespace Driftmark.Engine.Physics;

/// <summary>
/// The convex hull of a point set as outward-facing triangles (incremental construction). Meshes of a few hundred
/// vertices build in well under a millisecond, and only when a collider is (re)built.
/// </summary>
internal static class ConvexHull
{
    private struct Face
    {
        public int A, B, C;
        public Vector3 Normal;
        public float Offset;
    }

    /// <summary>Hull triangles as index triples into <paramref name="points"/>, or null when the points span no volume.</summary>
    public static List<(int A, int B, int C)>? Build(IReadOnlyList<Vector3> points)
    {
        int n = points.Count;
        if (n < 4) return null;
        Vector3 min = points[0], max = points[0];
        for (int i = 1; i < n; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }
        float extent = (max - min).Length();
        if (!(extent > 0f) || !float.IsFinite(extent)) return null;
        float eps = extent * 1e-5f;

        // Starting tetrahedron from extreme points.
        int i0 = 0;
        for (int i = 1; i < n; i++) if (points[i].X < points[i0].X) i0 = i;
        int i1 = Farthest(points, i => Vector3.DistanceSquared(points[i], points[i0]));
        Vector3 lineDir = points[i1] - points[i0];
        if (lineDir.Length() <= eps) return null;
        lineDir = Vector3.Normalize(lineDir);
        int i2 = Farthest(points, i =>
        {
            Vector3 d = points[i] - points[i0];
            return (d - lineDir * Vector3.Dot(d, lineDir)).LengthSquared();
        });
        Vector3 planeN = Vector3.Cross(points[i1] - points[i0], points[i2] - points[i0]);
        if (planeN.Length() <= eps * eps) return null;
        planeN = Vector3.Normalize(planeN);
        int i3 = Farthest(points, i => MathF.Abs(Vector3.Dot(points[i] - points[i0], planeN)));
        if (MathF.Abs(Vector3.Dot(points[i3] - points[i0], planeN)) <= eps) return null;

        Vector3 inside = (points[i0] + points[i1] + points[i2] + points[i3]) * 0.25f;
        var faces = new List<Face>();
        AddFace(faces, points, i0, i1, i2, inside);
        AddFace(faces, points, i0, i1, i3, inside);
        AddFace(faces, points, i0, i2, i3, inside);
        AddFace(faces, points, i1, i2, i3, inside);

        var visible = new List<int>();
        var edgeOwner = new Dictionary<(int, int), int>();
        var horizon = new List<(int, int)>();
        for (int p = 0; p < n; p++)
        {
            if (p == i0 || p == i1 || p == i2 || p == i3) continue;
            Vector3 pt = points[p];
            visible.Clear();
            for (int f = 0; f < faces.Count; f++)
                if (Vector3.Dot(faces[f].Normal, pt) - faces[f].Offset > eps) visible.Add(f);
            if (visible.Count == 0) continue;

            // The horizon: edges of visible faces whose neighbour across the edge is not visible.
            edgeOwner.Clear();
            for (int f = 0; f < faces.Count; f++)
            {
                Face fc = faces[f];
                edgeOwner[(fc.A, fc.B)] = f;
                edgeOwner[(fc.B, fc.C)] = f;
                edgeOwner[(fc.C, fc.A)] = f;
            }
            var isVisible = new HashSet<int>(visible);
            horizon.Clear();
            foreach (int f in visible)
            {
                Face fc = faces[f];
                foreach (var (a, b) in new[] { (fc.A, fc.B), (fc.B, fc.C), (fc.C, fc.A) })
                {
                    if (!edgeOwner.TryGetValue((b, a), out int other) || !isVisible.Contains(other)) horizon.Add((a, b));
                }
            }
            visible.Sort();
            for (int k = visible.Count - 1; k >= 0; k--) faces.RemoveAt(visible[k]);
            foreach (var (a, b) in horizon) AddFace(faces, points, a, b, p, inside);
        }

        var result = new List<(int, int, int)>(faces.Count);
        foreach (Face f in faces) result.Add((f.A, f.B, f.C));
        return result;
    }

    private static int Farthest(IReadOnlyList<Vector3> points, Func<int, float> measure)
    {
        int best = 0;
        float bestValue = float.NegativeInfinity;
        for (int i = 0; i < points.Count; i++)
        {
            float m = measure(i);
            if (m > bestValue) { bestValue = m; best = i; }
        }
        return best;
    }

    private static void AddFace(List<Face> faces, IReadOnlyList<Vector3> points, int a, int b, int c, Vector3 inside)
    {
        Vector3 n = Vector3.Cross(points[b] - points[a], points[c] - points[a]);
        float len = n.Length();
        n = len > 0f ? n / len : Vector3.UnitY;
        if (Vector3.Dot(n, inside - points[a]) > 0f)
        {
            (b, c) = (c, b);
            n = -n;
        }
        faces.Add(new Face { A = a, B = b, C = c, Normal = n, Offset = Vector3.Dot(n, points[a]) });
    }
}
