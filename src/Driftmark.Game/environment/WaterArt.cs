using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Rendering;

namespace Driftmark.Game.Environment;

/// <summary>
/// The water's pictures, made in code once and shared: the slope map of small waves, the caustic web thrown on the sea
/// bed, the spray frames that run down the lens after surfacing, and the two colour looks of the two sides of the
/// surface. Every one comes out the same in every run.
/// </summary>
public static class WaterArt
{
    // Made on first use and the same every time, so they are shared for the whole run.
    private static Texture2D? _slopes, _caustics;
    private static readonly Dictionary<int, (Texture2D[] Normals, Texture2D[] Cutouts)> Sprays = new();

    /// <summary>
    /// Slopes of a tiling field of small waves: red and green hold dh/dx and dh/dz (0.5 is level), so averaging the
    /// texture into smaller pictures flattens the water as it should.
    /// </summary>
    public static Texture2D SlopeMap => _slopes ??= MakeSlopeMap(128, 20);

    /// <summary>A tiling web of bright lines, as sunlight focused by the waves lies on the sea bed (red holds it).</summary>
    public static Texture2D CausticPattern => _caustics ??= MakeCaustics(128, 14);

    /// <summary>
    /// The spray run: frame 0 is the dry lens (nothing to draw), then the sheet of water breaking into drops that run
    /// down and thin out. Normals say how each drop bends the light, cut-outs where the drops are.
    /// </summary>
    public static (Texture2D[] Normals, Texture2D[] Cutouts) SprayFrames(int count)
    {
        count = Math.Clamp(count, 1, 120);
        if (!Sprays.TryGetValue(count, out var frames)) Sprays[count] = frames = MakeSpray(count);
        return frames;
    }

    /// <summary>The look above the water: a touch more contrast and warmth.</summary>
    public static Texture2D AboveWaterLook() =>
        ColorGrading.CreateLut(c => ColorGrading.ContrastTint(c, 1.06f, new Color(1.03f, 1.01f, 0.97f)), name: "Above water look");

    /// <summary>The look below it: reds taken out, the rest pushed toward blue-green, contrast softened.</summary>
    public static Texture2D BelowWaterLook() =>
        ColorGrading.CreateLut(c => ColorGrading.ContrastTint(ColorGrading.Desaturate(c, 0.35f), 0.85f, new Color(0.62f, 0.92f, 1f)), name: "Below water look");

