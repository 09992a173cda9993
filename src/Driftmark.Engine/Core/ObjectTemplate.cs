using System.Numerics;

namespace Driftmark.Engine;

/// <summary>A recipe that builds a scene-object tree; instances are woken once the whole tree exists.</summary>
public sealed class ObjectTemplate(string name, Func<SceneObject> build)
{
    public string Name { get; } = name;

    /// <summary>Builds one instance. Awake and OnEnable run after the builder has set every field.</summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null, bool keepTemplatePose = false)
    {
        Runtime.BeginHold();
        SceneObject root;
        try
        {
            root = build();
            if (parent != null) root.Transform.SetParent(parent, false);
            if (!keepTemplatePose)
            {
                if (parent != null) root.Transform.SetLocalPositionAndRotation(
                    parent.InverseTransformPoint(position), Quaternion.Inverse(parent.Rotation) * rotation);
                else root.Transform.SetLocalPositionAndRotation(position, rotation);
            }
        }
        finally
        {
            Runtime.EndHold();
        }
        return root;
    }
}

/// <summary>
/// A load of a resource under way; a staged task yields it to wait for the asset. An asset made away from the game
/// thread arrives in a later frame; any other is there at once (the task still resumes a frame later).
/// </summary>
public sealed class ResourceRequest : YieldInstruction
{
    private readonly Task<object>? _making;
    private object? _asset;
    private bool _done;

    internal ResourceRequest(string path, object? asset)
    {
        Path = path;
        _asset = asset;
        _done = true;
    }

    internal ResourceRequest(string path, Task<object> making)
    {
        Path = path;
        _making = making;
    }

    public string Path { get; }

    public bool IsDone
    {
        get
        {
            Poll();
            return _done;
        }
    }

    /// <summary>The asset once loaded; null while loading, and for a path that names nothing or failed to make.</summary>
    public object? Asset
    {
        get
        {
            Poll();
            return _asset;
        }
    }

    public override bool KeepWaiting => !IsDone;

    private void Poll()
    {
        if (_done || _making == null || !_making.IsCompleted) return;
        _done = true;
        if (_making.IsCompletedSuccessfully) _asset = _making.Result;
        else Log.Exception(_making.Exception?.GetBaseException() ?? new InvalidOperationException("cancelled"), $"Loading resource '{Path}'");
    }
}

/// <summary>Templates and other assets registered under a path and loaded by it, at once or over frames.</summary>
public static class Resources
{
    static Resources() => EngineResets.Register(clearRegistrations => { if (clearRegistrations) Reset(); });

    private static readonly Dictionary<string, object> Assets = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<object>> Lazy = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<object>> OffThread = new(StringComparer.Ordinal);
    private static readonly HashSet<string> MadeOnDemand = new(StringComparer.Ordinal);

    public static void Register(string path, ObjectTemplate template) => Assets[Normalize(path)] = template;

    public static void Register(string path, Func<SceneObject> build) =>
        Assets[Normalize(path)] = new ObjectTemplate(Path.GetFileName(path), build);

    /// <summary>Registers any asset (a curve, a text, a sprite) under a path.</summary>
    public static void RegisterAsset<T>(string path, T asset) where T : class => Assets[Normalize(path)] = asset;

    /// <summary>Registers an asset made on first use.</summary>
    public static void RegisterLazy<T>(string path, Func<T> make) where T : class => Lazy[Normalize(path)] = make;

    /// <summary>
    /// Registers an asset made away from the game thread at every asynchronous load and kept by no one but the
    /// loader; the maker must touch nothing the game thread changes.
    /// </summary>
    public static void RegisterOffThread<T>(string path, Func<T> make) where T : class
    {
        string key = Normalize(path);
        OffThread[key] = make;
        Assets.Remove(key);
        Lazy.Remove(key);
    }

    /// <summary>The template at the path, or null with a log line.</summary>
    public static ObjectTemplate? Load(string path) => Load<ObjectTemplate>(path);

    public static T? Load<T>(string path) where T : class
    {
        object? asset = Find(path);
        if (asset is T t) return t;
        Log.Warning(asset == null ? $"Resource '{path}' not found" : $"Resource '{path}' is a {asset.GetType().Name}, not a {typeof(T).Name}");
        return null;
    }

    /// <summary>Starts loading the asset at the path; a path that names nothing gives a finished request without an asset.</summary>
    public static ResourceRequest LoadAsync(string path)
    {
        string key = Normalize(path ?? "");
        if (OffThread.TryGetValue(key, out Func<object>? make)) return new ResourceRequest(path!, Task.Run(make));
        object? asset = Find(path ?? "");
        if (asset == null) Log.Warning($"Resource '{path}' not found");
        return new ResourceRequest(path ?? "", asset);
    }

    /// <summary>The asset at the path, made now (on this thread) when it is made on demand.</summary>
    private static object? Find(string path)
    {
        string key = Normalize(path);
        if (Assets.TryGetValue(key, out object? asset)) return asset;
        if (Lazy.TryGetValue(key, out var make))
        {
            asset = make();
            Assets[key] = asset;
            MadeOnDemand.Add(key);
            return asset;
        }
        if (OffThread.TryGetValue(key, out var makeOff)) return makeOff();
        return null;
    }

    /// <summary>Lets go of every asset made on demand; the next load makes it again. Registered assets stay.</summary>
    public static void UnloadUnusedAssets()
    {
        foreach (string key in MadeOnDemand) Assets.Remove(key);
        MadeOnDemand.Clear();
    }

    public static bool Exists(string path)
    {
        string key = Normalize(path);
        return Assets.ContainsKey(key) || Lazy.ContainsKey(key) || OffThread.ContainsKey(key);
    }

    public static IEnumerable<string> Paths => Assets.Keys.Concat(Lazy.Keys).Concat(OffThread.Keys).Distinct();

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    internal static void Reset()
    {
        Assets.Clear();
        Lazy.Clear();
        OffThread.Clear();
        MadeOnDemand.Clear();
    }
}
