/*
 * Builds a destroyer, a submarine and an island as scene objects from generated meshes. Both
 * vessels are put together from small coloured pieces that Part hangs under a parent, and are then
 * batched, so a piece has to be added before the Combine call to be part of the batch. The
 * destroyer also gets two coarse levels and a LodGroup to choose between them; their meshes are
 * kept in static fields and reused by later destroyers. The island takes a height grid from
 * layered value noise, computed from its seed alone, and cuts the resulting mesh into tiles.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Rendering;
using Driftmark.Game.Environment;

namespace Driftmark.Game.Demo;

/// <summary>The vessels and island of the demonstration scene, built from the mesh kit.</summary>
public static class DemoModels
{
    public const float DestroyerLength = 110f;
    public const float DestroyerBeam = 11.5f;
    private const float DestroyerSheer = 2.2f;

    private static readonly Color HullGrey = new(0.5f, 0.54f, 0.58f);
    private static readonly Color UpperGrey = new(0.66f, 0.69f, 0.72f);
    private static readonly Color DarkGrey = new(0.22f, 0.23f, 0.25f);
    private static readonly Color Soot = new(0.1f, 0.1f, 0.11f);
    private static readonly Color SubGrey = new(0.2f, 0.22f, 0.24f);

    // Every destroyer looks the same from afar: one mesh each for the coarse levels and one material, so the
    // renderer can draw all the far ones together. Nothing changes them, so they are shared for the whole run.
    private static Mesh? SharedMid, SharedFar;
    private static readonly Material SharedFarMaterial = new(ShaderKind.Lit, Color.White) { Name = "Destroyer far" };

    /// <summary>Deck height of the destroyer's hull at a distance forward of amidships.</summary>
    private static float DeckAt(float z)
    {
        // The sheer is a parabola in the share of the half length, with the stern rising 0.4 times
        // as much as the bow. At z = 33, t is 0.6 and the deck is 4.83 + 2.2 * 0.36 = 5.62; at z =
        // -55 it is 4.83 + 0.88 = 5.71. The 0.42 and the sheer are also passed to ShipHull, so
        // change them together or the fittings will float or sink.
        float t = z / (DestroyerLength * 0.5f);
        return 0.42f * DestroyerBeam + DestroyerSheer * (t > 0f ? t * t : 0.4f * t * t);
    }

    /// <summary>A destroyer with its superstructure, turrets and funnels, batched into a few draws, with a coarse far level.</summary>
    public static SceneObject Destroyer(string name, Vector3 position, float heading)
    {
        var root = new SceneObject(name);
        root.Transform.SetPositionAndRotation(position, Quat.Euler(0f, heading, 0f));
        // The fine parts get a parent of their own, apart from the coarse levels, so that batching
        // and the renderer search below take in the fine model alone.
        var detail = new SceneObject("Detail");
        detail.Transform.SetParent(root.Transform, false);

        Part(detail, "Hull", HullMeshes.ShipHull(DestroyerLength, DestroyerBeam, 3.6f, 0.42f * DestroyerBeam, DestroyerSheer, HullGrey), Vector3.Zero);
        // Deck height amidships, where the sheer adds nothing: 4.83. The midships fittings and
        // most blocks of the coarse levels stand on it.
        float d = DeckAt(0f);
        // Bridge block and its upper storey with a dark band of windows.
        Part(detail, "Bridge", MeshKit.Box(new Vector3(7.5f, 3.2f, 10f), UpperGrey), new Vector3(0f, DeckAt(19f) + 1.5f, 19f));
        Part(detail, "Bridge top", MeshKit.Box(new Vector3(6.2f, 2.2f, 5.5f), UpperGrey), new Vector3(0f, DeckAt(19f) + 4.1f, 21f));
        // A tenth wider and longer than the block it wraps, so the band shows just outside the
        // walls instead of sharing their planes. The bridge pieces all measure from DeckAt(19f),
        // though some sit further forward, which keeps the stack level.
        Part(detail, "Windows", MeshKit.Box(new Vector3(6.3f, 0.55f, 5.6f), DarkGrey), new Vector3(0f, DeckAt(19f) + 4.6f, 21f));
        Part(detail, "Director", MeshKit.Cylinder(1.3f, 1.3f, 12, UpperGrey), new Vector3(0f, DeckAt(19f) + 5.9f, 20f));
        // Mast with a yard.
        Part(detail, "Mast", MeshKit.Cylinder(0.22f, 15f, 8, DarkGrey), new Vector3(0f, DeckAt(14f) + 7.5f, 14f));
        Part(detail, "Yard", MeshKit.Box(new Vector3(7f, 0.18f, 0.18f), DarkGrey), new Vector3(0f, DeckAt(14f) + 12f, 14f));
        // Midships deckhouse, funnels with sooty caps.
        Part(detail, "Deckhouse", MeshKit.Box(new Vector3(6.4f, 2.4f, 24f), UpperGrey), new Vector3(0f, d + 1.2f, -3f));
        foreach (float z in new[] { 5f, -8f })
        {
            // The 2.4 is the deckhouse's height and 3.25 is half the funnel's, so the funnel's
            // foot rests on the deckhouse roof. The cap's centre is at the funnel's top, so half
            // of it wraps the rim.
            Part(detail, "Funnel", MeshKit.Cylinder(1.55f, 6.5f, 16, UpperGrey), new Vector3(0f, d + 2.4f + 3.25f, z));
            Part(detail, "Funnel cap", MeshKit.Cylinder(1.62f, 0.9f, 16, Soot), new Vector3(0f, d + 2.4f + 6.5f, z));
        }
        // Turrets: two forward (one raised), one aft facing astern.
        Turret(detail, 33f, 0f, 0f);
        Part(detail, "Gun deck", MeshKit.Box(new Vector3(4.5f, 1.2f, 5f), UpperGrey), new Vector3(0f, DeckAt(26f) + 0.6f, 26f));
        // The raise of 1.2 is the height of the gun deck, so the turret stands on top of it;
        // change both together.
        Turret(detail, 26f, 1.2f, 0f);
        Turret(detail, -36f, 0f, 180f);
        // Torpedo tubes amidships aft.
        var tubeTurn = Quat.Euler(0f, 90f, 0f) * Quat.Euler(90f, 0f, 0f);
        for (int i = -1; i <= 1; i++)
            Part(detail, "Tube", MeshKit.Cylinder(0.32f, 6f, 10, DarkGrey), new Vector3(i * 0.75f, d + 0.5f, -20f), rotation: tubeTurn);
        // Boats on davits and life rafts give the sides some detail.
        foreach (float side in new[] { -1f, 1f })
            Part(detail, "Boat", MeshKit.Capsule(0.9f, 6.5f, 10, new Color(0.85f, 0.85f, 0.82f)), new Vector3(side * 3.9f, d + 2.9f, -1f), rotation: Quat.Euler(90f, 0f, 0f));

        StaticBatcher.Combine(detail);
        // Read after batching and filtered on Enabled, so that a part left switched off is not
        // handed to the LodGroup as something to show.
        Renderer[] near = detail.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.Enabled).ToArray<Renderer>();

        // The middle level: a coarse hull with the superstructure in blocks, a few hundred triangles.
        var mid = new SceneObject("Far");
        mid.Transform.SetParent(root.Transform, false);
        var midParts = new List<(Mesh, Matrix4x4)>
        {
            (HullMeshes.ShipHull(DestroyerLength, DestroyerBeam, 3.6f, 0.42f * DestroyerBeam, DestroyerSheer, HullGrey, 8), Matrix4x4.Identity),
            (MeshKit.Box(new Vector3(6.5f, 3f, 34f), UpperGrey), Matrix4x4.CreateTranslation(0f, d + 1.5f, 6f)),
            (MeshKit.Box(new Vector3(5.5f, 3f, 8f), UpperGrey), Matrix4x4.CreateTranslation(0f, d + 4.5f, 20f)),
            (MeshKit.Cylinder(1.55f, 6.5f, 6, UpperGrey), Matrix4x4.CreateTranslation(0f, d + 5.6f, 5f)),
            (MeshKit.Cylinder(1.55f, 6.5f, 6, UpperGrey), Matrix4x4.CreateTranslation(0f, d + 5.6f, -8f)),
            (MeshKit.Box(new Vector3(0.3f, 15f, 0.3f), DarkGrey), Matrix4x4.CreateTranslation(0f, d + 7.5f, 14f)),
            (MeshKit.Box(new Vector3(3.4f, 1.9f, 4f), UpperGrey), Matrix4x4.CreateTranslation(0f, DeckAt(33f) + 0.95f, 33f)),
            (MeshKit.Box(new Vector3(3.4f, 1.9f, 4f), UpperGrey), Matrix4x4.CreateTranslation(0f, DeckAt(-36f) + 0.95f, -36f)),
        };
        var midRenderer = mid.AddComponent<MeshRenderer>();
        // Merged for the first destroyer and reused by later ones, so the parts may depend on
        // constants only, never on this ship's name, position or heading.
        midRenderer.Mesh = SharedMid ??= MeshKit.Merge(midParts);
        midRenderer.Material = SharedFarMaterial;

        // The far level: a hull of four stations and two blocks, a hundred-odd vertices, for ships near the horizon.
        var far = new SceneObject("Farthest");
        far.Transform.SetParent(root.Transform, false);
        var farRenderer = far.AddComponent<MeshRenderer>();
        farRenderer.Mesh = SharedFar ??= MeshKit.Merge(new[]
        {
            (HullMeshes.ShipHull(DestroyerLength, DestroyerBeam, 3.6f, 0.42f * DestroyerBeam, DestroyerSheer, HullGrey, 4), Matrix4x4.Identity),
            (MeshKit.Box(new Vector3(6.5f, 3f, 34f), UpperGrey), Matrix4x4.CreateTranslation(0f, d + 1.5f, 6f)),
            (MeshKit.Box(new Vector3(2.6f, 8f, 16f), UpperGrey), Matrix4x4.CreateTranslation(0f, d + 5f, 0f)),
        });
        farRenderer.Material = midRenderer.Material;

        var lod = root.AddComponent<LodGroup>();
        // The levels go from finest to coarsest with rising limits.
        lod.SetLevels(new LodLevel(180f, near), new LodLevel(310f, midRenderer), new LodLevel(4000f, farRenderer));
        return root;
    }

    private static void Turret(SceneObject parent, float z, float raise, float yaw)
    {
        // Height of the turret's foot. The box is 1.9 high, so its centre goes 0.95 above this.
        float y = DeckAt(z) + raise;
        Quaternion turn = Quat.Euler(0f, yaw, 0f);
        Part(parent, "Turret", MeshKit.Box(new Vector3(3.4f, 1.9f, 4f), UpperGrey), new Vector3(0f, y + 0.95f, z), rotation: turn);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, turn);
        foreach (float side in new[] { -0.55f, 0.55f })
        {
            // Both offsets are turned with the turret, so a yaw of 180 sends the barrels astern. A
            // barrel's centre is 4.2 ahead and its half length 2.75, so it runs from 1.45 to 6.95
            // and starts inside the box, whose face is at 2. The 88 degree tilt lays the upright
            // cylinder down with its muzzle 2 degrees up.
            Vector3 right = Vector3.Transform(Vector3.UnitX, turn) * side;
            Part(parent, "Barrel", MeshKit.Cylinder(0.16f, 5.5f, 8, DarkGrey),
                new Vector3(0f, y + 1.2f, z) + forward * 4.2f + right, rotation: turn * Quat.Euler(88f, 0f, 0f));
        }
    }

    /// <summary>A submarine on the surface: hull with sail, deck casing, planes and rudder, batched into one draw.</summary>
    public static SceneObject Submarine(string name, Vector3 position, float heading)
    {
        var root = new SceneObject(name);
        root.Transform.SetPositionAndRotation(position, Quat.Euler(0f, heading, 0f));
        const float length = 67f, diameter = 6.8f;
        // The sail planes, periscope and deck gun below are placed from the same length * 0.14
        // given to the hull here, so they move together if the length changes. Heights count from
        // the hull's axis, with its top at diameter * 0.5.
        Part(root, "Hull", HullMeshes.SubmarineHull(length, diameter, length * 0.14f, 9.5f, 4.4f, SubGrey), Vector3.Zero);
        Part(root, "Casing", MeshKit.Box(new Vector3(2.6f, 0.7f, 44f), new Color(0.26f, 0.27f, 0.28f)), new Vector3(0f, diameter * 0.5f + 0.05f, 1f));
        Part(root, "Stern planes", MeshKit.Box(new Vector3(9f, 0.25f, 3f), SubGrey), new Vector3(0f, 0f, -length * 0.44f));
        Part(root, "Rudder", MeshKit.Box(new Vector3(0.25f, 5f, 3f), SubGrey), new Vector3(0f, 0f, -length * 0.44f));
        Part(root, "Sail planes", MeshKit.Box(new Vector3(7.5f, 0.2f, 1.8f), SubGrey), new Vector3(0f, diameter * 0.5f + 2.6f, length * 0.14f + 2f));
        Part(root, "Periscope", MeshKit.Cylinder(0.14f, 4.5f, 8, DarkGrey), new Vector3(0f, diameter * 0.5f + 5.2f, length * 0.14f + 1f));
        Part(root, "Deck gun", MeshKit.Box(new Vector3(1f, 1.1f, 1.6f), DarkGrey), new Vector3(0f, diameter * 0.5f + 1f, length * 0.14f + 9f));
        StaticBatcher.Combine(root);
        return root;
    }

    /// <summary>
    /// Rotation is nullable because a default Quaternion is all zeros, not the identity, and the
    /// identity cannot be a default argument.
    /// </summary>
    private static void Part(SceneObject parent, string name, Mesh mesh, Vector3 localPosition, Quaternion? rotation = null, float specular = 0.15f)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.SetLocalPositionAndRotation(localPosition, rotation ?? Quaternion.Identity);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        // The material stays white because the colour is given to the mesh when it is made.
        r.Material = new Material(ShaderKind.Lit, Color.White) { Name = "Steel" };
        r.Material.SetFloat("_Specular", specular);
    }

    /// <summary>An island rising out of the sea: heights from layered noise under a round falloff.</summary>
    public static SceneObject Island(string name, Vector3 corner, int cells, float cellSize, int seed)
    {
        var heights = new float[cells + 1, cells + 1];
        // Cells must be above zero, since half is the divisor that maps the grid to -1 to 1.
        float half = cells * 0.5f;
        for (int x = 0; x <= cells; x++)
            for (int z = 0; z <= cells; z++)
            {
                float dx = (x - half) / half, dz = (z - half) / half;
                // The 1.3 makes the island narrower along x. On the grid's border r is at least 1,
                // past the 0.95 where the falloff ends, so the border lies at exactly -18 and the
                // land never meets the edge.
                float r = MathF.Sqrt(dx * dx * 1.3f + dz * dz);
                float shape = 1f - Smooth(Math.Clamp((r - 0.15f) / 0.8f, 0f, 1f));
                // Noise by distance, not by cell, so a coarser grid makes the same island.
                float wx = x * cellSize / 6f, wz = z * cellSize / 6f;
                // The first octave's lattice step is 6 / 0.045, about 133 world units.
                float n = Fractal(wx * 0.045f, wz * 0.045f, seed);
                // Folding the noise about its middle gives 1 where it is 0.5 and 0 at either
                // extreme, which draws crests along the middle contour. The offsets and the other
                // seed keep it unrelated to n.
                float ridge = 1f - MathF.Abs(Fractal(wx * 0.02f + 7f, wz * 0.02f + 3f, seed + 1) * 2f - 1f);
                // With shape, n and ridge in 0 to 1, heights stay between -18 and 94. At the
                // centre, n = 0.5 and ridge = 0.5 give -18 + 22 + 26.25 + 10 = 40.25. Squaring
                // shape holds the last term near the middle.
                heights[x, z] = -18f + shape * (22f + 70f * n * (0.5f + 0.5f * ridge)) + shape * shape * 20f * ridge;
            }
        var o = new SceneObject(name) { Layer = Layers.Terrain };
        o.Transform.Position = corner;
        var material = new Material(ShaderKind.Lit, Color.White) { Name = "Island" };
        // One tile for each 24 cells a side, and at least one: 100 cells give 4 by 4 tiles, 20
        // cells give a single one.
        int tiles = Math.Max(1, cells / 24);
        foreach (Mesh tile in MeshKit.SplitIntoTiles(MeshKit.Terrain(heights, cellSize, IslandColour), tiles, tiles))
        {
            var part = new SceneObject(name + " tile") { Layer = Layers.Terrain };
            part.Transform.SetParent(o.Transform, false);
            var r = part.AddComponent<MeshRenderer>();
            r.Mesh = tile;
            r.Material = material;
        }
        return o;
    }

    /// <summary>
    /// Bands meet without a seam because each blend starts at the colour the one before ended on;
    /// 18 is halfway from grass to forest. Heights are the grid's own, so a corner raised or
    /// lowered moves the land but not its colours.
    /// </summary>
    private static Color IslandColour(float h)
    {
        var seabed = new Color(0.45f, 0.45f, 0.36f);
        var sand = new Color(0.84f, 0.77f, 0.58f);
        var grass = new Color(0.33f, 0.47f, 0.22f);
        var forest = new Color(0.2f, 0.33f, 0.16f);
        var rock = new Color(0.46f, 0.43f, 0.38f);
        var peak = new Color(0.7f, 0.68f, 0.64f);
        if (h < 0f) return Color.Lerp(sand, seabed, -h / 8f);
        if (h < 2.5f) return sand;
        if (h < 6f) return Color.Lerp(sand, grass, (h - 2.5f) / 3.5f);
        if (h < 30f) return Color.Lerp(grass, forest, (h - 6f) / 24f);
        if (h < 55f) return Color.Lerp(forest, rock, (h - 30f) / 25f);
        return Color.Lerp(rock, peak, Math.Clamp((h - 55f) / 25f, 0f, 1f));
    }

    /// <summary>
    /// Eases 0 to 1 with no slope at either end; 0.25 gives 0.156. Callers must keep x within 0 to
    /// 1, as the curve turns back outside it.
    /// </summary>
    private static float Smooth(float x) => x * x * (3f - 2f * x);

    private static float Fractal(float x, float z, int seed)
    {
        float sum = 0f, amp = 0.5f, norm = 0f;
        for (int o = 0; o < 4; o++)
        {
            // Seeds 31 apart give each octave its own lattice, and the ridge noise, one seed
            // higher, shares none of them.
            sum += amp * ValueNoise(x, z, seed + o * 31);
            norm += amp;
            x *= 2.03f;
            z *= 2.03f;
            amp *= 0.5f;
        }
        // The weights add up to 0.9375, so dividing by them brings the sum back to the full 0 to 1
        // range.
        return sum / norm;
    }

    private static float ValueNoise(float x, float z, int seed)
    {
        // Floor, not a bare cast, which would round towards zero: -0.25 must fall in cell -1 with
        // a fraction of 0.75. Neighbouring cells share corner values, so the noise is continuous
        // across them.
        int x0 = (int)MathF.Floor(x), z0 = (int)MathF.Floor(z);
        float fx = Smooth(x - x0), fz = Smooth(z - z0);
        float a = Hash(x0, z0, seed), b = Hash(x0 + 1, z0, seed), c = Hash(x0, z0 + 1, seed), d = Hash(x0 + 1, z0 + 1, seed);
        return Mathf.Lerp(Mathf.Lerp(a, b, fx), Mathf.Lerp(c, d, fx), fz);
    }

    private static float Hash(int x, int z, int seed)
    {
        // Relies on integer arithmetic wrapping on overflow; a checked context would throw here.
        // Equal inputs give equal results, which is what makes a seed repeat its island.
        uint h = (uint)(x * 374761393 + z * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        // Keeps the low 24 bits, which a float holds exactly, so the result covers 0 to 1 with
        // both ends included.
        return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