    private static Texture2D MakeSlopeMap(int size, int waves)
    {
        var rng = new Random(4711);
        var terms = new (float Kx, float Ky, float Amp, float Phase)[waves];
        for (int i = 0; i < waves; i++)
        {
            // Whole numbers of waves across the tile, so it tiles; shorter waves are lower.
            int kx, ky;
            do { kx = rng.Next(-9, 10); ky = rng.Next(-9, 10); } while (kx * kx + ky * ky < 4);
            float k = MathF.Sqrt(kx * kx + ky * ky);
            terms[i] = (kx, ky, 1f / MathF.Pow(k, 1.6f), rng.NextSingle() * MathF.Tau);
        }
        var dx = new float[size * size];
        var dz = new float[size * size];
        float max = 1e-6f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size, v = y / (float)size, sx = 0f, sz = 0f;
                foreach (var (kx, ky, amp, phase) in terms)
                {
                    float c = MathF.Cos(MathF.Tau * (kx * u + ky * v) + phase) * amp * MathF.Tau;
                    sx += c * kx;
                    sz += c * ky;
                }
                dx[y * size + x] = sx;
                dz[y * size + x] = sz;
                max = MathF.Max(max, MathF.Max(MathF.Abs(sx), MathF.Abs(sz)));
            }
        var t = new Texture2D(size, size) { Name = "Water slopes", Wrap = TextureWrap.Repeat };
        for (int i = 0; i < dx.Length; i++)
            t.SetPixel(i % size, i / size, new Color(0.5f + 0.5f * dx[i] / max, 0.5f + 0.5f * dz[i] / max, 1f));
        t.Apply();
        return t;
    }

    private static Texture2D MakeCaustics(int size, int cells)
    {
        var rng = new Random(1213);
        var points = new Vector2[cells];
        for (int i = 0; i < cells; i++) points[i] = new Vector2(rng.NextSingle(), rng.NextSingle());
        var t = new Texture2D(size, size) { Name = "Caustics", Wrap = TextureWrap.Repeat };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / size, (y + 0.5f) / size);
                float f1 = float.MaxValue, f2 = float.MaxValue;
                foreach (Vector2 c in points)
                    for (int ox = -1; ox <= 1; ox++)
                        for (int oy = -1; oy <= 1; oy++)
                        {
                            // The points repeat across the tile's edges, so the web tiles.
                            float d = Vector2.Distance(p, c + new Vector2(ox, oy));
                            if (d < f1) { f2 = f1; f1 = d; }
                            else if (d < f2) f2 = d;
                        }
                float edge = 1f - Math.Clamp((f2 - f1) / 0.07f, 0f, 1f);
                float v = edge * edge * (3f - 2f * edge);
                t.SetPixel(x, y, new Color(v, v, v, 1f));
            }
        t.Apply();
        return t;
    }

    private static (Texture2D[], Texture2D[]) MakeSpray(int count)
    {
        const int w = 128, h = 72;
        var rng = new Random(2024);
        var drops = new (float X, float Y, float R, float Speed)[70];
        for (int i = 0; i < drops.Length; i++)
            drops[i] = (rng.NextSingle(), rng.NextSingle() * 1.1f - 0.2f, 0.012f + 0.03f * rng.NextSingle(), 0.25f + 0.9f * rng.NextSingle());
        var normals = new Texture2D[count];
        var cutouts = new Texture2D[count];
        for (int f = 0; f < count; f++)
        {
            var n = new Texture2D(w, h) { Name = $"Spray normals {f}", Wrap = TextureWrap.Clamp };
            var c = new Texture2D(w, h) { Name = $"Spray cut-out {f}", Wrap = TextureWrap.Clamp };
            n.Fill(new Color(0.5f, 0.5f, 1f, 1f));
            if (f > 0)
            {
                // t runs over the frames after the dry one; the sheet falls and breaks up as it goes.
                float t = count > 2 ? (f - 1) / (float)(count - 2) : 1f;
                float keep = 1f - t;
                foreach (var (dx0, dy0, r0, speed) in drops)
                {
                    float r = r0 * (0.55f + 0.45f * keep);
                    float cy = dy0 + speed * t;
                    if (cy - r > 1f) continue;
                    PaintDrop(n, c, dx0, cy, r, MathF.Sqrt(keep) * 0.9f, trail: speed * t * 0.5f);
                }
            }
            n.Apply();
            c.Apply();
            normals[f] = n;
            cutouts[f] = c;
        }
        return (normals, cutouts);
    }

    /// <summary>A round drop with its dome's normals, and a thinning trail above it where it ran.</summary>
    private static void PaintDrop(Texture2D normals, Texture2D cutout, float cx, float cy, float r, float alpha, float trail)
    {
        int w = normals.Width, h = normals.Height;
        float aspect = w / (float)h;
        int x0 = (int)((cx - r) * w) - 1, x1 = (int)((cx + r) * w) + 1;
        int y0 = (int)((cy - r * aspect - trail) * h) - 1, y1 = (int)((cy + r * aspect) * h) + 1;
        for (int y = Math.Max(0, y0); y <= Math.Min(h - 1, y1); y++)
            for (int x = Math.Max(0, x0); x <= Math.Min(w - 1, x1); x++)
            {
                float px = (x + 0.5f) / w - cx, py = ((y + 0.5f) / h - cy) / aspect;
                float d = MathF.Sqrt(px * px + py * py) / r;
                float a;
                Vector3 nrm;
                if (d < 1f)
                {
                    a = alpha * MathF.Min(1f, (1f - d) * 4f);
                    nrm = Vector3.Normalize(new Vector3(px / r, -py / r, MathF.Sqrt(MathF.Max(0.05f, 1f - d * d))));
                }
                else
                {
                    // The trail: a narrow wet streak above the drop, fading upward.
                    float above = -py * aspect;
                    if (py > 0f || above > trail || MathF.Abs(px) > r * 0.35f) continue;
                    a = alpha * 0.35f * (1f - above / MathF.Max(trail, 1e-3f));
                    nrm = Vector3.Normalize(new Vector3(px / r * 2f, 0f, 1f));
                }
                if (a <= cutout.GetPixel(x, y).A) continue;
                cutout.SetPixel(x, y, new Color(1f, 1f, 1f, a));
                normals.SetPixel(x, y, new Color(0.5f + 0.5f * nrm.X, 0.5f + 0.5f * nrm.Y, 0.5f + 0.5f * nrm.Z, 1f));
            }
    }
}
