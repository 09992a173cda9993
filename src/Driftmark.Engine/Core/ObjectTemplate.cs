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

/// <summary>Templates and other assets registered under a path and loaded by it.</summary>
public static class Resources
{
    static Resources() => EngineResets.Register(clearRegistrations => { if (clearRegistrations) Reset(); });

    private static readonly Dictionary<string, object> Assets = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<object>> Lazy = new(StringComparer.Ordinal);

    public static void Register(string path, ObjectTemplate template) => Assets[Normalize(path)] = template;

    public static void Register(string path, Func<SceneObject> build) =>
        Assets[Normalize(path)] = new ObjectTemplate(Path.GetFileName(path), build);

    /// <summary>Registers any asset (a curve, a text, a sprite) under a path.</summary>
    public static void RegisterAsset<T>(string path, T asset) where T : class => Assets[Normalize(path)] = asset;

    /// <summary>Registers an asset made on first use.</summary>
    public static void RegisterLazy<T>(string path, Func<T> make) where T : class => Lazy[Normalize(path)] = make;

    /// <summary>The template at the path, or null with a log line.</summary>
    public static ObjectTemplate? Load(string path) => Load<ObjectTemplate>(path);

    public static T? Load<T>(string path) where T : class
    {
        string key = Normalize(path);
        if (!Assets.TryGetValue(key, out object? asset) && Lazy.TryGetValue(key, out var make))
        {
            asset = make();
            Assets[key] = asset;
        }
        if (asset is T t) return t;
        Log.Warning(asset == null ? $"Resource '{path}' not found" : $"Resource '{path}' is a {asset.GetType().Name}, not a {typeof(T).Name}");
        return null;
    }

    public static bool Exists(string path)
    {
        string key = Normalize(path);
        return Assets.ContainsKey(key) || Lazy.ContainsKey(key);
    }

    public static IEnumerable<string> Paths => Assets.Keys.Concat(Lazy.Keys).Distinct();

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    internal static void Reset()
    {
        Assets.Clear();
        Lazy.Clear();
    }
}
