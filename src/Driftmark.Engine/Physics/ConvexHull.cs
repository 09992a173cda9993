using System.Numerics;
using System.Runtime.CompilerServices;

namespace Driftmark.Engine.Physics;

/// <summary>The hull's own vertices (snapped), the input point each came from, and its outward triangles.</summary>
internal sealed record HullMesh(Vector3[] Vertices, int[] Source, List<(int A, int B, int C)> Faces);

/// <summary>
/// The convex hull of a point set as outward-facing triangles. The points are snapped to a fine grid and every
/// side-of-plane test is exact integer arithmetic: with floating-point tests a point nearly in the plane of a flat
/// deck or a straight row of stations is judged in front of one face and behind its neighbour, the region it sees
/// stops being a single patch, and the surface folds over itself until it has hundreds of thousands of faces. With
/// exact tests each new point sees one patch, the surface stays closed, and points on a flat face or a straight
/// edge never become vertices. Outside points are kept per face and the farthest one goes in first, so a mesh of a
/// few thousand vertices builds in milliseconds.
/// </summary>
internal static class ConvexHull
{
    // At most this many grid steps across the widest extent: it keeps every plane test inside a long (normals below
    // 2^38, sums below 2^59) and is finer than a millimetre on a 200 m hull.
    private const int GridBits = 18;

    // A set thinner than this many steps counts as flat: it spans no volume worth colliding with.
    private const double FlatSteps = 4.0;

    private sealed class Face
    {
        public int A, B, C;
        public long Nx, Ny, Nz, D;
        public List<int>? Outside;
        public bool Dead;
        public int Seen = -1;
        public bool Visible;

        /// <summary>How far in front of the face a grid point lies, scaled by the normal's length; exact.</summary>
        public long Side(in GridPoint p) => Nx * p.X + Ny * p.Y + Nz * p.Z - D;
    }

    private readonly record struct GridPoint(long X, long Y, long Z);

