using Driftmark.Engine;
using Driftmark.Engine.Audio;
using Driftmark.Engine.UI;

namespace Driftmark.Game.View;

/// <summary>
/// What the battle view needs of the battle screen: whether the map and the scope overlay are shown, the HUD's
/// hit areas, and the handlers of its buttons, so a double tap, a key or the wheel does exactly what the button does.
/// The battle screen implements it beside <see cref="Combat.IGameManager"/> and is found through
/// <see cref="Combat.CombatServices.gameManager"/>.
/// </summary>
public interface IBattleScreen
{
    /// <summary>The tactical map screen; shown means the map is open.</summary>
    SceneObject? mapScreenGO { get; }

    /// <summary>The scope overlay; shown while scoping.</summary>
    SceneObject? scopingPanelGO { get; }

    /// <summary>Layers of the HUD's hit areas that touches are tested against.</summary>
    int uiLayer { get; }

    /// <summary>Played while the scope zooms.</summary>
    AudioSource? zoomingSound { get; }

    /// <summary>A HUD hit area on which a camera drag may still start and go on (false for none).</summary>
    bool CameraIgnoreCollider(UiCollider? collider);

    /// <summary>A HUD hit area whose touch makes the current vessel leave the course drawn on the map (false for none).</summary>
    bool IsTouchingInputColliders(UiCollider? collider);

    void FireDeckGunButtonClicked();
    void FireTorpedoButtonClicked();
    void LaunchDepthChargeButtonClicked();

    /// <summary>Enters the scope, or leaves it when it is shown.</summary>
    void ScopeButtonClicked();

    /// <summary>Leaves the scope, overlay and all, when it is shown, even on a vessel the scope button refuses.</summary>
    void CloseScopeScreen();

    void Zoom1xButtonClicked();
    void Zoom2xButtonClicked();
    void Zoom4xButtonClicked();

    void LeftButtonPress();
    void LeftButtonRelease();
    void RightButtonPress();
    void RightButtonRelease();
    void UpButtonPress();
    void UpButtonRelease();
    void DownButtonPress();
    void DownButtonRelease();
}
