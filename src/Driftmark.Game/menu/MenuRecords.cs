using Driftmark.Engine;
using Driftmark.Game.Services;
using Driftmark.Game.State;

namespace Driftmark.Game.Menu;

/// <summary>
/// How the menu reaches the four records: through the services object when the run has one, and straight to the
/// save files when it has none (a run started at a mission or at the menu itself), as the battle does.
/// </summary>
public static class MenuRecords
{
    private static PluginManager? Services => PluginManager.manager.IsAlive() ? PluginManager.manager : null;

    /// <summary>
    /// Makes sure the run holds all four records. The services object loads them at its creation; without one, each
    /// missing record is read from its file, or starts from its first-start values when there is none.
    /// </summary>
    public static void EnsureLoaded()
    {
        GameGlobals.playerData ??= LoadOrNew<PlayerData>(SaveFiles.PlayerDataFile);
        GameGlobals.multiplayerData ??= LoadOrNew<PlayerDataMultiplayer>(SaveFiles.PlayerDataMultiplayerFile);
        GameGlobals.gameplaySettings ??= LoadOrNew<GameplaySettings>(SaveFiles.GameplaySettingsFile);
        GameGlobals.graphicsSettings ??= LoadOrNew<GraphicsSettings>(SaveFiles.GraphicsSettingsFile);
    }

    private static T LoadOrNew<T>(string file) where T : class, new()
    {
        T? record = SaveFiles.Load<T>(file, out SaveLoadOutcome outcome);
        if (record != null)
        {
            Log.Info($"Menu: no services object, so {typeof(T).Name} was read from '{file}'");
            return record;
        }
        Log.Warning(outcome == SaveLoadOutcome.Unreadable
            ? $"Menu: '{file}' could not be read; {typeof(T).Name} starts from its first-start values"
            : $"Menu: no '{file}' yet; {typeof(T).Name} starts from its first-start values");
        return new T();
    }

    /// <summary>The campaign record, through the services object (which may go on to the cloud) or to its file.</summary>
    public static void SavePlayerData()
    {
        if (Services is { } pm)
        {
            pm.SavePlayerData();
            return;
        }
        if (GameGlobals.playerData is { } p && !SaveFiles.SavePlayerData(p)) Log.Error("Menu: the campaign record could not be saved");
    }

    /// <summary>The campaign record to this device only.</summary>
    public static void SavePlayerDataLocalOnly()
    {
        if (Services is { } pm)
        {
            pm.SavePlayerDataLocalOnly();
            return;
        }
        if (GameGlobals.playerData is { } p && !SaveFiles.SavePlayerData(p)) Log.Error("Menu: the campaign record could not be saved");
    }

    public static void SavePlayerMultiplayerData()
    {
        if (Services is { } pm)
        {
            pm.SavePlayerMultiplayerData();
            return;
        }
        Write(SaveFiles.PlayerDataMultiplayerFile, GameGlobals.multiplayerData);
    }

    public static void SaveGameplaySettings()
    {
        if (Services is { } pm)
        {
            pm.SaveGameplaySettings();
            return;
        }
        Write(SaveFiles.GameplaySettingsFile, GameGlobals.gameplaySettings);
    }

    public static void SaveGraphicSettings()
    {
        if (Services is { } pm)
        {
            pm.SaveGraphicSettings();
            return;
        }
        Write(SaveFiles.GraphicsSettingsFile, GameGlobals.graphicsSettings);
    }

    private static void Write(string file, object? record)
    {
        // A record that was never loaded is not written, so its file is never replaced by nothing.
        if (record != null && !SaveFiles.Save(file, record)) Log.Error($"Menu: '{file}' could not be saved");
    }
}
