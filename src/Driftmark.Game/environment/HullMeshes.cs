using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Rendering;

namespace Driftmark.Game.Environment;

/// <summary>The hull shapes of the game's vessels: a surface ship's lines and a submarine's body of revolution with its sail.</summary>
public static class HullMeshes
{
    private const int FullStations = 32;

    /// <summary>
    /// A surface ship's hull: origin at the waterline amidships, bow toward +z. The topsides take the colour; a dark
    /// boot-top band and a red-brown bottom lie below, and the deck is a darker shade. Sheer raises the deck toward
    /// the bow (and less toward the stern).
    /// </summary>
    public static Mesh ShipHull(float length, float beam, float draught, float freeboard, float sheer, Color color) =>
        ShipHull(length, beam, draught, freeboard, sheer, color, FullStations);

    /// <summary>
    /// The same hull with a chosen number of stations along its length (4..64); below 16 the sections get fewer rows
    /// too, for a far detail level of a few hundred triangles.
    /// </summary>
    public static Mesh ShipHull(float length, float beam, float draught, float freeboard, float sheer, Color color, int stations)
    {
        stations = Math.Clamp(stations, 4, 64) & ~1; // even, so a station stands amidships
        bool coarse = stations < 16;
        length = MathF.Max(0.1f, MathF.Abs(length));
        beam = MathF.Max(0.05f, MathF.Abs(beam));
        draught = MathF.Max(0.02f, MathF.Abs(draught));
        freeboard = MathF.Max(0.05f, MathF.Abs(freeboard));
        float bootTop = coarse ? 0f : MathF.Min(0.1f * freeboard, 0.6f);
        var hull = new HullShape(length, beam, draught, freeboard, sheer);

        var b = new MeshBuilder();
        Color boot = new(0.12f, 0.12f, 0.13f);
        Color bottom = new(0.45f, 0.16f, 0.13f);
        Color deck = Color.Lerp(color, new Color(0.32f, 0.3f, 0.28f), 0.55f);

        // Each band is a grid of rows (heights as fractions) by stations; rows run from the top of the band down.
        float[] topRows = coarse ? new[] { 1f, 0f } : new[] { 1f, 0.7f, 0.4f, 0f };
        float[] bootRows = { 1f, 0f };
        float[] bottomRows = coarse ? new[] { 0f, 0.6f, 1f } : new[] { 0f, 0.12f, 0.3f, 0.5f, 0.7f, 0.85f, 0.95f, 1f };
        foreach (float side in new[] { 1f, -1f })
        {
            Band(b, hull, side, stations, topRows, (st, f) => bootTop + (hull.Deck(st) - bootTop) * f, color);
            if (!coarse) Band(b, hull, side, stations, bootRows, (st, f) => bootTop * f, boot);
            Band(b, hull, side, stations, bottomRows, (st, f) => -hull.Keel(st) * f, bottom);
        }

        // The deck, flat across each station.
        int deckStart = b.Vertices.Count;
        for (int j = 0; j <= stations; j++)
        {
            float t = Station(j, stations);
            float y = hull.Deck(t);
            float w = hull.HalfBreadth(t, y);
            float z = hull.Z(t, y);
            b.Add(new Vector3(-w, y, z), deck);
            b.Add(new Vector3(w, y, z), deck);
        }
        for (int j = 0; j < stations; j++)
        {
            int a = deckStart + j * 2;
            b.QuadFacing(a, a + 1, a + 3, a + 2, Vector3.UnitY);
        }

        // The transom: the stern section closed by a fan from its middle.
        var outline = new List<Vector3>();
        float ts = Station(0, stations);
        foreach (float y in SectionHeights(hull, ts, bootTop, topRows, bootRows, bottomRows))
            outline.Add(new Vector3(hull.HalfBreadth(ts, y), y, hull.Z(ts, y)));
        int n = outline.Count;
        for (int i = n - 1; i >= 0; i--) outline.Add(outline[i] with { X = -outline[i].X });
        Vector3 centre = Vector3.Zero;
        foreach (Vector3 p in outline) centre += p;
        centre /= outline.Count;
        int c = b.Add(centre, color);
        int first = b.Vertices.Count;
        foreach (Vector3 p in outline) b.Add(p, p.Y < 0f ? bottom : color);
        for (int i = 0; i < outline.Count; i++)
            b.TriangleFacing(c, first + i, first + (i + 1) % outline.Count, -Vector3.UnitZ);

        return FlattenNormalsOf(b.Build("ShipHull"), deckStart, first - 1);
    }

    private static float Station(int j, int stations) => -1f + 2f * j / stations;

    /// <summary>Height of a ship's deck above the waterline at a distance z forward of amidships.</summary>
    public static float ShipDeckHeight(float length, float freeboard, float sheer, float z) =>
        new HullShape(length, 1f, 1f, freeboard, sheer).Deck(Math.Clamp(z / (length * 0.5f), -1f, 1f));

