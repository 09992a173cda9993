using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Driftmark.Engine.Physics;

/// <summary>
/// A terrain as one entry of the solver's tree instead of one shape per triangle: contacts, rays, sweeps and overlaps
/// look the grid up under the other object and test only what lies there. A coarse grid of block maxima lets rays and
/// sweeps skip the deep sea bed without looking at its cells.
/// </summary>
internal sealed class HeightField : IDynamicTreeProxy, IRayCastable, ISweepTestable, IColliderProxy
{
    /// <summary>Cells per side of a block of the coarse maxima.</summary>
    private const int BlockCells = 8;

    private readonly HeightGrid _grid;
    private readonly JVector _origin;
    private readonly float[,] _blockMax;
    private readonly int _blocksX, _blocksZ;
    private readonly float _maxHeight, _minHeight;

    public HeightField(TerrainCollider owner, HeightGrid grid, JVector position, JRigidBody body, ulong firstId)
    {
        Owner = owner;
        _grid = grid;
        _origin = position + PhysicsMath.J(grid.Origin);
        Body = body;
        FirstId = firstId;
        _blocksX = (grid.CellsX + BlockCells - 1) / BlockCells;
        _blocksZ = (grid.CellsZ + BlockCells - 1) / BlockCells;
        _blockMax = new float[_blocksX, _blocksZ];
        _minHeight = float.MaxValue;
        _maxHeight = float.MinValue;
        for (int bx = 0; bx < _blocksX; bx++)
            for (int bz = 0; bz < _blocksZ; bz++)
            {
                float max = float.MinValue;
                for (int x = bx * BlockCells; x <= Math.Min(grid.CellsX, (bx + 1) * BlockCells); x++)
                    for (int z = bz * BlockCells; z <= Math.Min(grid.CellsZ, (bz + 1) * BlockCells); z++)
                    {
                        float h = grid[x, z];
                        max = MathF.Max(max, h);
                        _minHeight = MathF.Min(_minHeight, h);
                    }
                _blockMax[bx, bz] = max + _origin.Y;
                _maxHeight = MathF.Max(_maxHeight, max);
            }
        _minHeight += _origin.Y;
        _maxHeight += _origin.Y;
        var size = grid.Size;
        WorldBoundingBox = new JBoundingBox(
            new JVector(_origin.X, _minHeight - 1f, _origin.Z),
            new JVector(_origin.X + size.X, _maxHeight + 1f, _origin.Z + size.Y));
    }

    public Collider Owner { get; }

    /// <summary>The static body the terrain's contacts are made against.</summary>
    public JRigidBody Body { get; }

    /// <summary>The first of the solver ids this terrain's contacts use (see <see cref="IdCount"/>).</summary>
    public ulong FirstId { get; }

    /// <summary>Ids of the contacts: one per probe direction, one per grid corner, and the last for a fast body's next impact.</summary>
    public static int IdCount(HeightGrid grid) => ProbeCount + grid.CountX * grid.CountZ + 1;

    public bool OwnsId(ulong id) => id >= FirstId && id < FirstId + (ulong)IdCount(_grid);

    /// <summary>How far along its direction the current ray or sweep may look; the tree does not pass its limit on.</summary>
    public float QueryLimit { get; set; } = float.PositiveInfinity;

    public int NodePtr { get; set; }

    int Jitter2.DataStructures.IPartitionedSetIndex.SetIndex { get; set; } = -1;

    public JVector Velocity => JVector.Zero;

    public JBoundingBox WorldBoundingBox { get; }

    // ---------------- cells and triangles ----------------

    private float Cell => _grid.CellSize;

    private JVector Vertex(int ix, int iz) => _origin + new JVector(ix * Cell, _grid[ix, iz], iz * Cell);

    /// <summary>The two triangles of a cell, each wound so its face points up (the grid's own split).</summary>
    private void Triangle(int ix, int iz, int k, out JVector a, out JVector b, out JVector c)
    {
        if (k == 0)
        {
            a = Vertex(ix, iz);
            b = Vertex(ix, iz + 1);
            c = Vertex(ix + 1, iz);
        }
        else
        {
            a = Vertex(ix + 1, iz);
            b = Vertex(ix, iz + 1);
            c = Vertex(ix + 1, iz + 1);
        }
    }

