using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Physics;
using Driftmark.Game.Combat.AI;
using Driftmark.Game.State;

namespace Driftmark.Game.Combat;

/// <summary>
/// One vessel of a battle, submarine or ship, the player's or the AI's. It holds the vessel's configuration and state,
/// keeps the registry of live vessels and the player's current vessel, and runs the vessel's frame: input, sinking,
/// level of detail, visuals and detection. Creation, physics, the AI, detection, damage, visuals and exposure live in
/// the partial files beside this one.
/// </summary>
public sealed partial class NavalVesselControl : Component
{
    // ---------------- statics: one set for the whole battle ----------------

    /// <summary>The vessel the player controls.</summary>
    public static NavalVesselControl? currentNavalVessel;

    /// <summary>Every live vessel; a vessel joins at creation and leaves when it is destroyed.</summary>
    public static List<NavalVesselControl>? activeNavalVeseels;

    /// <summary>Squared horizontal distance beyond which no deck gun can fire; computed by the first vessel created.</summary>
    public static float maxShootingDistanceSqr;

    /// <summary>Starting value of the AI frame counter handed to the next vessel created.</summary>
    public static int aiFrameStagger;

    static NavalVesselControl()
    {
        BattleScope.Register("live vessels", () => activeNavalVeseels?.Clear(), content: true);
        BattleScope.Register("vessel statics", ResetStatics);
    }

    /// <summary>Clears the battle's statics so the next battle starts clean.</summary>
    public static void ResetStatics()
    {
        currentNavalVessel = null;
        activeNavalVeseels = null;
        maxShootingDistanceSqr = 0f;
        aiFrameStagger = 0;
    }

    /// <summary>The live vessels, or an empty list before the first vessel exists.</summary>
    internal static List<NavalVesselControl> LiveVessels => activeNavalVeseels ??= new List<NavalVesselControl>();

    // ---------------- identity and links ----------------

    /// <summary>Side of the vessel; overwritten before the first frame for the player's vessels and in multiplayer.</summary>
    public Allegiance allegiance;

    public VesselType vesselType;
    public VesselClass vesselClass;

    /// <summary>Name shown in the scope label.</summary>
    public string vesselName = "";

    /// <summary>AI behaviour.</summary>
    public VesselStance vesselStance;

    public Transform thisTransform = null!;
    public Rigidbody? thisRigidbody;

    /// <summary>The networked twin in multiplayer.</summary>
    public IMPNavalVesselControl? mpNavalVesselControl;

    /// <summary>Patrol route of an AI vessel.</summary>
    public PatrolPath? patrolPath;

    /// <summary>Where the level set-up placed the vessel.</summary>
    public Transform? creationPoint;

    /// <summary>The player's record of this vessel, set by the level set-up.</summary>
    public VesselData? navalVesselData;

    // ---------------- run-time state that others read ----------------

    public float currentHealth;

    /// <summary>Distance travelled during the last frame.</summary>
    public float distanceMoved;

    /// <summary>Buoyancy input 0..1: 1 tanks empty (surfaced), 0 fully flooded.</summary>
    public float bouyantInput;

    /// <summary>0..100, follows the buoyancy input.</summary>
    public float ballastTanksOccupancyPercentage;

    public float speedInKnots;
    public float depthInFeet;

    /// <summary>Angular velocity in the vessel's own frame, radians per second.</summary>
    public Vector3 localAngularVelocity;

    /// <summary>Degrees; the pitch is negative with the bow above the horizon.</summary>
    public float currentPitchAngle;

    public float currentRollAngle;
    public bool silentRunOn;
    public bool destroyed;
    public bool brokenApart;

    /// <summary>Recomputed every frame.</summary>
    public bool isSinking;

    public INavalVesselBlip? navalVesselBlip;
    public INavalVesselButton? navalVesselButton;
    public INavalVesselReticle? navalVesselReticle;
    public INavalVesselMPDistIndicator? navalVesselMPDistIndicator;

    /// <summary>Unscaled time of the last ping.</summary>
    public float sonarPingVisualEffectStartTime;

