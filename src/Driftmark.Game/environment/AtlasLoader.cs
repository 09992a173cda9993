using System.Collections;
using System.Reflection;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Battle;

namespace Driftmark.Game.Environment;

/// <summary>
/// Keeps a large picture atlas out of memory until its screen shows: when enabled it loads the atlas from its path
/// over a few frames, points its sprites at it, shows the objects that wait for it and tells a receiver; when disabled
/// it hides them, clears the sprites and lets the atlas go. Loaders of the same path share one atlas, which goes only
/// when the last of them lets it go; a <see cref="Hold"/> is one more share, kept by whoever holds it.
/// </summary>
public sealed class AtlasLoader : Component, IAtlasLoader
{
    /// <summary>A loaded atlas and how many loaders show it.</summary>
    private sealed class Shared(UiAtlas atlas)
    {
        public readonly UiAtlas Atlas = atlas;
        public int Users = 1;
    }

    // Entries live only while a loader holds them (every loader gives its share back when disabled); the reset
    // clears what a torn-down runtime left behind.
    private static readonly Dictionary<string, Shared> SharedAtlases = new(StringComparer.Ordinal);

    static AtlasLoader() => EngineResets.Register(_ => SharedAtlases.Clear());

    public string atlasPath { get; set; } = "";
    public UiSprite[] sprites = Array.Empty<UiSprite>();
    public string[] spriteNames = Array.Empty<string>();
    public SceneObject[] postLoadGOs = Array.Empty<SceneObject>();
    public bool makePixelPerfect = true;
    public string onLoadCompleteMessage = "";
    public SceneObject? messageTarget;
    public ResourceRequest? loadRequest;
    public UiAtlas? loadedAtlas;

    /// <summary>Game time before which, plus a second, loading does not start; it stays 0.</summary>
    public float lastLoadTime;

    private Coroutine? _loading;
    private string? _sharedPath;

    /// <summary>How many loaders share the atlas of a path now (0 when it is not loaded).</summary>
    public static int UsersOf(string path) => SharedAtlases.TryGetValue(path, out Shared? s) ? s.Users : 0;

    public override void OnEnable()
    {
        if (Time.TimeSinceStart > lastLoadTime + 1f && !string.IsNullOrEmpty(atlasPath)) _loading = StartCoroutine(LoadAtlas());
    }

    private IEnumerator LoadAtlas()
    {
        string path = atlasPath;
        if (SharedAtlases.TryGetValue(path, out Shared? shared) && shared.Atlas.IsLoaded)
        {
            shared.Users++;
            Apply(shared.Atlas, path);
            yield break;
        }

        loadRequest = Resources.LoadAsync(path);
        yield return loadRequest;
        if (loadRequest.Asset is not ObjectTemplate template)
        {
            Log.Warning($"Atlas '{path}' is {(loadRequest.Asset == null ? "missing" : "not an object template")}; nothing of '{Name}' changes");
            yield break;
        }
        UiAtlas atlas = Share(path, AtlasOf(template));
        Apply(atlas, atlas.IsLoaded ? path : null);
    }

    /// <summary>
    /// Takes a share of the path's atlas: another loader's or a hold's when it finished first (this copy then goes),
    /// else this one, now shared. An atlas that did not load is handed back unshared.
    /// </summary>
    private static UiAtlas Share(string path, UiAtlas atlas)
    {
        if (SharedAtlases.TryGetValue(path, out Shared? shared) && shared.Atlas.IsLoaded)
        {
            if (!ReferenceEquals(atlas, shared.Atlas)) atlas.Unload();
            shared.Users++;
            return shared.Atlas;
        }
        if (atlas.IsLoaded) SharedAtlases[path] = new Shared(atlas);
        return atlas;
    }

    /// <summary>
    /// Loads a path's atlas now, in the background, and keeps one share of it until released, so the screens that
    /// show it find it in place when they open (a battle keeps its map's picture this way). Poll it each frame.
    /// </summary>
    public sealed class Hold
    {
        private readonly string _path;
        private ResourceRequest? _request;
        private UiAtlas? _atlas;

        public Hold(string path)
        {
            _path = path;
            if (!string.IsNullOrEmpty(path)) _request = Resources.LoadAsync(path);
        }

