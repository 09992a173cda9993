using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Game.State;

namespace Driftmark.Game.Combat;

// The visible life of a vessel beyond its hull's motion: turrets that train, doors that open in turn, propellers,
// rudders and planes that follow the inputs, the settling of a broken hull's pieces, the surface marker of a
// submerged submarine and the look-at points the chase camera may ask for.
public sealed partial class NavalVesselControl
{
    /// <summary>Degrees a moving part turns toward its target this frame at a speed in degrees per second.</summary>
    private static Quaternion TurnToward(Quaternion from, Quaternion to, float speed, float dt) => Quat.RotateTowards(from, to, speed * dt);

    /// <summary>The moving parts' step on its own, as the frame runs it.</summary>
    internal void StepMovingParts() => AnimateMovingParts();

    partial void AnimateMovingParts()
    {
        float dt = Time.DeltaTime;
        if (dt == 0f || Time.TimeScale < 0.25f || movingPartsHolder is not { ActiveInHierarchy: true } || destroyed) return;
        if (vesselType == VesselType.Ship) TrainDeckGuns(dt);
        else
        {
            SwingTorpedoDoors(bowTorpedoDoors, bowTorpedoDoorSwings, bowTorpedoDoorSwingAxii, bowTorpedoDoorClosedRotations, bowTorpedoDoorSpeed, nextBowTubeIndex, dt);
            SwingTorpedoDoors(aftTorpedoDoors, aftTorpedoDoorSwings, aftTorpedoDoorSwingAxii, aftTorpedoDoorClosedRotations, aftTorpedoDoorSpeed, nextAftTubeIndex, dt);
        }
        if (currentLodIndex == 2) return;
        propellerSpeed = Mathf.MoveTowards(propellerSpeed, engineInput * maxPropRotSpeed, propAcceleration * dt);
        foreach (Transform p in propellers) p?.Rotate(propRotAxis, propellerSpeed * dt, Space.Self);
        TurnParts(rudders, rudderRotAxis * (yawInput * maxRudderAngle), rudderRotSpeed, dt);
        TurnParts(aftDivePlanes, aftDivePlaneRotAxis * (pitchInput * maxAftDivePlaneAngle), aftDivePlaneRotSpeed, dt);
        TurnParts(bowDivePlanes, bowDivePlaneRotAxis * (pitchInput * maxBowDivePlaneAngle), bowDivePlaneRotSpeed, dt);
    }

    /// <summary>Both turrets train where the player looks, on the target, or ahead; a ship with one turret trains none.</summary>
    private void TrainDeckGuns(float dt)
    {
        Vector3 d;
        ICameraControl? cam = CombatServices.cameraControl;
        if (CombatServices.isMultiplayerGame && mpNavalVesselControl != null)
        {
            if (mpNavalVesselControl.isMine && cam != null)
            {
                d = Vec3.Flat(cam.cameraTransform.Forward);
                mpNavalVesselControl.playerLookDirection = d;
            }
            else d = mpNavalVesselControl.playerLookDirection;
        }
        else if (currentNavalVessel == this && cam != null) d = Vec3.Flat(cam.cameraTransform.Forward);
        else if (surfaceAttackingVessel != null) d = Vec3.Flat(surfaceAttackingVessel.thisTransform.Position - thisTransform.Position);
        else d = thisTransform.Forward;
        if (bowDeckGun == null || aftDeckGun == null) return;
        float a = TreatEulerAngle(MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg - TreatEulerAngle(thisTransform.EulerAngles.Y));
        bowDeckGun.LocalRotation = TurnToward(bowDeckGun.LocalRotation, Quat.Euler(0f, a, 0f), deckGunRotationSpeed, dt);
        aftDeckGun.LocalRotation = TurnToward(aftDeckGun.LocalRotation, Quat.Euler(0f, TreatEulerAngle(a + 180f), 0f), deckGunRotationSpeed, dt);
    }

    /// <summary>
    /// The next tube's door and the two after it stand open; the door just fired closes at a quarter of the speed,
    /// every other door closes.
    /// </summary>
    internal static void SwingTorpedoDoors(Transform[] doors, float[] swings, Vector3[] axes, Quaternion[] closed, float speed, int k, float dt)
    {
        int n = doors.Length;
        if (n == 0) return;
        int open1 = k + 1 >= n ? k + 1 - n : k + 1;
        int open2 = k + 2 >= n ? k + 2 - n : k + 2;
        int previous = k == 0 ? n - 1 : k - 1;
        for (int i = 0; i < n; i++)
        {
            Transform door = doors[i];
            if (door == null) continue;
            Quaternion rest = i < closed.Length ? closed[i] : Quaternion.Identity;
            bool open = i == k || i == open1 || i == open2;
            if (open)
            {
                float swing = i < swings.Length ? swings[i] : 0f;
                Vector3 axis = i < axes.Length ? axes[i] : Vector3.UnitY;
                door.LocalRotation = TurnToward(door.LocalRotation, rest * Quat.AngleAxis(swing, axis), speed, dt);
            }
            else
            {
                door.LocalRotation = TurnToward(door.LocalRotation, rest, i == previous ? speed * 0.25f : speed, dt);
            }
        }
    }

