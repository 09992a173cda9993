using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat;

namespace Driftmark.Game.View;

// The camera in a multiplayer battle: the waiting viewpoint while the player has no vessel of their own at sea, and
// the view from another player's camera once both of the player's vessels are lost; and the touches it leaves alone
// while the battle has not begun.
public sealed partial class CameraControl
{
    /// <summary>Beyond this distance (100 units) the spectator camera jumps to the other player's camera instead of gliding.</summary>
    public const float SpectatorJumpDistanceSquared = 10000f;

    /// <summary>The spectator camera's glide toward the other player's camera, in seconds.</summary>
    public const float SpectatorSmoothTime = 0.15f;

    /// <summary>Places the rig at a multiplayer view when one applies and says so.</summary>
    private bool PlaceMultiplayerView()
    {
        if (!CombatServices.isMultiplayerGame) return false;
        GamePlayManager? gpm = GamePlayManager.manager;
        NavalVesselControl? current = NavalVesselControl.currentNavalVessel;
        if (current == null || current.mpNavalVesselControl is not { isMine: true })
        {
            // Without a battle area (a scene of networked vessels and no level) there is no waiting view to take.
            Transform? wait = gpm?.multiplayerWaitingCameraTransform;
            if (wait == null) return false;
            cameraTransform.SetPositionAndRotation(wait.Position, wait.Rotation);
            UpdateCamersBounds();
            UpdateWaterEnvironment();
            return true;
        }
        NavalVesselControl? watched = GameManager.manager?.GetSpectatorModeVessel();
        if (!current.brokenApart || gpm is not { } level || !level.AllVesselDeployedByMPPlayer() || watched == null || watched == current) return false;
        Vector3 target = watched.mpNavalVesselControl?.otherplayerCamPos ?? watched.thisTransform.Position;
        cameraTransform.Position = SpectatorStep(cameraTransform.Position, target, Time.DeltaTime);
        LookFrom(cameraTransform, watched.thisTransform.Position);
        UpdateCamersBounds();
        UpdateWaterEnvironment();
        return true;
    }

    /// <summary>
    /// One step toward the other player's camera: a jump when it is more than 100 units away, else one step of
    /// critically damped smoothing that starts from rest every frame.
    /// </summary>
    internal static Vector3 SpectatorStep(Vector3 from, Vector3 to, float dt)
    {
        if (Vector3.DistanceSquared(from, to) > SpectatorJumpDistanceSquared) return to;
        float vx = 0f, vy = 0f, vz = 0f;
        return new Vector3(
            Mathf.SmoothDamp(from.X, to.X, ref vx, SpectatorSmoothTime, float.PositiveInfinity, dt),
            Mathf.SmoothDamp(from.Y, to.Y, ref vy, SpectatorSmoothTime, float.PositiveInfinity, dt),
            Mathf.SmoothDamp(from.Z, to.Z, ref vz, SpectatorSmoothTime, float.PositiveInfinity, dt));
    }

    /// <summary>While the battle waits for players or for the first deployment the camera reads no touches.</summary>
    private static bool MultiplayerIgnoresInput() =>
        CombatServices.isMultiplayerGame && GamePlayManager.manager is { } gpm && gpm.CanCameraIgnorePlayerInput();
}
