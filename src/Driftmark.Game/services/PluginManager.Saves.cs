using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Game.Environment;
using Driftmark.Game.State;
using Driftmark.Platform;

namespace Driftmark.Game.Services;

public sealed partial class PluginManager
{
    /// <summary>Loads or creates the campaign file, then the multiplayer file.</summary>
    public void LoadPlayerData()
    {
        GameGlobals.playerData = LoadOrCreate(SaveFiles.PlayerDataFile, GetPlayerDefaultData);
        GameGlobals.multiplayerData = LoadOrCreate(SaveFiles.PlayerDataMultiplayerFile, GetPlayerDataMultiplayerDefaultData);
    }

    public void LoadGameplaySettings() =>
        GameGlobals.gameplaySettings = LoadOrCreate(SaveFiles.GameplaySettingsFile, () =>
        {
            SetDefaultGamePlaySettingsData();
            return GameGlobals.gameplaySettings!;
        });

    /// <summary>
    /// The graphics benchmark runs when there is no graphics file yet, and again when the file holds no measurement
    /// (a start without a window wrote it) and this start can see the GPU, or when the file is damaged and no whole
    /// copy of it is left. Otherwise the file, with whatever the settings screen changed, is the truth.
    /// </summary>
    public void LoadGraphicSettings()
    {
        GraphicsSettings? record = SaveFiles.Load<GraphicsSettings>(SaveFiles.GraphicsSettingsFile, out SaveLoadOutcome outcome);
        bool canMeasure = GraphicsManager.CanMeasure(PlatformServices.Device);
        if (record != null && outcome != SaveLoadOutcome.TakenWithDefaults && !(record.IsUnmeasured && canMeasure))
        {
            GameGlobals.graphicsSettings = record;
            return;
        }
        Log.Info(record == null ? (outcome == SaveLoadOutcome.Unreadable ? "The graphics file and its backup could not be read; measuring the GPU again" : "No graphics file yet; measuring the GPU")
            : outcome == SaveLoadOutcome.TakenWithDefaults ? "The graphics file was damaged and no whole copy is left; measuring the GPU again"
            : "The graphics file holds no measurement; measuring the GPU now that it can be seen");
        SetDefaultGraphicSettingsData();
        if (GameGlobals.graphicsSettings == null)
        {
            Log.Error("The graphics benchmark left no record; using an unmeasured one");
            GameGlobals.graphicsSettings = new GraphicsSettings();
        }
        SaveFiles.Save(SaveFiles.GraphicsSettingsFile, GameGlobals.graphicsSettings);
    }

    /// <summary>
    /// The record from its file; a missing or unreadable file gives the defaults, which are written at once. An
    /// unreadable file is never written over: it has been kept aside by then.
    /// </summary>
    private static T LoadOrCreate<T>(string file, Func<T> defaults) where T : class
    {
        T? record = SaveFiles.Load<T>(file, out SaveLoadOutcome outcome);
        if (record != null) return record;
        if (outcome == SaveLoadOutcome.Unreadable)
            Log.Error($"Save file '{file}' and its backup could not be read; starting {typeof(T).Name} from its defaults");
        else
            Log.Info($"No save file '{file}' yet; creating it");
        T fresh = defaults();
        SaveFiles.Save(file, fresh);
        return fresh;
    }

    /// <summary>Saves the campaign record and, past the first seconds of a run, to the cloud as well.</summary>
    public void SavePlayerData() => SaveCampaign(cloud: true);

    /// <summary>Raises the save counter and writes the campaign record; never goes to the cloud.</summary>
    public void SavePlayerDataLocalOnly() => SaveCampaign(cloud: false);

    /// <summary>
    /// <see cref="SavePlayerData"/> for a battle's frame: the record is copied now and written by the background
    /// writer. A purchase waiting for a save to be on the disk makes it a save on the frame, so its confirmation
    /// follows the disk.
    /// </summary>
    public void SavePlayerDataInBackground()
    {
        if (GameGlobals.playerData == null || _grantedUnsaved.Count > 0)
        {
            SavePlayerData();
            return;
        }
        SaveFiles.SavePlayerDataInBackground(GameGlobals.playerData);
        if (Time.TimeSinceStart > lastCloudSaveTime + 10f) SaveGameDataToCloud();
    }

