using System.Globalization;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.UI;
using Driftmark.Game.Environment;
using Driftmark.Game.Services;
using Driftmark.Game.State;
using Driftmark.Platform;

namespace Driftmark.Game.Battle;

/// <summary>What the result screens need of a multiplayer battle: the local player's kills, and leaving the room.</summary>
public interface IMultiplayerResults
{
    /// <summary>Whether the player is in a room of the room service.</summary>
    bool InRoom { get; }

    /// <summary>The local player's "score" property: the vessels they sank.</summary>
    int LocalPlayerKills { get; }

    void LeaveRoom();
}

// The end of a level: the victory and defeat screens, accepted only while the HUD is fully shown and the map is
// closed, the multiplayer rewards, and the ways out of the battle (continue with the commit, restart, menu) and to
// the maker's pages.
public sealed partial class GameManager
{
    /// <summary>The scene the battle returns to.</summary>
    public const string MenuSceneName = "Menu";

    /// <summary>The share text of the microblogging share page, already written for its query.</summary>
    public const string ShareText = "This Naval Warfare game by %40quillbrookgames is awesome. Check it out! %23Battleships %23Submarines";

    public UiLabel? gameWonVictoryBonus, gameWonKillBonus, gameWonSurvivorBonus, gameWonTierBonus, gameWonTotalBonus, gameWonOilReward;
    public UiLabel? gameLostKillBonus, gameLostSurvivorBonus, gameLostTierBonus, gameLostTotalBonus;
    public UiLabel? shipLosesText, submarineLosesText;
    public SceneObject? mpDeployScreenGO;

    /// <summary>The multiplayer battle's room and scores when set apart from the room-service bridge (a test's stand-in).</summary>
    public static IMultiplayerResults? multiplayerResults;

    /// <summary>The room and scores the result screens use: the stand-in when set, else the room-service bridge.</summary>
    internal static IMultiplayerResults? MultiplayerRoom => multiplayerResults ?? BattleServices.multiplayer as IMultiplayerResults;

    private bool _resultShown;

    /// <summary>Shows the victory screen; false and nothing done while a screen covers the HUD or the map is open.</summary>
    public bool LevelCompleted() => ShowResult(victory: true);

    /// <summary>Shows the defeat screen under the same conditions as <see cref="LevelCompleted"/>.</summary>
    public bool LevelFailed() => ShowResult(victory: false);

    private bool ShowResult(bool victory)
    {
        if (!HudFullyShown || mapScreenGO is { ActiveSelf: true }) return false;
        if (_resultShown)
        {
            Log.Warning($"A {(victory ? "victory" : "defeat")} came after the level's result was shown; the first result stands");
            return false;
        }
        _resultShown = true;
        if (GamePlayManager.manager is { } gpm) gpm.levelWon = victory;
        StopTime();
        SetLook(victory ? Look.Victory : Look.MapAndDefeat);
        StartCrossFade(victory ? gameWonScreenPanel : gameLostScreenPanel, hud1Panel);
        if (isMultiplayerGame)
        {
            mpDeployScreenGO?.SetActive(false);
            ShowMultiplayerRewards(victory);
        }
        else if (victory)
        {
            WriteLosses();
        }
        Log.Info(victory ? "Level completed" : "Level failed");
        return true;
    }

    /// <summary>The victory screen's count of ships and submarines lost; the convoy liner does not count, and a zero leaves the label as it is.</summary>
    private void WriteLosses()
    {
        GamePlayManager? gpm = GamePlayManager.manager;
        if (gpm == null) return;
        gpm.GetPlayerLoses(out int ships, out int submarines);
        if (ships != 0 && shipLosesText != null) shipLosesText.Text = ships.ToString(CultureInfo.InvariantCulture);
        if (submarines != 0 && submarineLosesText != null) submarineLosesText.Text = submarines.ToString(CultureInfo.InvariantCulture);
    }

    // ---------------- multiplayer rewards ----------------

