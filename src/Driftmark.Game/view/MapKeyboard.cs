using Driftmark.Engine;
using Driftmark.Game.Battle;

namespace Driftmark.Game.View;

/// <summary>
/// The tactical map's keys and wheel, through the map's own buttons: in the battle the map key opens the map as the
/// HUD's button does; on the map it goes back, the time and speed keys work the time and speed buttons (only while
/// those are shown), and the wheel zooms. Keys come from <see cref="GameKeys"/>.
/// </summary>
public sealed class MapKeyboard : Component
{
    public GameManager? gameManager;
    public MapManager? mapManager;

    public override void Update()
    {
        GameManager? gm = gameManager;
        MapManager? map = mapManager;
        if (gm == null || map == null || UiFieldsTakeKeys) return;
        if (gm.mapScreenGO is { ActiveSelf: true })
        {
            OnTheMap(map);
            return;
        }
        if (GameKeys.Pressed(GameAction.MapOpen) && MapButtonReachable(gm)) gm.MapButtonClicked();
    }

    private static bool UiFieldsTakeKeys => Engine.UI.UiInput.AnyFieldSelected;

    private static void OnTheMap(MapManager map)
    {
        // Hidden controls (a tutorial hides the group) take no keys either.
        if (map.mapControlButtons is { ActiveInHierarchy: false }) return;
        if (GameKeys.Pressed(GameAction.MapBack))
        {
            map.MapBackButtonClicked();
            return;
        }
        if (GameKeys.Pressed(GameAction.MapTime) && map.resumeTimeGO is { ActiveInHierarchy: true }) map.ResumeTimerClicked();
        if (GameKeys.Released(GameAction.MapSpeed) && map.timerControllerGO is { ActiveInHierarchy: true }) map.TimeMultiButtonClicked();
        if (Input.MouseScrollDelta > 0f) map.ZoomInButtonClick();
        else if (Input.MouseScrollDelta < 0f) map.ZoomOutButtonClick();
    }

    /// <summary>The HUD's map button can be pressed: its layer shows in full and no screen lies over it.</summary>
    private static bool MapButtonReachable(GameManager gm) =>
        gm.gameHUD1GO is { ActiveInHierarchy: true } && (gm.hud1Panel?.Alpha ?? 1f) >= 0.95f &&
        gm.pauseScreenGO is not { ActiveSelf: true } && gm.conversationScreenGO is not { ActiveSelf: true } &&
        gm.fullScreenNotification is not { ActiveSelf: true } &&
        gm.gameWonScreenPanel?.SceneObject is not { ActiveSelf: true } && gm.gameLostScreenPanel?.SceneObject is not { ActiveSelf: true };
}