    /// <summary>The hull of the finite points, or null when they span no volume (flat, on a line, one point).</summary>
    public static HullMesh? Build(IReadOnlyList<Vector3> points)
    {
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        foreach (Vector3 p in points)
        {
            if (!PhysicsMath.Finite(p)) continue;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Vector3 size = max - min;
        float widest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        if (!(widest > 0f) || !float.IsFinite(widest)) return null;

        // A power-of-two step on a corner that is a whole number of steps: grid points turn back into floats exactly
        // (floats coarser than the step are on the grid already), so the hull handed on is exactly convex.
        double step = Math.Pow(2, Math.Ceiling(Math.Log2(widest)) - GridBits);
        var origin = new Vector3D(Math.Floor(min.X / step) * step, Math.Floor(min.Y / step) * step, Math.Floor(min.Z / step) * step);

        // Snap, keeping the first input point of each grid cell (the rest are the same point for collision).
        var grid = new List<GridPoint>(points.Count);
        var source = new List<int>(points.Count);
        var cells = new HashSet<GridPoint>();
        for (int i = 0; i < points.Count; i++)
        {
            Vector3 v = points[i];
            if (!PhysicsMath.Finite(v)) continue;
            var g = new GridPoint((long)Math.Round((v.X - origin.X) / step), (long)Math.Round((v.Y - origin.Y) / step),
                (long)Math.Round((v.Z - origin.Z) / step));
            if (!cells.Add(g)) continue;
            grid.Add(g);
            source.Add(i);
        }

        var hull = new Builder(grid);
        try
        {
            if (!hull.Start()) return null;
            hull.Run();
        }
        catch (InvalidOperationException ex)
        {
            // Exact tests keep the surface closed; should it ever open, the caller's stand-in box beats a broken hull.
            Log.Warning($"Convex hull of {grid.Count} points failed: {ex.Message}");
            return null;
        }

        // Number the vertices the faces use, in the order they are met.
        var index = new Dictionary<int, int>();
        var vertices = new List<Vector3>();
        var from = new List<int>();
        int Vertex(int g)
        {
            if (index.TryGetValue(g, out int k)) return k;
            k = vertices.Count;
            index[g] = k;
            GridPoint q = grid[g];
            vertices.Add(new Vector3((float)(origin.X + q.X * step), (float)(origin.Y + q.Y * step), (float)(origin.Z + q.Z * step)));
            from.Add(source[g]);
            return k;
        }
        var faces = new List<(int, int, int)>();
        foreach (Face f in hull.Faces)
            if (!f.Dead) faces.Add((Vertex(f.A), Vertex(f.B), Vertex(f.C)));
        return new HullMesh(vertices.ToArray(), from.ToArray(), faces);
    }

    private readonly record struct Vector3D(double X, double Y, double Z);

    /// <summary>
    /// The incremental build over snapped points. Its steps run a few thousand times in one call, once per mesh, so
    /// they are compiled fully from the start instead of running their first calls unoptimised.
    /// </summary>
    private sealed class Builder(List<GridPoint> pts)
    {
        public readonly List<Face> Faces = new();
        private readonly Dictionary<(int, int), Face> _edges = new();
        private readonly Stack<Face> _pending = new();
        private readonly List<Face> _visible = new();
        private readonly List<(int A, int B)> _horizon = new();
        private readonly List<Face> _created = new();
        private readonly Stack<Face> _walk = new();
        private int _round;

        /// <summary>The first tetrahedron from extreme points; false when the points are flat, on a line or one point.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool Start()
        {
            int n = pts.Count;
            if (n < 4) return false;
            int i0 = 0;
            for (int i = 1; i < n; i++)
                if (pts[i].X < pts[i0].X) i0 = i;
            GridPoint o = pts[i0];

            int i1 = i0;
            long far = 0;
            for (int i = 0; i < n; i++)
            {
                long dx = pts[i].X - o.X, dy = pts[i].Y - o.Y, dz = pts[i].Z - o.Z;
                long d = dx * dx + dy * dy + dz * dz;
                if (d > far) { far = d; i1 = i; }
            }
            if (far == 0) return false;

            // Farthest from the line i0–i1 (the choice may be approximate; the test for a line is exact).
            int i2 = i0;
            double best = 0;
            for (int i = 0; i < n; i++)
            {
                var (cx, cy, cz) = Cross(o, pts[i1], pts[i]);
                double area = (double)cx * cx + (double)cy * cy + (double)cz * cz;
                if (area > best) { best = area; i2 = i; }
            }
            var (nx, ny, nz) = Cross(o, pts[i1], pts[i2]);
            if (nx == 0 && ny == 0 && nz == 0) return false;

            int i3 = i0;
            long height = 0;
            long d0 = nx * o.X + ny * o.Y + nz * o.Z;
            for (int i = 0; i < n; i++)
            {
                long h = Math.Abs(nx * pts[i].X + ny * pts[i].Y + nz * pts[i].Z - d0);
                if (h > height) { height = h; i3 = i; }
            }
            double normal = Math.Sqrt((double)nx * nx + (double)ny * ny + (double)nz * nz);
            if (height / normal < FlatSteps) return false;

            // Wind the first face so the fourth point lies behind it; the other three follow from it.
            if (nx * pts[i3].X + ny * pts[i3].Y + nz * pts[i3].Z - d0 > 0) (i1, i2) = (i2, i1);
            Add(i0, i1, i2);
            Add(i0, i3, i1);
            Add(i1, i3, i2);
            Add(i2, i3, i0);

            // Each remaining point joins the outside list of the first face it lies in front of; the rest are inside.
            for (int i = 0; i < n; i++)
            {
                if (i == i0 || i == i1 || i == i2 || i == i3) continue;
                Assign(i, Faces);
            }
            foreach (Face f in Faces)
                if (f.Outside != null) _pending.Push(f);
            return true;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Run()
        {
            while (_pending.Count > 0)
            {
                Face from = _pending.Pop();
                if (from.Dead || from.Outside == null || from.Outside.Count == 0) continue;
                int eye = Farthest(from);
                Grow(from, eye);
            }
        }

        /// <summary>The outside point farthest in front of a face (one normal, so the raw side values compare).</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private int Farthest(Face f)
        {
            int best = -1;
            long bestSide = long.MinValue;
            foreach (int i in f.Outside!)
            {
                long s = f.Side(pts[i]);
                if (s > bestSide) { bestSide = s; best = i; }
            }
            return best;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Grow(Face from, int eye)
        {
            _round++;
            GridPoint p = pts[eye];

            // The faces the point sees form one patch; walk it from the face it was found in front of.
            _visible.Clear();
            _horizon.Clear();
            from.Seen = _round;
            from.Visible = true;
            _walk.Push(from);
            while (_walk.Count > 0)
            {
                Face f = _walk.Pop();
                _visible.Add(f);
                for (int k = 0; k < 3; k++)
                {
                    var (a, b) = Edge(f, k);
                    if (!_edges.TryGetValue((b, a), out Face? g)) throw new InvalidOperationException("hull surface is not closed");
                    if (g.Seen != _round)
                    {
                        g.Seen = _round;
                        g.Visible = g.Side(p) > 0;
                        if (g.Visible) _walk.Push(g);
                    }
                    if (!g.Visible) _horizon.Add((a, b));
                }
            }

            // Replace the patch with a fan from the point to its rim, wound as the rim's edges were.
            foreach (Face f in _visible)
            {
                f.Dead = true;
                for (int k = 0; k < 3; k++) _edges.Remove(Edge(f, k));
            }
            _created.Clear();
            foreach (var (a, b) in _horizon) _created.Add(Add(a, b, eye));

            foreach (Face f in _visible)
            {
                if (f.Outside == null) continue;
                foreach (int i in f.Outside)
                    if (i != eye) Assign(i, _created);
                f.Outside = null;
            }
            foreach (Face f in _created)
                if (f.Outside != null) _pending.Push(f);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Assign(int point, List<Face> faces)
        {
            GridPoint q = pts[point];
            foreach (Face f in faces)
            {
                if (f.Dead || f.Side(q) <= 0) continue;
                (f.Outside ??= new List<int>()).Add(point);
                return;
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private Face Add(int a, int b, int c)
        {
            var (nx, ny, nz) = Cross(pts[a], pts[b], pts[c]);
            var f = new Face
            {
                A = a, B = b, C = c,
                Nx = nx, Ny = ny, Nz = nz,
                D = nx * pts[a].X + ny * pts[a].Y + nz * pts[a].Z,
            };
            Faces.Add(f);
            _edges[(a, b)] = f;
            _edges[(b, c)] = f;
            _edges[(c, a)] = f;
            return f;
        }

        private static (int, int) Edge(Face f, int k) => k switch { 0 => (f.A, f.B), 1 => (f.B, f.C), _ => (f.C, f.A) };

        private static (long, long, long) Cross(in GridPoint a, in GridPoint b, in GridPoint c)
        {
            long ux = b.X - a.X, uy = b.Y - a.Y, uz = b.Z - a.Z;
            long vx = c.X - a.X, vy = c.Y - a.Y, vz = c.Z - a.Z;
            return (uy * vz - uz * vy, uz * vx - ux * vz, ux * vy - uy * vx);
        }
    }
}