    /// <summary>The cells whose squares meet the box's footprint; false when it lies beside the grid.</summary>
    private bool CellRange(in JVector min, in JVector max, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = (int)MathF.Floor((min.X - _origin.X) / Cell);
        z0 = (int)MathF.Floor((min.Z - _origin.Z) / Cell);
        x1 = (int)MathF.Floor((max.X - _origin.X) / Cell);
        z1 = (int)MathF.Floor((max.Z - _origin.Z) / Cell);
        if (x1 < 0 || z1 < 0 || x0 >= _grid.CellsX || z0 >= _grid.CellsZ) return false;
        x0 = Math.Max(0, x0);
        z0 = Math.Max(0, z0);
        x1 = Math.Min(_grid.CellsX - 1, x1);
        z1 = Math.Min(_grid.CellsZ - 1, z1);
        return true;
    }

    private float CellMax(int ix, int iz) =>
        _origin.Y + MathF.Max(MathF.Max(_grid[ix, iz], _grid[ix + 1, iz]), MathF.Max(_grid[ix, iz + 1], _grid[ix + 1, iz + 1]));

    private float BlockMax(int ix, int iz) => _blockMax[ix / BlockCells, iz / BlockCells];

    /// <summary>The highest ground at any corner of the cells x0..x1, z0..z1, from the coarse maxima (never lower than the ground).</summary>
    private float MaxUnder(int x0, int z0, int x1, int z1)
    {
        float max = float.MinValue;
        int bx1 = Math.Min(_blocksX - 1, (x1 + 1) / BlockCells), bz1 = Math.Min(_blocksZ - 1, (z1 + 1) / BlockCells);
        for (int bx = x0 / BlockCells; bx <= bx1; bx++)
            for (int bz = z0 / BlockCells; bz <= bz1; bz++)
                max = MathF.Max(max, _blockMax[bx, bz]);
        return max;
    }

    /// <summary>
    /// Whether the ground may rise anywhere into the box, from the coarse maxima under its footprint: a false is
    /// sure (no ray, sweep or contact inside the box can meet the terrain), a true only that one might.
    /// </summary>
    public bool MayRiseInto(in JBoundingBox box)
    {
        if (box.Min.Y > _maxHeight) return false;
        if (!CellRange(box.Min, box.Max, out int x0, out int z0, out int x1, out int z1)) return false;
        return box.Min.Y <= MaxUnder(x0, z0, x1, z1);
    }

    // ---------------- contacts ----------------

    /// <summary>
    /// Directions, in the moving body's own frame, along which its extreme points are tested against the ground:
    /// straight down, down and toward each end and side, and level toward each end and side.
    /// </summary>
    private static readonly JVector[] ProbeDirections = BuildProbes();

    /// <summary>Contact ids per moving shape: one per probe direction, then one per grid corner.</summary>
    private static int ProbeCount => ProbeDirections.Length;

    private static JVector[] BuildProbes()
    {
        var list = new List<JVector> { new(0f, -1f, 0f) };
        foreach (JVector side in new[] { JVector.UnitZ, -JVector.UnitZ, JVector.UnitX, -JVector.UnitX })
        {
            list.Add(JVector.Normalize(side - JVector.UnitY));
            list.Add(side);
        }
        foreach (JVector corner in new[] { new JVector(1f, 0f, 1f), new JVector(-1f, 0f, 1f), new JVector(1f, 0f, -1f), new JVector(-1f, 0f, -1f) })
            list.Add(JVector.Normalize(corner - JVector.UnitY * 1.4f));
        return list.ToArray();
    }

