using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Physics;

namespace Driftmark.Game.Combat;

// Steering state, the drawn path and the seams where the AI's stances and navigation plug into the frame.
public sealed partial class NavalVesselControl
{
    // ---------------- AI navigation and stances (configuration) ----------------

    /// <summary>Depth keeping of the AI.</summary>
    public PID? pitchInputPID;

    public float torpedoAvoidanceMinDistance;
    public float torpedoAvoidanceMaxDistance;
    public float targetVesselAvoidanceMinDistance;
    public float targetVesselAvoidanceMaxDistance;

    /// <summary>Parent of the obstacle-avoidance ray origins; kept level.</summary>
    public Transform? crashDetectionTransformsHolder;

    public Transform? centerFwdCrashDetection;
    public Transform? rightFwdCrashDetection;
    public Transform? leftFwdCrashDetection;
    public Transform? rightCrashDetectionPoint;
    public Transform? leftCrashDetectionPoint;
    public Transform? rearCrashDetectionPoint;

    /// <summary>The hull collider.</summary>
    public Collider? mainMeshCollider;

    // ---------------- AI, path and escort state ----------------

    /// <summary>Direction the AI wants to go; zero means none.</summary>
    internal Vector3 aiSteerTarget;

    internal bool hasSuspectedTarget;
    internal NavalVesselControl? suspectedTarget;
    internal Vector3 suspectedTargetPosition;
    internal int suspicionChecksLeft;
    internal bool isEscorting;
    internal NavalVesselControl? escortedVessel;
    internal Vector3 escortOffset;
    internal bool userPathChanged;
    internal float lastPathPointSide;
    internal int userPathIndex = -1;
    internal int pathProgressIndex = -1;
    internal float patrolWaitTime;
    internal float patrolWaitStartTime;

    /// <summary>min(length, 100): ray length and arrival scale of the steering.</summary>
    internal float obstacleCheckDistance;

    // ---------------- drawn path and escort ----------------

    /// <summary>
    /// Drops the drawn path. The camera goes back behind the vessel only when it is the player's own: an AI vessel
    /// dropping its path must not move the player's view, and a scene without a battle screen has no camera button.
    /// </summary>
    public void CleraVesselPath()
    {
        userProvidedPathFlag = false;
        userProvidedPath.Clear();
        if (currentNavalVessel == this) CombatServices.gameManager?.CameraResetButtonClicked();
    }

    public void NewPathWasSet() => userProvidedPathFlag = true;

    public void UserPathUpdated() => userPathChanged = true;

    public void SetForEscorting(NavalVesselControl vessel)
    {
        escortedVessel = vessel;
        isEscorting = true;
        escortOffset = vessel.thisTransform.InverseTransformVector(thisTransform.Position - vessel.thisTransform.Position);
    }

    public void DisengageFromEscorting()
    {
        escortedVessel = null;
        isEscorting = false;
    }

    public void UpdatePatrollingWaitTime(float seconds)
    {
        patrolWaitTime = seconds;
        patrolWaitStartTime = Time.TimeSinceStart;
    }

    /// <summary>
    /// The yaw that turns toward a direction; for a direction far astern and at least three lengths long the vessel
    /// backs up instead (throttle −0.25), swinging its stern toward it.
    /// </summary>
    public float GetYawInputToward(Vector3 direction)
    {
        Vector3 d = GetHorizontalVector(direction);
        float s = TurnToward(d, out float a);
        float len = Vector3Magnitude(d);
        if (a < 150f || len < 3f * vesselLength) return Mathf.Clamp(s, -1f, 1f);
        engineInput = -0.25f;
        return -Mathf.Clamp(s, -1f, 1f);
    }

    /// <summary>
    /// A tenth of the angle between the level heading and a level direction, positive when the direction lies to
    /// starboard; a zero direction gives 0.
    /// </summary>
    private float TurnToward(Vector3 flatDirection, out float angle)
    {
        Vector3 f = GetHorizontalVector(thisTransform.Forward);
        angle = Vec3.Angle(f, flatDirection);
        bool starboard = Vec3.Angle(Vector3.UnitY, Vector3.Cross(f, flatDirection)) < 90f;
        return (starboard ? angle : -angle) / 10f;
    }

    /// <summary>
    /// True when the player works any control this frame: axes, keys, sliders or the direction buttons. Keys held
    /// while the tactical map is open steer nothing (the map's own keys include Space), so they do not count.
    /// </summary>
    private static bool PlayerTouchedAnyControl(IGameManager? gm)
    {
        bool keysSteer = gm?.mapScreenGO is not { ActiveSelf: true };
        if (keysSteer && (Input.GetAxis("Vertical") != 0f || Input.GetAxis("Horizontal") != 0f)) return true;
        if (keysSteer && (GameKeys.Held(GameAction.BowUp) || GameKeys.Held(GameAction.BowDown) || GameKeys.Held(GameAction.RudderLeft) ||
            GameKeys.Held(GameAction.RudderRight) || GameKeys.Held(GameAction.ThrottleUp) || GameKeys.Held(GameAction.ThrottleDown))) return true;
        if (gm == null) return false;
        if (gm.enginePowerSlider is { isBeingTouched: true } || gm.ballastTanksSlider is { isBeingTouched: true }) return true;
        return gm.AreYawAndPitchControlsTouched();
    }
}
