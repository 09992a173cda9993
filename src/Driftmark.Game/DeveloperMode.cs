using Driftmark.Engine;

namespace Driftmark.Game;

/// <summary>
/// The developer switch of a run: on, the menu offers its record panel (and the developer aids that hang on it). It is
/// off unless the run was started with <c>--developer</c> or the environment variable <c>DRIFTMARK_DEVELOPER=1</c>.
/// </summary>
public static class DeveloperMode
{
    public const string Variable = "DRIFTMARK_DEVELOPER";

    static DeveloperMode() => EngineResets.Register(_ => _flag = false);

    private static bool _flag;

    /// <summary>The switch as the command line or the environment set it.</summary>
    public static bool Enabled
    {
        get => _flag || System.Environment.GetEnvironmentVariable(Variable) == "1";
        set => _flag = value;
    }
}
