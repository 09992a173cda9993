using System.Numerics;

namespace Driftmark.Game.Combat;

/// <summary>
/// A vessel's networked twin: who owns it, the inputs that travel in the state stream, and the health call
/// the owner sends to the other players.
/// </summary>
public interface IMPNavalVesselControl
{
    /// <summary>The twin's network object belongs to the local player.</summary>
    bool isMine { get; }

    /// <summary>Actor number of the room player who owns the twin.</summary>
    int ownerActorNumber { get; }

    /// <summary>The owner's "team" player property.</summary>
    int ownerTeam { get; }

    float playerEngineInput { get; set; }
    float playerBouyancyInput { get; set; }
    float playerPitchInput { get; set; }
    float playerYawInput { get; set; }
    bool goingFwd { get; set; }

    /// <summary>Where the owner looks (flattened), carried to the other players so their copies train the turrets alike.</summary>
    System.Numerics.Vector3 playerLookDirection { get; set; }

    /// <summary>On another player's copy: where that player's camera is; the spectator camera looks from there.</summary>
    Vector3 otherplayerCamPos { get; }

    /// <summary>Sends the owner's new health to the other players.</summary>
    void Cmd_UpdatePlayerVesselHealth(float health);

    /// <summary>Tells the other players of a torpedo launch; each replays it with its own lag.</summary>
    void Cmd_LaunchTorpedoAtPosition(bool bowTube, Vector3 position, Quaternion rotation, Vector3 heading, float runningDepth);

    /// <summary>Tells the other players of a depth charge dropped from a launch point with the hull's velocity.</summary>
    void Cmd_LaunchDepthChargeAtPoint(Vector3 position, Quaternion rotation, Vector3 velocity);

    /// <summary>Tells the other players of a deck-gun shot from a muzzle along a barrel at a point.</summary>
    void Cmd_FireDeckGunAtTargetPosition(Vector3 muzzle, Vector3 barrel, Vector3 targetPoint);
}
