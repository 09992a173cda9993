/*
 * Builds widget objects in code: each helper makes a child object under a parent, adds one widget
 * component to it, sets its properties and returns that component. The button helper combines the
 * sprite and label helpers with a hit area and press handling.
 */
using System.Numerics;

namespace Driftmark.Engine.UI;

/// <summary>Short ways to build widget trees in code, each object on the layer of its parent.</summary>
public static class Ui
{
    /// <summary>A new object under a parent at a local position.</summary>
    public static SceneObject Child(Transform parent, string name, Vector2 position = default)
    {
        // The layer is copied once, so moving the parent to another layer later leaves this object
        // behind.
        var obj = new SceneObject(name) { Layer = parent.SceneObject.Layer };
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = new Vector3(position, 0f);
        return obj;
    }

    public static UiPanel Panel(Transform parent, string name, int depth = 0, Vector2 position = default)
    {
        var panel = Child(parent, name, position).AddComponent<UiPanel>();
        panel.Depth = depth;
        return panel;
    }

    public static UiSprite Sprite(Transform parent, string name, string sprite, int width, int height, Vector2 position = default,
        int depth = 0, UiSpriteType type = UiSpriteType.Simple, Color? color = null, UiPivot pivot = UiPivot.Center)
    {
        var s = Child(parent, name, position).AddComponent<UiSprite>();
        s.SpriteName = sprite;
        s.Type = type;
        s.SetDimensions(width, height);
        s.Depth = depth;
        s.Pivot = pivot;
        // With no colour given, the widget keeps the one it was created with.
        if (color is { } c) s.Color = c;
        return s;
    }

    public static UiLabel Label(Transform parent, string name, string text, int fontSize, Vector2 position = default, Color? color = null,
        UiPivot pivot = UiPivot.Center, int depth = 0, bool bold = false)
    {
        var l = Child(parent, name, position).AddComponent<UiLabel>();
        l.Text = text;
        l.FontSize = fontSize;
        l.Pivot = pivot;
        l.Depth = depth;
        l.Bold = bold;
        if (color is { } c) l.Color = c;
        return l;
    }

    /// <summary>A shaded button with a caption, a hit area and the press effect.</summary>
    public static UiButton Button(Transform parent, string name, string caption, int width, int height, Vector2 position = default,
        int depth = 0, Color? color = null, int fontSize = 24)
    {
        UiSprite bg = Sprite(parent, name, StandardSprites.Button, width, height, position, depth, UiSpriteType.Sliced, color);
        SceneObject obj = bg.SceneObject;
        // Presses go to components on the hit object, so the hit area, button and scale effect
        // must share it; the area follows the sprite's rectangle.
        obj.AddComponent<UiCollider>();
        var button = obj.AddComponent<UiButton>();
        button.TintTarget = bg;
        // Tinting overwrites the sprite's colour on press and release, so recolour a button later
        // through NormalColor and PressedColor.
        button.NormalColor = bg.Color;
        button.PressedColor = bg.Color * new Color(0.8f, 0.8f, 0.82f);
        obj.AddComponent<UiButtonScale>().PressedScale = new Vector3(0.94f, 0.94f, 1f);
        if (caption.Length > 0)
        {
            // A child of the button, so it shrinks with it on a press.
            UiLabel l = Label(obj.Transform, "Caption", caption, fontSize, new Vector2(0f, 2f), new Color(0.08f, 0.1f, 0.14f), depth: depth + 1, bold: true);
            l.Overflow = UiOverflow.ShrinkContent;
            // A 200 by 60 button gives a 184 by 52 caption box; raised 2 units, it leaves 2 above
            // and 6 below.
            l.SetDimensions(width - 16, height - 8);
        }
        return button;
    }
}
