using Driftmark.Engine;
using Driftmark.Game.State;

namespace Driftmark.Game.Battle;

/// <summary>The ten level scenes of the campaign, registered by name, and which of them a mission is played in.</summary>
public static class LevelScenes
{
    public const string Tutorial = "0_SeaportTutorial";
    public const string RunwaySingle = "1_RunwaySingle";

    /// <summary>The tutorial's scene, then the scenes of islands 1 to 9 in order.</summary>
    public static readonly string[] Names =
    {
        Tutorial, RunwaySingle, "2_SeaportCrescent", "3_SeaportHighMountain", "4_SeaportBullHorn", "5_RunwayDouble",
        "6_FishingVillageLongIsland", "7_FishingVillageSmallIsland", "8_HiddenBase", "9_InsectMountain",
    };

    public static void RegisterAll()
    {
        foreach (string name in Names)
        {
            string scene = name;
            SceneManager.Register(scene, _ => LevelSceneBuilder.Build(scene));
        }
    }

    /// <summary>
    /// The scene a mission is played in: story levels up to 14 in the tutorial's scene, 15 and 16 on the first island,
    /// any other mission on its strategic location's island 1 to 9. Anything else has no level and goes to the menu.
    /// </summary>
    public static string SceneFor(GameLevelData level)
    {
        if (level.levelType == LevelType.StoryMission)
            return level.variant <= 14 ? Tutorial : level.variant <= 16 ? RunwaySingle : GameManager.MenuSceneName;
        return level.stratLocId is >= 1 and <= 9 ? Names[level.stratLocId] : GameManager.MenuSceneName;
    }
}