    /// <summary>How audible the vessel is, 0..1.</summary>
    public float sonarVisibility;

    /// <summary>How visible the vessel is at the surface, 0..1.</summary>
    public float surfaceVisibility;

    /// <summary>Source of the last damage, kept for one second.</summary>
    public Transform? lastDamageTakenFrom;

    /// <summary>Copies of the rigid body's inertia tensor, written by the exposure tool.</summary>
    public Vector3 calculatedInertialTensor;
    public Quaternion calculateeInertialTensorRotation = Quaternion.Identity;

    /// <summary>The vessel never fires.</summary>
    public bool skipOffensiveAction;

    public bool isFishingBoat;

    /// <summary>Death explosions without delays.</summary>
    public bool skipTimedCollisions;

    /// <summary>The AI's current targets.</summary>
    public NavalVesselControl? sonarAttackingVessel;
    public NavalVesselControl? surfaceAttackingVessel;

    /// <summary>Path drawn on the tactical map.</summary>
    public List<Vector3> userProvidedPath = new();

    /// <summary>A drawn path is being followed.</summary>
    public bool userProvidedPathFlag;

    public bool isConstantlySonarPinging;

    /// <summary>The throttle is not in reverse.</summary>
    public bool goingFwd = true;

    // ---------------- private state ----------------

    /// <summary>Throttle −0.25..1.</summary>
    internal float engineInput;

    /// <summary>−1..1, positive turns to starboard.</summary>
    internal float yawInput;

    internal float pitchInput;

    /// <summary>+1 while Space is held, −1 while Left Control is held, else 0.</summary>
    internal float keyboardThrottleStep;

    internal float lastTorpedoFireTime, lastDepthChargeLaunchTime, lastDeckGunFireTime, lastSonarPingTime;
    internal float lastDamageTime = -100f;
    internal float lastCollisionTime;
    internal float lastSilentRunOnTime = -4f;
    internal bool deathHandled;
    internal float vesselMass;
    internal float currentSpeed, speedDragFactor, dragFactorSpeed;
    internal float propellerSpeed;
    internal Vector3 lastTrackedPosition;
    internal int currentLodIndex;

    /// <summary>Frames between AI decisions.</summary>
    internal int aiUpdateInterval = 5;

    internal int aiFrameCounter;

    /// <summary>Obstacle avoidance acted this frame.</summary>
    internal bool avoidingObstacle;

    /// <summary>Engines switched off: the throttle is held at 0.</summary>
    internal bool enginesOff;

    /// <summary>The vessel is scenery: no damage, no HUD items.</summary>
    internal bool isProp;

    /// <summary>A player submarine showing the camera's enemy outline while it is the current vessel.</summary>
    internal bool linkedToCamera;

    internal int engineSoundDelayFrames = 10;

    /// <summary>Forward offset of the first depth-charge launch point (ships).</summary>
    internal float hullHalfLength;

    internal float bowDeckGunOffset, aftDeckGunOffset, deckGunSpanAngle;

    /// <summary>Forward offset of the mean bow torpedo launch point (submarines).</summary>
    internal float bowTubesOffset;

    internal Vector3[] explosionPointOffsets = Array.Empty<Vector3>();

    /// <summary>Scratch loop index shared by several operations.</summary>
    internal int loopIndex;

    private bool _created;
    private bool _badTwinInputLogged;

    // ---------------- the frame ----------------

