using System.Numerics;

namespace Driftmark.Engine.UI;

public enum UiTextureKind { Atlas, Font, Image }

/// <summary>
/// Which texture a run of triangles samples: an atlas page of the sprite registry, a font's glyph sheet, or the
/// texture of an atlas of its own (<see cref="UiAtlas"/>), carried in Image.
/// </summary>
public readonly record struct UiTextureRef(UiTextureKind Kind, int Index, Rendering.Texture? Image = null);

/// <summary>How a run of triangles is clipped, in drawing pixels (from the top-left, y down).</summary>
public readonly record struct UiClip(bool Enabled, UiRect Rect, Vector2 Softness, bool Inverted)
{
    public static readonly UiClip None = new(false, default, Vector2.Zero, false);
    public bool IsSoft => Enabled && (Softness.X > 0f || Softness.Y > 0f || Inverted);
}

/// <summary>A run of triangles that share a texture and a clip: one draw for the backend.</summary>
public readonly record struct UiBatch(UiTextureRef Texture, UiClip Clip, int FirstVertex, int VertexCount);

/// <summary>One widget as drawn: where it landed in drawing pixels, its alpha and clip, and its run of the frame's vertices.</summary>
public readonly record struct UiDrawItem(UiWidget Widget, UiRect DrawBounds, float Alpha, UiClip Clip, int FirstVertex, int VertexCount);

/// <summary>
/// Everything the widget trees draw in one frame: the items in drawing order, the vertices in the order the
/// batches draw them. The backend only uploads and draws it.
/// </summary>
public sealed class UiFrame
{
    public readonly List<UiVertex> Vertices = new();
    public readonly List<UiBatch> Batches = new();
    public readonly List<UiDrawItem> Items = new();

    public void Clear()
    {
        Vertices.Clear();
        Batches.Clear();
        Items.Clear();
    }

    /// <summary>The drawn item of a widget, if it was drawn this frame.</summary>
    public UiDrawItem? Find(UiWidget w)
    {
        foreach (UiDrawItem i in Items)
            if (i.Widget == w) return i;
        return null;
    }
}

/// <summary>What a widget uses to add its triangles: its transform to drawing pixels, alpha, texture and clip.</summary>
internal sealed class UiMeshBuilder
{
    private UiFrame _frame = null!;
    private Matrix3x2 _toDraw;
    private UiClip _clip;
    private UiTextureRef _texture;
    private bool _textureSet;
    private bool _newRun;

    /// <summary>Alpha of the panels above the widget.</summary>
    public float PanelAlpha { get; private set; }

    /// <summary>Drawing pixels per local unit along the widget's y axis (for picking a font size).</summary>
    public float PixelScale { get; private set; }

    /// <summary>True when the widget is neither rotated nor skewed, so text can snap to whole pixels.</summary>
    public bool AxisAligned { get; private set; }

    internal void Begin(UiFrame frame, Matrix4x4 localToRoot, float panelAlpha, UiClip clip)
    {
        _frame = frame;
        float s = UiRoot.PixelsPerUnit;
        float w = Math.Max(1, Screen.Width) * 0.5f, h = Math.Max(1, Screen.Height) * 0.5f;
        _toDraw = new Matrix3x2(localToRoot.M11 * s, -localToRoot.M12 * s, localToRoot.M21 * s, -localToRoot.M22 * s,
            localToRoot.M41 * s + w, -localToRoot.M42 * s + h);
        PanelAlpha = panelAlpha;
        PixelScale = new Vector2(_toDraw.M21, _toDraw.M22).Length();
        AxisAligned = MathF.Abs(_toDraw.M12) < 1e-5f && MathF.Abs(_toDraw.M21) < 1e-5f;
        _clip = clip;
        _textureSet = false;
        _newRun = true;
    }

    public Vector2 ToDraw(Vector2 local) => Vector2.Transform(local, _toDraw);

    public void UseTexture(UiTextureRef texture)
    {
        _texture = texture;
        _textureSet = true;
    }

    /// <summary>A triangle in local units; uvs in texture space (0..1, v down).</summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Vector2 ua, Vector2 ub, Vector2 uc, UiColor32 color)
    {
        StartRun();
        _frame.Vertices.Add(new UiVertex(ToDraw(a), ua, color));
        _frame.Vertices.Add(new UiVertex(ToDraw(b), ub, color));
        _frame.Vertices.Add(new UiVertex(ToDraw(c), uc, color));
        ExtendRun(3);
    }

    /// <summary>A rectangle in local units with its uv rectangle (u0, v0 at the top-left of the image).</summary>
    public void Rect(UiRect local, Vector4 uv, UiColor32 color)
    {
        if (local.IsEmpty) return;
        Vector2 bl = new(local.XMin, local.YMin), tl = new(local.XMin, local.YMax), tr = new(local.XMax, local.YMax), br = new(local.XMax, local.YMin);
        Vector2 ubl = new(uv.X, uv.W), utl = new(uv.X, uv.Y), utr = new(uv.Z, uv.Y), ubr = new(uv.Z, uv.W);
        Quad(bl, tl, tr, br, ubl, utl, utr, ubr, color);
    }

    /// <summary>A rectangle already in drawing pixels (text snapped to the pixel grid).</summary>
    public void DrawRect(UiRect draw, Vector4 uv, UiColor32 color)
    {
        StartRun();
        Vector2 tl = new(draw.XMin, draw.YMin), tr = new(draw.XMax, draw.YMin), br = new(draw.XMax, draw.YMax), bl = new(draw.XMin, draw.YMax);
        Vector2 utl = new(uv.X, uv.Y), utr = new(uv.Z, uv.Y), ubr = new(uv.Z, uv.W), ubl = new(uv.X, uv.W);
        var v = _frame.Vertices;
        v.Add(new UiVertex(tl, utl, color)); v.Add(new UiVertex(bl, ubl, color)); v.Add(new UiVertex(br, ubr, color));
        v.Add(new UiVertex(tl, utl, color)); v.Add(new UiVertex(br, ubr, color)); v.Add(new UiVertex(tr, utr, color));
        ExtendRun(6);
    }

    public void Quad(Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Vector2 ubl, Vector2 utl, Vector2 utr, Vector2 ubr, UiColor32 color)
    {
        StartRun();
        Vector2 dbl = ToDraw(bl), dtl = ToDraw(tl), dtr = ToDraw(tr), dbr = ToDraw(br);
        var v = _frame.Vertices;
        v.Add(new UiVertex(dtl, utl, color)); v.Add(new UiVertex(dbl, ubl, color)); v.Add(new UiVertex(dbr, ubr, color));
        v.Add(new UiVertex(dtl, utl, color)); v.Add(new UiVertex(dbr, ubr, color)); v.Add(new UiVertex(dtr, utr, color));
        ExtendRun(6);
    }

    private void StartRun()
    {
        if (!_textureSet) throw new InvalidOperationException("A widget drew before choosing a texture");
        // Each widget starts runs of its own, so the batcher can move it as a whole.
        var batches = _frame.Batches;
        if (!_newRun && batches.Count > 0)
        {
            UiBatch last = batches[^1];
            if (last.Texture == _texture && last.Clip == _clip && last.FirstVertex + last.VertexCount == _frame.Vertices.Count) return;
        }
        _newRun = false;
        batches.Add(new UiBatch(_texture, _clip, _frame.Vertices.Count, 0));
    }

    private void ExtendRun(int n)
    {
        var batches = _frame.Batches;
        UiBatch last = batches[^1];
        batches[^1] = last with { VertexCount = last.VertexCount + n };
    }
}
