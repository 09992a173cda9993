using Driftmark.Engine;
using Driftmark.Game.Combat;
using Driftmark.Game.Services;
using Driftmark.Game.State;

namespace Driftmark.Game.Battle;

// What a finished level leaves in the campaign record: the kills, the story's progress and rewards, the tutorial
// flags, the historic missions, the fleet that came back and the play count, then the save; and the scene that
// follows. A lost level keeps only what a loss means.
public sealed partial class GamePlayManager
{
    /// <summary>
    /// Whether the level's accepted result was a victory; set by the battle screen when it shows a result. A level
    /// left with no result (or a defeat) is committed as a loss.
    /// </summary>
    public bool levelWon;

    /// <summary>The device's local time, for the payout times the story grants (a test sets its own clock).</summary>
    public static Func<DateTime> localNow = () => DateTime.Now;

    /// <summary>
    /// Writes the outcome of a single-player level into the campaign record and saves it. A victory brings its kills,
    /// the story's progress and rewards, the tutorial flags and the historic list; a defeat records only the play, the
    /// vessels lost and the fleet that survived, so a lost mission is never granted as won.
    /// </summary>
    public void CommitLevelCompletion()
    {
        if (playerData == null || isMultiplayer) return;
        if (!levelWon)
        {
            CommitLevelLoss();
            return;
        }
        GameLevelData L = playerData.currentlyPlayingLevel ?? new GameLevelData();
        PluginManager? services = PluginManager.manager.IsAlive() ? PluginManager.manager : null;
        BattleServices.Analytics?.LogLevel("LevelComplete", L);
        int kills = enemyVessels.Count(e => e != null && (e.destroyed || e.currentHealth <= 0f));
        playerData.totalEnemyShipDestoryed += kills;
        ReportToGameServices(services, L, kills);

        if (L.levelType == LevelType.StoryMission && playerData.playerProgress is >= 10 and <= 14 && L.variant == 13)
        {
            playerData.playerProgress++;
            playerData.tuteTreasureHuntMission = true;
            playerData.tuteBreakOutMission = true;
        }
        playerData.lastCompletedLevel = L;
        if (L.levelType == LevelType.StoryMission)
        {
            GrantStoryRewards(playerData, L, localNow());
        }
        else
        {
            RecordHistoricLevel(L);
            RemoveLevel(playerData.currentLevelsData, L);
            UpdateFleetAfterLevel();
        }
        playerData.playCount++;
        SaveProgress();
    }

    /// <summary>A lost level: it stays on offer, nothing of a victory is granted, and the fleet counts its losses.</summary>
    private void CommitLevelLoss()
    {
        playerData!.lastCompletedLevel = new GameLevelData();
        UpdateFleetAfterLevel();
        playerData.playCount++;
        SaveProgress();
    }

    /// <summary>The story's rewards by the progress reached; "now" is the device's local time.</summary>
    public static void GrantStoryRewards(PlayerData data, GameLevelData L, DateTime now)
    {
        DateTime hourAgo = now.AddSeconds(-3600);
        switch (data.playerProgress)
        {
            case 14:
                data.vesselsPlayerHasBought.Add(new VesselData(VesselClass.TenchClass, 100f));
                data.vesselsPlayerHasBought.Add(new VesselData(VesselClass.FlowerClass, 100f));
                break;
            case 15:
                data.playerStratLocs.Add(new StratLocData { stratLocId = 1, lastTribunetime = hourAgo });
                break;
            case 16:
                data.playerOilFields.Add(new OilFieldData { oilFieldId = 101, lastTribunetime = hourAgo });
                break;
            case 9:
                data.tuteOilField ??= new OilFieldData();
                data.tuteOilField.lastTribunetime = hourAgo;
                data.tuteBreakOutMission = true;
                break;
            case 8:
                data.tuteStratLoc ??= new StratLocData();
                data.tuteStratLoc.lastTribunetime = hourAgo;
                break;
        }
        if (data.playerProgress is < 10 or > 14) return;
        switch (L.variant)
        {
            case 10: data.tutedefendOilFiled = true; break;
            case 11: data.tuteConvoyAmbush = true; break;
            case 12: data.tuteConvoyEscort = true; break;
            case 13: data.tuteTreasureHuntMission = true; break;
            case 14: data.tuteBreakOutMission = true; break;
        }
    }

    /// <summary>Settings of the game services: the kills leaderboard, three kill achievements and one per mission kind.</summary>
    private void ReportToGameServices(PluginManager? services, GameLevelData L, int kills)
    {
        if (services == null || playerData == null || !services.PlayerSignedInToGameServices()) return;
        services.UpdateLeaderboards(BattleSettings.Id(BattleSettings.KillsLeaderboard), playerData.totalEnemyShipDestoryed);
        if (kills > 0)
            foreach (string a in BattleSettings.KillAchievements) services.IncrementAchievement(BattleSettings.Id(a), kills);
        string? typeAchievement = BattleSettings.MissionAchievement(L.levelType);
        if (typeAchievement != null) services.IncrementAchievement(BattleSettings.Id(typeAchievement), 1);
    }