    public override void Update()
    {
        ICameraControl? cam = CombatServices.cameraControl;
        IGameManager? gm = CombatServices.gameManager;
        bool isCurrent = currentNavalVessel == this;

        if (linkedToCamera && !isCurrent)
        {
            linkedToCamera = false;
            SetIndicatorMaterial(cam?.submarineFriendlyOutline);
        }
        // Input and AI only while the game runs; the rest of the frame runs paused too.
        if (!destroyed && Time.TimeScale > 0.1f) TakeInputs(gm, isCurrent);
        UpdateSinking();

        if (brokenApart)
        {
            isSinking = true;
            SetLodGroupActive(currentLodIndex, false);
            crashGroupHolder?.SetActive(true);
            movingPartsHolder?.SetActive(false);
            reflectionObject?.SetActive(false);
        }
        else
        {
            UpdateLevelOfDetail(cam, isCurrent);
        }
        AnimateMovingParts();
        EmitVesselParticles();
        UpdateShadow(cam, isCurrent);
        if (isCurrent && gm != null)
            gm.UpdatePeriscopeButton(thisTransform.Position.Y >= submergedDepth + (cam?.thisCamera?.NearClipPlane ?? 0f));
        if (destroyed) return;

        UpdateDetectionBookkeeping();
        Vector3 now = thisTransform.Position;
        distanceMoved = Vector3Distance(lastTrackedPosition, now);
        lastTrackedPosition = now;
        if (Time.TimeSinceStart > lastDamageTime + 1f) lastDamageTakenFrom = null;
        navalVesselButton?.UpdateHealth(health != 0f ? currentHealth / health : 0f);
        UpdateEngineSound();
        if (silentRunOn) lastSilentRunOnTime = Time.TimeSinceStart;
    }

    /// <summary>This frame's controls: from the networked twin, the player, a drawn path or the AI.</summary>
    private void TakeInputs(IGameManager? gm, bool isCurrent)
    {
        avoidingObstacle = false;
        if (CombatServices.isMultiplayerGame && mpNavalVesselControl != null)
        {
            IMPNavalVesselControl twin = mpNavalVesselControl;
            if (twin.isMine)
            {
                ReadPlayerInput();
                twin.playerEngineInput = engineInput;
                twin.playerBouyancyInput = bouyantInput;
                twin.playerPitchInput = pitchInput;
                twin.playerYawInput = yawInput;
                goingFwd = engineInput >= -0.01f;
                twin.goingFwd = goingFwd;
            }
            else
            {
                engineInput = InputFromTwin(twin.playerEngineInput, engineInput, -0.25f, 1f);
                bouyantInput = InputFromTwin(twin.playerBouyancyInput, bouyantInput, 0f, 1f);
                pitchInput = InputFromTwin(twin.playerPitchInput, pitchInput, -1f, 1f);
                yawInput = InputFromTwin(twin.playerYawInput, yawInput, -1f, 1f);
                goingFwd = twin.goingFwd;
            }
        }
        else if (!CombatServices.isMultiplayerGame && isCurrent)
        {
            if (thisRigidbody != null) thisRigidbody.Interpolate = true;
            if (userProvidedPathFlag && PlayerTouchedAnyControl(gm)) CleraVesselPath();
            if (userProvidedPathFlag)
            {
                engineInput = 0f;
                FollowEscortOrPath();
                KeepOffShoals();
                AvoidObstacles();
            }
            else
            {
                ReadPlayerInput();
            }
        }
        else if (!CombatServices.isMultiplayerGame)
        {
            // Only the vessel the camera follows needs smooth motion between physics steps.
            if (thisRigidbody is { Interpolate: true }) thisRigidbody.Interpolate = false;
            RunAiStep();
        }

        if (enginesOff) engineInput = 0f;
    }

    /// <summary>A ship with both guns under water is sinking and drains away.</summary>
    private void UpdateSinking()
    {
        isSinking = false;
        if (vesselType == VesselType.Ship && bowDeckGun != null && aftDeckGun != null &&
            bowDeckGun.Position.Y < -1f && aftDeckGun.Position.Y < -1f)
        {
            isSinking = true;
            yawInput = engineInput = 0f;
            currentHealth -= Time.DeltaTime * health * 0.33f;
            DrainedHealthCheck();
        }
    }

    private void UpdateEngineSound()
    {
        if (engineSound == null) return;
        engineSoundDelayFrames--;
        if (!engineSound.IsPlaying && engineSoundDelayFrames <= 0) engineSound.Play();
        if (engineSoundDelayFrames < 0) engineSoundDelayFrames = 0;
        float e = MathF.Abs(engineInput);
        engineSound.Pitch = Mathf.Lerp(0.25f, 1f, e);
        engineSound.Volume = silentRunOn ? Mathf.Lerp(0f, 0.25f, e) : Mathf.Lerp(0.5f, 1f, e);
    }

