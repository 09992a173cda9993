using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;

namespace Driftmark.Game.Combat;

/// <summary>
/// Checks a vessel model outside a battle: drives its moving parts from the keyboard as a vessel in battle would,
/// trains the deck guns on a target object, opens the torpedo doors one after another on Q, shows the detail level
/// a chosen distance picks and spreads the pieces of the broken hull apart vertically so each can be looked at.
/// </summary>
public sealed class NavalVesselCheckScript : Component
{
    public Transform thisTransform = null!;
    public VesselType vesselType;

    /// <summary>What the deck guns train on; it also decides between the bow and the stern doors.</summary>
    public Transform? targetTransform;

    public SceneObject[] lodGroups = Array.Empty<SceneObject>();
    public SceneObject? movingPartsLOD;
    public SceneObject? crashedPartsLOD;
    public Transform[] crashedParts = Array.Empty<Transform>();
    public float crashSeperationDist;

    public Transform[] propellers = Array.Empty<Transform>();
    public Vector3 propRotAxis = Vector3.UnitZ;
    public float propAcceleration, maxPropRotSpeed;
    public Transform[] rudders = Array.Empty<Transform>();
    public Vector3 rudderRotAxis = Vector3.UnitY;
    public float rudderRotSpeed, maxRudderAngle;
    public Transform[] aftDivePlanes = Array.Empty<Transform>();
    public Vector3 aftDivePlaneRotAxis = Vector3.UnitX;
    public float aftDivePlaneRotSpeed, maxAftDivePlaneAngle;
    public Transform[] bowDivePlanes = Array.Empty<Transform>();
    public Vector3 bowDivePlaneRotAxis = Vector3.UnitX;
    public float bowDivePlaneRotSpeed, maxBowDivePlaneAngle;

    public Transform[] bowTorpedoDoors = Array.Empty<Transform>();
    public float[] bowTorpedoDoorSwings = Array.Empty<float>();
    public Vector3[] bowTorpedoDoorSwingAxii = Array.Empty<Vector3>();
    public float bowTorpedoDoorSpeed;
    public Transform[] aftTorpedoDoors = Array.Empty<Transform>();
    public float[] aftTorpedoDoorSwings = Array.Empty<float>();
    public Vector3[] aftTorpedoDoorSwingAxii = Array.Empty<Vector3>();
    public float aftTorpedoDoorSpeed;

    public Transform? bowDeckGun, aftDeckGun;
    public float deckGunRotationSpeed;

    public int nextBowTubeIndex, nextAftTubeIndex;
    public int loopIndex;
    public float pitchInput, yawInput, engineInput, keyboardThrottleStep, propellerSpeed;

    /// <summary>The distance the detail level is chosen for; the on-screen slider sets it over 0..1000.</summary>
    public float lodTestDistance = 100f;

    public override void Start()
    {
        for (int i = 0; i < crashedParts.Length; i++)
            if (crashedParts[i] != null) crashedParts[i].Position += new Vector3(0f, crashSeperationDist * i, 0f);
    }

    public override void Update()
    {
        ReadKeys();
        ShowDetailLevel();
        AnimateMovingParts();
    }

    private void ReadKeys()
    {
        pitchInput = Input.GetAxis("Vertical");
        yawInput = Input.GetAxis("Horizontal");
        if (GameKeys.Held(GameAction.ThrottleUp)) keyboardThrottleStep = 1f;
        else if (GameKeys.Held(GameAction.ThrottleDown)) keyboardThrottleStep = -1f;
        else keyboardThrottleStep = 0f;
        engineInput = Math.Clamp(engineInput + keyboardThrottleStep * Time.DeltaTime, -0.25f, 1f);
        if (GameKeys.Released(GameAction.VesselModelNextDoor)) NextDoor();
    }