    /// <summary>One historic entry per location and mission kind: the older one goes, the level is appended.</summary>
    public void RecordHistoricLevel(GameLevelData level)
    {
        if (playerData == null || level == null) return;
        playerData.historicLevelsData ??= new List<GameLevelData>();
        int old = playerData.historicLevelsData.FindIndex(l => l != null && l.stratLocId == level.stratLocId && l.levelType == level.levelType);
        if (old >= 0) playerData.historicLevelsData.RemoveAt(old);
        playerData.historicLevelsData.Add(level);
    }

    /// <summary>Removes the offered level that is this one (the same record, or the same location, kind and variant).</summary>
    private static void RemoveLevel(List<GameLevelData>? levels, GameLevelData L)
    {
        if (levels == null) return;
        int i = levels.IndexOf(L);
        if (i < 0) i = levels.FindIndex(l => l != null && l.stratLocId == L.stratLocId && l.levelType == L.levelType && l.variant == L.variant);
        if (i >= 0) levels.RemoveAt(i);
    }

    /// <summary>
    /// The fleet that comes back: the escorted convoy is not the player's and is left out first; a vessel lost in the
    /// level leaves the mission fleet, a survivor keeps its hull health (in percent of its class's hit points).
    /// </summary>
    public void UpdateFleetAfterLevel()
    {
        if (playerData == null) return;
        if (convoyVessel != null) playerVessels.Remove(convoyVessel);
        PluginManager? services = PluginManager.manager.IsAlive() ? PluginManager.manager : null;
        playerData.playerFleetForLevel ??= new List<VesselData>();
        foreach (NavalVesselControl? v in playerVessels)
        {
            if (v == null) continue;
            VesselData? data = v.navalVesselData;
            if (v.destroyed || v.currentHealth <= 0f)
            {
                if (data != null && playerData.playerFleetForLevel.Remove(data)) services?.LogVesselChange("Vessel Lost", v.vesselClass);
                continue;
            }
            if (data != null) data.vesselHealth = HealthPercent(v.currentHealth, v.health);
        }
    }

    /// <summary>Hit points as a percent of the class's, 0..100; a class of no hit points counts as whole.</summary>
    public static float HealthPercent(float current, float full) =>
        full > 0f && float.IsFinite(current) ? Math.Clamp(current / full * 100f, 0f, 100f) : 100f;

    /// <summary>
    /// Saves the campaign record through the services object, or writes it here when there is none; either way the
    /// record is copied now and written off the frame by the save writer.
    /// </summary>
    public void SaveProgress()
    {
        if (PluginManager.manager.IsAlive())
        {
            PluginManager.manager!.SavePlayerDataInBackground();
            return;
        }
        if (playerData == null) return;
        SaveFiles.SavePlayerDataInBackground(playerData);
    }

    /// <summary>Saves the multiplayer record through the services object, or writes it here when there is none; off the frame.</summary>
    public static void SaveMultiplayerPlayerData()
    {
        if (PluginManager.manager.IsAlive())
        {
            PluginManager.manager!.SavePlayerMultiplayerDataInBackground();
            return;
        }
        if (GameGlobals.multiplayerData == null) return;
        SaveFiles.SaveInBackground(SaveFiles.PlayerDataMultiplayerFile, GameGlobals.multiplayerData);
    }

    /// <summary>
    /// After the commit: a won story level of the first seven goes straight on to the next in this scene; anything
    /// else returns to the menu. Without a campaign record there is no level to read, and the menu follows.
    /// </summary>
    public void LoadNextScene()
    {
        if (isTestRun)
        {
            AreaTestSceneScript.ReturnHere();
            return;
        }
        GameLevelData? L = playerData?.currentlyPlayingLevel;
        if (playerData != null && L != null && levelWon)
        {
            playerData.lastCompletedLevel = L;
            if (L.levelType == LevelType.StoryMission && L.variant <= 6)
            {
                Log.Info("Level No: " + L.variant.ToString(System.Globalization.CultureInfo.InvariantCulture));
                playerData.lastCompletedLevel = new GameLevelData();
                playerData.playerProgress++;
                L.variant++;
                SaveProgress();
                gameManager?.RestartButtonClicked();
                return;
            }
        }
        else if (playerData == null || L == null)
        {
            Log.Warning("No campaign record to read the next level from; returning to the menu");
        }
        GameGlobals.returningFromLevel = true;
        GameManager.LoadSceneOrLoadingScreen(GameManager.MenuSceneName);
    }

    /// <summary>The player's vessels still afloat in a multiplayer battle, by what was deployed.</summary>
    public int GetSurvivorCountOfPlayer()
    {
        NavalVesselControl? cur = NavalVesselControl.currentNavalVessel;
        bool afloat = cur != null && !cur.destroyed;
        if (!shipDeployed && !submarineDeployed) return 0;
        if (shipDeployed != submarineDeployed) return afloat ? 2 : 1;
        return afloat ? 1 : 0;
    }
}
