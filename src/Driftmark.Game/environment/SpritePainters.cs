/*
 * Turns one entry of the sprite content data into a picture on a canvas. Paint is the entry point:
 * it picks a branch by the entry's painter name, and the entry's colour and text refine the
 * result, with the text meaning something different in each branch. Small pictures are drawn in
 * place and larger ones go to a private method, to VesselArt or to the battle's area pictures.
 * Nearly all positions are shares of the canvas size, so one painter can serve several sizes,
 * although some strokes and corner radii are fixed in pixels. Nothing is kept between calls, and
 * later shapes cover earlier ones.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Combat;

namespace Driftmark.Game.Environment;

/// <summary>The painters the sprite content file names: each draws one kind of picture from simple shapes and text.</summary>
public static class SpritePainters
{
    /// <summary>
    /// Shared by several painters, so a change here shows in the portraits, the lock and the emblem
    /// alike. Value throws if the literal does not parse.
    /// </summary>
    private static readonly Color Gold = Color.FromHex("#e8b84a")!.Value;
    private static readonly Color Ink = Color.FromHex("#14181e")!.Value;
    private static readonly Color Skin = Color.FromHex("#e9b98f")!.Value;

    /// <summary>
    /// The vessel table is used by the silhouette branch alone. A painter name that matches no case
    /// leaves the canvas as it was, without an error.
    /// </summary>
    public static void Paint(SpriteCanvas c, SpriteSpec s, IReadOnlyDictionary<string, VesselClassInfo> vessels)
    {
        // White stands in both for an entry without a colour and for one whose text FromHex turns
        // into null.
        Color color = (s.Color != null ? Color.FromHex(s.Color) : null) ?? Color.White;
        float w = c.Width, h = c.Height;
        switch (s.Painter)
        {
            case "portrait":
            {
                // Painted whole, then cut to the round frame.
                var face = new SpriteCanvas(c.Width, c.Height);
                // Drawn on a canvas of its own because MaskWith works on a whole canvas; this way
                // the cut affects the portrait and not what c may already hold. An entry without
                // text gets the admiral.
                Portrait(face, s.Text ?? "admiral", color);
                var disc = new SpriteCanvas(c.Width, c.Height);
                disc.FillCircle(w * 0.5f, h * 0.5f, w * 0.49f, Color.White);
                face.MaskWith(disc);
                c.Draw(face, 0, 0);
                break;
            }
            // The entry's colour is not passed on: weapons are drawn in white and grey whatever it
            // says.
            case "weapon": Weapon(c, s.Text ?? ""); break;
            case "speed":
                // The second arrowhead begins at 0.34 of the width, where the first one's tip
                // ends, so the two read as a pair. The text takes the space below them.
                c.FillPolygon(new Color(1f, 1f, 1f, 0.9f), new Vector2(w * 0.12f, h * 0.2f), new Vector2(w * 0.34f, h * 0.36f), new Vector2(w * 0.12f, h * 0.52f));
                c.FillPolygon(new Color(1f, 1f, 1f, 0.9f), new Vector2(w * 0.34f, h * 0.2f), new Vector2(w * 0.56f, h * 0.36f), new Vector2(w * 0.34f, h * 0.52f));
                c.Text(s.Text ?? "", w * 0.5f, h * 0.74f, h * 0.3f, Color.White, 0.5f, 0.2f);
                break;
            case "oilwell": OilWell(c, color); break;
            case "indicator":
                c.FillCircle(w * 0.5f, h * 0.42f, w * 0.3f, Color.Lerp(color, Color.White, 0.25f));
                // The pointer's base is 0.56w wide. On a square canvas the disc is about 0.58w
                // wide at that height, so the two join into one pin shape. The ring comes after it
                // to close the round outline again.
                c.FillPolygon(color, new Vector2(w * 0.22f, h * 0.5f), new Vector2(w * 0.78f, h * 0.5f), new Vector2(w * 0.5f, h * 0.96f));
                c.FillRing(w * 0.5f, h * 0.42f, w * 0.3f, w * 0.22f, Color.Lerp(color, Color.Black, 0.25f));
                c.FillCircle(w * 0.5f, h * 0.42f, w * 0.1f, Color.White);
                break;
            // Just the exact text "on" gives sound waves; anything else, including no text, draws
            // the crossed-out speaker.
            case "sound": Sound(c, s.Text == "on"); break;
            case "switch":
            {
                bool on = s.Text == "on";
                // The dark shape is one pixel lower than the track painted next, so a thin edge
                // shows below it as a shadow.
                c.FillRoundedRect(1f, 2f, w - 2f, h - 3f, (h - 3f) * 0.5f, new Color(0f, 0f, 0f, 0.35f));
                c.FillRoundedRect(1f, 1f, w - 2f, h - 4f, (h - 4f) * 0.5f, Brush.Vertical(Color.Lerp(color, Color.Black, 0.25f), color, 0f, h));
                // For a canvas of 100 by 40 the knob's radius is 15 and its centre x is 80 when on
                // and 20 when off, mirror images of each other. The radius works out as h / 2 - 5,
                // so the canvas has to be more than 10 pixels high.
                float r = (h - 4f) * 0.5f - 3f, kx = on ? w - 4f - r - 1f : 4f + r + 1f;
                c.FillCircle(kx, h * 0.5f - 1f, r, Brush.Vertical(Color.White, new Color(0.82f, 0.85f, 0.9f), 0f, h));
                // The word goes on the side the knob has left free: at 0.32 of the width when on,
                // at 0.66 when off.
                c.Text(on ? "ON" : "OFF", on ? w * 0.32f : w * 0.66f, h * 0.5f - 1f, h * 0.3f, new Color(1f, 1f, 1f, 0.9f), 0.5f, 0.2f);
                break;
            }
            case "tab":
                c.FillRoundedRect(0f, 0f, w, h, 16f, Brush.Vertical(Color.Lerp(color, Color.White, 0.3f), Color.Lerp(color, Color.Black, 0.15f), 0f, h));
                c.StrokeRoundedRect(0f, 0f, w, h, 16f, 2f, Color.Lerp(color, Color.Black, 0.4f));
                // A faint white strip over the top third or so gives the gloss; it has to follow
                // the body and its outline to be seen.
                c.FillRoundedRect(4f, 3f, w - 8f, h * 0.35f, 12f, new Color(1f, 1f, 1f, 0.25f));
                break;
            case "slot":
            {
                c.FillRoundedRect(0f, 0f, w, h, 14f, new Color(color.R, color.G, color.B, 0.18f));
                // A dashed frame: short strokes round the edge.
                var pts = Shapes.RoundedRect(3f, 3f, w - 6f, h - 6f, 12f);
                // Steps by two so that every other segment of the outline is left out, which makes
                // the dashes. The modulo joins the last point back to the first: with 5 points, i
                // = 4 draws from point 4 to point 0 instead of reading past the end.
                for (int i = 0; i < pts.Length; i += 2)
                {
                    Vector2 a = pts[i], b = pts[(i + 1) % pts.Length];
                    c.Line(a.X, a.Y, b.X, b.Y, 2.5f, color);
                }
                // The plus sign has arms of 14 pixels whatever the canvas size.
                c.Line(w * 0.5f - 14f, h * 0.5f, w * 0.5f + 14f, h * 0.5f, 5f, color);
                c.Line(w * 0.5f, h * 0.5f - 14f, w * 0.5f, h * 0.5f + 14f, 5f, color);
                break;
            }
            case "healthbar":
            {
                bool filled = s.Text == "filled";
                if (filled)
                {
                    // The filled bar is set in by 2 pixels on each side, while the empty one takes
                    // the full canvas, so at equal size the fill lies within the frame.
                    c.FillRoundedRect(2f, 2f, w - 4f, h - 4f, (h - 4f) * 0.5f, Brush.Vertical(Color.Lerp(color, Color.White, 0.35f), Color.Lerp(color, Color.Black, 0.2f), 2f, h - 2f));
                    c.FillRoundedRect(5f, 3f, w - 10f, (h - 4f) * 0.35f, (h - 4f) * 0.2f, new Color(1f, 1f, 1f, 0.35f));
                }
                else
                {
                    c.FillRoundedRect(0f, 0f, w, h, h * 0.5f, new Color(0.06f, 0.08f, 0.1f, 0.85f));
                    c.StrokeRoundedRect(0f, 0f, w, h, h * 0.5f, 1.5f, new Color(1f, 1f, 1f, 0.5f));
                }
                break;
            }
            case "panel":
                c.FillRoundedRect(0f, 0f, w, h, 20f, Brush.Vertical(Color.Lerp(color, Color.White, 0.12f), Color.Lerp(color, Color.Black, 0.25f), 0f, h));
                c.StrokeRoundedRect(0f, 0f, w, h, 20f, 2.5f, Color.Lerp(color, Color.White, 0.45f));
                break;
            // Locked unless the text is exactly "open", so a missing text shows a closed lock.
            case "lock": Lock(c, s.Text != "open", color); break;
            case "silhouette":
                // The null test has to come first, because a dictionary lookup throws on a null
                // key. A missing or unknown vessel name leaves the canvas untouched.
                if (s.Text != null && vessels.TryGetValue(s.Text, out VesselClassInfo? v)) VesselArt.PaintFlat(c, v, color, 3);
                break;
            case "emblem": Emblem(c, color); break;
            case "scene": Scene(c, s.Text ?? "", color); break;
            case "area": Battle.AreaPictures.Paint(c, s.Text ?? ""); break;
            // Any other text, or none, gives the mask with a single hole.
            case "lensmask": LensMask(c, s.Text == "binoculars"); break;
        }
    }

    private static void Portrait(SpriteCanvas c, string who, Color coat)
    {
        // Three names have their own look. Any other one gets the hat of the default case, which
        // the pirate also wears, together with grey hair, a beard and two plain eyes. The drawing
        // runs from back to front: backdrop, coat, neck, face, features, hair, headgear, rim.
        float w = c.Width, h = c.Height, cx = w * 0.5f;
        c.FillCircle(cx, h * 0.5f, w * 0.49f, Brush.Radial(cx, h * 0.35f, w * 0.6f, Color.FromHex("#6f93b8")!.Value, Color.FromHex("#243a55")!.Value));
        // Shoulders and coat.
        c.FillEllipse(cx, h * 1.02f, w * 0.42f, h * 0.3f, Brush.Vertical(Color.Lerp(coat, Color.White, 0.15f), coat, h * 0.75f, h));
        if (who == "admiral")
        {
            // The two shoulder boards mirror each other: one spans 0.38w to 0.22w left of the
            // centre, the other the same distances to the right.
            c.FillRoundedRect(cx - w * 0.38f, h * 0.8f, w * 0.16f, h * 0.05f, 3f, Gold);
            c.FillRoundedRect(cx + w * 0.22f, h * 0.8f, w * 0.16f, h * 0.05f, 3f, Gold);
            for (int i = 0; i < 3; i++) c.FillCircle(cx, h * (0.84f + 0.06f * i), w * 0.018f, Gold);
        }
        c.FillPolygon(Color.White, new Vector2(cx - w * 0.09f, h * 0.74f), new Vector2(cx + w * 0.09f, h * 0.74f), new Vector2(cx, h * 0.86f));
        // The neck precedes the face because the face's ellipse reaches down to 0.73h and has to
        // lie over it. Its lower end, at 0.74h, meets the top of the collar.
        c.FillRect(cx - w * 0.06f, h * 0.62f, w * 0.12f, h * 0.12f, Color.Lerp(Skin, Color.Black, 0.12f));
        c.FillEllipse(cx, h * 0.5f, w * 0.2f, h * 0.23f, Brush.Vertical(Skin, Color.Lerp(Skin, Color.Black, 0.1f), h * 0.3f, h * 0.7f));
        c.FillEllipse(cx - w * 0.2f, h * 0.52f, w * 0.04f, h * 0.06f, Color.Lerp(Skin, Color.Black, 0.08f));
        c.FillEllipse(cx + w * 0.2f, h * 0.52f, w * 0.04f, h * 0.06f, Color.Lerp(Skin, Color.Black, 0.08f));
        // Eyes, brows and nose.
        c.FillCircle(cx - w * 0.075f, h * 0.47f, w * 0.022f, Ink);
        if (who == "pirate")
        {
            // The patch takes the place of the second eye. The strap drawn next slopes across the
            // brow and passes the patch's column at about 0.475h, close to its centre at 0.47h, so
            // it appears to hold it.
            c.FillEllipse(cx + w * 0.075f, h * 0.47f, w * 0.045f, h * 0.04f, Ink);
            c.Line(cx - w * 0.19f, h * 0.38f, cx + w * 0.2f, h * 0.52f, w * 0.015f, Ink);
        }
        else
        {
            c.FillCircle(cx + w * 0.075f, h * 0.47f, w * 0.022f, Ink);
        }
        c.Line(cx - w * 0.11f, h * 0.42f, cx - w * 0.04f, h * 0.415f, w * 0.018f, Color.FromHex("#5a4030")!.Value);
        c.Line(cx + w * 0.04f, h * 0.415f, cx + w * 0.11f, h * 0.42f, w * 0.018f, Color.FromHex("#5a4030")!.Value);
        c.Line(cx, h * 0.49f, cx - w * 0.015f, h * 0.55f, w * 0.018f, Color.Lerp(Skin, Color.Black, 0.25f));
        // Chosen once and used for the moustache or beard below and for the king's fringe under
        // the crown, which keeps them the same colour.
        Color hair = who switch { "king" => Color.FromHex("#d8d2c4")!.Value, "pirate" => Color.FromHex("#2b2018")!.Value, _ => Color.FromHex("#9a9a9a")!.Value };
        if (who == "admiral")
        {
            c.Line(cx - w * 0.07f, h * 0.6f, cx + w * 0.07f, h * 0.6f, w * 0.03f, hair);
        }
        else
        {
            // A full beard round the chin.
            c.Fill(new[] { Shapes.Ellipse(cx, h * 0.63f, w * 0.19f, h * 0.13f), Shapes.Hole(Shapes.Ellipse(cx, h * 0.57f, w * 0.1f, h * 0.04f)) }, hair);
            // The mouth lies in the opening cut from the beard, which spans 0.53h to 0.61h; placed
            // much lower, it would end up on the hair.
            c.Line(cx - w * 0.06f, h * 0.6f, cx + w * 0.06f, h * 0.6f, w * 0.012f, Color.FromHex("#7a3a2a")!.Value);
        }
        switch (who)
        {
            case "admiral":
                c.FillEllipse(cx, h * 0.28f, w * 0.34f, h * 0.1f, Ink);
                c.FillEllipse(cx, h * 0.25f, w * 0.2f, h * 0.12f, Ink);
                // The gold braid is the brim's ellipse with a smaller one cut out. The hole sits
                // slightly higher than the outline, so the braid is 0.01h thick at the top and
                // 0.02h at the bottom. It follows the crown of the cap and therefore crosses in
                // front of it.
                c.Fill(new[] { Shapes.Ellipse(cx, h * 0.28f, w * 0.34f, h * 0.1f), Shapes.Hole(Shapes.Ellipse(cx, h * 0.275f, w * 0.32f, h * 0.085f)) }, Gold);
                c.FillCircle(cx, h * 0.24f, w * 0.045f, Gold);
                break;
            case "king":
                c.FillRect(cx - w * 0.2f, h * 0.22f, w * 0.4f, h * 0.08f, Gold);
                // The zigzag starts at 0.23h, just below the band's upper edge at 0.22h, so points
                // and band merge. The middle point is the tallest, reaching 0.07h against 0.1h for
                // the outer two.
                c.FillPolygon(Gold, new Vector2(cx - w * 0.2f, h * 0.23f), new Vector2(cx - w * 0.21f, h * 0.1f), new Vector2(cx - w * 0.1f, h * 0.18f),
                    new Vector2(cx, h * 0.07f), new Vector2(cx + w * 0.1f, h * 0.18f), new Vector2(cx + w * 0.21f, h * 0.1f), new Vector2(cx + w * 0.2f, h * 0.23f));
                c.FillCircle(cx, h * 0.26f, w * 0.025f, Color.FromHex("#c0283a")!.Value);
                c.FillCircle(cx - w * 0.12f, h * 0.26f, w * 0.02f, Color.FromHex("#2a6ac0")!.Value);
                c.FillCircle(cx + w * 0.12f, h * 0.26f, w * 0.02f, Color.FromHex("#2a6ac0")!.Value);
                // Painted after the crown so that the hair overlaps its lower edge, from 0.28h to
                // the band's end at 0.3h.
                c.FillEllipse(cx, h * 0.32f, w * 0.19f, h * 0.04f, hair);
                break;
            default:
                c.FillPolygon(Ink, new Vector2(cx - w * 0.36f, h * 0.3f), new Vector2(cx, h * 0.1f), new Vector2(cx + w * 0.36f, h * 0.3f), new Vector2(cx, h * 0.26f));
                c.FillEllipse(cx, h * 0.26f, w * 0.22f, h * 0.1f, Ink);
                c.FillCircle(cx, h * 0.2f, w * 0.045f, Color.White);
                c.Line(cx - w * 0.06f, h * 0.25f, cx + w * 0.06f, h * 0.28f, w * 0.015f, Color.White);
                c.Line(cx + w * 0.06f, h * 0.25f, cx - w * 0.06f, h * 0.28f, w * 0.015f, Color.White);
                break;
        }
        // Comes last, to cover coat and hat where they reach the edge. Its outer radius equals
        // that of the disc Paint cuts with, so the two have to change together or the rim would be
        // trimmed or stand free of the edge.
        c.FillRing(cx, h * 0.5f, w * 0.49f, w * 0.455f, Gold);
    }

    private static void Weapon(SpriteCanvas c, string kind)
    {
        float w = c.Width, h = c.Height;
        Color white = Color.White;
        // An empty or unknown kind falls to the default, an upright drum with two bands.
        switch (kind)
        {
            case "torpedo":
                c.FillRoundedRect(w * 0.14f, h * 0.38f, w * 0.7f, h * 0.24f, h * 0.12f, white);
                // The rounded nose is centred just short of the body's end at 0.84w and carries
                // the shape on to 0.9w.
                c.FillEllipse(w * 0.82f, h * 0.5f, w * 0.08f, h * 0.12f, white);
                c.FillPolygon(white, new Vector2(w * 0.16f, h * 0.4f), new Vector2(w * 0.06f, h * 0.24f), new Vector2(w * 0.1f, h * 0.5f), new Vector2(w * 0.06f, h * 0.76f), new Vector2(w * 0.16f, h * 0.6f));
                c.Line(w * 0.4f, h * 0.5f, w * 0.66f, h * 0.5f, h * 0.05f, new Color(0.7f, 0.7f, 0.7f));
                break;
            case "deckgun":
                c.FillRoundedRect(w * 0.18f, h * 0.42f, w * 0.38f, h * 0.34f, h * 0.1f, white);
                c.FillRect(w * 0.12f, h * 0.72f, w * 0.5f, h * 0.1f, white);
                c.FillRect(w * 0.5f, h * 0.46f, w * 0.4f, h * 0.1f, white);
                c.FillRect(w * 0.86f, h * 0.43f, w * 0.06f, h * 0.16f, white);
                break;
            default:
                c.FillRoundedRect(w * 0.32f, h * 0.14f, w * 0.36f, h * 0.72f, h * 0.08f, white);
                c.FillRect(w * 0.3f, h * 0.24f, w * 0.4f, h * 0.06f, new Color(0.7f, 0.7f, 0.7f));
                c.FillRect(w * 0.3f, h * 0.7f, w * 0.4f, h * 0.06f, new Color(0.7f, 0.7f, 0.7f));
                c.FillCircle(w * 0.5f, h * 0.5f, h * 0.08f, new Color(0.7f, 0.7f, 0.7f));
                break;
        }
    }

    private static void OilWell(SpriteCanvas c, Color color)
    {
        float w = c.Width, h = c.Height, cx = w * 0.5f;
        Color dark = Color.Lerp(color, Color.Black, 0.45f);
        // A derrick over a drop of oil.
        c.FillEllipse(cx, h * 0.93f, w * 0.4f, h * 0.05f, new Color(0f, 0f, 0f, 0.35f));
        c.Polyline(new[] { new Vector2(w * 0.15f, h * 0.92f), new Vector2(cx, h * 0.05f), new Vector2(w * 0.85f, h * 0.92f) }, w * 0.07f, color);
        for (int i = 1; i <= 3; i++)
        {
            // Each rung ends on the derrick's legs, since height and half-width grow by the same
            // fraction i / 4. For i = 2 the rung is at 0.485h and reaches 0.175w to each side, the
            // middle of legs that spread 0.35w at the foot.
            float y = h * (0.05f + 0.87f * i / 4f), half = (w * 0.35f) * i / 4f;
            c.Line(cx - half, y, cx + half, y, w * 0.05f, color);
        }
        c.Line(w * 0.28f, h * 0.7f, w * 0.64f, h * 0.4f, w * 0.04f, color);
        // The drop is a triangle set on a circle of nearly the same width, 0.32w against 0.33w,
        // both in one colour so the join disappears. It is painted over the derrick's bars.
        c.FillPolygon(dark, new Vector2(cx, h * 0.42f), new Vector2(cx + w * 0.16f, h * 0.68f), new Vector2(cx - w * 0.16f, h * 0.68f));
        c.FillCircle(cx, h * 0.7f, w * 0.165f, dark);
        c.FillCircle(cx - w * 0.05f, h * 0.68f, w * 0.04f, new Color(1f, 1f, 1f, 0.5f));
    }

    private static void Sound(SpriteCanvas c, bool on)
    {
        float w = c.Width, h = c.Height;
        c.FillPolygon(Color.White, new Vector2(w * 0.12f, h * 0.38f), new Vector2(w * 0.28f, h * 0.38f), new Vector2(w * 0.5f, h * 0.18f),
            new Vector2(w * 0.5f, h * 0.82f), new Vector2(w * 0.28f, h * 0.62f), new Vector2(w * 0.12f, h * 0.62f));
        if (on)
        {
            for (int i = 0; i < 2; i++)
            {
                // The two waves have radii of 0.16w and 0.3w about a shared centre just right of
                // the speaker.
                float r = w * (0.16f + 0.14f * i);
                var arc = new List<Vector2>();
                for (int k = 0; k <= 12; k++)
                {
                    // Thirteen points spread evenly from -0.8 to 0.8 radians, about 46 degrees
                    // above and below the level, so each wave opens to the right.
                    float a = -0.8f + 1.6f * k / 12f;
                    arc.Add(new Vector2(w * 0.52f + MathF.Cos(a) * r, h * 0.5f + MathF.Sin(a) * r));
                }
                c.Polyline(arc, w * 0.07f, Color.White);
            }
        }
        else
        {
            c.Line(w * 0.62f, h * 0.36f, w * 0.86f, h * 0.64f, w * 0.08f, Color.White);
            c.Line(w * 0.86f, h * 0.36f, w * 0.62f, h * 0.64f, w * 0.08f, Color.White);
        }
    }

    private static void Lock(SpriteCanvas c, bool locked, Color color)
    {
        float w = c.Width, h = c.Height, cx = w * 0.5f;
        c.FillRoundedRect(0f, 0f, w, h, 18f, Brush.Vertical(Color.Lerp(color, Color.White, 0.15f), Color.Lerp(color, Color.Black, 0.3f), 0f, h));
        c.StrokeRoundedRect(0f, 0f, w, h, 18f, 2f, Color.Lerp(color, Color.White, 0.4f));
        var shackle = new List<Vector2>();
        float r = w * 0.16f, sy = h * 0.42f;
        // Opening raises the arch by a tenth of the height; the code below then treats the two
        // legs differently.
        float lift = locked ? 0f : h * 0.1f;
        for (int k = 0; k <= 16; k++)
        {
            // The angle runs from pi to two pi, where the sine is zero or negative. With y
            // pointing down that gives the upper half of the circle, from left over the top to
            // right.
            float a = MathF.PI + MathF.PI * k / 16f;
            shackle.Add(new Vector2(cx + MathF.Cos(a) * r, sy - lift + MathF.Sin(a) * r));
        }
        // Inserted at the front so that the line runs left leg, arch, right leg. This end ignores
        // the lift and stays in the body: on a canvas 100 high it is at 46 whether the lock is
        // open or not, and the body starts at 42.
        shackle.Insert(0, new Vector2(cx - r, sy + h * 0.04f));
        // Closed, the right leg ends at 46 in that same example, inside the body. Open, it stops
        // at 32, where the arch ends, which leaves it hanging 10 above the body.
        shackle.Add(new Vector2(cx + r, sy - lift + (locked ? h * 0.04f : 0f)));
        c.Polyline(shackle, w * 0.07f, new Color(0.85f, 0.87f, 0.9f));
        // Drawn after the shackle so that the body hides the ends of its legs.
        c.FillRoundedRect(cx - w * 0.24f, h * 0.42f, w * 0.48f, h * 0.36f, 6f, Brush.Vertical(Gold, Color.Lerp(Gold, Color.Black, 0.3f), h * 0.42f, h * 0.78f));
        c.FillCircle(cx, h * 0.56f, w * 0.05f, Ink);
        c.FillRect(cx - w * 0.018f, h * 0.56f, w * 0.036f, h * 0.12f, Ink);
    }

    private static void Emblem(SpriteCanvas c, Color color)
    {
        float w = c.Width, h = c.Height, cx = w * 0.5f;
        c.FillCircle(cx, h * 0.5f, w * 0.48f, Brush.Radial(cx, h * 0.4f, w * 0.55f, Color.Lerp(color, Color.White, 0.25f), color));
        c.FillRing(cx, h * 0.5f, w * 0.48f, w * 0.43f, Gold);
        // An anchor.
        c.FillRing(cx, h * 0.24f, w * 0.07f, w * 0.04f, Color.White);
        c.Line(cx, h * 0.3f, cx, h * 0.78f, w * 0.05f, Color.White);
        c.Line(cx - w * 0.16f, h * 0.38f, cx + w * 0.16f, h * 0.38f, w * 0.045f, Color.White);
        var arc = new List<Vector2>();
        for (int k = 0; k <= 20; k++)
        {
            // Runs from 18 to 162 degrees; the sine is positive there, so with y pointing down
            // this is the lower curve of the anchor. On a square canvas its lowest point is 0.52 +
            // 0.26 = 0.78 of the height, exactly where the shank ends.
            float a = MathF.PI * 0.1f + MathF.PI * 0.8f * k / 20f;
            arc.Add(new Vector2(cx + MathF.Cos(a) * w * 0.26f, h * 0.52f + MathF.Sin(a) * w * 0.26f));
        }
        c.Polyline(arc, w * 0.05f, Color.White);
        // The flukes are placed from the curve's own ends, so they follow if its angles or radius
        // change. The first point is the right end and the last the left, and the x offsets are
        // mirrored to suit.
        c.FillPolygon(Color.White, new Vector2(arc[0].X + w * 0.05f, arc[0].Y - h * 0.06f), new Vector2(arc[0].X - w * 0.04f, arc[0].Y - h * 0.02f), new Vector2(arc[0].X + w * 0.02f, arc[0].Y + h * 0.04f));
        c.FillPolygon(Color.White, new Vector2(arc[^1].X - w * 0.05f, arc[^1].Y - h * 0.06f), new Vector2(arc[^1].X + w * 0.04f, arc[^1].Y - h * 0.02f), new Vector2(arc[^1].X - w * 0.02f, arc[^1].Y + h * 0.04f));
    }

    /// <summary>A small seascape: sky, sea, an island, and the mission's subject in the foreground.</summary>
    private static void Scene(SpriteCanvas c, string motif, Color accent)
    {
        float w = c.Width, h = c.Height, horizon = h * 0.55f;
        // The sky goes one pixel past the horizon so that no gap can show there; the sea, painted
        // later, covers the excess.
        c.FillRect(0f, 0f, w, horizon + 1f, Brush.Vertical(Color.FromHex("#7fb2dc")!.Value, Color.FromHex("#d9ecf5")!.Value, 0f, horizon));
        c.FillCircle(w * 0.82f, h * 0.18f, h * 0.08f, new Color(1f, 0.97f, 0.85f));
        c.FillRect(0f, horizon, w, h - horizon, Brush.Vertical(Color.FromHex("#2f6f93")!.Value, Color.FromHex("#123a55")!.Value, horizon, h));
        for (int i = 0; i < 7; i++)
        {
            // Seven streaks from 15% to 87% of the way down the sea. They shift sideways in a
            // cycle of three and thicken from 1.5 to 3.3 pixels towards the viewer.
            float y = horizon + (h - horizon) * (0.15f + 0.12f * i);
            c.Line(w * (0.1f + 0.11f * (i % 3)), y, w * (0.3f + 0.11f * (i % 3)), y, 1.5f + i * 0.3f, new Color(1f, 1f, 1f, 0.18f));
        }
        // The island behind the subject.
        var island = new List<Vector2> { new(w * 0.05f, horizon) };
        for (int k = 0; k <= 12; k++)
        {
            float t = k / 12f;
            // The first sine is zero at t = 0 and t = 1, so the outline begins and ends on the
            // horizon. The second factor varies between 0.6 and 1, which makes the ridge uneven
            // while keeping it below 0.16h.
            island.Add(new Vector2(w * (0.05f + 0.5f * t), horizon - h * 0.16f * MathF.Sin(MathF.PI * t) * (0.8f + 0.2f * MathF.Sin(t * 13f))));
        }
        c.FillPolygon(Color.FromHex("#4d7a3f")!.Value, island.ToArray());
        // A strip of sand as long as the island's base, 0.05w to 0.55w, hides the straight edge
        // where land meets water.
        c.FillRect(w * 0.05f, horizon - 2f, w * 0.5f, 3f, Color.FromHex("#d8c58e")!.Value);
        Color ink = new(0.16f, 0.19f, 0.23f);
        float x = w * 0.62f;
        // An unknown motif is allowed: the seascape and its frame are drawn without a subject.
        switch (motif)
        {
            case "fort":
            case "base":
                c.FillRect(w * 0.2f, horizon - h * 0.2f, w * 0.16f, h * 0.2f, Color.FromHex("#8d8479")!.Value);
                // Four merlons of 0.025w, 0.045w apart, start at 0.2w, and the last ends at 0.36w,
                // flush with the wall. They reach 0.01h down into the wall so that no gap shows.
                for (int i = 0; i < 4; i++) c.FillRect(w * (0.2f + 0.045f * i), horizon - h * 0.24f, w * 0.025f, h * 0.05f, Color.FromHex("#8d8479")!.Value);
                c.Line(w * 0.28f, horizon - h * 0.2f, w * 0.28f, horizon - h * 0.42f, 2f, ink);
                c.FillPolygon(accent, new Vector2(w * 0.28f, horizon - h * 0.42f), new Vector2(w * 0.38f, horizon - h * 0.38f), new Vector2(w * 0.28f, horizon - h * 0.34f));
                if (motif == "base") Ships(c, x, horizon, h, 2, ink);
                break;
            case "oilwell":
                c.FillRect(x - w * 0.1f, horizon + h * 0.02f, w * 0.2f, h * 0.04f, ink);
                c.Polyline(new[] { new Vector2(x - w * 0.07f, horizon + h * 0.02f), new Vector2(x, horizon - h * 0.32f), new Vector2(x + w * 0.07f, horizon + h * 0.02f) }, 3f, ink);
                // The bars narrow as the legs do. For i = 2 the bar is halfway up, at 0.15h above
                // the horizon, and reaches 0.035w to each side, half of the 0.07w at the foot.
                for (int i = 1; i < 4; i++) c.Line(x - w * 0.07f * (1f - i / 4f), horizon + h * 0.02f - h * 0.34f * i / 4f, x + w * 0.07f * (1f - i / 4f), horizon + h * 0.02f - h * 0.34f * i / 4f, 2f, ink);
                c.FillCircle(x, horizon - h * 0.36f, h * 0.03f, accent);
                break;
            case "convoy":
                Ships(c, w * 0.5f, horizon, h, 3, ink);
                break;
            case "treasure":
                c.FillRoundedRect(x - w * 0.09f, horizon + h * 0.1f, w * 0.18f, h * 0.14f, 4f, Color.FromHex("#7a4a22")!.Value);
                c.FillRoundedRect(x - w * 0.09f, horizon + h * 0.04f, w * 0.18f, h * 0.08f, 6f, Color.FromHex("#96602e")!.Value);
                c.FillRect(x - w * 0.012f, horizon + h * 0.08f, w * 0.024f, h * 0.06f, accent);
                // Five accent discs, centred on the chest and spaced 0.03w apart along the top
                // edge of its lid.
                for (int i = 0; i < 5; i++) c.FillCircle(x - w * 0.06f + w * 0.03f * i, horizon + h * 0.04f, h * 0.022f, accent);
                break;
            case "breakout":
                Ships(c, w * 0.72f, horizon, h, 2, ink);
                // The long hull lies well below the horizon and so looks nearer than the two
                // ships. The block on top starts higher and overlaps it by 0.01h.
                c.FillRoundedRect(w * 0.18f, horizon + h * 0.18f, w * 0.28f, h * 0.06f, h * 0.03f, new Color(0.1f, 0.12f, 0.14f, 0.85f));
                c.FillRect(w * 0.3f, horizon + h * 0.14f, w * 0.04f, h * 0.05f, new Color(0.1f, 0.12f, 0.14f, 0.85f));
                break;
        }
        c.StrokeRoundedRect(0f, 0f, w, h, 6f, 2f, new Color(1f, 1f, 1f, 0.6f));
    }

    private static void Ships(SpriteCanvas c, float x, float waterY, float h, int count, Color ink)
    {
        for (int i = 0; i < count; i++)
        {
            // Centres the row on x: three ships stand at -0.45h, 0 and +0.45h, two at -0.225h and
            // +0.225h. Each is smaller than the last, 0.12h, 0.105h, 0.09h, and the size would
            // reach zero at the ninth, so the count has to stay at eight or below.
            float sx = x + (i - (count - 1) * 0.5f) * h * 0.45f, s = h * (0.12f - 0.015f * i);
            float y = waterY + h * 0.04f * i;
            c.FillPolygon(ink, new Vector2(sx - s * 1.4f, y - s * 0.3f), new Vector2(sx + s * 1.6f, y - s * 0.3f), new Vector2(sx + s * 1.2f, y + s * 0.1f), new Vector2(sx - s * 1.2f, y + s * 0.1f));
            // The deckhouse ends at y - 0.3s, level with the top of the hull, and the funnel
            // reaches a little into it.
            c.FillRect(sx - s * 0.5f, y - s * 0.75f, s * 0.9f, s * 0.45f, ink);
            c.FillRect(sx - s * 0.15f, y - s * 1.1f, s * 0.25f, s * 0.4f, ink);
        }
    }

    /// <summary>
    /// What the eye sees around a lens: black, with a clear round hole (two side by side for binoculars) whose soft edge
    /// lies under the lens's dark rim. The hole takes 86% of the rim's radius.
    /// </summary>
    /// <summary>The lens masks' clear glass: its radius as a share of half the mask's height.</summary>
    public const float LensClearShare = 0.86f;

    private static void LensMask(SpriteCanvas c, bool binoculars)
    {
        float w = c.Width, h = c.Height;
        // For a mask 200 high the radius is 86 and the soft edge 6 pixels. The lower limit of 1
        // keeps the division below from meeting zero or a tiny number on small canvases.
        float r = h * 0.5f * LensClearShare, soft = MathF.Max(1f, h * 0.03f);
        // Puts each hole half the height in from its own side: at 300 by 200 the offset is 50 and
        // the centres are at x = 100 and 200. Without binoculars both centres coincide in the
        // middle.
        float offset = binoculars ? (w - h) * 0.5f : 0f;
        float cy = h * 0.5f;
        c.FillRect(0f, 0f, w, h, new Brush((x, y) =>
        {
            float dl = Vector2.Distance(new Vector2(x, y), new Vector2(w * 0.5f - offset, cy));
            float dr = Vector2.Distance(new Vector2(x, y), new Vector2(w * 0.5f + offset, cy));
            // The smaller distance decides, so a pixel is clear if it lies in either hole. With
            // radius 86 and edge 6, black is fully transparent up to 80 pixels from the centre,
            // half at 83 and solid from 86 on; the fade thus lies inside the radius.
            float clear = Math.Clamp((r - MathF.Min(dl, dr)) / soft, 0f, 1f);
            return new Color(0f, 0f, 0f, 1f - clear);
        }));
    }
}
