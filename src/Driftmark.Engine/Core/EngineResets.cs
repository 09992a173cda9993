namespace Driftmark.Engine;

/// <summary>
/// The subsystems' own resets, run when the runtime resets (between tests, and when a headless host starts). Each
/// subsystem registers its reset when it is first used; one never used has nothing to reset.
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