        /// <summary>The share is taken.</summary>
        public bool IsHeld => _atlas != null;

        /// <summary>Takes the share once the load has finished; nothing before, or after a release.</summary>
        public void Poll()
        {
            if (_request == null || !_request.IsDone) return;
            ResourceRequest done = _request;
            _request = null;
            if (done.Asset is not ObjectTemplate template)
            {
                Log.Warning($"Atlas '{_path}' could not be held: {(done.Asset == null ? "missing" : "not an object template")}");
                return;
            }
            UiAtlas atlas = Share(_path, AtlasOf(template));
            if (atlas.IsLoaded) _atlas = atlas;
        }

        /// <summary>Gives the share back; the last share of an atlas unloads it.</summary>
        public void Release()
        {
            _request = null;
            if (_atlas == null) return;
            UiAtlas atlas = _atlas;
            _atlas = null;
            if (!SharedAtlases.TryGetValue(_path, out Shared? shared) || !ReferenceEquals(shared.Atlas, atlas)) return;
            if (--shared.Users > 0) return;
            SharedAtlases.Remove(_path);
            atlas.Unload();
        }
    }

    /// <summary>The atlas a template's object carries; the object is only looked at, never kept.</summary>
    private static UiAtlas AtlasOf(ObjectTemplate template)
    {
        SceneObject o = template.Instantiate(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        UiAtlas? atlas = o.GetComponentInChildren<UiAtlasHolder>(includeInactive: true)?.Atlas;
        SceneObject.Destroy(o);
        if (atlas == null) Log.Warning($"Template '{template.Name}' carries no atlas; its sprites are left empty");
        return atlas ?? UiAtlas.Empty;
    }

    private void Apply(UiAtlas atlas, string? sharedPath)
    {
        _loading = null;
        loadedAtlas = atlas;
        _sharedPath = sharedPath;
        for (int i = 0; i < sprites.Length; i++)
        {
            UiSprite? s = sprites[i];
            if (s == null) continue;
            s.Atlas = atlas;
            if (i < spriteNames.Length) s.SpriteName = spriteNames[i];
            if (makePixelPerfect) s.MakePixelPerfect();
        }
        foreach (SceneObject? o in postLoadGOs) o?.SetActive(true);
        if (messageTarget != null) SendByName(messageTarget, onLoadCompleteMessage);
    }

    public override void OnDisable()
    {
        // A load still under way ends here: the hidden screen shows nothing and keeps nothing.
        if (_loading != null)
        {
            StopCoroutine(_loading);
            _loading = null;
        }
        foreach (SceneObject? o in postLoadGOs) o?.SetActive(false);
        foreach (UiSprite? s in sprites)
            if (s != null) s.Atlas = UiAtlas.Empty;
        if (loadedAtlas != null) Release(loadedAtlas);
        loadRequest = null;
        loadedAtlas = null;
        Resources.UnloadUnusedAssets();
    }

    /// <summary>Gives back this loader's share; the last one unloads the atlas's texture.</summary>
    private void Release(UiAtlas atlas)
    {
        string? path = _sharedPath;
        _sharedPath = null;
        if (path == null || !SharedAtlases.TryGetValue(path, out Shared? shared) || !ReferenceEquals(shared.Atlas, atlas))
        {
            if (!ReferenceEquals(atlas, UiAtlas.Empty)) atlas.Unload();
            return;
        }
        if (--shared.Users > 0) return;
        SharedAtlases.Remove(path);
        atlas.Unload();
    }

    /// <summary>Calls the public operation of that name, taking nothing, on each component of the object.</summary>
    internal static int SendByName(SceneObject target, string operation)
    {
        if (string.IsNullOrEmpty(operation)) return 0;
        int called = 0;
        foreach (Component c in target.Components.ToArray())
        {
            MethodInfo? m = c.GetType().GetMethod(operation, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            if (m == null) continue;
            try
            {
                m.Invoke(c, null);
                called++;
            }
            catch (TargetInvocationException ex)
            {
                Log.Exception(ex.InnerException ?? ex, $"'{operation}' on '{target.Name}'");
            }
        }
        if (called == 0) Log.Warning($"No component of '{target.Name}' answers '{operation}'");
        return called;
    }
}
