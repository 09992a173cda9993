using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Combat;
using Driftmark.Game.Environment;
using Driftmark.Game.State;

namespace Driftmark.Game.Battle;

// The end of a level: the victory and defeat screens, accepted only while the HUD is fully shown and the map is
// closed, and the ways out of the battle (continue, restart, menu).
public sealed partial class GameManager
{
    /// <summary>The scene the battle returns to.</summary>
    public const string MenuSceneName = "Menu";

    public UiLabel? shipLosesText, submarineLosesText;
    public SceneObject? mpDeployScreenGO;

    /// <summary>Shows the victory screen; false and nothing done while a screen covers the HUD or the map is open.</summary>
    public bool LevelCompleted() => ShowResult(victory: true);

    /// <summary>Shows the defeat screen under the same conditions as <see cref="LevelCompleted"/>.</summary>
    public bool LevelFailed() => ShowResult(victory: false);

    private bool ShowResult(bool victory)
    {
        if (!HudFullyShown || mapScreenGO is { ActiveSelf: true }) return false;
        StopTime();
        SetLook(victory ? Look.Victory : Look.MapAndDefeat);
        StartCrossFade(victory ? gameWonScreenPanel : gameLostScreenPanel, hud1Panel);
        if (isMultiplayerGame) mpDeployScreenGO?.SetActive(false);
        else if (victory) WriteLosses();
        Log.Info(victory ? "Level completed" : "Level failed");
        return true;
    }

    /// <summary>The victory screen's count of ships and submarines lost; the convoy liner does not count.</summary>
    private void WriteLosses()
    {
        GamePlayManager? gpm = GamePlayManager.manager;
        if (gpm == null) return;
        gpm.GetPlayerLoses(out int ships, out int submarines);
        if (ships != 0 && shipLosesText != null) shipLosesText.Text = ships.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (submarines != 0 && submarineLosesText != null) submarineLosesText.Text = submarines.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Leaves the result screen for the menu.</summary>
    public void ContinueButtonClicked()
    {
        CleraGameStaticContent();
        LeaveBattle();
        GameGlobals.returningFromLevel = true;
        LoadSceneOrTitle(MenuSceneName);
    }

    /// <summary>Plays the same level again from its start.</summary>
    public void RestartButtonClicked()
    {
        CleraGameStaticContent();
        LeaveBattle();
        string? scene = TerrainManager.manager?.sceneName ?? SceneManager.ActiveScene?.Name;
        if (scene != null) LoadSceneOrTitle(scene);
    }

    public void MenuButtonClicked()
    {
        CleraGameStaticContent();
        LeaveBattle();
        GameGlobals.returningFromLevel = true;
        LoadSceneOrTitle(MenuSceneName);
    }

    private void LeaveBattle()
    {
        loadingScreenGO?.SetActive(true);
        pauseScreenGO?.SetActive(false);
        gameWonScreenPanel?.SceneObject.SetActive(false);
        gameLostScreenPanel?.SceneObject.SetActive(false);
        ToggleBannerAd(false);
    }

    /// <summary>Loads a scene; a menu that is not part of this build yet sends the player to the first scene instead.</summary>
    private static void LoadSceneOrTitle(string scene)
    {
        if (SceneManager.IsRegistered(scene))
        {
            SceneManager.LoadScene(scene);
            return;
        }
        Log.Warning($"Scene '{scene}' is not in this build; going to '{GameScenes.FirstScene}'");
        SceneManager.LoadScene(GameScenes.FirstScene);
    }
}
