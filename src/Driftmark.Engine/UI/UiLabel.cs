using System.Numerics;

namespace Driftmark.Engine.UI;

public enum UiTextAlignment { Automatic, Left, Center, Right }

/// <summary>How a label fits its text: grow to it, grow in height only, cut what does not fit, or shrink the type.</summary>
public enum UiOverflow { ResizeFreely, ResizeHeight, ClampContent, ShrinkContent }

public enum UiTextEffect { None, Shadow, Outline }

/// <summary>Text in the game's font: size, colour, alignment, wrapping at the widget's width, and an optional shadow or outline.</summary>
public sealed class UiLabel : UiWidget
{
    private string _text = "";
    private TextLayout? _layout;
    private (string Text, int Size, bool Bold, UiOverflow Overflow, int Width, int Height, float Spacing, int MaxLines, int Fonts) _key;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Type size in UI units.</summary>
    public int FontSize { get; set; } = 24;

    public bool Bold { get; set; }

    public UiTextAlignment Alignment { get; set; } = UiTextAlignment.Automatic;

    public UiOverflow Overflow { get; set; } = UiOverflow.ResizeFreely;

    /// <summary>Extra space between lines in UI units.</summary>
    public float LineSpacing { get; set; }

    /// <summary>Most lines shown; 0 for no limit.</summary>
    public int MaxLines { get; set; }

    public UiTextEffect Effect { get; set; } = UiTextEffect.None;