    private static void TurnParts(Transform[] parts, Vector3 euler, float speed, float dt)
    {
        if (!float.IsFinite(euler.X) || !float.IsFinite(euler.Y) || !float.IsFinite(euler.Z)) return;
        Quaternion target = Quat.Euler(euler.X, euler.Y, euler.Z);
        foreach (Transform t in parts)
            if (t != null) t.LocalRotation = TurnToward(t.LocalRotation, target, speed, dt);
    }

    partial void EmitVesselParticles()
    {
        if (brokenApart) SettleBrokenPieces();
        else EmitIntactHullParticles();
    }

    /// <summary>A piece that moved less than 0.1 units in a one-second window freezes where it lies.</summary>
    internal void SettleBrokenPieces()
    {
        float now = Time.TimeSinceStart;
        int n = Math.Min(crashSeperationTransforms.Length, crashSeparationBodies.Length);
        for (pieceLoopIndex = 0; pieceLoopIndex < n; pieceLoopIndex++)
        {
            int i = pieceLoopIndex;
            Engine.Physics.Rigidbody? body = crashSeparationBodies[i];
            Transform? piece = crashSeperationTransforms[i];
            if (body == null || piece == null || body.IsKinematic || i >= crashPieceOffsets.Length) continue;
            Vector3 p = piece.Position;
            crashPieceSinkRates[i] = Vector3.Distance(crashPieceOffsets[i], p);
            crashPieceOffsets[i] = p;
            if (now > crashPieceAngles[i] + 1f)
            {
                crashPieceAngles[i] = now;
                if (crashPieceSinkAmounts[i] < 0.1f) body.IsKinematic = true;
                crashPieceSinkAmounts[i] = 0f;
            }
            else
            {
                crashPieceSinkAmounts[i] += crashPieceSinkRates[i];
            }
        }
        EmitBrokenPieceBubbles();
    }

    partial void EmitBrokenPieceBubbles();

    partial void EmitIntactHullParticles();

    partial void UpdateMovingVesselParts()
    {
        if (movingvesselPartsHolder == null || thisTransform == null) return;
        movingvesselPartsHolder.SetPositionAndRotation(thisTransform.Position, thisTransform.Rotation);
    }

    partial void UpdateUnderWaterIndicator()
    {
        if (vesselType == VesselType.Ship) return;
        ICameraControl? cam = CombatServices.cameraControl;
        bool scoping = CombatServices.gameManager?.scopingPanelGO is { ActiveInHierarchy: true };
        bool marked = showSurfaceIndicatorAlways || navalVesselReticle?.currentIndicatorType is not ReticleIndicatorType.Disabled ||
                      currentNavalVessel == this;
        bool show = !destroyed && surfaceVisibility < 0.15f && cam is { isAboveWater: true } && !scoping && !silentRunOn && marked;
        if (show && underWaterSubmarineIndicatorHolder != null)
        {
            Vector3 p = thisTransform.Position;
            Vector3 f = Vec3.Flat(thisTransform.Forward);
            underWaterSubmarineIndicatorHolder.SetPositionAndRotation(new Vector3(p.X, GameGlobals.surfaceEffectOffset, p.Z),
                f == Vector3.Zero ? Quaternion.Identity : Quat.LookRotation(f, Vector3.UnitY));
            if (underWaterSubmarineIndicator != null && !underWaterSubmarineIndicator.Enabled) underWaterSubmarineIndicator.Enabled = true;
        }
        else if (underWaterSubmarineIndicator is { Enabled: true })
        {
            underWaterSubmarineIndicator.Enabled = false;
        }
    }

    // ---------------- look-at points of the chase camera ----------------

    public Vector3 GetShipUnderWaterLookAtPosition(float angle, float baseDistance, out float adjustedDistance)
    {
        adjustedDistance = Mathf.Lerp(baseDistance - hullHalfLength, baseDistance, Mathf.InverseLerp(0f, 180f, angle));
        return thisTransform.Position + thisTransform.Forward * hullHalfLength;
    }

    public Vector3 GetSubmarineLookAtPosition(float angle, float baseDistance, out float adjustedDistance)
    {
        adjustedDistance = angle < 90f
            ? Mathf.Lerp(baseDistance - bowTubesOffset, baseDistance, Mathf.InverseLerp(0f, 90f, angle))
            : Mathf.Lerp(baseDistance, baseDistance + bowTubesOffset, Mathf.InverseLerp(90f, 180f, angle));
        return thisTransform.Position + thisTransform.Forward * bowTubesOffset;
    }

    public Vector3 GetShipAboveWaterLookAtPosition(float angle, float baseDistance, out float adjustedDistance)
    {
        Vector3 pos = thisTransform.Position, fwd = thisTransform.Forward;
        float bow = bowDeckGunOffset, aft = aftDeckGunOffset, span = deckGunSpanAngle;
        Vector3 middle = pos + fwd * (bow + aft);
        if (angle <= 90f)
        {
            adjustedDistance = Mathf.Lerp(baseDistance - bow, baseDistance, Mathf.InverseLerp(0f, 90f, angle));
            return angle <= 90f - span ? pos + fwd * bow : Vector3.Lerp(pos + fwd * bow, middle, Mathf.InverseLerp(90f - span, 90f, angle));
        }
        float a = 180f - angle;
        adjustedDistance = Mathf.Lerp(aft + baseDistance, baseDistance, Mathf.InverseLerp(0f, 90f, a));
        return a <= 90f - span ? pos + fwd * aft : Vector3.Lerp(pos + fwd * aft, middle, Mathf.InverseLerp(90f - span, 90f, a));
    }
}
