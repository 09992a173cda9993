using Driftmark.Engine;
using Driftmark.Game.State;

namespace Driftmark.Game.Battle;

/// <summary>
/// The level scenes, registered by name: the ten of the campaign, and which of them a mission is played in, and the
/// three battle areas of online team battles.
/// </summary>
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

    public const string PortRoland = "MP_1_PortRoland", FishingVillage = "MP_2_FishingVillage", BaseCharlie = "MP_3_BaseCharlie";

    /// <summary>The battle areas of online team battles, in the order of their area numbers.</summary>
    public static readonly string[] Areas = { PortRoland, FishingVillage, BaseCharlie };

    /// <summary>Every level scene: the campaign's, then the battle areas.</summary>
    public static IEnumerable<string> All => Names.Concat(Areas);

    public static bool IsArea(string sceneName) => Array.IndexOf(Areas, sceneName) >= 0;

    public static void RegisterAll()
    {
        foreach (string name in All)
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
