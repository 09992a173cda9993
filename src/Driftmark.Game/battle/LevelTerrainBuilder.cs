using System.Numerics;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Physics;

namespace Driftmark.Game.Battle;

/// <summary>
/// Heights of a level's terrain from its island shapes: each island rises from the sea bed along its kind's profile
/// inside a coastline that wanders about its outline; a harbour gets a deep bay cut into its coast and a runway a
/// level strip across it. The same parameters always give the same terrain.
/// </summary>
public static class LevelTerrainBuilder
{
    /// <summary>Height of a runway's strip above the water.</summary>
    public const float RunwayHeight = 4f;

    /// <summary>Width of a runway's strip.</summary>
    public const float RunwayWidth = 60f;

    /// <summary>Depth of the water in a harbour's bay.</summary>
    public const float HarbourDepth = 16f;

    /// <summary>The corner of the grid in world space: the terrain is centred on the origin.</summary>
    public static Vector3 Origin(LevelTerrainInfo t) => new(-t.size / 2f, 0f, -t.size / 2f);

    public static float CellSize(LevelTerrainInfo t) => t.size / Math.Max(1, t.cells);

    /// <summary>The (cells + 1)² heights of the grid, world heights, x then z.</summary>
    public static float[,] Heights(LevelTerrainInfo t)
    {
        int n = Math.Max(1, t.cells) + 1;
        float cell = CellSize(t);
        Vector3 origin = Origin(t);
        var shapes = t.islands.Select((island, i) => new Shape(island, t, i)).ToArray();
        var bed = new Waves(t.seed, 3, 0.004f);
        var heights = new float[n, n];
        for (int x = 0; x < n; x++)
            for (int z = 0; z < n; z++)
            {
                var p = new Vector2(origin.X + x * cell, origin.Z + z * cell);
                float h = -t.seaBedDepth + 3f * bed.At(p);
                foreach (Shape s in shapes) h = MathF.Max(h, s.Height(p));
                foreach (Shape s in shapes) h = s.Cut(p, h);
                heights[x, z] = h;
            }
        return heights;
    }

    /// <summary>The terrain's grid, for its collider and for height tests of the level's content.</summary>
    public static HeightGrid Grid(LevelTerrainInfo t) => new(Heights(t), CellSize(t), Vector3.Zero);

    /// <summary>The world height of the ground under a world point of this terrain.</summary>
    public static float GroundAt(HeightGrid grid, LevelTerrainInfo t, Vector3 world)
    {
        Vector3 o = Origin(t);
        return grid.HeightAt(world.X - o.X, world.Z - o.Z);
    }

    /// <summary>A few sines of seeded phases: smooth, deterministic irregularity in −1..1.</summary>
    private sealed class Waves
    {
        private readonly (Vector2 Dir, float Freq, float Phase, float Amp)[] _terms;

        public Waves(int seed, int count, float baseFrequency)
        {
            var rng = new Random(seed * 7919 + count);
            _terms = new (Vector2, float, float, float)[count];
            float total = 0f;
            for (int i = 0; i < count; i++)
            {
                float a = rng.NextSingle() * MathF.Tau;
                float amp = 1f / (i + 1);
                _terms[i] = (new Vector2(MathF.Cos(a), MathF.Sin(a)), baseFrequency * (1f + i * 1.7f), rng.NextSingle() * MathF.Tau, amp);
                total += amp;
            }
            for (int i = 0; i < count; i++) _terms[i].Amp /= total;
        }

        public float At(Vector2 p)
        {
            float v = 0f;
            foreach (var (dir, freq, phase, amp) in _terms) v += amp * MathF.Sin(Vector2.Dot(dir, p) * freq + phase);
            return v;
        }
    }

    /// <summary>One island's outline, profile and features.</summary>
    private sealed class Shape
    {
        private readonly IslandInfo _i;
        private readonly float _seaBed, _shelf, _noise;
        private readonly float _sin, _cos;
        private readonly float[] _coastPhases, _coastAmps;
        private readonly Waves _hills;

