/*
 * Runs the per-frame looks of a vessel through four partial methods that the rest of the class
 * calls: moving parts, particles, the animated parts' holder and the surface marker. The steps are
 * linked by fields rather than arguments: the propeller speed found while animating later sets the
 * chance of propeller wash, and the distance each wreck piece moved while settling sets its bubble
 * count. The tube counters advanced by torpedo launches decide which doors swing. Particles split
 * on whether the hull has broken apart. The look-at methods at the end keep no state and only turn
 * a view angle into a point and a camera distance.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Rendering;
using Driftmark.Game.State;

namespace Driftmark.Game.Combat;

// The visible life of a vessel beyond its hull's motion: turrets that train, doors that open in turn, propellers,
// rudders and planes that follow the inputs, the settling of a broken hull's pieces, the surface marker of a
// submerged submarine and the look-at points the chase camera may ask for.
public sealed partial class NavalVesselControl
{
    /// <summary>The moving parts' step on its own, as the frame runs it.</summary>
    internal void StepMovingParts() => AnimateMovingParts();

    /// <summary>
    /// Nothing moves while paused, below a quarter of normal time speed, once destroyed, or while
    /// the parts' holder is inactive, which the level-of-detail step causes beyond 300 units from
    /// the camera.
    /// </summary>
    partial void AnimateMovingParts()
    {
        float dt = Time.DeltaTime;
        if (dt == 0f || Time.TimeScale < 0.25f || movingPartsHolder is not { ActiveInHierarchy: true } || destroyed) return;
        if (vesselType == VesselType.Ship) TrainDeckGuns(dt);
        else
        {
            // The tube counters are the ones a launch advances, so firing is what shifts the set
            // of open doors; no separate door state is kept here.
            SwingTorpedoDoors(bowTorpedoDoors, bowTorpedoDoorSwings, bowTorpedoDoorSwingAxii, bowTorpedoDoorClosedRotations, bowTorpedoDoorSpeed, nextBowTubeIndex, dt);
            SwingTorpedoDoors(aftTorpedoDoors, aftTorpedoDoorSwings, aftTorpedoDoorSwingAxii, aftTorpedoDoorClosedRotations, aftTorpedoDoorSpeed, nextAftTubeIndex, dt);
        }
        // At detail level 2 the propellers, rudders and planes stand still, but guns and doors
        // have already been stepped above.
        if (currentLodIndex == 2) return;
        // The returned speed is stored and passed in again next frame, so the spin builds up over
        // time. The wanted speed scales with the throttle: input 0.5 with a maximum of 720 asks
        // for 360.
        propellerSpeed = VesselMovingParts.SpinPropellers(propellers, propRotAxis, propellerSpeed, engineInput * maxPropRotSpeed, propAcceleration, dt);
        // The input times the largest angle is the wanted deflection: yaw input -0.5 with a
        // maximum of 30 gives -15 about the rudder axis. The planes below do the same with the
        // pitch input.
        VesselMovingParts.TurnAll(rudders, rudderRotAxis * (yawInput * maxRudderAngle), rudderRotSpeed, dt, skipNotANumber: true);
        VesselMovingParts.TurnAll(aftDivePlanes, aftDivePlaneRotAxis * (pitchInput * maxAftDivePlaneAngle), aftDivePlaneRotSpeed, dt, skipNotANumber: true);
        VesselMovingParts.TurnAll(bowDivePlanes, bowDivePlaneRotAxis * (pitchInput * maxBowDivePlaneAngle), bowDivePlaneRotSpeed, dt, skipNotANumber: true);
    }

    /// <summary>Both turrets train where the player looks, on the target, or ahead; a ship with one turret trains none.</summary>
    private void TrainDeckGuns(float dt)
    {
        Vector3 d;
        ICameraControl? cam = CombatServices.cameraControl;
        if (CombatServices.isMultiplayerGame && mpNavalVesselControl != null)
        {
            // On the owner's machine the flat camera direction is used and also stored on the
            // multiplayer control; for a vessel that is not ours that stored direction is read
            // instead.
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
        // This check comes after the direction is chosen, so a ship lacking a turret still stores
        // its player's look direction for multiplayer.
        if (bowDeckGun == null || aftDeckGun == null) return;
        float a = VesselMovingParts.BearingOffBow(thisTransform, d);
        VesselMovingParts.Turn(bowDeckGun, Quat.Euler(0f, a, 0f), deckGunRotationSpeed, dt);
        // The aft turret's angle is half a turn from the bow turret's for the same bearing: 30 off
        // the bow gives 30 forward and 210 aft, before TreatEulerAngle.
        VesselMovingParts.Turn(aftDeckGun, Quat.Euler(0f, TreatEulerAngle(a + 180f), 0f), deckGunRotationSpeed, dt);
    }

    /// <summary>
    /// The next tube's door and the two after it stand open; the door just fired closes at a quarter of the speed,
    /// every other door closes.
    /// </summary>
    internal static void SwingTorpedoDoors(Transform[] doors, float[] swings, Vector3[] axes, Quaternion[] closed, float speed, int k, float dt) =>
        VesselMovingParts.SwingDoors(doors, swings, axes, closed, speed, k, alsoOpen: 2, dt);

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
        // The counter is a field, so it is copied to a local for use inside the loop and is left
        // at n afterwards.
        for (pieceLoopIndex = 0; pieceLoopIndex < n; pieceLoopIndex++)
        {
            int i = pieceLoopIndex;
            Engine.Physics.Rigidbody? body = crashSeparationBodies[i];
            Transform? piece = crashSeperationTransforms[i];
            // A frozen piece is kinematic and is skipped from then on, so nothing here sets it
            // moving again. Only the length of crashPieceOffsets is checked, so the sink-rate,
            // angle and sink-amount arrays must be at least as long.
            if (body == null || piece == null || body.IsKinematic || i >= crashPieceOffsets.Length) continue;
            Vector3 p = piece.Position;
            // Despite its name this is the distance moved since the last step, in any direction.
            // The bubble step divides it by the frame time.
            crashPieceSinkRates[i] = Vector3.Distance(crashPieceOffsets[i], p);
            crashPieceOffsets[i] = p;
            // crashPieceAngles holds the time at which the current window began, not an angle.
            // crashPieceSinkAmounts sums the path travelled in it, so a piece rocking to and fro
            // does not count as still. Sixty steps of 0.001 make 0.06, which is under 0.1 and
            // freezes the piece.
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
        // Runs after the loop because it needs this frame's distances and must see which pieces
        // have just been frozen.
        EmitBrokenPieceBubbles();
    }

    /// <summary>Enough memory for the particle effects: more than 512 MB, or not known (a desktop has plenty).</summary>
    private static bool MemoryAllows(bool orEqual)
    {
        // Missing settings read as 0, which counts as unknown and is allowed. Exactly 512 passes
        // for the wreck's bubbles but not for the intact hull's effects.
        int mb = GameGlobals.graphicsSettings?.systemMemorySize ?? 0;
        return mb == 0 || (orEqual ? mb >= 512 : mb > 512);
    }

    /// <summary>Bubbles from the pieces still sinking, only near the camera.</summary>
    private void EmitBrokenPieceBubbles()
    {
        ICameraControl? cam = CombatServices.cameraControl;
        float dt = Time.DeltaTime;
        int n = Math.Min(crashSeperationTransforms.Length, crashSeparationBodies.Length);
        if (cam == null || n == 0 || !MemoryAllows(orEqual: true) || !(dt > 0f)) return;
        Vector3 mean = Vector3.Zero;
        for (int i = 0; i < n; i++) mean += crashSeperationTransforms[i]?.Position ?? Vector3.Zero;
        mean /= n;
        // Squared distances are compared, so the cut-off is 300 units from the mean position of
        // the pieces.
        if (Vector3.DistanceSquared(cam.cameraTransform.Position, mean) >= 300f * 300f) return;
        for (int i = 0; i < n; i++)
        {
            Engine.Physics.Rigidbody? body = crashSeparationBodies[i];
            Transform? piece = crashSeperationTransforms[i];
            if (body == null || piece == null || body.IsKinematic || i >= crashPieceSinkRates.Length) continue;
            Vector3 size = i < crashSeperationColliders.Length && crashSeperationColliders[i] != null ? crashSeperationColliders[i].Size : Vector3.One;
            // A factor of 2 and a move of 0.05 in a 0.02 second frame give 5 bubbles; a piece that
            // did not move gives none.
            int count = ParticlesThisFrame(postCrashParticleFactor, crashPieceSinkRates[i], dt);
            for (int k = 0; k < count; k++)
            {
                // Offsets reach 0.8 of the size to either side of the piece's origin, so a size of
                // 2 spreads bubbles from -1.6 to 1.6 in the piece's own space.
                var local = new Vector3(size.X * Rng.Range(-0.8f, 0.8f), size.Y * Rng.Range(-0.8f, 0.8f), size.Z * Rng.Range(-0.8f, 0.8f));
                Vector3 world = piece.TransformPoint(local);
                if (world.Y < 0f) ParticleEmitHelper.EmitBubblesLong(postCrashBubbleParticles, world);
            }
        }
    }

    /// <summary>Wash, smoke, bubbles, foam and wake of the player's own intact vessel, every second frame at normal speed.</summary>
    private void EmitIntactHullParticles()
    {
        float dt = Time.DeltaTime;
        if (currentNavalVessel != this || destroyed || dt == 0f || !MemoryAllows(orEqual: false) || movingPartsHolder is not { ActiveInHierarchy: true })
            return;
        if (Time.TimeScale < 1.1f)
        {
            // The toggle is read and then flipped before the return, so that skipped frames flip
            // it too; flipping it after the return would stop the effects for good. At time scales
            // of 1.1 and above every frame emits.
            bool run = particleFrameToggle;
            particleFrameToggle = !particleFrameToggle;
            if (!run) return;
        }
        ICameraControl? cam = CombatServices.cameraControl;
        bool above = cam?.isAboveWater ?? true;
        float q = ParticleEmitHelper.Quality;
        float q2 = Mathf.Lerp(0.4f, 0.6f, q);

        if (!silentRunOn && !skipOffensiveAction && !above && maxPropRotSpeed > 0f)
        {
            // The check on maxPropRotSpeed above keeps this division valid. At quality 1 and half
            // the top spin the chance is 0.6 × 0.5 = 0.3.
            float chance = q2 * propellerSpeed / maxPropRotSpeed;
            foreach (Transform p in propellerEmissionPoints)
                if (p != null) ParticleEmitHelper.EmitPropellerWash(propellerBubbleParticles, 7, chance, p.Position, p.Rotation, propellerRadius);
        }

        if (GameGlobals.graphicsSettings is { chimneySmokeOn: true } && above)
        {
            // One random draw serves all smoke points in a frame. At quality 1 it lies between 0
            // and 2 before rounding, at quality 0 between 0 and 1, so some frames give no smoke.
            int count = Mathf.RoundToInt(Mathf.Lerp(2f, 4f, q) * Rng.Range(0f, 0.5f));
            for (int i = 0; i < smokePoints.Length; i++)
                if (smokePoints[i] != null)
                    ParticleEmitHelper.EmitFunnelSmoke(shipSmokeParticles, count, smokePoints[i].Position, smokePoints[i].Rotation, i < smokePointRadii.Length ? smokePointRadii[i] : 1f);
        }

        int bubbles = ParticlesThisFrame(underWaterParticleFactor, distanceMoved, dt);
        List<ExposureSliceData>? slices = exposureData?.exposureSlices;
        if (q > 0.25f && !above && slices is { Count: > 0 })
            for (int i = 0; i < bubbles; i++)
            {
                // The last slice and the last point of a slice are never drawn, as the integer range leaves out its end.
                ExposureSliceData slice = slices[Rng.Range(0, slices.Count - 1)];
                // An empty slice uses up its bubble instead of drawing another slice, so fewer
                // than the computed count may appear.
                if (slice.exposureSliceVertices.Count == 0) continue;
                Vector3 point = thisTransform.TransformPoint(slice.exposureSliceVertices[Rng.Range(0, slice.exposureSliceVertices.Count - 1)]);
                if (point.Y < -0.25f) ParticleEmitHelper.EmitBubblesShort(bodyBubbleParticles, point);
            }

        EmitFoamAndWake(cam, above, q);
    }

    /// <summary>
    /// Foam and wake come only from hull sample points near the waterline, and their chances grow
    /// with speed.
    /// </summary>
    private void EmitFoamAndWake(ICameraControl? cam, bool above, float q)
    {
        ParticleSystem? foam = above ? cam?.foamParticleSystemAboveWater : cam?.foamParticleSystemBelowWater;
        ParticleSystem? splash = above ? cam?.splashParticleSystemAboveWater : cam?.splashParticleSystemBelowWater;
        // Share of the surfaced top speed, held between 0 and 1. At 0, also when no top speed is
        // set, both chances below are 0 and nothing is emitted.
        float b = maxSpeedSurfaced > 0f ? Mathf.Clamp01(speedInKnots / maxSpeedSurfaced) : 0f;
        Vector3 f = Vec3.Flat(thisTransform.Forward);
        // A hull pointing straight up or down has no flat heading, and normalizing a zero vector
        // would give numbers that are not finite.
        f = f == Vector3.Zero ? Vector3.UnitZ : Vector3.Normalize(f);
        float foamChance = b * Mathf.Lerp(0.02f, 0.06f, q), wakeChance = b * Mathf.Lerp(0.04f, 0.08f, q);
        Quaternion rotation = thisTransform.Rotation;
        Vector3 position = thisTransform.Position;
        for (int i = 0; i < hullSamplePoints.Length; i++)
        {
            // The cycle index runs from 0 to 3 while i % 2 is only 0 or 1: even points are tried
            // at index 0, odd ones at 1, and none at 2 or 3. Each point thus gets its turn on one
            // call in four.
            if (i % 2 != particleCycleIndex) continue;
            Vector3 world = Vector3.Transform(hullSamplePoints[i], rotation) + position;
            if (!(world.Y > -0.5f && world.Y < 0.5f)) continue;
            var w = new Vector3(world.X, 0f, world.Z);
            if (Rng.Range(0f, 1f) < foamChance)
            {
                ParticleEmitHelper.EmitSurfaceFoam(foam, 6f, 12f, w, 1f);
                ParticleEmitHelper.EmitSurfaceFoam(splash, 3f, 6f, w, 1f);
                ParticleEmitHelper.EmitSurfaceFoam(foam, 6f, 12f, w, 1f);
                ParticleEmitHelper.EmitSurfaceFoam(splash, 3f, 6f, w, 1f);
            }
            for (int k = 0; k < 2; k++)
            {
                if (!(Rng.Range(0f, 1f) < wakeChance)) continue;
                // Wake starts ahead of the sample point by up to 3 units at full speed, 1.5 at
                // half.
                Vector3 u = w + f * (3f * b);
                ParticleEmitHelper.EmitSurfaceFoamWithVelocity(foam, 4f, 8f, u, f, b, 1f);
                ParticleEmitHelper.EmitSurfaceFoamWithVelocity(splash, 2f, 4f, u, f, b, 1f);
            }
        }
        particleCycleIndex = (particleCycleIndex + 1) % 4;
    }

    partial void UpdateMovingVesselParts()
    {
        if (movingvesselPartsHolder == null || thisTransform == null) return;
        movingvesselPartsHolder.SetPositionAndRotation(thisTransform.Position, thisTransform.Rotation);
    }

    /// <summary>
    /// Whether the whole hull, its top included, lies under the surface. Seen from above, the sea hides whatever is
    /// under it, so such a boat is marked on the water however visible its depth leaves it to the enemy.
    /// </summary>
    internal bool HullUnderWater => thisTransform.Position.Y + vesselHeight - vesselDraught < 0f;

    /// <summary>
    /// Decides afresh on each call whether the marker is shown, and moves it only while it is.
    /// </summary>
    partial void UpdateUnderWaterIndicator()
    {
        if (vesselType == VesselType.Ship) return;
        ICameraControl? cam = CombatServices.cameraControl;
        bool scoping = CombatServices.gameManager?.scopingPanelGO is { ActiveInHierarchy: true };
        // A vessel without a reticle counts as marked, because a null type is also not Disabled.
        bool marked = showSurfaceIndicatorAlways || navalVesselReticle?.currentIndicatorType is not ReticleIndicatorType.Disabled ||
                      currentNavalVessel == this;
        bool show = !destroyed && (surfaceVisibility < 0.15f || HullUnderWater) && cam is { isAboveWater: true } && !scoping && !silentRunOn && marked;
        if (show && underWaterSubmarineIndicatorHolder != null)
        {
            Vector3 p = thisTransform.Position;
            Vector3 f = Vec3.Flat(thisTransform.Forward);
            // The marker lies flat at a fixed height and takes only the boat's heading. It is
            // placed before it is enabled, so it does not appear at its old spot.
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
        // The point stays at the bow end while only the distance changes: base 100 and half length
        // 40 give 60 at angle 0, 80 at 90 and 100 at 180.
        adjustedDistance = Mathf.Lerp(baseDistance - hullHalfLength, baseDistance, Mathf.InverseLerp(0f, 180f, angle));
        return thisTransform.Position + thisTransform.Forward * hullHalfLength;
    }

    /// <summary>
    /// Both halves meet at the base distance at 90 degrees, so the camera does not jump there. Base
    /// 100 and offset 30 give 70 at angle 0, 85 at 45 and 130 at 180.
    /// </summary>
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
        // Both gun offsets are measured along the heading, with positive values ahead: bow 30 and
        // aft -20 put this point 10 ahead of the position.
        Vector3 middle = pos + fwd * (bow + aft);
        if (angle <= 90f)
        {
            adjustedDistance = Mathf.Lerp(baseDistance - bow, baseDistance, Mathf.InverseLerp(0f, 90f, angle));
            // With a span of 30 the view holds the bow gun up to 60 degrees, then slides to the
            // middle point, halfway at 75 and fully there at 90.
            return angle <= 90f - span ? pos + fwd * bow : Vector3.Lerp(pos + fwd * bow, middle, Mathf.InverseLerp(90f - span, 90f, angle));
        }
        // Mirrors the angle so the aft side reuses the same ranges: 120 becomes 60. Both sides
        // reach the same middle point and the base distance at 90, which keeps the crossing
        // smooth.
        float a = 180f - angle;
        adjustedDistance = Mathf.Lerp(aft + baseDistance, baseDistance, Mathf.InverseLerp(0f, 90f, a));
        return a <= 90f - span ? pos + fwd * aft : Vector3.Lerp(pos + fwd * aft, middle, Mathf.InverseLerp(90f - span, 90f, a));
    }
}
