using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Physics;
using Driftmark.Engine.Rendering;
using Driftmark.Engine.UI;

namespace Driftmark.Game.Environment;

/// <summary>
/// The tactical map's picture of a level, painted from its terrain: deep water darkening with depth and outlined at a
/// few depths, pale shallows and surf along the coast, a dark coastline, land coloured by height and shaded by its
/// slopes, and a faint grid. The picture covers the terrain's square, centred on the world's origin, north up.
/// </summary>
public static class MapPictures
{
    /// <summary>The one sprite of a map picture's atlas, covering all of it.</summary>
    public const string SpriteName = "Map";

    private static readonly Color Deep = new(0.06f, 0.17f, 0.29f), Mid = new(0.11f, 0.3f, 0.45f), Shallow = new(0.3f, 0.56f, 0.62f);
    private static readonly Color Surf = new(0.72f, 0.84f, 0.82f), CoastLine = new(0.12f, 0.1f, 0.08f);
    private static readonly Color Sand = new(0.84f, 0.78f, 0.58f), Grass = new(0.42f, 0.56f, 0.3f), Forest = new(0.27f, 0.4f, 0.22f);
    private static readonly Color Rock = new(0.52f, 0.48f, 0.43f), Snow = new(0.93f, 0.94f, 0.95f), Contour = new(0.55f, 0.75f, 0.85f);

    /// <summary>What a picture is painted from: the terrain's heights and where they lie, and how much of the world the picture shows.</summary>
    public sealed record Source(HeightGrid Grid, Vector3 GridWorldOrigin, float TerrainSize, int Resolution, float GridSpacing, float[] DepthContours);

    /// <summary>
    /// Registers the picture of the level's terrain under its atlas path. It is painted once, away from the game thread,
    /// by the first load, and every later load of the level hands over the same template; only a picture whose atlas
    /// was let go is painted again. A level without a path or a terrain gets none.
    /// </summary>
    public static void Register(string atlasPath, Source? source)
    {
        if (string.IsNullOrWhiteSpace(atlasPath) || source == null) return;
        string path = atlasPath;
        var gate = new object();
        (ObjectTemplate Template, UiAtlas Atlas)? painted = null;
        Resources.RegisterOffThread(path, () =>
        {
            lock (gate)
            {
                if (painted is not { Atlas.IsLoaded: true })
                {
                    ObjectTemplate template = Template(path, source, out UiAtlas atlas);
                    painted = (template, atlas);
                }
                return painted.Value.Template;
            }
        });
    }

    /// <summary>An object template whose object carries the painted picture's atlas.</summary>
    public static ObjectTemplate Template(string name, Source source) => Template(name, source, out _);

    private static ObjectTemplate Template(string name, Source source, out UiAtlas painted)
    {
        var atlas = new UiAtlas(name, Paint(source));
        painted = atlas;
        atlas.AddWholeSprite(SpriteName);
        return new ObjectTemplate(name, () =>
        {
            var o = new SceneObject("Map Picture " + name);
            o.AddComponent<UiAtlasHolder>().Atlas = atlas;
            return o;
        });
    }

    /// <summary>The world position at the centre of a pixel of a picture (row 0 at the north edge).</summary>
    public static Vector3 WorldAtPixel(float terrainSize, int resolution, int px, int py)
    {
        float cell = terrainSize / resolution;
        return new Vector3(-terrainSize / 2f + (px + 0.5f) * cell, 0f, terrainSize / 2f - (py + 0.5f) * cell);
    }