    /// <summary>
    /// Registers this step's contacts between the terrain and one shape of a moving body. The shape's extreme points
    /// along a fixed set of directions are tested against the ground under them, and the grid corners under the shape
    /// against the shape itself (a rock under a flat keel): a handful of tests whatever the size of the terrain or the
    /// shape, where testing every triangle under a long hull took hundreds.
    /// </summary>
    public void Collide(World world, RigidBodyShape shape, float dt)
    {
        JRigidBody? other = shape.RigidBody;
        if (other == null) return;
        if (other.EnableCcd && dt > 0f) Anticipate(world, shape, other, dt);
        JBoundingBox box = shape.WorldBoundingBox;
        if (box.Min.Y > _maxHeight + ContactMargin) return;
        if (!CellRange(box.Min, box.Max, out int x0, out int z0, out int x1, out int z1)) return;
        // A hull over deep water is clear of the ground under its footprint, which the coarse maxima tell at once.
        if (box.Min.Y > MaxUnder(x0, z0, x1, z1) + ContactMargin) return;
        JQuaternion q = other.Orientation;
        JVector p = other.Position;

        // Probe points closer than this to one already taken add nothing but another contact to solve.
        JVector size = box.Max - box.Min;
        float apart = 0.4f * MathF.Min(size.X, MathF.Min(size.Y, size.Z));
        Span<JVector> found = stackalloc JVector[ProbeDirections.Length];
        int count = 0;
        for (int k = 0; k < ProbeDirections.Length; k++)
        {
            JVector s = Support(shape, q, p, JVector.Transform(ProbeDirections[k], q));
            bool seen = false;
            for (int m = 0; m < count && !seen; m++) seen = (found[m] - s).LengthSquared() < apart * apart;
            if (seen) continue;
            found[count++] = s;
            if (!SurfaceUnder(s.X, s.Z, out JVector onPlane, out JVector n)) continue;
            float depth = JVector.Dot(onPlane - s, n);
            if (depth < -ContactMargin) continue;
            world.RegisterContact(FirstId + (ulong)k, shape.ShapeId, Body, other, s + n * depth, s, n);
        }

        JMatrix rotation = JMatrix.CreateFromQuaternion(q);
        for (int iz = z0; iz <= z1 + 1; iz++)
            for (int ix = x0; ix <= x1 + 1; ix++)
            {
                JVector v = Vertex(ix, iz);
                if (v.Y < box.Min.Y || !NarrowPhase.PointTest(shape, rotation, p, v)) continue;
                JVector n = VertexNormal(ix, iz);
                JVector lowest = Support(shape, q, p, -n);
                float depth = JVector.Dot(v - lowest, n);
                if (depth <= 0f) continue;
                world.RegisterContact(FirstId + (ulong)(ProbeCount + iz * _grid.CountX + ix), shape.ShapeId, Body, other, v, v - n * depth, n);
            }
    }

    /// <summary>
    /// A fast body that would pass through the ground within the step gets a contact at the point it would meet it,
    /// still apart, which the solver lets it close but not cross.
    /// </summary>
    private void Anticipate(World world, RigidBodyShape shape, JRigidBody body, float dt)
    {
        JVector v = body.Velocity;
        JBoundingBox box = shape.WorldBoundingBox;
        JVector size = box.Max - box.Min;
        float travel = MathF.Sqrt(v.LengthSquared()) * dt;
        if (travel < 0.5f * MathF.Min(size.X, MathF.Min(size.Y, size.Z))) return;
        QueryLimit = dt;
        if (!Sweep(shape, body.Orientation, body.Position, v, out JVector onShape, out JVector onGround, out JVector n, out float t) || !(t > 0f)) return;
        world.RegisterContact(FirstId + (ulong)(IdCount(_grid) - 1), shape.ShapeId, Body, body, onGround, onShape, -n);
    }

    /// <summary>How far apart a point and the ground may be for a contact to be kept, so resting bodies do not flicker.</summary>
    private const float ContactMargin = 0.05f;

    /// <summary>The point of the surface under (x, z) and the normal of its triangle; false outside the grid.</summary>
    private bool SurfaceUnder(float x, float z, out JVector point, out JVector normal)
    {
        point = normal = JVector.Zero;
        float fx = (x - _origin.X) / Cell, fz = (z - _origin.Z) / Cell;
        if (!(fx >= 0f && fz >= 0f && fx <= _grid.CellsX && fz <= _grid.CellsZ)) return false;
        int ix = Math.Min((int)fx, _grid.CellsX - 1), iz = Math.Min((int)fz, _grid.CellsZ - 1);
        int k = fx - ix + (fz - iz) <= 1f ? 0 : 1;
        Triangle(ix, iz, k, out JVector a, out JVector b, out JVector c);
        normal = JVector.Normalize(JVector.Cross(b - a, c - a));
        // The plane's height under (x, z).
        float y = a.Y - (normal.X * (x - a.X) + normal.Z * (z - a.Z)) / normal.Y;
        point = new JVector(x, y, z);
        return true;
    }