    /// <summary>The tier's bonus percent of a victory or a defeat; any tier but 2 and 3 takes the first tier's.</summary>
    public static int BonusPercent(int tierNo, bool victory) => tierNo switch
    {
        2 => victory ? GameGlobals.mpWinBonusPercentTier2 : GameGlobals.mpLossBonusPercentTier2,
        3 => victory ? GameGlobals.mpWinBonusPercentTier3 : GameGlobals.mpLossBonusPercentTier3,
        _ => victory ? GameGlobals.mpWinBonusPercentTier1 : GameGlobals.mpLossBonusPercentTier1,
    };

    /// <summary>The experience a battle earns: the base (victory only), the kills and the survivors, raised by the tier's percent.</summary>
    public static int MultiplayerReward(bool victory, int kills, int survivors, int bonusPercent)
    {
        float sum = (victory ? GameGlobals.mpWinBaseReward : 0) + kills * GameGlobals.mpRewardPerSunkVessel + survivors * GameGlobals.mpRewardPerSurvivingVessel;
        return Mathf.RoundToInt((bonusPercent + 100) * sum / 100f);
    }

    private void ShowMultiplayerRewards(bool victory)
    {
        int k = MultiplayerRoom?.LocalPlayerKills ?? 0;
        int s = GamePlayManager.manager?.GetSurvivorCountOfPlayer() ?? 0;
        PlayerDataMultiplayer? mp = GameGlobals.multiplayerData;
        int b = BonusPercent(mp?.tierNo ?? 1, victory);
        int T = MultiplayerReward(victory, k, s, b);
        string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
        if (victory)
        {
            SetText(gameWonVictoryBonus, ":   " + Num(GameGlobals.mpWinBaseReward));
            SetText(gameWonKillBonus, ":   " + Num(k) + " x " + Num(GameGlobals.mpRewardPerSunkVessel));
            SetText(gameWonSurvivorBonus, ":   " + Num(s) + " x " + Num(GameGlobals.mpRewardPerSurvivingVessel));
            SetText(gameWonTierBonus, ":   +" + Num(b) + "%");
            SetText(gameWonTotalBonus, ":   " + Num(T));
            PluginManager? pm = PluginManager.manager.IsAlive() ? PluginManager.manager : null;
            int cost = pm?.GetMPOilCost() ?? 0;
            SetText(gameWonOilReward, ":   " + Num(Mathf.RoundToInt(0.5f * cost)));
            pm?.MPGameCompleteOilReward();
        }
        else
        {
            SetText(gameLostKillBonus, ":   " + Num(k) + " x " + Num(GameGlobals.mpRewardPerSunkVessel));
            SetText(gameLostSurvivorBonus, ":   " + Num(s) + " x " + Num(GameGlobals.mpRewardPerSurvivingVessel));
            SetText(gameLostTierBonus, ":   +" + Num(b) + "%");
            SetText(gameLostTotalBonus, ":   " + Num(T));
        }
        if (mp != null) mp.playerXP += T;
        GamePlayManager.SaveMultiplayerPlayerData();
    }

    private static void SetText(UiLabel? label, string text)
    {
        if (label != null) label.Text = text;
    }

    // ---------------- leaving the battle ----------------

    /// <summary>Commits the level's outcome (a loss when it was lost) and goes on: to the next story level, or to the menu.</summary>
    public void ContinueButtonClicked()
    {
        LeaveRoomWhenInOne();
        CleraGameStaticContent();
        GamePlayManager? gpm = GamePlayManager.manager;
        gpm?.CommitLevelCompletion();
        LeaveBattle();
        if (isMultiplayerGame) playerDisconnectedPopup?.SetActive(false);
        if (gpm != null) gpm.LoadNextScene();
        else
        {
            GameGlobals.returningFromLevel = true;
            LoadSceneOrLoadingScreen(MenuSceneName);
        }
    }

    /// <summary>Plays the same level again from its start; nothing of this try is committed.</summary>
    public void RestartButtonClicked()
    {
        CleraGameStaticContent();
        LeaveBattle();
        string? scene = TerrainManager.manager?.sceneName ?? SceneManager.ActiveScene?.Name;
        if (scene != null) LoadSceneOrLoadingScreen(scene);
        else Log.Error("Restart: the level's scene is not known");
    }

