/*
 * Builds a vessel's side view as a list of outlines and paints it onto sprite canvases, together
 * with a simpler top view for the map. Build chooses Submarine or Ship by vessel type, and both
 * return shapes tagged with a Part and measured in hull lengths, with y up from 0. FitInto then
 * finds the one scale and offset that place those shapes in a pixel box, and Mapped applies them.
 * PaintIcon colours the shapes part by part, while PaintFlat fills them in one colour and
 * PaintOutline works on PaintFlat's result. PaintBlip skips the outlines and draws straight in
 * pixels, reading only the vessel type.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Combat;

namespace Driftmark.Game.Environment;

/// <summary>
/// Turns a vessel class's record into outlines (x from stern 0 to bow 1, y up from the waterline, in lengths) and
/// paints them as the class's icon, health bar, its outline and its map blip. The hull's proportions come from the
/// record's hull block as shares of its length, what stands on it from its look block, read as they are.
/// </summary>
public static class VesselArt
{
    /// <summary>
    /// Chooses the brush and the layer in PaintIcon. The painting order comes from the array there,
    /// not from the order here, so a new member missing from that array would still count in the
    /// fit, the shadow and the flat shape but get no colour in the icon.
    /// </summary>
    private enum Part { Hull, Upper, Funnel, Cap, Dark, Mast }

    private readonly record struct Shape(Part Part, Vector2[] Outline);

    /// <summary>
    /// These colours stand in where a record's look gives none. A bad hex string here would throw
    /// while the type initialises, so every painter would fail and not just one colour.
    /// </summary>
    private static readonly Color SubHull = Color.FromHex("#2c3138")!.Value;
    private static readonly Color ShipHull = Color.FromHex("#6c7681")!.Value;
    private static readonly Color ShipUpper = Color.FromHex("#a3acb5")!.Value;
    private static readonly Color FunnelGrey = Color.FromHex("#5a6168")!.Value;
    private static readonly Color Antifouling = Color.FromHex("#8e2f27")!.Value;
    /// <summary>
    /// Used twice: for the funnel caps and for the dark band at a ship's waterline.
    /// </summary>
    private static readonly Color Soot = Color.FromHex("#1b1e22")!.Value;

    private static bool IsSubmarine(VesselClassInfo c) => c.vesselType == VesselType.Submarine;

    /// <summary>A length of the hull block as a share of the hull's length.</summary>
    private static float Share(VesselClassInfo c, float metres) => metres / c.hull.lengthMetres;

    /// <summary>A submarine's hull diameter, in lengths.</summary>
    private static float Body(VesselClassInfo c) => Share(c, c.hull.beamMetres);

    /// <summary>
    /// The deck's height before sheer; Deck in Ship adds the rise towards the bow.
    /// </summary>
    private static float Freeboard(VesselClassInfo c) => Share(c, c.hull.freeboardMetres);

    // ---------------- outlines ----------------

    private static List<Shape> Build(VesselClassInfo c) => IsSubmarine(c) ? Submarine(c) : Ship(c);

    /// <summary>
    /// Here y 0 is the hull's axis, so the body reaches half a diameter above and below it. The
    /// look's gun list may be empty but not null.
    /// </summary>
    private static List<Shape> Submarine(VesselClassInfo c)
    {
        VesselLook v = c.look;
        var shapes = new List<Shape>();
        float d = Body(c);
        bool teardrop = v.style == "teardrop";
        bool fleet = v.style == "fleet";
        // Half the hull's thickness at x. Teardrop and guppy hulls are full from 0.32 to 0.84 and
        // taper at both ends; other styles keep the full radius throughout.
        float Radius(float x)
        {
            if (teardrop || v.style == "guppy")
            {
                // A quarter ellipse for the bow: at x = 0.92, t is 0.5 and the radius is 0.433 d.
                // The inner Max keeps rounding near x = 1 from handing Sqrt a negative number,
                // which would give NaN.
                if (x >= 0.84f) { float t = (x - 0.84f) / 0.16f; return d * 0.5f * MathF.Sqrt(MathF.Max(0f, 1f - t * t)); }
                // A quarter sine from a tenth of the full radius at the stern up to all of it at
                // 0.32, so it meets the straight part without a step.
                if (x < 0.32f) return d * 0.5f * (0.1f + 0.9f * MathF.Sin(MathF.PI * 0.5f * x / 0.32f));
                return d * 0.5f;
            }
            return d * 0.5f;
        }
        // Half a sine wave over 0.3 to 0.62, highest at 0.46 and zero at both ends, so it grows
        // smoothly out of the back. Only the top edge gets it.
        float HumpAt(float x) => v.hump > 0f && x > 0.3f && x < 0.62f ? v.hump * MathF.Sin(MathF.PI * (x - 0.3f) / 0.32f) : 0f;

        // Top runs from stern to bow and bottom from bow back to stern, so joining them makes one
        // closed loop. Reversing either would make the outline cross itself.
        var top = new List<Vector2>();
        var bottom = new List<Vector2>();
        if (fleet)
        {
            // A boat of the older kind: a flat deck and a ship's bow and stern.
            top.Add(new Vector2(0f, d * 0.12f));
            for (int i = 0; i <= 20; i++)
            {
                float x = 0.02f + 0.96f * i / 20f;
                top.Add(new Vector2(x, d * (0.42f + 0.06f * x)));
            }
            top.Add(new Vector2(1f, d * 0.5f));
            bottom.Add(new Vector2(0.97f, -d * 0.05f));
            for (int i = 20; i >= 0; i--)
            {
                float x = 0.06f + 0.82f * i / 20f;
                // The keel is full depth between 0.2 and 0.8 and rises at both ends: at x = 0.06
                // the factor is 0.58, giving -0.29 d, and at x = 0.88 it is 0.5, giving -0.25 d.
                float keel = -d * 0.5f * (x < 0.2f ? 0.4f + 0.6f * x / 0.2f : x > 0.8f ? 1f - 0.5f * (x - 0.8f) / 0.08f : 1f);
                bottom.Add(new Vector2(x, keel));
            }
        }
        else
        {
            for (int i = 0; i <= 40; i++)
            {
                float x = 0.015f + 0.985f * i / 40f;
                top.Add(new Vector2(x, Radius(x) + HumpAt(x)));
            }
            for (int i = 40; i >= 0; i--)
            {
                float x = 0.015f + 0.985f * i / 40f;
                bottom.Add(new Vector2(x, -Radius(x)));
            }
        }
        shapes.Add(new Shape(Part.Hull, Shapes.Solid(top.Concat(bottom).ToArray())));

        // Rudder and stern planes.
        shapes.Add(new Shape(Part.Hull, Shapes.Solid(new[] { new Vector2(0.012f, 0f), new Vector2(0.0f, d * 0.95f), new Vector2(0.05f, d * 0.9f), new Vector2(0.09f, d * 0.1f) })));
        // The lower fin, a little shorter than the upper one. Both reach beyond the hull's radius,
        // so they widen the bounds FitInto measures.
        shapes.Add(new Shape(Part.Hull, Shapes.Solid(new[] { new Vector2(0.012f, 0f), new Vector2(0.0f, -d * 0.85f), new Vector2(0.05f, -d * 0.8f), new Vector2(0.09f, -d * 0.1f) })));
        if (v.pod) shapes.Add(new Shape(Part.Hull, Shapes.Ellipse(0.03f, d * 1.0f, 0.035f, d * 0.14f, 24)));

        // The values are centre, length and height. A null or shorter array means no sail.
        if (v.sail is { Length: >= 3 } s)
        {
            float cx = s[0], len = s[1], h = s[2];
            // The foot is sunk 0.05 d into the hull, hump included, so no gap shows. The icon
            // paints the hull after the upper parts and so covers the overlap.
            float baseY = (fleet ? d * 0.45f : Radius(cx) + HumpAt(cx)) - d * 0.05f;
            float x0 = cx - len * 0.5f, x1 = cx + len * 0.5f;
            if (fleet)
            {
                shapes.Add(new Shape(Part.Upper, Shapes.Solid(new[] { new Vector2(x0 - len * 0.35f, baseY), new Vector2(x0, baseY + h * 0.45f), new Vector2(x1, baseY + h * 0.45f), new Vector2(x1 + len * 0.3f, baseY) })));
                shapes.Add(new Shape(Part.Upper, Shapes.Solid(new[] { new Vector2(x0 + len * 0.15f, baseY), new Vector2(x0 + len * 0.2f, baseY + h), new Vector2(x1 - len * 0.1f, baseY + h), new Vector2(x1, baseY) })));
                shapes.Add(new Shape(Part.Mast, Rect(cx - len * 0.12f, baseY + h, 0.006f, h * 0.9f)));
                shapes.Add(new Shape(Part.Mast, Rect(cx + len * 0.05f, baseY + h, 0.006f, h * 0.6f)));
            }
            else
            {
                // Capped by both length and height so the rounded corner always fits inside the
                // sail.
                float r = MathF.Min(len * 0.35f, h * 0.5f);
                shapes.Add(new Shape(Part.Upper, Shapes.Solid(RoundFront(x0, baseY, x1, baseY + h, r))));
                shapes.Add(new Shape(Part.Mast, Rect(cx - len * 0.15f, baseY + h, 0.006f, h * 0.45f)));
                if (v.sailPlanes) shapes.Add(new Shape(Part.Upper, Rect(cx - len * 0.5f - 0.03f, baseY + h * 0.6f, len + 0.06f, h * 0.1f)));
            }
        }
        foreach (float[] g in v.guns.Where(g => g.Length >= 2))
        {
            // The same height formula as the fleet deck above; change the two together or the guns
            // will float or sink.
            float y = d * (0.42f + 0.06f * g[0]);
            shapes.Add(new Shape(Part.Upper, Rect(g[0] - g[1], y, g[1] * 2f, g[1] * 1.2f)));
            shapes.Add(new Shape(Part.Upper, Rect(g[0], y + g[1] * 0.7f, g[1] * 3.2f, g[1] * 0.35f)));
        }
        return shapes;
    }

    /// <summary>
    /// Goes up the stern side, which leans in by 8% of the width, then along a quarter circle from
    /// (x1 - r, y1) to (x1, y1 - r) and down the bow side. The radius must fit within the width and
    /// height for the points to stay in order.
    /// </summary>
    private static Vector2[] RoundFront(float x0, float y0, float x1, float y1, float r)
    {
        var pts = new List<Vector2> { new(x0, y0), new(x0 + (x1 - x0) * 0.08f, y1) };
        for (int i = 0; i <= 8; i++)
        {
            float a = MathF.PI * 0.5f * i / 8f;
            pts.Add(new Vector2(x1 - r + MathF.Sin(a) * r, y1 - r + MathF.Cos(a) * r));
        }
        pts.Add(new Vector2(x1, y0));
        return pts.ToArray();
    }

    /// <summary>
    /// x and y give the corner nearest the stern and lowest, since y points up here.
    /// </summary>
    private static Vector2[] Rect(float x, float y, float w, float h) =>
        Shapes.Solid(new[] { new Vector2(x, y), new Vector2(x + w, y), new Vector2(x + w, y + h), new Vector2(x, y + h) });

    private static List<Shape> Ship(VesselClassInfo c)
    {
        VesselLook v = c.look;
        var shapes = new List<Shape>();
        float fb = Freeboard(c), dr = Share(c, c.hull.draughtMetres), rake = v.rake, sheer = Share(c, c.hull.sheerMetres);
        bool fishing = v.style == "fishing";
        // The cube keeps the rise near the bow: halfway along only an eighth of the sheer is
        // added, at x = 1 all of it. Fishing boats also lift by 0.3 of the sheer at the stern,
        // fading quickly forward.
        float Deck(float x) => fb + sheer * MathF.Pow(x, 3f) + (fishing ? sheer * 0.3f * MathF.Pow(1f - x, 4f) : 0f);

        // The loop goes down the stern, forward along the keel, up the stem and back along the
        // deck.
        var hull = new List<Vector2> { new(0f, Deck(0f)), new(0.012f, 0f), new(0.05f, -dr * 0.85f), new(0.1f, -dr) };
        hull.Add(new Vector2(1f - rake - 0.06f, -dr));
        for (int i = 0; i <= 8; i++)
        {
            float t = i / 8f;
            // x moves quickly at first and y slowly, so the stem sweeps forward before it climbs.
            // With a rake of 0.04, t = 0.5 gives x = 0.975 but only 33% of the climb; t = 1 lands
            // exactly on the deck's bow end.
            float x = 1f - rake - 0.06f + (rake + 0.06f) * (1f - MathF.Pow(1f - t, 2f));
            float y = -dr + (Deck(1f) + dr) * MathF.Pow(t, 1.6f);
            hull.Add(new Vector2(x, y));
        }
        for (int i = 30; i >= 0; i--)
        {
            float x = i / 30f;
            hull.Add(new Vector2(x, Deck(x)));
        }
        shapes.Add(new Shape(Part.Hull, Shapes.Solid(hull.ToArray())));

        foreach (float[] f in v.funnels.Where(f => f.Length >= 3))
        {
            float x = f[0], w = f[1], h = f[2], y = Deck(x), lean = h * 0.18f;
            shapes.Add(new Shape(Part.Funnel, Shapes.Solid(new[] { new Vector2(x - w * 0.5f, y), new Vector2(x - w * 0.5f - lean, y + h), new Vector2(x + w * 0.5f - lean, y + h), new Vector2(x + w * 0.5f, y) })));
            // The cap covers the top 15%. Its lower corners use 0.85 of the lean so that its sides
            // stay in line with the funnel's.
            shapes.Add(new Shape(Part.Cap, Shapes.Solid(new[] { new Vector2(x - w * 0.5f - lean * 0.85f, y + h * 0.85f), new Vector2(x - w * 0.5f - lean, y + h), new Vector2(x + w * 0.5f - lean, y + h), new Vector2(x + w * 0.5f - lean * 0.85f, y + h * 0.85f) })));
        }
        foreach (float[] m in v.masts.Where(m => m.Length >= 2))
        {
            float x = m[0], h = m[1], y = Deck(x);
            shapes.Add(new Shape(Part.Mast, Rect(x - 0.004f, y, 0.008f, h)));
            shapes.Add(new Shape(Part.Mast, Rect(x - h * 0.12f, y + h * 0.78f, h * 0.24f, 0.006f)));
            if (!fishing && v.style != "liner") shapes.Add(new Shape(Part.Upper, Rect(x - 0.018f, y + h * 0.86f, 0.036f, 0.016f)));
        }
        foreach (float[] b in v.blocks.Where(b => b.Length >= 3))
        {
            float x0 = b[0], x1 = b[1], h = b[2];
            float y0 = Deck(x0), y1 = Deck(x1);
            // The roof is level, measured from the higher end of the deck, while the foot follows
            // the deck. These slants draw the ends in towards the roof.
            float slantFront = v.stealth ? h * 0.5f : h * 0.25f, slantBack = v.stealth ? h * 0.3f : 0f;
            shapes.Add(new Shape(Part.Upper, Shapes.Solid(new[] { new Vector2(x0, y0 - 0.002f), new Vector2(x0 + slantBack, MathF.Max(y0, y1) + h), new Vector2(x1 - slantFront, MathF.Max(y0, y1) + h), new Vector2(x1, y1 - 0.002f) })));
        }
        // Bridge windows along the top of the tallest deckhouse.
        if (v.blocks.Any(b => b.Length >= 3))
        {
            // First would throw on an empty sequence, hence the check above. Tallest means the
            // block's own height, and on a tie the one listed first wins.
            float[] top = v.blocks.Where(b => b.Length >= 3).OrderByDescending(b => b[2]).First();
            float yTop = MathF.Max(Deck(top[0]), Deck(top[1])) + top[2];
            // Must match slantFront above, so the windows end just behind the roof's front edge. A
            // plain block from 0.3 to 0.5 with height 0.08 gets windows from 0.386 to 0.476.
            float slant = v.stealth ? top[2] * 0.5f : top[2] * 0.25f;
            float wx1 = top[1] - slant - 0.004f, wx0 = wx1 - (top[1] - top[0]) * 0.45f;
            shapes.Add(new Shape(Part.Dark, Rect(wx0, yTop - top[2] * 0.28f, wx1 - wx0, top[2] * 0.13f)));
        }
        foreach (float[] g in v.guns.Where(g => g.Length >= 2))
        {
            float x = g[0], s = g[1], y = Deck(x);
            shapes.Add(new Shape(Part.Upper, Shapes.Solid(RoundFront(x - s * 1.1f, y - 0.002f, x + s * 0.9f, y + s, s * 0.5f))));
            shapes.Add(new Shape(Part.Upper, Rect(x + s * 0.5f, y + s * 0.45f, s * 2.4f, s * 0.3f)));
        }
        if (v.style == "liner")
            for (int i = 0; i < 26; i++)
            {
                float x = 0.12f + 0.76f * i / 25f;
                shapes.Add(new Shape(Part.Dark, Shapes.Ellipse(x, Deck(x) * 0.6f, 0.004f, 0.004f, 10)));
            }
        return shapes;
    }

    // ---------------- painting ----------------

    /// <summary>Where the outlines land on a canvas: a scale and offset that fit them in a box, keeping their proportions.</summary>
    private readonly record struct Fit(float Scale, float Ox, float Oy)
    {
        /// <summary>
        /// Canvas y grows downwards, so y is subtracted; y 0 therefore lands on Oy, the waterline.
        /// </summary>
        public Vector2 Map(Vector2 p) => new(Ox + p.X * Scale, Oy - p.Y * Scale);
        public float WaterlineY => Oy;
    }

    private static Fit FitInto(List<Shape> shapes, float x, float y, float w, float h)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (Shape s in shapes)
            foreach (Vector2 p in s.Outline)
            {
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            }
        // The smaller ratio wins, so nothing is stretched or cut, and the spare room is split
        // evenly. Bounds 1 wide and 0.2 high in a 200 by 60 box give a scale of 200 and 10 pixels
        // free above and below. The floor of 1e-4 prevents division by zero.
        float scale = MathF.Min(w / MathF.Max(1e-4f, maxX - minX), h / MathF.Max(1e-4f, maxY - minY));
        float ox = x + (w - (maxX - minX) * scale) * 0.5f - minX * scale;
        float oy = y + (h - (maxY - minY) * scale) * 0.5f + maxY * scale;
        return new Fit(scale, ox, oy);
    }

    private static Vector2[] Mapped(Shape s, Fit f) => s.Outline.Select(f.Map).ToArray();

    /// <summary>The side view in colour, bow to the right, with a soft shadow beneath.</summary>
    public static void PaintIcon(SpriteCanvas c, VesselClassInfo v)
    {
        List<Shape> shapes = Build(v);
        VesselLook look = v.look;
        bool submarine = IsSubmarine(v);
        float body = Body(v), freeboard = Freeboard(v);
        float m = c.Height * 0.1f;
        Fit fit = FitInto(shapes, m, m, c.Width - 2 * m, c.Height - 2 * m);

        var shadow = new SpriteCanvas(c.Width, c.Height);
        shadow.Fill(shapes.Select(s => Mapped(s, fit)).ToList(), Color.Black);
        shadow.SoftenToShadow(new Color(0f, 0f, 0f, 0.45f), Math.Max(1, c.Height / 24));
        c.Draw(shadow, 1, Math.Max(1, c.Height / 30));

        Color hull = Parse(look.hullColor) ?? (submarine ? SubHull : ShipHull);
        // A submarine's sail falls back to the hull colour already chosen, so a record that sets
        // only the hull colours both.
        Color upper = Parse(look.upperColor) ?? (submarine ? hull : ShipUpper);
        Color funnel = Parse(look.funnelColor) ?? FunnelGrey;
        float wl = fit.WaterlineY;
        float top = wl - (submarine ? body * 0.5f : freeboard) * fit.Scale;

        // Back to front: the hull hides the sunken feet of what stands on it, and the dark windows
        // and portholes come last or the hull and deckhouses would cover them.
        foreach (Part part in new[] { Part.Mast, Part.Funnel, Part.Cap, Part.Upper, Part.Hull, Part.Dark })
        {
            var outlines = shapes.Where(s => s.Part == part).Select(s => Mapped(s, fit)).ToList();
            if (outlines.Count == 0) continue;
            // The waterline band on ships is set in pixels, 1.2 above to 0.8 below, so it stays
            // equally thick at any scale.
            Brush brush = part switch
            {
                Part.Hull when submarine => Brush.Vertical(Color.Lerp(hull, Color.White, 0.22f), Color.Lerp(hull, Color.Black, 0.35f), top, wl + body * 0.5f * fit.Scale),
                Part.Hull => new Brush((x, y) => y > wl + 0.8f ? Antifouling : y > wl - 1.2f ? Soot : Color.Lerp(Color.Lerp(hull, Color.White, 0.15f), hull, (y - top) / MathF.Max(1f, wl - top))),
                Part.Upper => Brush.Vertical(Color.Lerp(upper, Color.White, 0.2f), Color.Lerp(upper, Color.Black, 0.12f), top - fit.Scale * 0.15f, top),
                Part.Funnel => funnel,
                Part.Cap => Soot,
                Part.Dark => new Color(0.1f, 0.12f, 0.15f, 0.9f),
                _ => Color.Lerp(upper, Color.Black, 0.3f),
            };
            c.Fill(outlines, brush);
        }
        // A thin light line along the deck edge catches the eye at small sizes.
        float sheer = Share(v, v.hull.sheerMetres);
        // Half the sheer at x = 0.8 matches the deck curve there, as 0.8 cubed is 0.512.
        if (!submarine)
            c.Line(fit.Map(new Vector2(0.01f, freeboard)).X, fit.Map(new Vector2(0.01f, freeboard)).Y,
                fit.Map(new Vector2(0.8f, freeboard + sheer * 0.5f)).X, fit.Map(new Vector2(0.8f, freeboard + sheer * 0.5f)).Y,
                MathF.Max(0.8f, c.Height / 60f), new Color(1f, 1f, 1f, 0.35f));
    }

    /// <summary>The side view as one flat shape, inset so its outline sprite lines up with it.</summary>
    public static void PaintFlat(SpriteCanvas c, VesselClassInfo v, Color color, int inset)
    {
        List<Shape> shapes = Build(v);
        Fit fit = FitInto(shapes, inset, inset, c.Width - 2 * inset, c.Height - 2 * inset);
        c.Fill(shapes.Select(s => Mapped(s, fit)).ToList(), color);
    }

    /// <summary>The outline just outside the flat shape.</summary>
    public static void PaintOutline(SpriteCanvas c, VesselClassInfo v, int thickness)
    {
        // The inset leaves room for the outline around the shape. A flat sprite meant to line up
        // with it needs the same canvas size and inset.
        PaintFlat(c, v, Color.White, thickness + 1);
        c.ToOutline(thickness, Color.White);
    }

    /// <summary>The hull seen from above, bow up, for the tactical map.</summary>
    public static void PaintBlip(SpriteCanvas c, VesselClassInfo v)
    {
        float w = c.Width, h = c.Height, cx = w * 0.5f;
        float top = 2f, bottom = h - 2f, half = w * 0.5f - 2f;
        Vector2[] outline;
        if (IsSubmarine(v))
        {
            // The corner radius is half the width, so both ends are full half circles.
            outline = Shapes.RoundedRect(cx - half * 0.8f, top, half * 1.6f, bottom - top, half * 0.8f);
        }
        else
        {
            var pts = new List<Vector2>();
            float bowStart = top + (bottom - top) * 0.3f;
            for (int i = 0; i <= 12; i++)
            {
                float t = i / 12f;
                // The sine widens the bow fast at first: halfway to bowStart it already has 71% of
                // the half width. The last loop mirrors this back to the tip.
                pts.Add(new Vector2(cx + half * MathF.Sin(MathF.PI * 0.5f * t), top + (bowStart - top) * t));
            }
            pts.Add(new Vector2(cx + half, bottom - half * 0.4f));
            pts.Add(new Vector2(cx + half * 0.7f, bottom));
            pts.Add(new Vector2(cx - half * 0.7f, bottom));
            pts.Add(new Vector2(cx - half, bottom - half * 0.4f));
            for (int i = 12; i >= 0; i--)
            {
                float t = i / 12f;
                pts.Add(new Vector2(cx - half * MathF.Sin(MathF.PI * 0.5f * t), top + (bowStart - top) * t));
            }
            outline = Shapes.Solid(pts.ToArray());
        }
        c.Fill(new[] { outline }, Color.White);
        c.Line(cx, top + (bottom - top) * 0.25f, cx, bottom - (bottom - top) * 0.15f, MathF.Max(1f, w * 0.12f), new Color(0.8f, 0.8f, 0.8f));
    }

    /// <summary>
    /// Null, whether from a missing string or from FromHex, lets the caller's ?? pick its fallback.
    /// </summary>
    private static Color? Parse(string? hex) => hex == null ? null : Color.FromHex(hex);
}
