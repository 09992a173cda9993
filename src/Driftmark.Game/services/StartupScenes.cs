using Driftmark.Engine;

namespace Driftmark.Game.Services;

/// <summary>The names of the start-up scenes and of the scenes they go to, and their registration.</summary>
public static class StartupScenes
{
    public const string Splash = "Splash";
    public const string GDPRScreen = "GDPRScreen";
    public const string LoadingScene = "loadingScene";
    public const string MultiplayerLoadingScene = "MP_LoadingScene";
    public const string Menu = "Menu";

    /// <summary>The campaign's level scenes: the story's first, then one per island 1 to 9.</summary>
    public const string SeaportTutorial = "0_SeaportTutorial";

    public static readonly IReadOnlyList<string> IslandScenes =
    [
        "1_RunwaySingle", "2_SeaportCrescent", "3_SeaportHighMountain", "4_SeaportBullHorn", "5_RunwayDouble",
        "6_FishingVillageLongIsland", "7_FishingVillageSmallIsland", "8_HiddenBase", "9_InsectMountain",
    ];

    public static readonly IReadOnlyList<string> MultiplayerScenes = ["MP_1_PortRoland", "MP_2_FishingVillage", "MP_3_BaseCharlie"];

    /// <summary>The preference the menu sets when it starts; while it is missing the splash goes to the consent screen.</summary>
    public const string GDPRDoneKey = "GDPRDone";

    public const string InformMPGameDuringSPKey = "InformMPGameDuringSP";

    public static void RegisterAll()
    {
        SceneManager.Register(Splash, SplashScene.Build);
        SceneManager.Register(GDPRScreen, ConsentScene.Build);
        SceneManager.Register(LoadingScene, s => LoadingScreen.Build(s, LoadingScene));
        SceneManager.Register(MultiplayerLoadingScene, s => LoadingScreen.Build(s, MultiplayerLoadingScene));
    }
}
