using System.Numerics;

namespace Driftmark.Engine.UI;

/// <summary>
/// Keeps its object at a side or corner of the screen (or of a container widget) plus an offset in UI units, so
/// HUD pieces stay at the edges whatever the window's aspect. It places the object before the game's own updates.
/// </summary>
[ExecutionOrder(-900)]
public sealed class UiAnchor : Component
{
    /// <summary>Where on the container: (0, 0) bottom-left to (1, 1) top-right; (0.5, 0.5) the centre.</summary>
    public Vector2 Relative { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset from that point in UI units.</summary>
    public Vector2 PixelOffset { get; set; }

    /// <summary>The widget whose rectangle is anchored to; the whole screen when none.</summary>
    public UiWidget? Container { get; set; }

    /// <summary>Place once at start and then leave the object alone.</summary>
    public bool RunOnlyOnce { get; set; }

    public static UiAnchor Attach(SceneObject obj, UiPivot side, Vector2 offset = default)
    {
        var a = obj.GetComponent<UiAnchor>() ?? obj.AddComponent<UiAnchor>();
        a.Relative = side.Offset();
        a.PixelOffset = offset;
        a.Reposition();
        return a;
    }

    public override void Start() => Reposition();

    public override void Update()
    {
        if (RunOnlyOnce) return;
        Reposition();
    }

    /// <summary>Moves the object to its anchored place now.</summary>
    public void Reposition()
    {
        Vector3 world;
        if (Container != null)
        {
            UiRect r = Container.LocalRect;
            var local = new Vector3(r.XMin + r.Width * Relative.X + PixelOffset.X, r.YMin + r.Height * Relative.Y + PixelOffset.Y, 0f);
            world = Container.Transform.TransformPoint(local);
        }
        else
        {
            UiRoot? root = UiRoot.Of(this);
            Vector2 size = UiRoot.VirtualSize;
            var local = new Vector3(size.X * (Relative.X - 0.5f) + PixelOffset.X, size.Y * (Relative.Y - 0.5f) + PixelOffset.Y, 0f);
            world = root != null ? root.Transform.TransformPoint(local) : local;
        }
        Transform? parent = Transform.Parent;
        Vector3 p = parent != null ? parent.InverseTransformPoint(world) : world;
        Transform.LocalPosition = new Vector3(p.X, p.Y, Transform.LocalPosition.Z);
    }
}
