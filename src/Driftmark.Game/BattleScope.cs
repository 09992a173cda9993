using Driftmark.Engine;

namespace Driftmark.Game;

/// <summary>
/// The life of one battle. Every battle scene creates a battle scope as its first object; the battle's statics (live
/// vessels, the current vessel, weapon and mine lists, blips, the battle's singletons and caches) register their
/// resets here, and the scope runs them when it wakes, so the next battle starts clean, and again when its scene
/// unloads. What must outlive a battle says so where it is declared and registers a reset of the run instead. A reset
/// of the whole runtime ends the battle too: every registered reset runs then as well.
/// </summary>
public sealed class BattleScope : Component
{
    public const string ObjectName = "BattleScope";

    static BattleScope() => EngineResets.Register(_ =>
    {
        ResetAll();
        current = null;
    });

    // The registrations themselves: each owner adds its reset once, when it is first used, and it holds for the whole run.
    private static readonly List<Entry> Entries = new();

    private readonly record struct Entry(string Owner, Action Reset, bool Content);

    /// <summary>The scope of the battle being played, or null between battles.</summary>
    public static BattleScope? current { get; private set; }

    private Scene? _scene;

    /// <summary>
    /// Adds a reset of battle statics. Content resets empty the battle's live lists (vessels, torpedoes, mines), what
    /// the battle screen clears at set-up and before it leaves; the others drop the battle's singletons and caches.
    /// </summary>
    public static void Register(string owner, Action reset, bool content = false)
    {
        lock (Entries)
            if (!Entries.Any(e => e.Owner == owner && e.Content == content)) Entries.Add(new Entry(owner, reset, content));
    }

    /// <summary>The owners registered so far, for tests and the log.</summary>
    public static IReadOnlyList<string> Owners
    {
        get { lock (Entries) return Entries.Select(e => e.Owner).Distinct().ToArray(); }
    }

    /// <summary>Creates the scope of a new battle; a battle scene makes this its first object.</summary>
    public static BattleScope Create() => new SceneObject(ObjectName).AddComponent<BattleScope>();

    /// <summary>Empties the battle's live lists only: the vessel registry, the running torpedoes and the mines.</summary>
    public static void ClearContent() => Run(contentOnly: true);

    /// <summary>Runs every registered reset.</summary>
    public static void ResetAll() => Run(contentOnly: false);

    public override void Awake()
    {
        ResetAll();
        current = this;
        _scene = SceneObject.Scene;
        SceneManager.SceneUnloaded += OnSceneUnloaded;
    }

    // The battle ends when its scene has unloaded: the event comes after every object of the scene is gone, so a
    // vessel leaving the registry as it is destroyed cannot bring a list back after the reset.
    private void OnSceneUnloaded(Scene scene)
    {
        if (scene != _scene) return;
        SceneManager.SceneUnloaded -= OnSceneUnloaded;
        if (current == this) End();
    }

    private void End()
    {
        ResetAll();
        current = null;
    }

    private static void Run(bool contentOnly)
    {
        Entry[] entries;
        lock (Entries) entries = Entries.ToArray();
        foreach (Entry e in entries)
        {
            if (contentOnly && !e.Content) continue;
            try { e.Reset(); }
            catch (Exception ex) { Log.Exception(ex, $"Resetting the battle's {e.Owner}"); }
        }
    }
}