    /// <summary>The surface normal at a grid corner, from the height differences of its neighbours.</summary>
    private JVector VertexNormal(int ix, int iz)
    {
        float l = _grid[Math.Max(ix - 1, 0), iz], r = _grid[Math.Min(ix + 1, _grid.CellsX), iz];
        float d = _grid[ix, Math.Max(iz - 1, 0)], u = _grid[ix, Math.Min(iz + 1, _grid.CellsZ)];
        return JVector.Normalize(new JVector(l - r, 2f * Cell, d - u));
    }

    private static JVector Support(RigidBodyShape shape, in JQuaternion q, in JVector p, in JVector worldDirection)
    {
        JVector local = JVector.ConjugatedTransform(worldDirection, q);
        shape.SupportMap(local, out JVector s);
        return p + JVector.Transform(s, q);
    }

    // ---------------- rays ----------------

    /// <summary>First hit from above along the ray, within <see cref="QueryLimit"/> times the direction.</summary>
    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        float limit = TakeLimit();
        // Clip the ray to the grid's footprint and to the heights it holds.
        if (!ClipToBox(origin, direction, out float t0, out float t1)) return false;
        t1 = MathF.Min(t1, limit);
        if (t0 > t1) return false;

        float best = float.MaxValue;
        JVector bestNormal = JVector.Zero;
        // Walk the ray's footprint cell by cell, skipping stretches where it runs above the block's highest point.
        float dx = direction.X, dz = direction.Z;
        JVector start = origin + direction * t0;
        int ix = Math.Clamp((int)MathF.Floor((start.X - _origin.X) / Cell), 0, _grid.CellsX - 1);
        int iz = Math.Clamp((int)MathF.Floor((start.Z - _origin.Z) / Cell), 0, _grid.CellsZ - 1);
        int stepX = dx > 0f ? 1 : -1, stepZ = dz > 0f ? 1 : -1;
        float tNextX = dx != 0f ? ((_origin.X + (ix + (dx > 0f ? 1 : 0)) * Cell) - origin.X) / dx : float.MaxValue;
        float tNextZ = dz != 0f ? ((_origin.Z + (iz + (dz > 0f ? 1 : 0)) * Cell) - origin.Z) / dz : float.MaxValue;
        float tDeltaX = dx != 0f ? Cell / MathF.Abs(dx) : float.MaxValue;
        float tDeltaZ = dz != 0f ? Cell / MathF.Abs(dz) : float.MaxValue;
        float tCell = t0;
        int guard = _grid.CellsX + _grid.CellsZ + 2;
        while (guard-- > 0 && tCell <= t1)
        {
            float tExit = MathF.Min(MathF.Min(tNextX, tNextZ), t1);
            float yLow = MathF.Min(origin.Y + direction.Y * tCell, origin.Y + direction.Y * tExit);
            if (yLow <= BlockMax(ix, iz) && yLow <= CellMax(ix, iz))
                for (int k = 0; k < 2; k++)
                {
                    Triangle(ix, iz, k, out JVector a, out JVector b, out JVector c);
                    if (PhysicsMath.RayTriangle(origin, direction, a, b, c, out float t, out JVector n) && t >= t0 - 1e-4f && t <= t1 && t < best)
                    {
                        best = t;
                        bestNormal = n;
                    }
                }
            if (best <= tExit) break;
            if (tNextX < tNextZ)
            {
                ix += stepX;
                tCell = tNextX;
                tNextX += tDeltaX;
            }
            else
            {
                iz += stepZ;
                tCell = tNextZ;
                tNextZ += tDeltaZ;
            }
            if (ix < 0 || iz < 0 || ix >= _grid.CellsX || iz >= _grid.CellsZ) break;
        }
        if (best == float.MaxValue) return false;
        lambda = MathF.Max(0f, best);
        normal = bestNormal;
        return true;
    }

    private bool ClipToBox(in JVector origin, in JVector direction, out float t0, out float t1, JVector grow = default)
    {
        t0 = 0f;
        t1 = float.MaxValue;
        var box = new JBoundingBox(WorldBoundingBox.Min - grow, WorldBoundingBox.Max + grow);
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? origin.X : axis == 1 ? origin.Y : origin.Z;
            float d = axis == 0 ? direction.X : axis == 1 ? direction.Y : direction.Z;
            float lo = axis == 0 ? box.Min.X : axis == 1 ? box.Min.Y : box.Min.Z;
            float hi = axis == 0 ? box.Max.X : axis == 1 ? box.Max.Y : box.Max.Z;
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float a = (lo - o) / d, b = (hi - o) / d;
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            if (t0 > t1) return false;
        }
        return true;
    }

    // ---------------- sweeps and overlaps ----------------

    /// <summary>
    /// First touch of a shape moving along the sweep (the hit parameter counts sweeps). The path is walked in pieces of
    /// about one cell from its start, testing the cells each piece passes over, and ends at the first piece that holds a
    /// hit: a triangle met during a piece lies under that piece's swept box.
    /// </summary>
    public bool Sweep<T>(in T support, in JQuaternion orientation, in JVector position, in JVector sweep,
        out JVector pointA, out JVector pointB, out JVector normal, out float lambda) where T : ISupportMappable
    {
        pointA = pointB = normal = JVector.Zero;
        lambda = float.PositiveInfinity;
        float limit = TakeLimit();
        float speed = MathF.Sqrt(sweep.LengthSquared());
        BoundsOf(support, orientation, position, out JVector min, out JVector max);
        if (speed < 1e-9f) return Overlaps(support, orientation, position) && Touch(out lambda);
        if (!ClipToBox(position, sweep, out float t0, out float t1, (max - min) * 0.5f + new JVector(Cell))) return false;
        float piece = Cell / speed;
        t0 = MathF.Max(0f, t0 - piece);
        t1 = MathF.Min(t1, limit);
        bool found = false;
        for (float from = t0; from <= t1 && !found; from += piece)
        {
            float to = MathF.Min(from + piece, t1);
            JVector lo = JVector.Min(min + sweep * from, min + sweep * to), hi = JVector.Max(max + sweep * from, max + sweep * to);
            if (lo.Y > _maxHeight) continue;
            if (!CellRange(lo, hi, out int x0, out int z0, out int x1, out int z1)) continue;
            for (int iz = z0; iz <= z1; iz++)
                for (int ix = x0; ix <= x1; ix++)
                {
                    if (BlockMax(ix, iz) < lo.Y || CellMax(ix, iz) < lo.Y) continue;
                    for (int k = 0; k < 2; k++)
                    {
                        Triangle(ix, iz, k, out JVector a, out JVector b, out JVector c);
                        var prism = new TrianglePrism(a, b, c, 0f);
                        if (!NarrowPhase.Sweep(support, prism, orientation, JQuaternion.Identity, position, JVector.Zero, sweep, JVector.Zero,
                                out JVector pa, out JVector pb, out JVector n, out float t)) continue;
                        if (t > limit || t >= lambda) continue;
                        lambda = t;
                        pointA = pa;
                        pointB = pb;
                        normal = n;
                    }
                }
            found = lambda <= to;
        }
        return lambda <= limit;
    }

    private static bool Touch(out float lambda)
    {
        lambda = 0f;
        return true;
    }

    /// <summary>The limit the world set for this query, once; solver sweeps that come without one walk until a hit.</summary>
    private float TakeLimit()
    {
        float limit = QueryLimit;
        QueryLimit = float.PositiveInfinity;
        return float.IsNaN(limit) || limit < 0f ? float.PositiveInfinity : limit;
    }

    /// <summary>Whether a shape at rest touches the terrain or lies in the ground under its surface.</summary>
    public bool Overlaps<T>(in T support, in JQuaternion orientation, in JVector position) where T : ISupportMappable
    {
        BoundsOf(support, orientation, position, out JVector min, out JVector max);
        if (min.Y > _maxHeight) return false;
        if (!CellRange(min, max, out int x0, out int z0, out int x1, out int z1)) return false;
        for (int iz = z0; iz <= z1; iz++)
            for (int ix = x0; ix <= x1; ix++)
            {
                if (CellMax(ix, iz) < min.Y) continue;
                for (int k = 0; k < 2; k++)
                {
                    Triangle(ix, iz, k, out JVector a, out JVector b, out JVector c);
                    // The ground is solid below its surface: a shape wholly under it overlaps it too.
                    float solid = MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) - _minHeight + 1f;
                    if (NarrowPhase.Overlap(new TrianglePrism(a, b, c, solid), support, JQuaternion.Identity, orientation, JVector.Zero, position))
                        return true;
                }
            }
        return false;
    }

    private static void BoundsOf<T>(in T support, in JQuaternion q, in JVector p, out JVector min, out JVector max) where T : ISupportMappable
    {
        min = max = p;
        Span<JVector> axes = stackalloc JVector[] { JVector.UnitX, JVector.UnitY, JVector.UnitZ };
        foreach (JVector axis in axes)
        {
            support.SupportMap(JVector.ConjugatedTransform(axis, q), out JVector hi);
            support.SupportMap(JVector.ConjugatedTransform(-axis, q), out JVector lo);
            JVector h = p + JVector.Transform(hi, q), l = p + JVector.Transform(lo, q);
            min = JVector.Min(min, JVector.Min(h, l));
            max = JVector.Max(max, JVector.Max(h, l));
        }
    }

    // ---------------- first use ----------------

    private static int _warmed;

    /// <summary>
    /// Runs the contact path once on a scratch world, so the first time a hull meets the ground in a battle does not
    /// also pay for preparing that code.
    /// </summary>
    public static void WarmUp()
    {
        if (Interlocked.Exchange(ref _warmed, 1) == 1) return;
        try
        {
            using var world = new World();
            var heights = new float[3, 3];
            var grid = new HeightGrid(heights, 4f, System.Numerics.Vector3.Zero);
            JRigidBody ground = world.CreateRigidBody();
            ground.MotionType = MotionType.Static;
            (ulong first, _) = World.RequestId(IdCount(grid));
            var field = new HeightField(null!, grid, JVector.Zero, ground, first);
            JRigidBody box = world.CreateRigidBody();
            box.AddShape(new BoxShape(1f));
            box.Position = new JVector(4f, 0.4f, 4f);
            for (int i = 0; i < 2; i++)
            {
                foreach (RigidBodyShape s in box.Shapes) field.Collide(world, s, 0.02f);
                world.Step(0.02f, false);
            }
            field.QueryLimit = 10f;
            field.Sweep(new TrianglePrism(JVector.UnitX, JVector.UnitZ, JVector.Zero, 0f), JQuaternion.Identity, new JVector(4f, 3f, 4f),
                new JVector(0f, -1f, 0f), out _, out _, out _, out _);
            field.QueryLimit = 10f;
            field.RayCast(new JVector(4f, 5f, 4f), new JVector(0f, -1f, 0f), out _, out _);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            Log.Warning($"Terrain warm-up skipped: {ex.Message}");
        }
    }
}

/// <summary>A terrain triangle thickened downward into a prism, as a convex support shape in world space.</summary>
internal readonly struct TrianglePrism(JVector a, JVector b, JVector c, float depth) : ISupportMappable
{
    private readonly JVector _a = a, _b = b, _c = c;
    private readonly float _depth = depth;

    public void SupportMap(in JVector direction, out JVector result)
    {
        float da = JVector.Dot(_a, direction), db = JVector.Dot(_b, direction), dc = JVector.Dot(_c, direction);
        result = da >= db ? (da >= dc ? _a : _c) : (db >= dc ? _b : _c);
        if (direction.Y < 0f) result.Y -= _depth;
    }

    public void GetCenter(out JVector point)
    {
        point = (_a + _b + _c) * (1f / 3f);
        point.Y -= _depth * 0.5f;
    }
}
