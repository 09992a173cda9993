using Driftmark.Engine.Rendering;

namespace Driftmark.Game.View;

/// <summary>
/// What the battle screen needs of the battle camera beyond what vessels need: the scope, its zoom, the resolutions
/// of the aim paths, and the colour grading with the looks of its screens. The battle camera implements it beside
/// <see cref="Combat.ICameraControl"/>; a camera without it leaves those parts of the screen to do nothing.
/// </summary>
public interface ICameraScreens
{
    /// <summary>The scope on or off: the camera resets and takes the scope's or the chase settings.</summary>
    void ToggleScopeState(bool on);

    /// <summary>Scope zoom 0, 1 or 2 (1x, 2x, 4x).</summary>
    void ChangeCameraZoomLevel(int level);

    void ResetCamera();

    int torpedoPathResolution { get; }
    int deckGunPathResolution { get; }

    /// <summary>The camera's colour grading, whose blend the battle screen writes every frame.</summary>
    ColorGrading? colourGrading { get; }

    Texture2D? pauseScreenLUT { get; }
    Texture2D? defeatAndMapScreenLUT { get; }
    Texture2D? victoryScreenLUT { get; }
}
