using Driftmark.Engine.Rendering;

namespace Driftmark.Game.View;

// The battle screen's side of the camera: the scope, its zoom, the aim paths' resolutions, the colour grading and
// the looks of the screens.
public sealed partial class CameraControl : ICameraScreens
{
    int ICameraScreens.torpedoPathResolution => torpedoPathResolution;
    int ICameraScreens.deckGunPathResolution => deckGunPathResolution;
    ColorGrading? ICameraScreens.colourGrading => velorinColor;
    Texture2D? ICameraScreens.pauseScreenLUT => pauseScreenLUT;
    Texture2D? ICameraScreens.defeatAndMapScreenLUT => defeatAndMapScreenLUT;
    Texture2D? ICameraScreens.victoryScreenLUT => victoryScreenLUT;
}
