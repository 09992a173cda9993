using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Combat;

namespace Driftmark.Game.View;

/// <summary>
/// The keyboard and mouse wheel of a battle, through the same controls the HUD offers: the direction keys press
/// and release the direction buttons, the throttle and ballast keys move the sliders, the fire key fires as a
/// double tap does, and the scope, zoom and camera keys call those buttons' handlers. Keys come from
/// <see cref="GameKeys"/>; nothing is read while the game is paused, the map is open or a text field takes typing.
/// </summary>
[ExecutionOrder(-100)]
public sealed class BattleKeyboard : Component
{
    /// <summary>Slider travel per second a held throttle key gives: one full unit of engine input, as the engine's range is 1.25.</summary>
    public const float ThrottlePerSecond = 1f / 1.25f;

    /// <summary>Slider travel per second a held ballast key gives.</summary>
    public const float BallastPerSecond = 1f;

    private readonly bool[] _directionHeld = new bool[4];

    public override void Update()
    {
        IGameManager? gm = CombatServices.gameManager;
        if (gm == null) return;
        IBattleScreen? screen = gm as IBattleScreen;
        bool blocked = Time.TimeScale == 0f || screen?.mapScreenGO is { ActiveSelf: true } || UiInput.AnyFieldSelected;
        if (screen != null)
        {
            // Releases first: a release zeroes its axis, so letting go of one key while pressing the other in the
            // same frame must leave the new press standing.
            for (int pass = 0; pass < 2; pass++)
            {
                bool presses = pass == 1;
                Direction(0, GameAction.RudderLeft, blocked, presses, screen);
                Direction(1, GameAction.RudderRight, blocked, presses, screen);
                Direction(2, GameAction.BowUp, blocked, presses, screen);
                Direction(3, GameAction.BowDown, blocked, presses, screen);
            }
        }
        if (blocked) return;

        float dt = Time.UnscaledDeltaTime;
        Nudge(gm.enginePowerSlider, GameKeys.Axis(GameAction.ThrottleDown, GameAction.ThrottleUp) * ThrottlePerSecond * dt);
        Nudge(gm.ballastTanksSlider, GameKeys.Axis(GameAction.FloodBallast, GameAction.BlowBallast) * BallastPerSecond * dt);
        if (GameKeys.Pressed(GameAction.CameraReset)) gm.CameraResetButtonClicked();
        if (screen == null) return;

        if (GameKeys.Pressed(GameAction.Fire)) CameraControl.control?.FireByDoubleTap();
        if (GameKeys.Pressed(GameAction.DepthCharges)) screen.LaunchDepthChargeButtonClicked();
        if (GameKeys.Pressed(GameAction.Scope)) screen.ScopeButtonClicked();
        if (CameraControl.control is { scopeOn: true } cam) Zoom(screen, cam);
    }

    /// <summary>The action's press and release reach the direction button once each, whichever of its keys does it.</summary>
    private void Direction(int slot, GameAction action, bool blocked, bool presses, IBattleScreen screen)
    {
        bool held = GameKeys.Held(action) && !blocked;
        if (held == _directionHeld[slot] || held != presses) return;
        _directionHeld[slot] = held;
        // The button's own calls, chosen here rather than handed in, so a frame makes no delegates.
        switch (slot, held)
        {
            case (0, true): screen.LeftButtonPress(); break;
            case (0, false): screen.LeftButtonRelease(); break;
            case (1, true): screen.RightButtonPress(); break;
            case (1, false): screen.RightButtonRelease(); break;
            case (2, true): screen.UpButtonPress(); break;
            case (2, false): screen.UpButtonRelease(); break;
            case (3, true): screen.DownButtonPress(); break;
            default: screen.DownButtonRelease(); break;
        }
    }

    private static void Nudge(IInputSlider? slider, float step)
    {
        if (slider == null || step == 0f) return;
        slider.SetValueInstant(Engine.Mathematics.Mathf.Clamp01(slider.GetValue() + step));
    }

    /// <summary>The zoom keys pick a level; the wheel steps in away from the player and out toward them.</summary>
    private static void Zoom(IBattleScreen screen, CameraControl cam)
    {
        int level = -1;
        if (GameKeys.Pressed(GameAction.Zoom1x)) level = 0;
        else if (GameKeys.Pressed(GameAction.Zoom2x)) level = 1;
        else if (GameKeys.Pressed(GameAction.Zoom4x)) level = 2;
        else if (Input.MouseScrollDelta > 0f) level = Math.Min(cam.GetCurrentZoomLevel() + 1, CameraControl.ZoomLevels - 1);
        else if (Input.MouseScrollDelta < 0f) level = Math.Max(cam.GetCurrentZoomLevel() - 1, 0);
        switch (level)
        {
            case 0: screen.Zoom1xButtonClicked(); break;
            case 1: screen.Zoom2xButtonClicked(); break;
            case 2: screen.Zoom4xButtonClicked(); break;
        }
    }
}