    /// <summary>Half the breadth of a ship's deck at a distance z forward of amidships.</summary>
    public static float ShipDeckHalfBreadth(float length, float beam, float freeboard, float sheer, float z)
    {
        var hull = new HullShape(length, beam, 1f, freeboard, sheer);
        float t = Math.Clamp(z / (length * 0.5f), -1f, 1f);
        return hull.HalfBreadth(t, hull.Deck(t));
    }

    private static IEnumerable<float> SectionHeights(HullShape hull, float t, float bootTop, float[] top, float[] boot, float[] bottom)
    {
        foreach (float f in top) yield return bootTop + (hull.Deck(t) - bootTop) * f;
        foreach (float f in bottom) yield return -hull.Keel(t) * f;
    }

    private static void Band(MeshBuilder b, HullShape hull, float side, int stations, float[] rows, Func<float, float, float> height, Color color)
    {
        int start = b.Vertices.Count;
        for (int j = 0; j <= stations; j++)
        {
            float t = Station(j, stations);
            foreach (float f in rows)
            {
                float y = height(t, f);
                b.Add(new Vector3(side * hull.HalfBreadth(t, y), y, hull.Z(t, y)), color);
            }
        }
        int r = rows.Length;
        var outward = new Vector3(side, -0.5f, 0f);
        for (int j = 0; j < stations; j++)
            for (int k = 0; k + 1 < r; k++)
            {
                int a = start + j * r + k;
                b.QuadFacing(a, a + r, a + r + 1, a + 1, outward);
            }
    }

    /// <summary>Gives the deck's vertices straight-up normals (the deck is flat; smoothing would bend it at the edges).</summary>
    private static Mesh FlattenNormalsOf(Mesh m, int from, int to)
    {
        var normals = (Vector3[])m.Normals.Clone();
        for (int i = from; i <= to && i < normals.Length; i++) normals[i] = Vector3.UnitY;
        m.Set(m.Vertices, m.Triangles, normals, m.Colors, m.UVs);
        return m;
    }

    /// <summary>The lines of a ship's hull as functions of the station t (−1 stern, +1 bow) and the height y.</summary>
    private readonly struct HullShape(float length, float beam, float draught, float freeboard, float sheer)
    {
        public float Deck(float t) => freeboard + sheer * (t > 0f ? t * t : 0.4f * t * t);

        /// <summary>Depth of the keel below the waterline: the forefoot is cut up at the bow, the run rises to the stern.</summary>
        public float Keel(float t)
        {
            float k = 1f;
            if (t > 0.65f) k = 1f - 0.88f * Smooth((t - 0.65f) / 0.35f);
            else if (t < -0.75f) k = 1f - 0.6f * Smooth((-t - 0.75f) / 0.25f);
            return draught * k;
        }

        /// <summary>Half the breadth at a station and height: fine at the bow, a transom at the stern, U sections amidships.</summary>
        public float HalfBreadth(float t, float y)
        {
            float w = t >= 0f ? 1f - MathF.Pow(t, 2.2f) : 1f - 0.45f * MathF.Pow(-t, 3f);
            w *= beam * 0.5f;
            if (y >= 0f) return w * (1f + 0.03f * y / MathF.Max(freeboard, 1e-3f));
            float keel = MathF.Max(Keel(t), 1e-4f);
            float u = Math.Clamp(-y / keel, 0f, 1f);
            float p = t > 0f ? 2.6f - 1.5f * MathF.Pow(t, 1.5f) : 2.6f - 0.6f * -t;
            return w * MathF.Pow(MathF.Max(0f, 1f - MathF.Pow(u, p)), 1f / p);
        }

        /// <summary>Fore-and-aft position, with the stem raked forward toward the deck.</summary>
        public float Z(float t, float y)
        {
            float z = t * length * 0.5f;
            if (t > 0.5f)
            {
                float up = Math.Clamp((y + Keel(t)) / MathF.Max(Deck(t) + Keel(t), 1e-3f), 0f, 1f);
                z += 0.05f * length * (t - 0.5f) / 0.5f * up * up;
            }
            return z;
        }

        private static float Smooth(float x)
        {
            x = Math.Clamp(x, 0f, 1f);
            return x * x * (3f - 2f * x);
        }
    }

