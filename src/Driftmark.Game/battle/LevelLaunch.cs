using Driftmark.Engine;
using Driftmark.Game.State;

namespace Driftmark.Game.Battle;

/// <summary>
/// Starts a mission straight from the command line: the level goes into the campaign save of the data folder as the
/// one being played, as the menu would leave it, and the level's scene is the one to load.
/// </summary>
public static class LevelLaunch
{
    /// <summary>The fleet sent when the save has none assigned: one submarine and one ship of the first classes.</summary>
    public static readonly VesselClass[] DefaultFleet = { VesselClass.TenchClass, VesselClass.FlowerClass };

    /// <summary>"island:LevelType:variant", for example "1:ConquerStrategicLocation:1"; false with a reason otherwise.</summary>
    public static bool TryParse(string text, out GameLevelData level, out string error)
    {
        level = new GameLevelData();
        error = "";
        string[] parts = (text ?? "").Split(':');
        if (parts.Length != 3)
        {
            error = "--level needs island:LevelType:variant, for example 1:ConquerStrategicLocation:1";
            return false;
        }
        if (!int.TryParse(parts[0], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int island))
        {
            error = $"--level: '{parts[0]}' is not an island number";
            return false;
        }
        if (!Enum.TryParse(parts[1], ignoreCase: false, out LevelType type) || !Enum.IsDefined(type) || int.TryParse(parts[1], out _))
        {
            error = $"--level: '{parts[1]}' is not a level type ({string.Join(", ", Enum.GetNames<LevelType>())})";
            return false;
        }
        if (!int.TryParse(parts[2], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int variant))
        {
            error = $"--level: '{parts[2]}' is not a variant number";
            return false;
        }
        level = new GameLevelData { stratLocId = island, levelType = type, variant = variant };
        string scene = LevelScenes.SceneFor(level);
        if (scene == GameManager.MenuSceneName)
        {
            error = type == LevelType.StoryMission
                ? $"--level: story level {variant} has no scene (story levels go up to 16)"
                : $"--level: island {island} has no scene (islands are 1 to 9)";
            return false;
        }
        if (!HasLayout(level, scene))
        {
            // A scene without the layout would play no vessel at all: say what can be played instead.
            string asked = type == LevelType.StoryMission ? $"story level {variant}" : $"island {island} has no {type} variant {variant}";
            string[] playable = PlayableLevels().ToArray();
            error = type == LevelType.StoryMission ? $"--level: {asked} has no layout" : $"--level: {asked}";
            error += playable.Length > 0 ? $"; there is {string.Join(", ", playable)}" : "; no level has a layout";
            return false;
        }
        return true;
    }

    /// <summary>Whether the level's scene holds a layout for the level's kind and variant (or story number).</summary>
    public static bool HasLayout(GameLevelData level, string scene)
    {
        LevelFile? file = LevelCatalog.Get(scene);
        if (file == null) return false;
        if (level.levelType == LevelType.StoryMission)
            return file.layouts.Any(l => l.levelType == LevelType.StoryMission && l.storyId == level.variant);
        if (level.levelType == LevelType.None) return false;
        return level.variant >= 1 && file.layouts.Count(l => l.levelType == level.levelType) >= level.variant;
    }

    /// <summary>Every level the command line can start, as "island:LevelType:variant", island by island.</summary>
    public static IEnumerable<string> PlayableLevels()
    {
        for (int island = 1; island < LevelScenes.Names.Length; island++)
        {
            LevelFile? file = LevelCatalog.Get(LevelScenes.Names[island]);
            if (file == null) continue;
            foreach (LevelType type in Enum.GetValues<LevelType>())
            {
                if (type is LevelType.None or LevelType.StoryMission) continue;
                int count = file.layouts.Count(l => l.levelType == type);
                for (int v = 1; v <= count; v++) yield return $"{island}:{type}:{v}";
            }
        }
        foreach (string scene in LevelScenes.Names)
        {
            LevelFile? file = LevelCatalog.Get(scene);
            if (file == null) continue;
            foreach (LayoutInfo story in file.layouts.Where(l => l.levelType == LevelType.StoryMission).OrderBy(l => l.storyId))
                yield return $"1:{LevelType.StoryMission}:{story.storyId}";
        }
    }

    /// <summary>
    /// Writes the level into the data folder's campaign save (made with a first start's defaults when there is none)
    /// and makes that record the run's; returns the scene to load.
    /// </summary>
    public static string PrepareSave(GameLevelData level)
    {
        PlayerData data = SaveFiles.Load<PlayerData>(SaveFiles.PlayerDataFile, out SaveLoadOutcome outcome) ?? new PlayerData();
        if (outcome == SaveLoadOutcome.Unreadable) Log.Warning("The campaign save could not be read; a fresh one holds the level");
        data.currentlyPlayingLevel = level;
        data.playerFleetForLevel ??= new List<VesselData>();
        if (data.playerFleetForLevel.Count == 0)
            foreach (VesselClass c in DefaultFleet) data.playerFleetForLevel.Add(new VesselData(c, 100f));
        if (!SaveFiles.SavePlayerData(data)) Log.Error("The campaign save with the level could not be written; the level is played from memory");
        GameGlobals.playerData = data;
        string scene = LevelScenes.SceneFor(level);
        Log.Info($"Starting {level.levelType} variant {level.variant} on island {level.stratLocId} in '{scene}'");
        return scene;
    }

    /// <summary>
    /// The quit of a run started with a level: without the services object (which saves the campaign at quit
    /// itself) the campaign record is saved here the same way, so every quit keeps what was played.
    /// </summary>
    public static void SaveAtQuit()
    {
        if (Services.PluginManager.manager.IsAlive()) return;
        PlayerData? data = GameGlobals.playerData;
        if (data == null) return;
        if (SaveFiles.SavePlayerData(data)) Log.Info("Campaign saved at quit");
        else Log.Error("The campaign could not be saved at quit");
    }

    /// <summary>"SCENE" or "SCENE:SIZE" of a battle area, for example "MP_1_PortRoland:8"; false with a reason otherwise.</summary>
    public static bool TryParseArea(string text, out string scene, out int spawnSet, out string error)
    {
        string[] parts = (text ?? "").Split(':');
        scene = parts[0];
        spawnSet = 0;
        error = "";
        if (!LevelScenes.IsArea(scene))
        {
            error = $"--area: '{scene}' is not a battle area ({string.Join(", ", LevelScenes.Areas)})";
            return false;
        }
        if (parts.Length > 2 || (parts.Length == 2 &&
            (!int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out spawnSet) ||
             Array.IndexOf(AreaPreview.SpawnSetSizes, spawnSet) < 0)))
        {
            error = $"--area: the spawn set to show is one of {string.Join(", ", AreaPreview.SpawnSetSizes)}, for example {scene}:8";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Opens a battle area with no room, to look at it: the battle is a multiplayer one that never connects, showing the
    /// spawn set of that size; returns the scene to load.
    /// </summary>
    public static string PrepareAreaPreview(string scene, int spawnSet)
    {
        GameManager.isMultiplayerGame = true;
        AreaPreview.requestedSpawnSet = spawnSet;
        Log.Info($"Opening the battle area '{scene}' without a room, showing its {spawnSet}-player spawn set");
        return scene;
    }
}
