using System.Globalization;
using Driftmark.Engine;
using Driftmark.Game.State;
using Driftmark.Platform;

namespace Driftmark.Game.Services;

// The cloud copy of the campaign record: written after campaign saves, read back when the menu's restore asks.
public sealed partial class PluginManager
{
    public const string CloudSavePlayerFileName = "DriftmarkSavedGame";

    /// <summary>Play time in seconds of the cloud copy last opened or read.</summary>
    public double cloudGameTime;

    /// <summary>Bytes of the cloud copy last read.</summary>
    public byte[]? cloudRawData;

    /// <summary>The record decoded from those bytes; null when they did not decode.</summary>
    public PlayerData? cloudPlayerData;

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
            client.CommitUpdate(game, CloudPlayTime(local), "Saved game at " + DateTime.Now.ToString(CultureInfo.CurrentCulture),
                GetPlayerDataAsByteArray(), OnCloudSavedGameWritten);
        }
        else
        {
            Log.Info("Cloud save avoided due to older data cloudDate dur:" + cloudGameTime.ToString(CultureInfo.InvariantCulture) +
                     " local data duration:" + local.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Longest play time the cloud copy records, far below where the clock type overflows.</summary>
    private const double LongestCloudPlayTimeSeconds = 9e11;

    /// <summary>The play time for the cloud copy; a damaged record's absurd time is held at the longest one.</summary>
    private static TimeSpan CloudPlayTime(double seconds) => TimeSpan.FromSeconds(Math.Min(seconds, LongestCloudPlayTimeSeconds));

    public void OnCloudSavedGameWritten(SavedGameStatus status, SavedGameMetadata? game) =>
        Log.Info((status == SavedGameStatus.Success ? "Cloud save success in OnCloudSavedGameWritten: " : "Cloud save failed in OnCloudSavedGameWritten: ") + status);

    /// <summary>The campaign record in its stored form.</summary>
    public byte[] GetPlayerDataAsByteArray() => GameGlobals.playerData != null ? NrbfWriter.Write(GameGlobals.playerData) : [];

    // ---- restore ----

    /// <summary>Opens the cloud copy for reading; every outcome reaches the menu's restore result.</summary>
    public void CheckIfCloudDataIsLatest()
    {
        ISavedGameClient? client = PlatformServices.GameServices.SavedGames;
        if (client == null)
        {
            Log.Info("Cloud restore skipped: the saved-game client is missing");
            MainMenuLink.control?.RestoreButtonClickResult(SavedGameStatus.InternalError, 0);
            return;
        }
        client.OpenWithAutomaticConflictResolution(CloudSavePlayerFileName, OnCloudGameOpenedForRead);
    }

    public void OnCloudGameOpenedForRead(SavedGameStatus status, SavedGameMetadata? game)
    {
        ISavedGameClient? client = PlatformServices.GameServices.SavedGames;
        if (status == SavedGameStatus.Success && game != null && client != null)
        {
            cloudGameTime = game.TotalTimePlayed.TotalSeconds;
            client.ReadBinaryData(game, OnCloudGameDataRead);
            return;
        }
        cloudGameTime = 0;
        if (status == SavedGameStatus.Success) status = SavedGameStatus.InternalError; // opened, but nothing to read from
        Log.Info("Cloud restore: the saved game could not be opened: " + status);
        MainMenuLink.control?.RestoreButtonClickResult(status, game?.TotalTimePlayed.TotalSeconds ?? 0);
    }

    /// <summary>
    /// Keeps the bytes read and decodes them. Bytes that do not decode are a failed restore (not an up-to-date
    /// cloud copy), so the menu says no data was found.
    /// </summary>
    public void OnCloudGameDataRead(SavedGameStatus status, byte[]? data)
    {
        if (status == SavedGameStatus.Success)
        {
            cloudRawData = data;
            cloudPlayerData = data is { Length: > 0 } ? GetPlayerDataFromByteArray(data) : null;
            if (cloudPlayerData != null)
            {
                cloudGameTime = cloudPlayerData.gameTime;
                Log.Info("Save game data recorded" + data!.GetType() + " Length: " + data.Length.ToString(CultureInfo.InvariantCulture) +
                         " Time: " + cloudGameTime.ToString(CultureInfo.InvariantCulture));
            }
            else
            {
                Log.Info("Cloud Data is null");
                cloudGameTime = 0;
                if (data is { Length: > 0 }) status = SavedGameStatus.UnreadableData;
            }
        }
        else
        {
            Log.Info("Save game data read failed: " + status);
        }
        MainMenuLink.control?.RestoreButtonClickResult(status, cloudGameTime);
    }

    /// <summary>A campaign record from the cloud's bytes through the save reader's whitelist; null for anything else.</summary>
    public PlayerData? GetPlayerDataFromByteArray(byte[]? data)
    {
        if (data == null || data.Length == 0) return null;
        try
        {
            if (SaveRecordReader.TryRead(data, out PlayerData? record, out string error)) return record;
            Log.Warning("The cloud copy does not decode: " + error);
        }
        catch (Exception ex)
        {
            // Outside input: whatever goes wrong while reading it, the local record stays as it is.
            Log.Exception(ex, "Decoding the cloud copy");
        }
        return null;
    }

    /// <summary>Makes the decoded cloud record the game's own and saves it.</summary>
    public void ReplaceLocalDataWithCloudRawData()
    {
        if (cloudRawData == null || cloudRawData.Length == 0 || cloudPlayerData == null)
        {
            Log.Info("Cloud data is null or 0 in lenght");
            return;
        }
        GameGlobals.playerData = cloudPlayerData;
        SavePlayerData();
    }

    // ---- the other platform's cloud store: none on any platform yet ----

    public bool IsConnectedToiCloud() => false;
    public bool DoesPlayerDataExistIniCloud() => false;
    public void CheckiCloudPlayerDataGameTime() { }
    public void RestorePlayerDataWithiCloudData() { }
    public void SavePlayerDataToiCloud() => Log.Info("Saving game data into iCloud");
}