    /// <summary>
    /// A submarine: a body of revolution along z (origin on its axis amidships, bow toward +z) with a rounded bow,
    /// a long tapered stern and a streamlined sail on top, its centre at a distance forward of amidships.
    /// </summary>
    public static Mesh SubmarineHull(float length, float diameter, float sailCentreZ, float sailLength, float sailHeight, Color color)
    {
        length = MathF.Max(0.1f, MathF.Abs(length));
        float radius = MathF.Max(0.02f, MathF.Abs(diameter) * 0.5f);
        const int rings = 40, segments = 20;
        var b = new MeshBuilder();
        Color belly = Color.Lerp(color, Color.Black, 0.25f);
        for (int i = 0; i <= rings; i++)
        {
            float t = -1f + 2f * i / rings;
            float r = radius * SubmarineProfile(t);
            float z = t * length * 0.5f;
            for (int j = 0; j <= segments; j++)
            {
                float a = j / (float)segments * MathF.Tau;
                var p = new Vector3(MathF.Sin(a) * r, MathF.Cos(a) * r, z);
                b.Add(p, MathF.Cos(a) < -0.2f ? belly : color, new Vector2(j / (float)segments, i / (float)rings));
            }
        }
        int cols = segments + 1;
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < segments; j++)
            {
                int a = i * cols + j, c = a + cols;
                float ang = (j + 0.5f) / segments * MathF.Tau;
                b.QuadFacing(a, a + 1, c + 1, c, new Vector3(MathF.Sin(ang), MathF.Cos(ang), 0f));
            }
        Mesh body = b.Build("SubmarineBody");
        if (sailLength <= 0f || sailHeight <= 0f) return body;

        Mesh sail = Sail(MathF.Abs(sailLength), MathF.Max(radius * 0.32f, 0.02f), radius * 0.75f, radius + MathF.Abs(sailHeight),
            Color.Lerp(color, Color.Black, 0.1f));
        float sailZ = length * 0.14f;
        Mesh merged = MeshKit.Merge(new[] { (body, Matrix4x4.Identity), (sail, Matrix4x4.CreateTranslation(0f, 0f, sailCentreZ)) });
        merged.Name = "SubmarineHull";
        return merged;
    }

    /// <summary>The radius of a submarine's body of revolution at a distance z forward of amidships.</summary>
    public static float SubmarineRadiusAt(float length, float diameter, float z)
    {
        length = MathF.Max(0.1f, MathF.Abs(length));
        return MathF.Max(0.02f, MathF.Abs(diameter) * 0.5f) * SubmarineProfile(z / (length * 0.5f));
    }

    /// <summary>Radius along the hull as a share of the full radius: elliptic bow, parallel middle body, tapered stern.</summary>
    private static float SubmarineProfile(float t)
    {
        if (t >= 1f || t <= -1f) return 0f;
        if (t > 0.72f)
        {
            float u = (t - 0.72f) / 0.28f;
            return MathF.Sqrt(MathF.Max(0f, 1f - u * u));
        }
        if (t < -0.3f)
        {
            float u = (-t - 0.3f) / 0.7f;
            return MathF.Max(0f, 1f - MathF.Pow(u, 1.7f));
        }
        return 1f;
    }

    /// <summary>A sail: a teardrop plan (blunt front, fine back) extruded from a base height up to a flat top.</summary>
    private static Mesh Sail(float sailLength, float halfWidth, float baseY, float topY, Color color)
    {
        const int n = 16;
        var outline = new Vector2[n]; // (x, z) round the plan
        for (int i = 0; i < n; i++)
        {
            float a = i / (float)n * MathF.Tau;
            float z = MathF.Cos(a);
            // Fuller forward (z > 0) than aft, so the front is round and the back runs to an edge.
            float w = z > 0f ? MathF.Sqrt(MathF.Max(0f, 1f - z * z)) : MathF.Pow(MathF.Max(0f, 1f - z * z), 0.5f) * (1f + z * 0.6f);
            outline[i] = new Vector2(MathF.Sin(a) >= 0f ? w * halfWidth : -w * halfWidth, z * sailLength * 0.5f);
        }
        var b = new MeshBuilder();
        int start = b.Vertices.Count;
        for (int i = 0; i < n; i++)
        {
            b.Add(new Vector3(outline[i].X, baseY, outline[i].Y), color);
            b.Add(new Vector3(outline[i].X * 0.92f, topY, outline[i].Y * 0.95f), color);
        }
        for (int i = 0; i < n; i++)
        {
            int a = start + i * 2, c = start + ((i + 1) % n) * 2;
            Vector2 mid = (outline[i] + outline[(i + 1) % n]) * 0.5f;
            b.QuadFacing(a, c, c + 1, a + 1, new Vector3(mid.X, 0f, mid.Y));
        }
        Color top = Color.Lerp(color, Color.White, 0.08f);
        int centre = b.Add(new Vector3(0f, topY, 0f), top);
        int first = b.Vertices.Count;
        for (int i = 0; i < n; i++) b.Add(new Vector3(outline[i].X * 0.92f, topY, outline[i].Y * 0.95f), top);
        for (int i = 0; i < n; i++) b.TriangleFacing(centre, first + i, first + (i + 1) % n, Vector3.UnitY);
        Mesh m = b.Build("Sail");
        var normals = (Vector3[])m.Normals.Clone();
        for (int i = centre; i < normals.Length; i++) normals[i] = Vector3.UnitY;
        m.Set(m.Vertices, m.Triangles, normals, m.Colors, m.UVs);
        return m;
    }
}