    /// <summary><see cref="SavePlayerMultiplayerData"/> for a battle's frame, written by the background writer.</summary>
    public void SavePlayerMultiplayerDataInBackground()
    {
        if (GameGlobals.multiplayerData == null)
        {
            Log.Warning("No multiplayer record to save");
            return;
        }
        SaveFiles.SaveInBackground(SaveFiles.PlayerDataMultiplayerFile, GameGlobals.multiplayerData);
    }

    /// <summary>Writes the campaign record (and may go on to the cloud); whether it reached the disk.</summary>
    private bool SaveCampaign(bool cloud)
    {
        if (GameGlobals.playerData == null)
        {
            Log.Warning("No campaign record to save");
            return false;
        }
        bool saved = SaveFiles.SavePlayerData(GameGlobals.playerData);
        if (saved) ConfirmSavedPurchases();
        if (cloud && Time.TimeSinceStart > lastCloudSaveTime + 10f) SaveGameDataToCloud();
        return saved;
    }

    public void SavePlayerMultiplayerData()
    {
        if (GameGlobals.multiplayerData == null)
        {
            Log.Warning("No multiplayer record to save");
            return;
        }
        SaveFiles.Save(SaveFiles.PlayerDataMultiplayerFile, GameGlobals.multiplayerData);
    }

    public void SaveGameplaySettings()
    {
        if (GameGlobals.gameplaySettings != null) SaveFiles.Save(SaveFiles.GameplaySettingsFile, GameGlobals.gameplaySettings);
    }

    public void SaveGraphicSettings()
    {
        if (GameGlobals.graphicsSettings != null) SaveFiles.Save(SaveFiles.GraphicsSettingsFile, GameGlobals.graphicsSettings);
    }

    public void ResetLastSavedTime() => lastSaveTime = -cloudSaveInterval;

    public void AvoidSaveToCloudUsingTime() => lastSaveTime = Time.UnscaledTime;

    /// <summary>The campaign record of a first start: progress 1, nothing owned, every list empty.</summary>
    public PlayerData GetPlayerDefaultData() => new()
    {
        oil = 0,
        dollars = 0,
        playerProgress = 1,
        playerStratLocs = new List<StratLocData>(),
        playerOilFields = new List<OilFieldData>(),
        vesselsPlayerCanBuy = new List<VesselClass>(),
        vesselsPlayerHasBought = new List<VesselData>(),
        currentLevelsData = new List<GameLevelData>(),
        historicLevelsData = new List<GameLevelData>(),
        playerFleetForLevel = new List<VesselData>(),
        currentlyPlayingLevel = new GameLevelData(),
        lastCompletedLevel = new GameLevelData(),
        tuteOilField = new OilFieldData(),
        tuteStratLoc = new StratLocData(),
        lastMissionTribune = new TribuneDataLastMission(),
    };

    /// <summary>The multiplayer record of a first start, with a nickname from "Player_1000" to "Player_9999".</summary>
    public PlayerDataMultiplayer GetPlayerDataMultiplayerDefaultData() => new()
    {
        playerNickName = "Player_" + Rng.Range(1000, 10000).ToString(System.Globalization.CultureInfo.InvariantCulture),
        chosenShip = VesselClass.None,
        chosenSubmarine = VesselClass.None,
        chosenGameArea = GameArea.FishingVillage,
    };

    public void SetDefaultGamePlaySettingsData() => GameGlobals.gameplaySettings = new GameplaySettings
    {
        deckGunFiringRecoil = true,
        deckGunTargetSnapping = true,
        friendlyFire = false,
        directSubmarineControl = false,
        audioOn = true,
        targetLeadingSubmarines = false,
    };

    public void SetDefaultGraphicSettingsData() => GraphicsManager.BenchMark(false);
}
