namespace Driftmark.Game.View;

// STAND-IN for the multiplayer views, which come with the multiplayer work: the waiting viewpoint while the player
// has no vessel of their own, and following another player's camera while the player's vessel is broken apart.
// Until then no battle takes either view and the camera reads every touch.
public sealed partial class CameraControl
{
    /// <summary>Places the rig at a multiplayer view when one applies and says so; the stand-in never does.</summary>
    private static bool MultiplayerViewStandIn() => false;

    /// <summary>The multiplayer rules may tell the camera to ignore the player's touches; the stand-in never does.</summary>
    private static bool MultiplayerIgnoresInputStandIn() => false;
}
