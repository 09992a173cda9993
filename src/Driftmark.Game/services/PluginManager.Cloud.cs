using System.Globalization;
using Driftmark.Engine;
using Driftmark.Game.State;
using Driftmark.Platform;

namespace Driftmark.Game.Services;

// The save half of the cloud copy; the restore half comes with the menu's restore button.
public sealed partial class PluginManager
{
    public const string CloudSavePlayerFileName = "DriftmarkSavedGame";

    /// <summary>Play time in seconds of the cloud copy last opened.</summary>
    public double cloudGameTime;

    public void SaveGameDataToCloud()
    {
        if (!TakesAndroidBranch) return;
        ISavedGameClient? client = PlatformServices.GameServices.SavedGames;
        if (client == null)
        {
            Log.Info("Cloud save skipped: the saved-game client is missing");
            return;
        }
        client.OpenWithAutomaticConflictResolution(CloudSavePlayerFileName, SaveOpenedCloudGame);
    }

    /// <summary>Writes the local record to the opened cloud copy only when it has more play time.</summary>
    public void SaveOpenedCloudGame(SavedGameStatus status, SavedGameMetadata? game)
    {
        if (status != SavedGameStatus.Success || game == null)
        {
            Log.Info("Cloud save failed in SaveOpenedCloudGame: " + status);
            return;
        }
        cloudGameTime = game.TotalTimePlayed.TotalSeconds;
        double local = GameGlobals.playerData?.gameTime ?? 0;
        if (local > cloudGameTime)
        {
            ISavedGameClient? client = PlatformServices.GameServices.SavedGames;
            if (client == null) return;
            client.CommitUpdate(game, TimeSpan.FromSeconds(local), "Saved game at " + DateTime.Now.ToString(CultureInfo.CurrentCulture),
                GetPlayerDataAsByteArray(), OnCloudSavedGameWritten);
        }
        else
        {
            Log.Info("Cloud save avoided due to older data cloudDate dur:" + cloudGameTime.ToString(CultureInfo.InvariantCulture) +
                     " local data duration:" + local.ToString(CultureInfo.InvariantCulture));
        }
    }

    public void OnCloudSavedGameWritten(SavedGameStatus status, SavedGameMetadata? game) =>
        Log.Info((status == SavedGameStatus.Success ? "Cloud save success in OnCloudSavedGameWritten: " : "Cloud save failed in OnCloudSavedGameWritten: ") + status);

    /// <summary>The campaign record in its stored form.</summary>
    public byte[] GetPlayerDataAsByteArray() => GameGlobals.playerData != null ? NrbfWriter.Write(GameGlobals.playerData) : [];
}
