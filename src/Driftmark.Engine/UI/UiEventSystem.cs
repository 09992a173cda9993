using System.Numerics;

namespace Driftmark.Engine.UI;

/// <summary>Told when a finger goes down on the object's hit area (true) and when it comes up again (false).</summary>
public interface IUiPressHandler
{
    void OnUiPress(bool pressed);
}

/// <summary>Told when a finger that went down on the object's hit area comes up over it again.</summary>
public interface IUiClickHandler
{
    void OnUiClick();
}

/// <summary>Told while a finger that went down on the object moves; positions in screen pixels from the bottom-left.</summary>
public interface IUiDragHandler
{
    void OnUiDrag(Vector2 screenPosition, Vector2 screenDelta);
}

/// <summary>Told when the object becomes the one that receives typing, and when it stops being it.</summary>
public interface IUiSelectHandler
{
    void OnUiSelect(bool selected);
}

/// <summary>
/// Turns this frame's touches (the mouse is finger 0) into presses, drags, releases and clicks on the hit areas of
/// the widget trees. It runs once per frame before the game's own updates.
/// </summary>
public static class UiEventSystem
{
    static UiEventSystem() => EngineResets.Register(_ => Reset());

    private static readonly Dictionary<int, SceneObject> PressedByFinger = new();
    private static int _lastFrame = -1;

    /// <summary>The object that receives typing (a text input), if any.</summary>
    public static SceneObject? Selected { get; private set; }

    /// <summary>The object a finger went down on and has not yet left.</summary>
    public static SceneObject? PressedObject(int fingerId) => PressedByFinger.TryGetValue(fingerId, out SceneObject? o) ? o : null;

    /// <summary>True while some finger that went down on a hit area is still down.</summary>
    public static bool IsPointerDownOnUi => PressedByFinger.Count > 0;

    internal static void Process()
    {
        if (Time.FrameCount == _lastFrame) return;
        _lastFrame = Time.FrameCount;
        IReadOnlyList<Touch> touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            Touch t = touches[i];
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    if (UiRaycaster.Raycast(t.Position, out UiHit hit))
                    {
                        SceneObject obj = hit.SceneObject;
                        PressedByFinger[t.FingerId] = obj;
                        Select(obj.Components.Any(c => c is IUiSelectHandler) ? obj : null);
                        Send<IUiPressHandler>(obj, h => h.OnUiPress(true));
                    }
                    else
                    {
                        Select(null);
                    }
                    break;
                case TouchPhase.Moved:
                    if (PressedByFinger.TryGetValue(t.FingerId, out SceneObject? dragged))
                        Send<IUiDragHandler>(dragged, h => h.OnUiDrag(t.Position, t.DeltaPosition));
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (PressedByFinger.Remove(t.FingerId, out SceneObject? pressed))
                    {
                        Send<IUiPressHandler>(pressed, h => h.OnUiPress(false));
                        if (t.Phase == TouchPhase.Ended && UiRaycaster.Raycast(t.Position, out UiHit up) && up.SceneObject == pressed)
                            Send<IUiClickHandler>(pressed, h => h.OnUiClick());
                    }
                    break;
            }
        }
    }

    /// <summary>Makes an object the one that receives typing (null for none), telling both the old and the new one.</summary>
    public static void Select(SceneObject? obj)
    {
        if (Selected == obj) return;
        SceneObject? old = Selected;
        Selected = obj;
        if (old.IsAlive()) Send<IUiSelectHandler>(old!, h => h.OnUiSelect(false));
        if (obj.IsAlive()) Send<IUiSelectHandler>(obj!, h => h.OnUiSelect(true));
    }

    private static void Send<T>(SceneObject obj, Action<T> call) where T : class
    {
        if (!obj.IsAlive() || !obj.ActiveInHierarchy) return;
        foreach (Component c in obj.Components.ToArray())
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try { call(handler); }
            catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name} on '{c.Name}'"); }
        }
    }

    internal static void Reset()
    {
        PressedByFinger.Clear();
        Selected = null;
        _lastFrame = -1;
    }
}
