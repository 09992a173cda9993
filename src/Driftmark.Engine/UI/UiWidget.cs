using System.Numerics;
using Driftmark.Engine.Mathematics;

namespace Driftmark.Engine.UI;

/// <summary>
/// Something drawn in a widget tree: a rectangle of whole UI units around its transform's position, placed by its
/// pivot, tinted by its colour, and drawn above the widgets of lower depth in the same panel.
/// </summary>
public abstract class UiWidget : Component
{
    private int _width = 100;
    private int _height = 100;
    private Color _color = Color.White;

    /// <summary>Width in UI units.</summary>
    public int Width
    {
        get { RefreshDimensions(); return _width; }
        set => _width = Math.Max(0, value);
    }

    /// <summary>Height in UI units.</summary>
    public int Height
    {
        get { RefreshDimensions(); return _height; }
        set => _height = Math.Max(0, value);
    }

    public UiPivot Pivot { get; set; } = UiPivot.Center;

    /// <summary>Drawing order inside the widget's panel: higher depths draw on top and take the pointer first.</summary>
    public int Depth { get; set; }

    /// <summary>Tint; its alpha is the widget's own alpha.</summary>
    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>The widget's own alpha, 0..1; the panels above multiply it.</summary>
    public float Alpha
    {
        get => _color.A;
        set => _color = _color.WithAlpha(Mathf.Clamp01(float.IsFinite(value) ? value : 1f));
    }

    /// <summary>Alpha as drawn: its own times that of every panel above it.</summary>
    public float FinalAlpha => _color.A * UiPanel.AlphaAbove(SceneObject);

    public void SetDimensions(int width, int height)
    {
        Width = width;
        Height = height;
    }

    /// <summary>The widget's rectangle in its own transform's space.</summary>
    public UiRect LocalRect
    {
        get
        {
            RefreshDimensions();
            Vector2 o = Pivot.Offset();
            return new UiRect(-o.X * _width, -o.Y * _height, (1f - o.X) * _width, (1f - o.Y) * _height);
        }
    }

    /// <summary>The four corners (bottom-left, top-left, top-right, bottom-right) in the root's space.</summary>
    public Vector2[] RootCorners
    {
        get
        {
            UiRect r = LocalRect;
            Transform? root = UiRoot.Of(this)?.Transform;
            Vector2 Map(float x, float y)
            {
                Vector3 w = Transform.TransformPoint(new Vector3(x, y, 0f));
                Vector3 p = root != null ? root.InverseTransformPoint(w) : w;
                return new Vector2(p.X, p.Y);
            }
            return new[] { Map(r.XMin, r.YMin), Map(r.XMin, r.YMax), Map(r.XMax, r.YMax), Map(r.XMax, r.YMin) };
        }
    }

    /// <summary>Sets the size to what the content wants at one unit per pixel (a sprite's own size, for example).</summary>
    public virtual void MakePixelPerfect() { }

    /// <summary>Asks for the widget to be drawn again; every frame is drawn anew, so this only exists for callers that expect it.</summary>
    public void MarkAsChanged() { }

    /// <summary>Lets a widget whose size follows its content update its size before anyone reads it.</summary>
    protected virtual void RefreshDimensions() { }

    /// <summary>The size as last set, without asking the widget to refresh it.</summary>
    protected int WidthStored => _width;
    protected int HeightStored => _height;

    /// <summary>Sets the stored size without side effects; for widgets that size themselves.</summary>
    protected void SetSizeDirect(int width, int height)
    {
        _width = Math.Max(0, width);
        _height = Math.Max(0, height);
    }

    /// <summary>Adds the widget's triangles to the frame being built.</summary>
    internal abstract void Fill(UiMeshBuilder builder);
}