    /// <summary>Paints the picture; touches nothing but the source, so it may run on any thread.</summary>
    public static Texture2D Paint(Source s)
    {
        int n = Math.Clamp(s.Resolution, 8, 4096);
        float size = s.TerrainSize > 0f && float.IsFinite(s.TerrainSize) ? s.TerrainSize : s.Grid.Size.X;
        float cell = size / n;
        var h = new float[n * n];
        float peak = 1f;
        for (int py = 0; py < n; py++)
            for (int px = 0; px < n; px++)
            {
                Vector3 w = WorldAtPixel(size, n, px, py);
                float height = s.Grid.HeightAt(w.X - s.GridWorldOrigin.X, w.Z - s.GridWorldOrigin.Z) + s.GridWorldOrigin.Y;
                h[py * n + px] = height;
                if (height > peak) peak = height;
            }

        var texture = new Texture2D(n, n) { Name = "Map picture", Wrap = TextureWrap.Clamp };
        float At(int x, int y) => h[Math.Clamp(y, 0, n - 1) * n + Math.Clamp(x, 0, n - 1)];
        // Light from the north-west, high over the horizon.
        Vector3 light = Vector3.Normalize(new Vector3(-1f, 1.6f, 1f));
        for (int py = 0; py < n; py++)
            for (int px = 0; px < n; px++)
            {
                float here = At(px, py);
                // Rows run south, so the northward rise is the negative of the row difference.
                float ddx = (At(px + 1, py) - At(px - 1, py)) / (2f * cell);
                float ddz = (At(px, py - 1) - At(px, py + 1)) / (2f * cell);
                // How many pixels the point lies from a height's line, by the local slope: edges come out smooth.
                float perPixel = MathF.Max(MathF.Sqrt(ddx * ddx + ddz * ddz) * cell, 1e-4f);
                float fromCoast = here / perPixel;

                Color water = WaterColour(MathF.Max(0f, -here));
                if (here <= 0f)
                {
                    foreach (float d in s.DepthContours)
                        water = Color.Lerp(water, Contour, 0.35f * Mathf.Clamp01(1f - MathF.Abs((here - d) / perPixel) / 0.8f));
                    water = Color.Lerp(water, Surf, 0.6f * Mathf.Clamp01(1f + fromCoast / 2.5f));
                }
                Vector3 normal = Vector3.Normalize(new Vector3(-ddx * 3f, 1f, -ddz * 3f));
                Color land = Scale(LandColour(MathF.Max(0f, here), peak), Mathf.Clamp(0.62f + 0.5f * Vector3.Dot(normal, light), 0.5f, 1.2f));
                Color c = Color.Lerp(water, land, Mathf.Clamp01(fromCoast + 0.5f));
                c = Color.Lerp(c, CoastLine, 0.85f * Mathf.Clamp01(1f - MathF.Abs(fromCoast) / 0.9f));
                if (OnGridLine(size, cell, px, py, s.GridSpacing)) c = Color.Lerp(c, Color.White, here > 0f ? 0.1f : 0.14f);
                texture.SetPixel(px, py, c.WithAlpha(1f));
            }
        texture.Apply();
        return texture;
    }

    private static Color WaterColour(float depth)
    {
        if (depth < 3f) return Color.Lerp(Surf, Shallow, depth / 3f);
        if (depth < 20f) return Color.Lerp(Shallow, Mid, (depth - 3f) / 17f);
        return Color.Lerp(Mid, Deep, Mathf.Clamp01((depth - 20f) / 60f));
    }

    private static Color LandColour(float height, float peak)
    {
        // The beach gives way to grass over a few metres, so the line between them is soft.
        if (height < 5f) return Color.Lerp(Sand, Grass, Mathf.Clamp01((height - 2f) / 3f));
        float t = peak > 5f ? (height - 5f) / (peak - 5f) : 0f;
        if (t < 0.3f) return Color.Lerp(Grass, Forest, t / 0.3f);
        if (t < 0.7f) return Color.Lerp(Forest, Rock, (t - 0.3f) / 0.4f);
        return Color.Lerp(Rock, Snow, (t - 0.7f) / 0.3f);
    }

    private static Color Scale(Color c, float k) => new(Mathf.Clamp01(c.R * k), Mathf.Clamp01(c.G * k), Mathf.Clamp01(c.B * k), c.A);

    private static bool OnGridLine(float size, float cell, int px, int py, float spacing)
    {
        if (!(spacing > 0f)) return false;
        float x0 = -size / 2f + px * cell, x1 = x0 + cell;
        float z0 = size / 2f - py * cell, z1 = z0 - cell;
        return MathF.Floor(x0 / spacing) != MathF.Floor(x1 / spacing) || MathF.Floor(z0 / spacing) != MathF.Floor(z1 / spacing);
    }
}
