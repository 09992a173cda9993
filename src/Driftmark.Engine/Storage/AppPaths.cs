namespace Driftmark.Engine;

/// <summary>The per-user data folder where saves, preferences and logs live.</summary>
public static class AppPaths
{
    /// <summary>Environment variable that points the game at another data folder.</summary>
    public const string DataDirVariable = "DRIFTMARK_DATA_DIR";

    private static string? _override;

    /// <summary>The data folder: the command-line choice, else the environment variable, else the user's profile.</summary>
    public static string DataDir
    {
        get
        {
            if (_override != null) return _override;
            string? env = Environment.GetEnvironmentVariable(DataDirVariable);
            if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
            string baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
            if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Path.GetTempPath(), "driftmark-user");
            return Path.Combine(baseDir, "Driftmark");
        }
    }

    /// <summary>Uses another folder for this run (the --data-dir flag); null goes back to the default.</summary>
    public static void Override(string? dir)
    {
        _override = dir == null ? null : Path.GetFullPath(dir);
        Log.CloseFile();
    }

    /// <summary>Folder of the game's shipped data files (next to the executable).</summary>
    public static string ContentDir => Path.Combine(AppContext.BaseDirectory, "content");
}
