using System.Numerics;

namespace Driftmark.Engine.UI;

/// <summary>
/// The top of a widget tree. Its local space is the virtual screen: 720 units tall, as wide as the window's aspect
/// makes it (1280 at 16:9), origin at the centre and y up. The tree is scaled to the window so a layout holds at
/// every size; the HUD's edges sit at ±360 vertically and ±half the width horizontally.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class UiRoot : Component
{
    static UiRoot() => EngineResets.Register(_ => ResetAll());

    /// <summary>Height of the virtual screen in UI units, whatever the window's size.</summary>
    public const float VirtualHeight = 720f;

    /// <summary>The layer widgets and their hit areas are usually put on.</summary>
    public const int DefaultLayer = 5;

    private static readonly List<UiRoot> ActiveRoots = new();
    private static readonly List<UiRoot> Sorted = new();

    /// <summary>Trees draw in ascending depth; the highest answers the pointer first.</summary>
    public int Depth { get; set; }

    /// <summary>Layers whose hit areas receive presses and clicks from the pointer.</summary>
    public int EventMask { get; set; } = ~0;

    /// <summary>Every enabled root, in drawing order.</summary>
    public static IReadOnlyList<UiRoot> All
    {
        get
        {
            ActiveRoots.RemoveAll(static r => !r.IsActiveAndEnabled);
            Sorted.Clear();
            Sorted.AddRange(ActiveRoots);
            Sorted.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Sequence.CompareTo(b.Sequence));
            return Sorted;
        }
    }

    /// <summary>Window pixels per UI unit.</summary>
    public static float PixelsPerUnit => Math.Max(1, Screen.Height) / VirtualHeight;

    /// <summary>Width and height of the virtual screen in UI units.</summary>
    public static Vector2 VirtualSize => new(VirtualHeight * Math.Max(1, Screen.Width) / Math.Max(1, Screen.Height), VirtualHeight);

    public float Width => VirtualSize.X;
    public float Height => VirtualHeight;

    /// <summary>The virtual screen in this root's local space.</summary>
    public UiRect Rect => UiRect.FromCenter(Vector2.Zero, VirtualSize);

    public override void OnEnable()
    {
        if (!ActiveRoots.Contains(this)) ActiveRoots.Add(this);
    }

    public override void OnDisable() => ActiveRoots.Remove(this);

    public override void Update() => UiEventSystem.Process();

    /// <summary>A point of the root's space to window pixels from the bottom-left (the pointer's frame).</summary>
    public static Vector2 UiToScreen(Vector2 ui)
    {
        float s = PixelsPerUnit;
        return new Vector2(Math.Max(1, Screen.Width) * 0.5f + ui.X * s, Math.Max(1, Screen.Height) * 0.5f + ui.Y * s);
    }

    /// <summary>Window pixels from the bottom-left to a point of the root's space.</summary>
    public static Vector2 ScreenToUi(Vector2 screen)
    {
        float s = PixelsPerUnit;
        return new Vector2((screen.X - Math.Max(1, Screen.Width) * 0.5f) / s, (screen.Y - Math.Max(1, Screen.Height) * 0.5f) / s);
    }

    /// <summary>A point of the root's space to drawing pixels (from the top-left, y down).</summary>
    public static Vector2 UiToDraw(Vector2 ui)
    {
        float s = PixelsPerUnit;
        return new Vector2(Math.Max(1, Screen.Width) * 0.5f + ui.X * s, Math.Max(1, Screen.Height) * 0.5f - ui.Y * s);
    }

    /// <summary>The root a widget belongs to, or null when it hangs under none.</summary>
    public static UiRoot? Of(Component c) => c.GetComponentInParent<UiRoot>();

    /// <summary>Makes a root object with a UI camera, ready for widgets.</summary>
    public static UiRoot Create(string name = "UI Root", int depth = 0)
    {
        var obj = new SceneObject(name) { Layer = DefaultLayer };
        var root = obj.AddComponent<UiRoot>();
        root.Depth = depth;
        obj.AddComponent<UiCamera>();
        return root;
    }

    internal static void ResetAll()
    {
        ActiveRoots.Clear();
        Sorted.Clear();
    }
}
