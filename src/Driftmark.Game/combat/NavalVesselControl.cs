using System.Numerics;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Physics;
using Driftmark.Engine;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat.AI;
using Driftmark.Game.State;

namespace Driftmark.Game.Combat;

/// <summary>
/// One vessel of a battle, submarine or ship, the player's or the AI's. It holds the vessel's configuration and state,
/// keeps the registry of live vessels and the player's current vessel, and runs the vessel's frame: input, sinking,
/// level of detail, visuals and detection. Physics, detection, damage and exposure live in the partial files beside this one.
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

    // ---------------- creation ----------------

    public override void Awake()
    {
        if (_created) return;
        _created = true;
        thisTransform ??= Transform;
        thisRigidbody ??= GetComponent<Rigidbody>();

        lastTrackedPosition = thisTransform.Position;
        activeTorpedoCount = 0;
        deckGunFired = depthChargeLaunched = torpedoFired = deathHandled = false;
        LiveVessels.Add(this);

        // The centre of mass moves by its offset in Start, once the hull's colliders have said where it is.
        vesselMass = displacementSurfaced * GameGlobals.kilogramsPerLongTon;
        if (thisRigidbody != null) thisRigidbody.Mass = vesselMass;
        if (bowDeckGun != null && bowDeckGunParticles != null) bowDeckGunParticles.SetParent(bowDeckGun, true);
        if (aftDeckGun != null && aftDeckGunParticles != null) aftDeckGunParticles.SetParent(aftDeckGun, true);

        ReadyEveryWeapon();
        userProvidedPath = new List<Vector3>();
        IgnoreSubColliderPairs();

        // Consecutive vessels start their AI cycle on consecutive frames.
        if (aiUpdateInterval < aiFrameStagger) aiFrameStagger = 0;
        aiFrameCounter = aiFrameStagger;
        aiFrameStagger++;

        if (underWaterSubmarineIndicator != null) underWaterSubmarineIndicator.SortingLayer = Layers.Sorting.WaterSurfaceIndicatorLayer;
        if (maxShootingDistanceSqr == 0f) maxShootingDistanceSqr = MaxShootingDistanceSqr();
        FrameCameraForLength();
        obstacleCheckDistance = MathF.Min(vesselLength, 100f);
        if (vesselType == VesselType.Submarine) maxSpeedSubmerged *= 0.8f;
    }

    /// <summary>Every weapon ready and no ping effect running at the start.</summary>
    private void ReadyEveryWeapon()
    {
        lastDamageTime = -100f;
        pathProgressIndex = -1;
        userProvidedPathFlag = false;
        currentHealth = health;
        sonarPingVisualEffectStartTime = -sonarPingGameEffectTime;
        lastTorpedoFireTime = -3f * torpedoFireInterval;
        lastDepthChargeLaunchTime = -depthChargeFireInterval;
        lastDeckGunFireTime = -deckGunFireInterval;
        lastSonarPingTime = -6f * sonarPingGameEffectTime;
    }

    /// <summary>The hull's own colliders never touch each other; the last sub-collider takes part in no pair.</summary>
    private void IgnoreSubColliderPairs()
    {
        int n = vesselSubColliders.Length;
        for (int i = 0; i < n; i++)
            for (int j = i + 1; j < n - 1; j++)
                if (vesselSubColliders[i] != null && vesselSubColliders[j] != null)
                    Physics.IgnoreCollision(vesselSubColliders[i], vesselSubColliders[j]);
    }

    /// <summary>The farthest a deck gun can reach at its highest elevation, plus a margin, squared.</summary>
    private static float MaxShootingDistanceSqr()
    {
        float v = GameGlobals.deckGunShellSpeed, g = GameGlobals.deckGunShellGravity;
        float theta = GameGlobals.deckGunMaxElevationDegrees * Mathf.Deg2Rad;
        float range = v * (2f * MathF.Sin(theta) * v / g) * MathF.Cos(theta);
        return (range + 10f) * (range + 10f);
    }

    /// <summary>The chase camera's framing, in proportion to the vessel's length.</summary>
    private void FrameCameraForLength()
    {
        float L = vesselLength;
        if (vesselType == VesselType.Ship)
        {
            orbitCameraZOffset = L * -1f;
            orbitCameraYOffset = L * 0.4615f;
            orbitBaseOffSet = L * -0.4f;
            maxHeightOffset = L * 0.7692f;
        }
        else
        {
            orbitCameraZOffset = L * -0.7894f;
            orbitCameraYOffset = L * 0.2631f;
            orbitBaseOffSet = L * -0.3158f;
            maxHeightOffset = L * 0.4736f;
        }
    }

    // ---------------- set-up before the first frame ----------------

    public override void Start()
    {
        ICameraControl? cam = CombatServices.cameraControl;
        IGameManager? gm = CombatServices.gameManager;

        // The hull's colliders sit on child objects that wake after this component, so at creation the body had
        // no shape to find its centre from and the offset would have been taken from the origin instead.
        if (thisRigidbody != null) thisRigidbody.CenterOfMass += centerOfMassOffset;

        if (CombatServices.isMultiplayerGame) TakeMultiplayerAllegiance(cam, gm);
        else TakeSinglePlayerAllegiance(cam);
        ApplyClassRules();
        ChooseLookByGraphicsTier();
        PrepareBreakUpAndSharedSystems(cam);
        if (gm != null) RequestHudItems(gm);

        // Torpedo doors remember their closed pose and swing about axes in that pose.
        bowTorpedoDoorClosedRotations = RecordDoors(bowTorpedoDoors, bowTorpedoDoorSwingAxii);
        aftTorpedoDoorClosedRotations = RecordDoors(aftTorpedoDoors, aftTorpedoDoorSwingAxii);
        MeasureWeaponOffsets();
        gm?.AddToAllNavalVessels(this);
    }

    /// <summary>In multiplayer the side comes from who owns the networked twin and which team they are on.</summary>
    private void TakeMultiplayerAllegiance(ICameraControl? cam, IGameManager? gm)
    {
        if (mpNavalVesselControl == null)
        {
            LogMessage($"{Name}: multiplayer vessel without a networked twin keeps allegiance {allegiance}");
        }
        else if (mpNavalVesselControl.isMine)
        {
            allegiance = Allegiance.PlayerAllegiance;
            gm?.RefreshNavalVesselReticleAndBlipColors();
        }
        else
        {
            int localTeam = CombatServices.multiplayer?.GetLocalPlayerTeam() ?? -1;
            allegiance = mpNavalVesselControl.ownerTeam == localTeam ? Allegiance.PlayerAllegiance : Allegiance.EnemyAllegiance;
            if (allegiance == Allegiance.PlayerAllegiance && vesselType == VesselType.Submarine)
                SetIndicatorMaterial(cam?.submarineFriendlyOutline);
        }
    }

    /// <summary>The first single-player vessel to start without a current vessel becomes the player's; enemies take the level's multipliers.</summary>
    private void TakeSinglePlayerAllegiance(ICameraControl? cam)
    {
        if (allegiance == Allegiance.PlayerAllegiance && vesselType == VesselType.Submarine && currentNavalVessel != this)
            SetIndicatorMaterial(cam?.submarineFriendlyOutline);
        if (currentNavalVessel == null)
        {
            currentNavalVessel = this;
            allegiance = Allegiance.PlayerAllegiance;
            LinkWithCamera();
        }
        ITerrainManager? terrain = CombatServices.terrainManager;
        if (allegiance == Allegiance.EnemyAllegiance && terrain != null)
            MultiplyOffensiveAndDefensiveMultipliers(terrain.enemyOffensiveMulti, terrain.enemyDefensiveMulti);
    }

    /// <summary>Fishing boats, the liner and the research submarine never fire; fishing boats move smoothly.</summary>
    private void ApplyClassRules()
    {
        if (vesselClass is VesselClass.FishingBoat1Class or VesselClass.FishingBoat2Class)
        {
            isFishingBoat = true;
            if (thisRigidbody != null)
            {
                thisRigidbody.Interpolate = true;
                thisRigidbody.ContinuousCollision = true;
            }
        }
        if (vesselClass is VesselClass.FishingBoat1Class or VesselClass.FishingBoat2Class or VesselClass.BritannicClass or VesselClass.ResearchSubClass)
            skipOffensiveAction = true;
    }

    /// <summary>The vessel's shader and its reflection by graphics tier.</summary>
    private void ChooseLookByGraphicsTier()
    {
        GraphicsSettings? graphics = GameGlobals.graphicsSettings;
        if (navalVesselMaterial != null)
            navalVesselMaterial.Shader = graphics is { hqNavalVessels: true } ? highQualityShader : lowQualityMobileShader;
        reflectionObject?.SetActive(graphics != null &&
                                    graphics.waterSetting is WaterSetting.HighQualityWater or WaterSetting.UltraQualityWater);
    }

    /// <summary>The break-up arrays, the explosion points, and what the camera holds for every vessel.</summary>
    private void PrepareBreakUpAndSharedSystems(ICameraControl? cam)
    {
        int pieces = crashSeperationTransforms.Length;
        crashPieceOffsets = new Vector3[pieces];
        crashPieceSinkRates = new float[pieces];
        crashPieceAngles = new float[pieces];
        crashPieceSinkAmounts = new float[pieces];
        crashPartsHolder = cam?.vesselCrashPartsHolder;
        bodyBubbleParticles = cam?.underWaterVesselBodyBubbleParticleSystem;
        propellerBubbleParticles = cam?.underWaterPropellerParticleSystem;
        postCrashBubbleParticles = cam?.postCrashBubbleParticleSystem;
        shipSmokeParticles = cam?.shipSmokeParticleSystem;

        explosionPointOffsets = new Vector3[navalVesselExplosionPoints.Length];
        for (int i = 0; i < navalVesselExplosionPoints.Length; i++)
            explosionPointOffsets[i] = navalVesselExplosionPoints[i]?.LocalPosition ?? Vector3.Zero;

        if (cam?.VesselPartsHolder != null)
        {
            movingvesselPartsHolder?.SetParent(cam.VesselPartsHolder, true);
            nonMovingvesselPartsHolder?.SetParent(cam.VesselPartsHolder, true);
        }
    }

    private void RequestHudItems(IGameManager gm)
    {
        if (CombatServices.isMultiplayerGame)
        {
            if (mpNavalVesselControl is { isMine: true }) gm.CreateNavalVesselButton(this);
            gm.CreateNavalVesselReticle(this);
            gm.CreateNavalVesselMPDistIndicator(this);
        }
        else
        {
            gm.CreateNavalVesselBlip(this);
            if (!isFishingBoat && !isProp)
            {
                gm.CreateNavalVesselButton(this);
                gm.CreateNavalVesselReticle(this);
            }
        }
    }

    /// <summary>Where the weapons sit along the hull, for the camera and the AI.</summary>
    private void MeasureWeaponOffsets()
    {
        if (vesselType == VesselType.Ship && !isFishingBoat && vesselClass != VesselClass.BritannicClass)
        {
            // A ship without depth-charge rails keeps a zero offset instead of failing its set-up.
            hullHalfLength = depthChargeLaunchPoints.Length > 0 && depthChargeLaunchPoints[0] != null
                ? LocalForwardOffset(depthChargeLaunchPoints[0].Position) : 0f;
            bowDeckGunOffset = bowDeckGun != null ? LocalForwardOffset(bowDeckGun.Position) : 0f;
            aftDeckGunOffset = aftDeckGun != null ? LocalForwardOffset(aftDeckGun.Position) : 0f;
            float zOffset = MathF.Abs(orbitCameraZOffset);
            deckGunSpanAngle = zOffset > 0f
                ? MathF.Asin(Mathf.Clamp(MathF.Abs(aftDeckGunOffset - bowDeckGunOffset) * 0.5f / zOffset, -1f, 1f)) * Mathf.Rad2Deg
                : 0f;
        }
        else if (vesselType == VesselType.Submarine && vesselClass != VesselClass.ResearchSubClass)
        {
            // The mean of no launch points would be a division by zero.
            Vector3 sum = Vector3.Zero;
            int count = 0;
            foreach (Transform? p in bowTorpedoLaunchPoints)
            {
                if (p == null) continue;
                sum += p.Position;
                count++;
            }
            bowTubesOffset = count > 0 ? LocalForwardOffset(sum / count) : 0f;
        }
    }

    private float LocalForwardOffset(Vector3 world) => thisTransform.InverseTransformPoint(world).Z;

    private static Quaternion[] RecordDoors(Transform[] doors, Vector3[] axes)
    {
        var closed = new Quaternion[doors.Length];
        for (int i = 0; i < doors.Length; i++)
        {
            Quaternion q = doors[i]?.LocalRotation ?? Quaternion.Identity;
            closed[i] = q;
            if (i < axes.Length) axes[i] = Vector3.Transform(axes[i], q);
        }
        return closed;
    }

    private void SetIndicatorMaterial(Engine.Rendering.Material? material)
    {
        if (underWaterSubmarineIndicator != null && material != null) underWaterSubmarineIndicator.Material = material;
    }

    // ---------------- camera link ----------------

    /// <summary>Binds the camera and the HUD to this vessel.</summary>
    public void LinkWithCamera()
    {
        ICameraControl? cam = CombatServices.cameraControl;
        if (allegiance == Allegiance.PlayerAllegiance && vesselType == VesselType.Submarine)
        {
            SetIndicatorMaterial(cam?.submarineEnemyOutline);
            linkedToCamera = true;
        }
        cam?.UpdateCameraParameters(orbitCameraZOffset, orbitCameraYOffset, orbitBaseOffSet, maxHeightOffset, thisTransform, scopePoint);
        CombatServices.gameManager?.UpdateUIElementsAsPerVessel(this);
        SyncControlsToVessel();
        cam?.ResetCameraPostVesselChange();
        BuildHullSamplePoints();
    }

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

    /// <summary>The AI's share of the frame for a single-player vessel that is not the player's.</summary>
    private void RunAiStep()
    {
        if (aiFrameCounter >= aiUpdateInterval)
        {
            sonarAttackingVessel = null;
            surfaceAttackingVessel = null;
            if (vesselType == VesselType.Ship) AcquireTargetsAsShip();
            else AcquireTargetsAsSubmarine();
            switch (vesselStance)
            {
                case VesselStance.Aggressive:
                case VesselStance.AggressiveLimitedArea:
                    UpdateAggressiveStance();
                    break;
                case VesselStance.Defensive:
                case VesselStance.DefensiveStandGround:
                    UpdateDefensiveStance();
                    break;
                case VesselStance.Cowardly:
                case VesselStance.CowardlyDumb:
                    UpdateCowardlyStance();
                    break;
                case VesselStance.IgnoreAll:
                    sonarAttackingVessel = null;
                    surfaceAttackingVessel = null;
                    UpdateIgnoreAllStance();
                    break;
            }
        }
        if (vesselStance != VesselStance.IgnoreAll)
        {
            if (vesselStance == VesselStance.CowardlyDumb)
            {
                // Only the throttle side effect is wanted; the yaw keeps its value.
                if (aiSteerTarget != Vector3.Zero) GetYawInputToward(aiSteerTarget);
            }
            else
            {
                AvoidThreats();
            }
        }
        // Every stance keeps to the map and clear of terrain and hulls, including one that ignores the battle.
        KeepOnMap();
        KeepOffShoals();
        AvoidObstacles();
        aiFrameCounter++;
        if (aiFrameCounter > aiUpdateInterval) aiFrameCounter = 0;
        if (vesselStance == VesselStance.DefensiveStandGround) engineInput = 0f;
        engineInput = Mathf.Clamp(engineInput, -0.25f, silentRunOn ? 0.5f : 1f);
    }

    private void UpdateLevelOfDetail(ICameraControl? cam, bool isCurrent)
    {
        float d2 = cam != null ? Vector3.DistanceSquared(cam.cameraTransform.Position, thisTransform.Position) : 0f;
        int index = 0;
        for (int i = 0; i < lodGroupDistances.Length; i++)
        {
            float r = lodGroupDistances[i];
            if (d2 < r * r) { index = i; break; }
        }
        movingPartsHolder?.SetActive(d2 < 90000f);
        if (!isCurrent)
        {
            index = Math.Max(index, 1);
            if (cam != null) index = cam.GetVesselLODValueIfScoping(this, index);
        }
        // A vessel with fewer groups than the rule asks for shows its last one.
        if (lodGroups.Length > 0) index = Math.Clamp(index, 0, lodGroups.Length - 1);
        else index = 0;
        if (index != currentLodIndex)
        {
            SetLodGroupActive(currentLodIndex, false);
            SetLodGroupActive(index, true);
            currentLodIndex = index;
        }
    }

    private void SetLodGroupActive(int index, bool active)
    {
        if (index >= 0 && index < lodGroups.Length) lodGroups[index]?.SetActive(active);
    }

    private void UpdateShadow(ICameraControl? cam, bool isCurrent)
    {
        if (shadowHolder == null) return;
        bool on = isCurrent && !brokenApart && cam != null && !cam.isAboveWater && GameGlobals.graphicsSettings is { shadowsOn: true };
        if (shadowProjector != null) shadowProjector.enabled = on;
        float yaw = thisTransform.EulerAngles.Y;
        shadowHolder.SetPositionAndRotation(thisTransform.Position, Quat.Euler(0f, yaw, 0f));
        if (on && shadowProjector != null && CombatServices.terrainManager != null)
            shadowProjector.farClipPlane = CombatServices.terrainManager.GetShadowFarClipPlane(thisTransform.Position.Y);
    }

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
