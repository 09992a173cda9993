using System.Collections;
using Driftmark.Engine;
using Driftmark.Engine.Rendering;
using Driftmark.Engine.UI;
using Driftmark.Game.Combat;
using Driftmark.Game.State;

namespace Driftmark.Game.Services;

/// <summary>
/// The loading screen every mission passes through, and the one that chooses its level scene: it shows a tip for two
/// seconds, then loads the scene of the level being played (or the menu) in the background while its bar fills, saves
/// the campaign record and takes itself down. A scene that is not part of the build yet is said plainly on screen.
/// </summary>
public sealed class LoadingSceneScript : Component
{
    static LoadingSceneScript() => EngineResets.Register(_ =>
    {
        multiplayerLoadingSceneName = null;
        sceneToLoadInstead = null;
    });

    /// <summary>The battle scene of a multiplayer game; the menu sets it before it loads the multiplayer loading scene.</summary>
    public static string? multiplayerLoadingSceneName;

    /// <summary>A scene the next loading screen goes to instead of the level's (set by a battle leaving for a scene not in the build); used once.</summary>
    public static string? sceneToLoadInstead;

    /// <summary>GPU scores at or below this get the density cap once more in their first loading screen.</summary>
    public const int ShrinkScoreLimit = 19_999;

    public string? loadingSceneName;
    public UiSprite? loadingbarInner;
    public UiSprite? loadingbarBG;
    public SceneLoadOperation? loadOperation;
    public Camera? cam;
    public SceneObject? ThisGameObj;
    public UiLabel? tipsLabel;
    public string[] tips = [];
    public float loadStartTime;
    public float tipSeconds = 2f;
    public float barSeconds = 6f;
    public bool dpiCapPending = true;
    public bool qualityPending = true;

    /// <summary>Shown with the name of a scene this build does not have.</summary>
    public UiLabel? missingSceneLabel;

    /// <summary>What the player can do when the scene is missing: try a scene that exists, or quit.</summary>
    public SceneObject? missingScenePanel;

    /// <summary>The bar's objects, hidden when there is nothing to load.</summary>
    public SceneObject? barObject;

    /// <summary>The scene that was to be loaded but is not part of the build, once that is known.</summary>
    public string? missingScene;

    public override void Start() => StartCoroutine(LoadLevel());

    private IEnumerator LoadLevel()
    {
        dpiCapPending = true;
        qualityPending = true;
        Time.TimeScale = 1f;
        loadStartTime = Time.TimeSinceStart;
        ShowTip();
        yield return new WaitForSeconds(tipSeconds);

        loadingSceneName = LoadTargetScene();
        if (!SceneManager.IsRegistered(loadingSceneName))
        {
            ShowMissingScene(loadingSceneName);
            yield break;
        }
        // The screen outlives the switch to the new scene, so it can save and take itself down once the load is done.
        if (ThisGameObj != null) SceneObject.DontDestroyOnLoad(ThisGameObj);
        loadOperation = SceneManager.LoadSceneAsync(loadingSceneName);
        if (loadOperation != null) yield return loadOperation;

        if (PluginManager.manager.IsAlive()) PluginManager.manager!.SavePlayerDataLocalOnly();
        else Log.Warning("Loading screen: no services object, so the campaign record was not saved");
        if (cam != null) cam.Enabled = false;
        if (ThisGameObj != null) SceneObject.Destroy(ThisGameObj);
    }

    public override void Update()
    {
        float fill = LoadingBarFill(Time.TimeSinceStart - loadStartTime, barSeconds, loadOperation?.Progress);
        if (loadingbarInner != null) loadingbarInner.FillAmount = fill;
        if (loadingbarBG != null) loadingbarBG.FillAmount = 1f - fill;

        if (dpiCapPending)
        {
            dpiCapPending = false;
            PluginManager? pm = PluginManager.manager;
            GraphicsSettings? g = GameGlobals.graphicsSettings;
            if (Screen.Dpi > SplashScreenManager.DensityCap && pm.IsAlive() && pm!.screenShrinkFlag && g != null &&
                g.threeDMarkIceStormGPUScore <= ShrinkScoreLimit)
            {
                pm.screenShrinkFlag = false;
                SplashScreenManager.CapScreenDensity();
            }
        }
        if (qualityPending && GameGlobals.graphicsSettings is { } graphics)
        {
            qualityPending = false;
            int level = QualityLevelFor(graphics.antiAliasingQuality);
            if (level != QualitySettings.Level) QualitySettings.SetQualityLevel(level);
        }
    }