    /// <summary>Colour of the shadow or outline.</summary>
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.8f);

    /// <summary>Offset of the shadow, or width of the outline, in UI units.</summary>
    public float EffectDistance { get; set; } = 1.5f;

    /// <summary>How many characters of the text are drawn (the typewriter counts these out); −1 for all.</summary>
    public int VisibleCharacters { get; set; } = -1;

    public UiFont Font => Bold ? UiFonts.Bold : UiFonts.Regular;

    /// <summary>The text broken into lines as it will be drawn.</summary>
    public TextLayout Layout
    {
        get
        {
            RefreshDimensions();
            return _layout!;
        }
    }

    /// <summary>Size the type is drawn at (smaller than FontSize when shrunk to fit).</summary>
    public float PrintedSize => Layout.FontSize;

    protected override void RefreshDimensions()
    {
        int w = RawWidth, h = RawHeight;
        var key = (_text, FontSize, Bold, Overflow, Overflow == UiOverflow.ResizeFreely ? 0 : w,
            Overflow is UiOverflow.ClampContent or UiOverflow.ShrinkContent ? h : 0, LineSpacing, MaxLines, UiFonts.Version);
        if (_layout != null && key == _key) return;
        _key = key;
        UiFont font = Font;
        int size = Math.Max(1, FontSize);
        switch (Overflow)
        {
            case UiOverflow.ResizeFreely:
                _layout = TextLayout.Build(_text, font, size, float.PositiveInfinity, LineSpacing, MaxLines);
                SetSizeDirect((int)MathF.Ceiling(_layout.Width), (int)MathF.Ceiling(_layout.Height));
                break;
            case UiOverflow.ResizeHeight:
                _layout = TextLayout.Build(_text, font, size, w, LineSpacing, MaxLines);
                SetSizeDirect(w, (int)MathF.Ceiling(_layout.Height));
                break;
            case UiOverflow.ClampContent:
            {
                TextLayout all = TextLayout.Build(_text, font, size, w, LineSpacing, MaxLines);
                int fit = Math.Max(1, (int)((h + LineSpacing) / all.LineStep));
                _layout = fit < all.Lines.Count ? TextLayout.Build(_text, font, size, w, LineSpacing, fit) : all;
                break;
            }
            default:
            {
                // Shrink a point at a time until the text fits the box, down to a readable floor.
                int s = size;
                _layout = TextLayout.Build(_text, font, s, w, LineSpacing, MaxLines);
                while (s > 8 && (_layout.Height > h + 0.5f || _layout.Width > w + 0.5f))
                {
                    s--;
                    _layout = TextLayout.Build(_text, font, s, w, LineSpacing, MaxLines);
                }
                break;
            }
        }
        _key = (_text, FontSize, Bold, Overflow, Overflow == UiOverflow.ResizeFreely ? 0 : RawWidth,
            Overflow is UiOverflow.ClampContent or UiOverflow.ShrinkContent ? RawHeight : 0, LineSpacing, MaxLines, UiFonts.Version);
    }

    private UiTextAlignment EffectiveAlignment => Alignment != UiTextAlignment.Automatic
        ? Alignment
        : Pivot switch
        {
            UiPivot.TopLeft or UiPivot.Left or UiPivot.BottomLeft => UiTextAlignment.Left,
            UiPivot.TopRight or UiPivot.Right or UiPivot.BottomRight => UiTextAlignment.Right,
            _ => UiTextAlignment.Center,
        };

    /// <summary>Local position of the pen after the character at an index (or before the text for −1): bottom of the line's type.</summary>
    public Vector2 CaretPosition(int afterIndex)
    {
        TextLayout layout = Layout;
        UiRect r = LocalRect;
        int lineIndex = layout.Lines.Count - 1;
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            TextLine l = layout.Lines[i];
            if (afterIndex < l.Start + l.Length) { lineIndex = i; break; }
        }
        if (lineIndex < 0) return new Vector2(r.XMin, r.YMin);
        TextLine line = layout.Lines[lineIndex];
        float top = LinesTop(layout, r) - lineIndex * layout.LineStep;
        float x = LineStartX(line, r) + TextLayout.Measure(_text, line.Start, Math.Clamp(afterIndex + 1, line.Start, line.Start + line.Length), Font,
            layout.FontSize, keepTrailing: true);
        return new Vector2(x, top - layout.LineHeight);
    }

    private float LinesTop(TextLayout layout, UiRect r)
    {
        // The block of lines sits in the rectangle as the pivot says: top, middle or bottom.
        float py = Pivot.Offset().Y;
        return py >= 1f ? r.YMax : py <= 0f ? r.YMin + layout.Height : r.Center.Y + layout.Height * 0.5f;
    }

    private float LineStartX(TextLine line, UiRect r) => EffectiveAlignment switch
    {
        UiTextAlignment.Left => r.XMin,
        UiTextAlignment.Right => r.XMax - line.Width,
        _ => r.Center.X - line.Width * 0.5f,
    };

    private int RawWidth => base.WidthStored;
    private int RawHeight => base.HeightStored;

    internal override void Fill(UiMeshBuilder b)
    {
        TextLayout layout = Layout;
        if (_text.Length == 0 || VisibleCharacters == 0) return;
        UiFont font = Font;
        UiFontVariant variant = font.VariantFor(layout.FontSize * b.PixelScale);
        b.UseTexture(new UiTextureRef(UiTextureKind.Font, variant.TextureIndex));
        float alpha = b.PanelAlpha;
        if (Effect == UiTextEffect.Shadow)
        {
            UiColor32 ec = UiColor32.From(EffectColor.WithAlpha(EffectColor.A * Color.A * alpha));
            Emit(b, layout, font, variant, new Vector2(EffectDistance, -EffectDistance), ec);
        }
        else if (Effect == UiTextEffect.Outline)
        {
            UiColor32 ec = UiColor32.From(EffectColor.WithAlpha(EffectColor.A * Color.A * alpha));
            float d = EffectDistance;
            Span<Vector2> offsets = stackalloc Vector2[] { new(-d, 0), new(d, 0), new(0, -d), new(0, d), new(-d, -d), new(d, d), new(-d, d), new(d, -d) };
            foreach (Vector2 o in offsets) Emit(b, layout, font, variant, o, ec);
        }
        Emit(b, layout, font, variant, Vector2.Zero, UiColor32.From(Color.WithAlpha(Color.A * alpha)));
    }

    private void Emit(UiMeshBuilder b, TextLayout layout, UiFont font, UiFontVariant variant, Vector2 offset, UiColor32 color)
    {
        UiRect r = LocalRect;
        float k = layout.FontSize / variant.Size;
        float top = LinesTop(layout, r);
        int visible = VisibleCharacters < 0 ? int.MaxValue : VisibleCharacters;
        for (int li = 0; li < layout.Lines.Count; li++)
        {
            TextLine line = layout.Lines[li];
            if (line.Start >= visible) break;
            float penX = LineStartX(line, r) + offset.X;
            float lineTop = top - li * layout.LineStep + offset.Y;
            // Text lands on whole pixels when nothing turns it, which keeps small type sharp.
            Vector2 origin = b.ToDraw(new Vector2(penX, lineTop));
            if (b.AxisAligned) origin = new Vector2(MathF.Round(origin.X), MathF.Round(origin.Y));
            float pen = 0f;
            int end = Math.Min(line.Start + line.Length, visible);
            for (int i = line.Start; i < end; i++)
            {
                char c = _text[i];
                if (c == '\r') continue;
                UiGlyph metric = font.Metrics.Glyph(c);
                float advance = metric.Advance * layout.FontSize / font.Metrics.Size;
                if (c != ' ')
                {
                    UiGlyph g = variant.Glyph(c);
                    if (g.Width > 0f && g.Height > 0f)
                    {
                        if (b.AxisAligned)
                        {
                            float s = b.PixelScale;
                            float x0 = origin.X + (pen + g.OffsetX * k) * s, y0 = origin.Y + g.OffsetY * k * s;
                            if (k * s > 0.97f && k * s < 1.03f) { x0 = MathF.Round(x0); y0 = MathF.Round(y0); }
                            b.DrawRect(new UiRect(x0, y0, x0 + g.Width * k * s, y0 + g.Height * k * s), g.UV, color);
                        }
                        else
                        {
                            float gx = penX + pen + g.OffsetX * k, gy = lineTop - g.OffsetY * k;
                            b.Rect(new UiRect(gx, gy - g.Height * k, gx + g.Width * k, gy), g.UV, color);
                        }
                    }
                }
                pen += advance;
            }
        }
    }
}
