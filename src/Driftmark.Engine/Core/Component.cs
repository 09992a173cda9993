using System.Collections;
using Driftmark.Engine.Physics;

namespace Driftmark.Engine;

/// <summary>Calls of a component happen in ascending order of this number; equal orders keep creation order.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>
/// Behaviour attached to a scene object. Awake at creation (once the object is first active), OnEnable/OnDisable,
/// Start once before its first frame, then Update, LateUpdate and FixedUpdate, and OnDestroy at the end.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnableCalled;
    internal bool StartQueued;
    internal bool Destroyed;
    internal bool DestroyQueued;
    internal long Sequence;
    internal ComponentTraits Traits = null!;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public bool IsDestroyed => Destroyed;

    /// <summary>A disabled component gets no per-frame calls.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Runtime.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !Destroyed && SceneObject.ActiveInHierarchy;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void FixedUpdate() { }
    public virtual void OnDestroy() { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationQuit() { }

    /// <summary>Contact calls, made after the physics step on the object that holds the body (or the collider when it has none).</summary>
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionStay(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Starts a staged task; its first step runs now, the rest once per frame on the game thread.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.StartCoroutine(this, routine);

    public void StopCoroutine(Coroutine? coroutine) => coroutine?.Stop();
    public void StopAllCoroutines() => Runtime.StopCoroutines(this);

    /// <summary>Calls the action after a number of seconds of game time.</summary>
    public void Invoke(Action action, float delaySeconds) => Runtime.AddInvoke(this, action, delaySeconds, -1f);

    public void InvokeRepeating(Action action, float delaySeconds, float repeatSeconds) =>
        Runtime.AddInvoke(this, action, delaySeconds, repeatSeconds);

    public bool IsInvoking(Action action) => Runtime.IsInvoking(this, action);
    public bool IsInvoking() => Runtime.IsInvoking(this, null);
    public void CancelInvoke(Action action) => Runtime.CancelInvoke(this, action);
    public void CancelInvoke() => Runtime.CancelInvoke(this, null);
}

/// <summary>Which calls a component type overrides, found once per type.</summary>
internal sealed class ComponentTraits
{
    private static readonly Dictionary<Type, ComponentTraits> Cache = new();

    public bool HasUpdate, HasLateUpdate, HasFixedUpdate, HasPause, HasQuit;
    public bool HasCollision, HasTrigger;
    public int Order;

    public static ComponentTraits Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var t)) return t;
            t = new ComponentTraits
            {
                HasUpdate = Overrides(type, nameof(Component.Update)),
                HasLateUpdate = Overrides(type, nameof(Component.LateUpdate)),
                HasFixedUpdate = Overrides(type, nameof(Component.FixedUpdate)),
                HasPause = Overrides(type, nameof(Component.OnApplicationPause)),
                HasQuit = Overrides(type, nameof(Component.OnApplicationQuit)),
                HasCollision = Overrides(type, nameof(Component.OnCollisionEnter), typeof(Collision)) ||
                               Overrides(type, nameof(Component.OnCollisionStay), typeof(Collision)) ||
                               Overrides(type, nameof(Component.OnCollisionExit), typeof(Collision)),
                HasTrigger = Overrides(type, nameof(Component.OnTriggerEnter), typeof(Collider)) ||
                             Overrides(type, nameof(Component.OnTriggerExit), typeof(Collider)),
                Order = (type.GetCustomAttributes(typeof(ExecutionOrderAttribute), true).FirstOrDefault() as ExecutionOrderAttribute)?.Order ?? 0,
            };
            Cache[type] = t;
            return t;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        return Overrides(type, method, method == nameof(Component.OnApplicationPause) ? new[] { typeof(bool) } : Type.EmptyTypes);
    }

    private static bool Overrides(Type type, string method, params Type[] parameters)
    {
        var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic |
                                       System.Reflection.BindingFlags.Public, null, parameters, null);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
