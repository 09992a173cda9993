using System.Numerics;

namespace Driftmark.Engine;

/// <summary>An object of a scene: a name, an active flag, a layer and tag, a transform and its components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    internal bool ActiveCached;
    internal bool Held;
    internal Scene? OwnScene;

    /// <summary>Creates an object in the scene being built or the active scene.</summary>
    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
        Runtime.RegisterObject(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and rendering layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            if (Transform.PhysicsUsers is { Count: > 0 }) LayerChanges++;
        }
    }

    private int _layer;

    /// <summary>Bumped whenever the layer of an object with a body or collider changes (the physics world then checks which contacts may stay).</summary>
    internal static int LayerChanges { get; private set; }

    public Transform Transform { get; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The scene the object's root belongs to.</summary>
    public Scene? Scene => Transform.Parent == null ? OwnScene : Transform.Root.SceneObject.OwnScene;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, every parent active, and its scene running.</summary>
    public bool ActiveInHierarchy => ActiveCached;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        Runtime.RefreshActive(this);
    }

    internal bool ComputeActive()
    {
        if (!_activeSelf || IsDestroyed || Held) return false;
        Transform? p = Transform.Parent;
        if (p != null) return p.SceneObject.ActiveCached;
        return OwnScene is { Activated: true };
    }

    internal void OnParentChanged(bool wasRoot, Scene? oldScene) => Runtime.OnParentChanged(this, wasRoot, oldScene);

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        c.SceneObject = this;
        _components.Add(c);
        Runtime.RegisterComponent(c);
    }

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in _components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (Component c in _components)
            if (c is T t && !c.Destroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own != null) return own;
        foreach (Transform child in Transform.Children)
        {
            T? found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (Component c in _components)
            if (c is T t && !c.Destroyed) list.Add(t);
        foreach (Transform child in Transform.Children)
            child.SceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            T? c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Sets the layer of this object and all its descendants.</summary>
    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        foreach (Transform child in Transform.Children) child.SceneObject.SetLayerRecursively(layer);
    }

    public override string ToString() => Name;

    // ---- statics in the usual engine style ----

    /// <summary>The first active object with the name (or a '/'-separated path from a root).</summary>
    public static SceneObject? Find(string name) => Runtime.FindObject(name);

    /// <summary>Destroys the object and its children at the end of the frame (or after a delay of game time).</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds = 0f) => Runtime.Destroy(obj, delaySeconds);

    /// <summary>Removes the component at the end of the frame.</summary>
    public static void Destroy(Component? component) => Runtime.Destroy(component);

    /// <summary>Destroys at once, with the usual calls; for tools and tests.</summary>
    public static void DestroyImmediate(SceneObject? obj) => Runtime.DestroyNow(obj);

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj) => Runtime.DontDestroyOnLoad(obj);

    /// <summary>Builds an object tree from a template at a pose, optionally under a parent.</summary>
    public static SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        template.Instantiate(position, rotation, parent);

    public static SceneObject Instantiate(ObjectTemplate template, Transform? parent = null) =>
        template.Instantiate(Vector3.Zero, Quaternion.Identity, parent, keepTemplatePose: true);

    public static T? FindObjectOfType<T>() where T : class => Runtime.FindObjectOfType<T>();
    public static List<T> FindObjectsOfType<T>() where T : class => Runtime.FindObjectsOfType<T>();
}

public static class SceneObjectExtensions
{
    /// <summary>True for a non-null object that has not been destroyed.</summary>
    public static bool IsAlive(this SceneObject? obj) => obj != null && !obj.IsDestroyed;

    public static bool IsAlive(this Component? c) => c != null && !c.IsDestroyed && !c.SceneObject.IsDestroyed;
}
