namespace Driftmark.Engine;

/// <summary>
/// The subsystems' own resets, run when the runtime resets (between tests, and when a headless host starts). Each
/// owner of state that lives for the whole run registers its reset from its static constructor, where the state is
/// declared: the runtime runs that constructor before any static field of the type is first read or written, so the
/// reset is always in the list before there is anything for it to undo, and a type never used has nothing to reset.
/// </summary>
public static class EngineResets
{
    private static readonly List<Action<bool>> Resets = new();

    /// <summary>Adds a reset; its flag says whether registrations (scenes, resources) go too.</summary>
    public static void Register(Action<bool> reset)
    {
        lock (Resets)
            if (!Resets.Contains(reset)) Resets.Add(reset);
    }

    internal static void Run(bool clearRegistrations)
    {
        Action<bool>[] resets;
        lock (Resets) resets = Resets.ToArray();
        foreach (Action<bool> reset in resets) reset(clearRegistrations);
    }
}