    /// <summary>Leaves the battle for the menu without committing anything.</summary>
    public void MenuButtonClicked()
    {
        AreaTestSceneScript.startedFromTestScene = false;
        LeaveRoomWhenInOne();
        CleraGameStaticContent();
        LeaveBattle();
        GameGlobals.returningFromLevel = true;
        LoadSceneOrLoadingScreen(MenuSceneName);
    }

    private static void LeaveRoomWhenInOne()
    {
        if (MultiplayerRoom is { InRoom: true } room) room.LeaveRoom();
    }

    private void LeaveBattle()
    {
        loadingScreenGO?.SetActive(true);
        pauseScreenGO?.SetActive(false);
        gameWonScreenPanel?.SceneObject.SetActive(false);
        gameLostScreenPanel?.SceneObject.SetActive(false);
        ToggleBannerAd(false);
    }

    /// <summary>
    /// Loads a scene; one that is not part of this build yet (the menu, until it exists) goes through the loading
    /// screen, which says so plainly and offers a way on.
    /// </summary>
    internal static void LoadSceneOrLoadingScreen(string scene)
    {
        if (SceneManager.IsRegistered(scene))
        {
            SceneManager.LoadScene(scene);
            return;
        }
        Log.Warning($"Scene '{scene}' is not in this build; the loading screen says so");
        LoadingSceneScript.sceneToLoadInstead = scene;
        SceneManager.LoadScene(SceneManager.IsRegistered(StartupScenes.LoadingScene) ? StartupScenes.LoadingScene : GameScenes.FirstScene);
    }

    // ---------------- the ads button and the maker's pages ----------------

    /// <summary>Buys the drums of oil in a story mission; elsewhere it goes on as continue does.</summary>
    public void DisableAdsButtonClicked()
    {
        if (!PluginManager.manager.IsAlive()) return;
        if (GamePlayManager.manager?.currentLevelData?.levelType == LevelType.StoryMission) PluginManager.manager!.BuyDrumsOfOil();
        else ContinueButtonClicked();
    }

    /// <summary>The store page of the maker's other game.</summary>
    public void NewGameButtonClicked()
    {
        if (PluginManager.manager.IsAlive()) OpenLink(BattleSettings.Url(BattleSettings.OtherGameStorePage));
    }

    public void TwitterButtonClick() => OpenLink(BattleSettings.Url(BattleSettings.TwitterPage));

    public void GooglePlusButtonClick() => OpenLink(BattleSettings.Url(BattleSettings.GooglePlusPage));

    public void FacebookButtonClick() => OpenLink(BattleSettings.Url(BattleSettings.FacebookPage));

    /// <summary>The social network's share page with the game's store link, escaped for its query.</summary>
    public void ShareOnFacebook() => OpenLink(FacebookShareUrl(BattleSettings.Url(BattleSettings.FacebookShare), BattleSettings.Url(BattleSettings.AppStoreLink)));

    /// <summary>The microblogging share page with the share text and the game's store link, both escaped for the query.</summary>
    public void ShareOnTwitter() => OpenLink(TwitterShareUrl(BattleSettings.Url(BattleSettings.TwitterShare), BattleSettings.Url(BattleSettings.AppStoreLink)));

    public static string? FacebookShareUrl(string? sharePage, string? appStoreLink) =>
        sharePage == null || appStoreLink == null ? null : sharePage + "?u=" + Uri.EscapeDataString(appStoreLink);

    /// <summary>
    /// The share text with its spaces written for the query, and the store link escaped like the other share page's,
    /// so an address holding '&amp;' or '#' cannot cut the query short or add to it.
    /// </summary>
    public static string? TwitterShareUrl(string? sharePage, string? appStoreLink) =>
        sharePage == null || appStoreLink == null ? null : sharePage + "?text=" + ShareText.Replace(" ", "%20", StringComparison.Ordinal) + "&url=" + Uri.EscapeDataString(appStoreLink);

    private static void OpenLink(string? url)
    {
        if (url != null) PlatformServices.Urls.Open(url);
    }
}
