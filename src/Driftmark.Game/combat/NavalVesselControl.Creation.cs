using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Physics;
using Driftmark.Game.State;

namespace Driftmark.Game.Combat;

// How a vessel comes into the battle: at creation it joins the live vessels, readies its weapons and frames the
// camera by its length; before its first frame it takes its side, the rules of its class, its look by graphics tier,
// its HUD items, the closed poses of its torpedo doors and where its weapons sit along the hull.
public sealed partial class NavalVesselControl
{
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
        _vesselJoins++;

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
}