    /// <summary>Opens the next door of the set facing the target: the stern set when the target is astern and there is one.</summary>
    internal void NextDoor()
    {
        Vector3 toTarget = targetTransform != null ? targetTransform.Position - thisTransform.Position : thisTransform.Forward;
        bool astern = Vec3.Angle(toTarget, thisTransform.Forward) > 90f;
        if (astern && aftTorpedoDoors.Length > 0)
        {
            nextAftTubeIndex++;
            if (nextAftTubeIndex >= aftTorpedoDoors.Length) nextAftTubeIndex = 0;
        }
        else if (bowTorpedoDoors.Length > 0)
        {
            nextBowTubeIndex++;
            if (nextBowTubeIndex >= bowTorpedoDoors.Length) nextBowTubeIndex = 0;
        }
    }

    /// <summary>One level at a time: the near two with the moving parts, the far one alone, the broken hull beyond.</summary>
    internal void ShowDetailLevel()
    {
        foreach (SceneObject lod in lodGroups) lod?.SetActive(false);
        movingPartsLOD?.SetActive(false);
        crashedPartsLOD?.SetActive(false);
        float d = lodTestDistance;
        if (d < 250f) { Activate(0); movingPartsLOD?.SetActive(true); }
        else if (d < 500f) { Activate(1); movingPartsLOD?.SetActive(true); }
        else if (d < 750f) Activate(2);
        else crashedPartsLOD?.SetActive(true);
    }

    private void Activate(int i)
    {
        if (i < lodGroups.Length) lodGroups[i]?.SetActive(true);
    }

    internal void AnimateMovingParts()
    {
        float dt = Time.DeltaTime;
        if (vesselType == VesselType.Ship) TrainGuns(dt);
        else
        {
            // One door of each set stands open; the closed rotation of every door is its rest, identity.
            VesselMovingParts.SwingDoors(bowTorpedoDoors, bowTorpedoDoorSwings, bowTorpedoDoorSwingAxii, [], bowTorpedoDoorSpeed, nextBowTubeIndex, alsoOpen: 0, dt,
                ref loopIndex);
            VesselMovingParts.SwingDoors(aftTorpedoDoors, aftTorpedoDoorSwings, aftTorpedoDoorSwingAxii, [], aftTorpedoDoorSpeed, nextAftTubeIndex, alsoOpen: 0, dt,
                ref loopIndex);
        }
        propellerSpeed = VesselMovingParts.SpinPropellers(propellers, propRotAxis, propellerSpeed, engineInput * maxPropRotSpeed, propAcceleration, dt);
        VesselMovingParts.TurnAll(rudders, rudderRotAxis * (yawInput * maxRudderAngle), rudderRotSpeed, dt, skipNotANumber: false);
        VesselMovingParts.TurnAll(aftDivePlanes, aftDivePlaneRotAxis * (pitchInput * maxAftDivePlaneAngle), aftDivePlaneRotSpeed, dt, skipNotANumber: false);
        VesselMovingParts.TurnAll(bowDivePlanes, bowDivePlaneRotAxis * (pitchInput * maxBowDivePlaneAngle), bowDivePlaneRotSpeed, dt, skipNotANumber: false);
    }

    /// <summary>Only the turret on the target's side trains; the other turns back to rest.</summary>
    private void TrainGuns(float dt)
    {
        if (targetTransform == null) return;
        float a = VesselMovingParts.BearingOffBow(thisTransform, Vec3.Flat(targetTransform.Position - thisTransform.Position));
        Quaternion bowAim = MathF.Abs(a) < 90f ? Quat.Euler(0f, a, 0f) : Quaternion.Identity;
        Quaternion aftAim = MathF.Abs(a) < 90f ? Quaternion.Identity : Quat.Euler(0f, NavalVesselControl.TreatEulerAngle(a + 180f), 0f);
        VesselMovingParts.Turn(bowDeckGun, bowAim, deckGunRotationSpeed, dt);
        VesselMovingParts.Turn(aftDeckGun, aftAim, deckGunRotationSpeed, dt);
    }
}