    /// <summary>Writes the campaign record to its file as it stands, without raising its save counter or going to the cloud.</summary>
    public void SavePlayerData()
    {
        if (GameGlobals.playerData == null)
        {
            Log.Warning("Loading screen: no campaign record to save");
            return;
        }
        SaveFiles.Save(SaveFiles.PlayerDataFile, GameGlobals.playerData);
    }

    /// <summary>Half the bar fills with time over barSeconds, the other half with the load's progress.</summary>
    public static float LoadingBarFill(float secondsSinceStart, float barSeconds, float? loadProgress)
    {
        float time = barSeconds > 0f ? Math.Clamp(secondsSinceStart / barSeconds, 0f, 1f) : 1f;
        return 0.5f * time + 0.5f * Math.Clamp(loadProgress ?? 0f, 0f, 1f);
    }

    /// <summary>The engine's quality level for the graphics record's anti-aliasing share.</summary>
    public static int QualityLevelFor(float antiAliasingQuality) => antiAliasingQuality < 0.25f ? 0 : antiAliasingQuality < 0.75f ? 1 : 2;

    /// <summary>
    /// The tip to show for the stored tip number, and the number to store after it. The stored number is taken round
    /// the list (it may come from a longer list); an empty list shows none (-1).
    /// </summary>
    public static (int Shown, int Next) NextTip(int lastTipNo, int count)
    {
        if (count <= 0) return (-1, lastTipNo);
        int shown = ((lastTipNo % count) + count) % count;
        return (shown, shown + 1 >= count ? 0 : shown + 1);
    }

    private void ShowTip()
    {
        PlayerData? p = GameGlobals.playerData;
        (int shown, int next) = NextTip(p?.lastTipNo ?? 0, tips.Length);
        if (tipsLabel != null) tipsLabel.Text = shown >= 0 ? Localization.Get(tips[shown]) : "";
        if (p != null) p.lastTipNo = next;
    }

    /// <summary>The scene to load for the level being played, with the room service left when a single-player level follows.</summary>
    public string LoadTargetScene()
    {
        if (sceneToLoadInstead is { } instead)
        {
            sceneToLoadInstead = null;
            return instead;
        }
        bool multiplayer = CombatServices.isMultiplayerGame;
        if (!multiplayer && RoomServiceLink.manager != null && Prefs.GetInt(StartupScenes.InformMPGameDuringSPKey) == 0)
            RoomServiceLink.manager.DisconnectFromCorvex();
        return ChooseTargetScene(GameGlobals.playerData?.currentlyPlayingLevel, multiplayer, multiplayerLoadingSceneName);
    }

    /// <summary>The scene table: the multiplayer battle, the story's two scenes, the nine islands, else the menu.</summary>
    public static string ChooseTargetScene(GameLevelData? level, bool isMultiplayerGame, string? multiplayerScene)
    {
        if (isMultiplayerGame)
        {
            if (!string.IsNullOrWhiteSpace(multiplayerScene)) return multiplayerScene;
            Log.Error("Loading screen: a multiplayer battle with no battle scene named; going to the menu");
            return StartupScenes.Menu;
        }
        if (level == null) return StartupScenes.Menu;
        if (level.levelType == LevelType.StoryMission)
        {
            if (level.variant <= 14) return StartupScenes.SeaportTutorial;
            if (level.variant is 15 or 16) return StartupScenes.IslandScenes[0];
            return StartupScenes.Menu;
        }
        return level.stratLocId is >= 1 and <= 9 ? StartupScenes.IslandScenes[level.stratLocId - 1] : StartupScenes.Menu;
    }

    private void ShowMissingScene(string scene)
    {
        missingScene = scene;
        Log.Error($"Loading screen: scene '{scene}' is not part of this build yet; the loading screen stays up with a message");
        if (missingSceneLabel != null)
        {
            missingSceneLabel.Text = Localization.Get("Loading_MissingScene").Replace("{0}", scene, StringComparison.Ordinal);
            missingSceneLabel.SceneObject.SetActive(true);
        }
        missingScenePanel?.SetActive(true);
        barObject?.SetActive(false);
    }
}