        public Shape(IslandInfo island, LevelTerrainInfo t, int index)
        {
            _i = island;
            _seaBed = t.seaBedDepth;
            _shelf = Math.Max(0.05f, t.shelf);
            _noise = t.coastNoise;
            float a = island.angleDegrees * Mathf.Deg2Rad;
            _sin = MathF.Sin(a);
            _cos = MathF.Cos(a);
            var rng = new Random(t.seed * 31 + index * 977 + 1);
            _coastPhases = new float[5];
            _coastAmps = new float[5];
            float total = 0f;
            for (int k = 0; k < 5; k++)
            {
                _coastPhases[k] = rng.NextSingle() * MathF.Tau;
                _coastAmps[k] = (0.5f + rng.NextSingle()) / (k + 1);
                total += _coastAmps[k];
            }
            for (int k = 0; k < 5; k++) _coastAmps[k] /= total;
            _hills = new Waves(t.seed * 13 + index, 4, 2.5f / Math.Max(1f, island.radius));
        }

        /// <summary>The point in the island's own frame, in radii (1 on its outline before the coast wanders).</summary>
        private Vector2 Local(Vector2 p)
        {
            Vector2 d = p - _i.Centre;
            // The island's own z axis points angleDegrees from world z toward x.
            var local = new Vector2(d.X * _cos - d.Y * _sin, d.X * _sin + d.Y * _cos);
            Vector2 r = _i.Stretch * Math.Max(1f, _i.radius);
            return local / r;
        }

        private float CoastRadius(float angle)
        {
            float w = 0f;
            for (int k = 0; k < 5; k++) w += _coastAmps[k] * MathF.Sin((k + 2) * angle + _coastPhases[k]);
            return 1f + _noise * w;
        }

        public float Height(Vector2 p)
        {
            Vector2 q = Local(p);
            float d = q.Length() / CoastRadius(MathF.Atan2(q.Y, q.X));
            if (d >= 1f) return -_seaBed * Smooth((d - 1f) / _shelf);
            float inland = 1f - d;
            float land = _i.kind switch
            {
                IslandKind.Mountain => _i.height * MathF.Pow(inland, 1.3f) * (0.85f + 0.15f * _hills.At(p)),
                _ => _i.height * MathF.Pow(Smooth(inland / 0.7f), 0.8f) * (0.8f + 0.2f * _hills.At(p)),
            };
            // A beach: the last stretch before the water stays low.
            return land * Smooth(inland / 0.08f);
        }

        /// <summary>The features cut into the combined terrain: a harbour's bay, a runway's level strip.</summary>
        public float Cut(Vector2 p, float h)
        {
            Vector2 dir = new(MathF.Sin(_i.featureAngleDegrees * Mathf.Deg2Rad), MathF.Cos(_i.featureAngleDegrees * Mathf.Deg2Rad));
            if (_i.kind == IslandKind.Harbour && _i.featureSize > 0f)
            {
                Vector2 bay = _i.Centre + dir * (_i.radius * 0.55f);
                float d = Vector2.Distance(p, bay) / _i.featureSize;
                if (d < 1f) h = MathF.Min(h, Mathf.Lerp(-HarbourDepth, h, Smooth((d - 0.6f) / 0.4f)));
                // The channel from the bay out to sea along the same direction.
                Vector2 rel = p - bay;
                float along = Vector2.Dot(rel, dir), across = MathF.Abs(rel.X * dir.Y - rel.Y * dir.X);
                if (along > 0f && along < _i.radius && across < _i.featureSize * 0.45f)
                    h = MathF.Min(h, Mathf.Lerp(-HarbourDepth, h, Smooth((across / (_i.featureSize * 0.45f) - 0.6f) / 0.4f)));
            }
            if (_i.kind == IslandKind.Runway && _i.featureSize > 0f && h > 0f)
            {
                Vector2 rel = p - _i.Centre;
                float along = MathF.Abs(Vector2.Dot(rel, dir)), across = MathF.Abs(rel.X * dir.Y - rel.Y * dir.X);
                float m = (1f - Smooth((along - _i.featureSize / 2f) / 40f)) * (1f - Smooth((across - RunwayWidth / 2f) / 30f));
                h = Mathf.Lerp(h, RunwayHeight, m);
            }
            return h;
        }

        private static float Smooth(float x)
        {
            x = Mathf.Clamp01(x);
            return x * x * (3f - 2f * x);
        }
    }
}