    public override void LateUpdate()
    {
        UpdateMovingVesselParts();
        UpdateUnderWaterIndicator();
    }

    /// <summary>
    /// A vessel whose object goes (a level unloaded, a leaver's vessel removed) leaves the live list with it: every
    /// other vessel, weapon and HUD step walks that list and would read a dead object.
    /// </summary>
    public override void OnDestroy() => activeNavalVeseels?.Remove(this);

    /// <summary>
    /// One of the owner's inputs as the state stream brought it, held to the range the owner's controls give. A value
    /// that is not a finite number keeps the last one: a single bad packet would otherwise leave the ballast tanks
    /// at not-a-number for the rest of the battle.
    /// </summary>
    private float InputFromTwin(float received, float current, float min, float max)
    {
        if (float.IsFinite(received)) return Mathf.Clamp(received, min, max);
        if (!_badTwinInputLogged)
        {
            _badTwinInputLogged = true;
            Log.Warning($"{Name}: input {received} from the network refused; the last one is kept");
        }
        return current;
    }

    /// <summary>A sinking vessel whose health has drained away dies like any other whose health falls below zero.</summary>
    private void DrainedHealthCheck()
    {
        if (currentHealth >= 0f || deathHandled || destroyed) return;
        // In multiplayer only the owner decides a death; the others follow the health it sends.
        if (CombatServices.isMultiplayerGame && mpNavalVesselControl != null)
        {
            if (!mpNavalVesselControl.isMine) return;
            mpNavalVesselControl.Cmd_UpdatePlayerVesselHealth(currentHealth);
        }
        DestroyVessel();
    }

    // ---------------- small state operations ----------------

    /// <summary>Sets the HUD sliders to the vessel's throttle and ballast and trains the deck guns on the camera's heading.</summary>
    public void SyncControlsToVessel()
    {
        IGameManager? gm = CombatServices.gameManager;
        gm?.enginePowerSlider?.SetValueInstant((engineInput + 0.25f) / 1.25f);
        gm?.ballastTanksSlider?.SetValueInstant(bouyantInput);
        ICameraControl? cam = CombatServices.cameraControl;
        if (bowDeckGun == null || aftDeckGun == null) return;
        Vector3 camForward = cam != null ? cam.cameraTransform.Forward : thisTransform.Forward;
        float cameraHeading = MathF.Atan2(camForward.X, camForward.Z) * Mathf.Rad2Deg;
        float a = TreatEulerAngle(cameraHeading - thisTransform.EulerAngles.Y);
        bowDeckGun.LocalRotation = Quat.Euler(0f, a, 0f);
        aftDeckGun.LocalRotation = Quat.Euler(0f, TreatEulerAngle(a + 180f), 0f);
    }

    /// <summary>Turns the vessel into scenery: it takes no damage and loses its HUD items.</summary>
    public void MakeVesselAProp()
    {
        isProp = true;
        IGameManager? gm = CombatServices.gameManager;
        if (gm != null)
        {
            if (navalVesselBlip != null) gm.RemoveNavalVesselBlip(navalVesselBlip);
            if (navalVesselButton != null) gm.RemoveNavalVesselButton(navalVesselButton);
            if (navalVesselReticle != null) gm.RemoveNavalVesselReticle(navalVesselReticle);
        }
        // The pool may hand the items to another vessel: this one must stop writing its health into them.
        navalVesselBlip = null;
        navalVesselButton = null;
        navalVesselReticle = null;
    }

    public void ToggleEngines(bool on) => enginesOff = !on;

    public void ShowSurfaceIndicatorAlways(bool show) => showSurfaceIndicatorAlways = show;

    public void MultiplyOffensiveAndDefensiveMultipliers(float offensive, float defensive)
    {
        offensiveMultiplier *= offensive;
        defensiveMultiplier *= defensive;
    }

    /// <summary>Writes to the debug log while the battle screen asks for vessel messages.</summary>
    public static void LogMessage(string message)
    {
        if (CombatServices.printMessages) Log.Info(message);
    }
}
