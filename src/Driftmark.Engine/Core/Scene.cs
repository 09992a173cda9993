namespace Driftmark.Engine;

/// <summary>A loaded scene: its name and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> Roots = new();

    internal Scene(string name, bool persistent = false)
    {
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }

    /// <summary>The holder of objects that survive scene loads.</summary>
    public bool IsPersistent { get; }

    public bool IsLoaded { get; internal set; }
    internal bool Activated;

    public IReadOnlyList<SceneObject> RootObjects => Roots;
    internal int RootIndex(SceneObject o) => Roots.IndexOf(o);
    public override string ToString() => Name;
}

public enum LoadSceneMode { Single, Additive }

/// <summary>A staged scene load: its progress 0..1 and whether it has finished.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string name) => SceneName = name;

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>While false the load stops short of switching to the new scene.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public event Action<SceneLoadOperation>? Completed;
    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>Scenes registered by name and built by code; loads at once or staged over frames.</summary>
public static class SceneManager
{
    static SceneManager() => EngineResets.Register(Reset);

    private static readonly Dictionary<string, Func<Scene, IEnumerable<float>>> Builders = new(StringComparer.Ordinal);

    /// <summary>Raised after a scene has been built and activated.</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>Raised when a scene's objects have been destroyed; scene-bound statics reset here.</summary>
    public static event Action<Scene>? SceneUnloaded;

    /// <summary>Registers a scene built at once.</summary>
    public static void Register(string name, Action<Scene> build) => Builders[name] = s => Once(build, s);

    /// <summary>Registers a scene built in stages; each yielded value is the progress so far (0..1).</summary>
    public static void RegisterStaged(string name, Func<Scene, IEnumerable<float>> build) => Builders[name] = build;

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);
    public static IEnumerable<string> RegisteredScenes => Builders.Keys;

    private static IEnumerable<float> Once(Action<Scene> build, Scene s)
    {
        build(s);
        yield return 1f;
    }

    /// <summary>The scene new objects go to.</summary>
    public static Scene? ActiveScene => Runtime.ActiveScene;

    public static Scene? GetSceneByName(string name) => Runtime.LoadedScenes.FirstOrDefault(s => s.Name == name);

    /// <summary>Loads a scene at the end of this frame; unknown names are logged and ignored.</summary>
    public static bool LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!Builders.TryGetValue(name, out var build))
        {
            Log.Error($"Scene '{name}' is not registered");
            return false;
        }
        Runtime.QueueSceneLoad(new PendingLoad(name, build, mode, null));
        return true;
    }

    /// <summary>
    /// Builds a scene and switches to it now, outside the frame loop, so a host's first frame already shows it; inside
    /// a frame use <see cref="LoadScene"/>, which switches at the frame's end.
    /// </summary>
    public static bool LoadSceneNow(string name)
    {
        if (!LoadScene(name)) return false;
        Runtime.ApplySceneSwitches();
        return true;
    }

    /// <summary>Starts a staged load; the returned operation reports progress and completion.</summary>
    public static SceneLoadOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!Builders.TryGetValue(name, out var build))
        {
            Log.Error($"Scene '{name}' is not registered");
            return null;
        }
        var op = new SceneLoadOperation(name);
        Runtime.QueueSceneLoad(new PendingLoad(name, build, mode, op));
        return op;
    }

    internal static void RaiseLoaded(Scene s) => SceneLoaded?.Invoke(s);
    internal static void RaiseUnloaded(Scene s) => SceneUnloaded?.Invoke(s);

    internal static void Reset(bool clearRegistrations)
    {
        if (clearRegistrations)
        {
            Builders.Clear();
            SceneLoaded = null;
            SceneUnloaded = null;
        }
    }
}

internal sealed class PendingLoad(string name, Func<Scene, IEnumerable<float>> build, LoadSceneMode mode, SceneLoadOperation? op)
{
    public string Name { get; } = name;
    public Func<Scene, IEnumerable<float>> Build { get; } = build;
    public LoadSceneMode Mode { get; } = mode;
    public SceneLoadOperation? Operation { get; } = op;
    public Scene? Target;
    public IEnumerator<float>? Steps;
    public bool Built;
}
