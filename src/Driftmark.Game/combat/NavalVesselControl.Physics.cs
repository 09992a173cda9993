using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Physics;
using Driftmark.Game.State;

namespace Driftmark.Game.Combat;

// The force model: thrust, weight and ballast, buoyancy by depth, drag along and across the hull, rudder and planes.
public sealed partial class NavalVesselControl
{
    // ---------------- motion and hull (configuration) ----------------

    /// <summary>Pitch controller of the dive planes.</summary>
    public PID? pitchPID;

    /// <summary>Points on the dive planes; any of them above the water cancels the pitch command.</summary>
    public Transform[] elevatorCheckPoints = Array.Empty<Transform>();

    /// <summary>Full health.</summary>
    public float health;

    /// <summary>Speed limits in knots (the submerged one is cut to 80% at creation).</summary>
    public float maxSpeedSurfaced, maxSpeedSubmerged;

    /// <summary>Force at full throttle.</summary>
    public float maxEngineThrust;

    /// <summary>Yaw rate (radians per second) above which the rudder adds no torque.</summary>
    public float maxYawAngularVelocity;

    /// <summary>Torques at full input.</summary>
    public float maxYawTorque, maxPitchTorque;

    /// <summary>Submarine pitch at full pitch input, degrees.</summary>
    public float maxPitchAngle;

    /// <summary>Heights of the hull origin (world y) at which the vessel is surfaced, fully submerged and flooded.</summary>
    public float surfacedDepth, submergedDepth, floodedDepth;

    /// <summary>Displacements in long tons at those heights.</summary>
    public float displacementSurfaced, displacementSubmerged, displacementFlooded;

    /// <summary>Local offsets of the centre of mass, and of the centre of buoyancy from the centre of mass.</summary>
    public Vector3 centerOfMassOffset, centerOfBouyancyOffset;

    public float vesselHeight, vesselLength, vesselWidth, vesselDraught;

    /// <summary>Long tons of water in full ballast tanks.</summary>
    public float ballastTanksVolume;

    /// <summary>Percent of the tanks filled or emptied per second.</summary>
    public float ballastTankSpeed;

    /// <summary>Drag factor against the angle between velocity and heading, over 90, folded into 0..1.</summary>
    public AnimationCurve dragCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Scale of the sideways drag.</summary>
    public float dragCoefficient;

    // ---------------- the physics step ----------------

    public override void FixedUpdate()
    {
        if (brokenApart) ApplyPieceForces();
        else ApplyVesselForces(Time.DeltaTime);
        speedInKnots = currentSpeed / GameGlobals.metresPerSecondPerKnot;
        float y = thisRigidbody != null ? thisRigidbody.Position.Y : thisTransform.Position.Y;
        depthInFeet = MathF.Abs(y) / GameGlobals.metresPerFoot;
    }

    /// <summary>Places the vessel at a depth (never above its surfaced height) with its tanks filled to match.</summary>
    public void SnapToVesselDepth(float depth)
    {
        Vector3 p = thisTransform.Position;
        thisTransform.Position = new Vector3(p.X, MathF.Min(depth, surfacedDepth), p.Z);
        bouyantInput = Mathf.InverseLerp(submergedDepth, surfacedDepth, depth);
        ballastTanksOccupancyPercentage = Mathf.Lerp(100f, 0f, bouyantInput);
    }

    internal void ApplyVesselForces(float dt)
    {
        Rigidbody? rb = thisRigidbody;
        if (dt <= 0f || rb == null || rb.IsKinematic) return;

        // The solver's pose, not the transform: an interpolated hull is drawn up to a step behind its body, and the
        // forces must not depend on how frames and steps happen to fall.
        Transform t = thisTransform;
        Quaternion pose = rb.Rotation;
        Vector3 P = rb.Position;
        Vector3 F = Vector3.Transform(Vector3.UnitZ, pose), R = Vector3.Transform(Vector3.UnitX, pose), U = Vector3.Transform(Vector3.UnitY, pose);
        float y = P.Y, L = vesselLength;
        var flatF = new Vector3(F.X, 0f, F.Z);
        Vector3 bow = P + F * 0.5f * L, stern = P - F * 0.5f * L;
        Vector3 up = Vector3.UnitY;
        float gy = Physics.Gravity.Y;
        int terrainMask = GameGlobals.terrainLayerMask;
        bool isSub = vesselType == VesselType.Submarine;

        // Unsigned pitch; the sign comes in step 13.
        currentPitchAngle = Vec3.Angle(F, flatF);

        // A sinking hull with almost no health that settles on the bottom is finished off.
        if (isSinking && !destroyed && currentHealth < 1f && Physics.CheckCapsule(bow, stern, vesselDraught + 2f, terrainMask))
            NavalVesselMajorCrash(10f, CombatServices.terrainManager?.thisTransform, P, Vector3.Zero);

        // Ground probes.
        int n = 0;
        bool hitCentre = false, hitFwdQuarter = false, hitAftQuarter = false, hitBow = false, hitStern = false;
        if (y > submergedDepth && MathF.Abs(currentPitchAngle) > 1.5f &&
            Physics.CheckCapsule(bow, stern, vesselDraught + 1f, terrainMask))
        {
            float len = vesselDraught + 1f;
            Vector3 down = -U;
            hitCentre = Physics.Raycast(P, down, out _, len, terrainMask);
            hitFwdQuarter = Physics.Raycast(P + F * 0.25f * L, down, out _, len, terrainMask);
            hitAftQuarter = Physics.Raycast(P - F * 0.25f * L, down, out _, len, terrainMask);
            hitBow = Physics.Raycast(bow, down, out _, len, terrainMask);
            hitStern = Physics.Raycast(stern, down, out _, len, terrainMask);
            n = (hitCentre ? 1 : 0) + (hitFwdQuarter ? 1 : 0) + (hitAftQuarter ? 1 : 0) + (hitBow ? 1 : 0) + (hitStern ? 1 : 0);
        }

        // Ground limits on the throttle: clamped for the player, set for the AI.
        if (!destroyed)
            engineInput = GroundLimitedThrottle(engineInput, currentNavalVessel == this, n, hitCentre, hitFwdQuarter, hitAftQuarter, hitBow, hitStern);

        // Thrust along the flattened heading (not normalised, so it falls off as the hull pitches).
        if (!destroyed)
        {
            float throttle = engineInput;
            if (throttle >= 0f)
            {
                if (speedInKnots < ThrustSpeedLimit(throttle, y)) rb.AddForce(flatF * maxEngineThrust * throttle);
            }
            else
            {
                // Backing off a bank with the bow up and visible at the surface pushes five times as hard.
                float k = n > 0 && throttle < -0.125f && surfaceVisibility > 0.1f && Vec3.Angle(F, up) < 85f ? 5f : 1f;
                rb.AddForce(flatF * maxEngineThrust * throttle * k);
            }
        }

        // Weight, with the water in the ballast tanks for a submarine.
        if (!isSub)
        {
            rb.AddForce(up * gy * vesselMass);
        }
        else
        {
            ballastTanksOccupancyPercentage = Mathf.MoveTowards(ballastTanksOccupancyPercentage, (1f - bouyantInput) * 100f, ballastTankSpeed * dt);
            float water = ballastTanksOccupancyPercentage * 0.01f * ballastTanksVolume * GameGlobals.kilogramsPerLongTon;
            rb.AddForce(up * gy * (vesselMass + water));
        }

        // Displacement by height, and the speed limit the drag is balanced for.
        float D = DisplacementAt(y, out float sMax);

        // Buoyancy at the centre of buoyancy; a submarine lifting out of the water loses it as its bow rises.
        float c = 1f;
        float h = y - surfacedDepth;
        if (isSub && h > 0f)
            c = Mathf.InverseLerp(0.5f * L, 0f, 0.5f * L * MathF.Sin(currentPitchAngle * Mathf.Deg2Rad) - h);
        Vector3 buoyancyPoint = P + Vector3.Transform(rb.CenterOfMass + centerOfBouyancyOffset, pose);
        rb.AddForceAtPosition(up * MathF.Abs(gy * D * GameGlobals.kilogramsPerLongTon) * c, buoyancyPoint);

        // Roll, for display.
        currentRollAngle = Vec3.Angle(R, new Vector3(R.X, 0f, R.Z));

        // Drag.
        if (sMax != 0f && sMax != dragFactorSpeed && !float.IsNaN(sMax))
        {
            dragFactorSpeed = sMax;
            float sm = sMax * GameGlobals.metresPerSecondPerKnot;
            speedDragFactor = maxEngineThrust / (sm * sm);
        }
        Vector3 velocity = rb.Velocity;
        currentSpeed = velocity.Length();
        Vector3 along = Vec3.Project(velocity, F);
        float fs = along.Length();
        float f;
        if (!isSub) f = maxSpeedSurfaced > 0f ? Mathf.Clamp01(speedInKnots / maxSpeedSurfaced) : 0f;
        else
        {
            float sub = maxSpeedSubmerged * GameGlobals.metresPerSecondPerKnot;
            f = sub > 0f ? Mathf.Clamp01(fs / sub) : 0f;
        }
        float a = Vec3.Angle(velocity, F);
        if (a > 90f) a = 180f - a;
        if (Vec3.Angle(along, F) > 90f) fs = -fs;
        rb.AddForce(-F * speedDragFactor * fs * fs * Mathf.Sign(fs));
        Vector3 fd = -velocity * currentSpeed * dragCoefficient * dragCurve.Evaluate(a / 90f);
        fd -= Vec3.Project(fd, F);
        if (y > 0f) fd.Y *= Mathf.InverseLerp(0.5f * vesselHeight, 0f, y);
        rb.AddForce(fd);

        localAngularVelocity = Vector3.Transform(rb.AngularVelocity, Quaternion.Inverse(pose));

        // Rudder: authority grows with the square of the speed fraction and reverses astern.
        float dir = Vec3.Angle(velocity, F) > 90f ? -1f : 1f;
        if (dir < 0f && avoidingObstacle) f = Mathf.Clamp(f, 0.5f, 1f);
        if (MathF.Abs(localAngularVelocity.Y) < f * maxYawAngularVelocity)
            rb.AddTorque(U * yawInput * maxYawTorque * f * f * dir);

        // Bow up is a negative pitch.
        if (!float.IsNaN(currentPitchAngle))
        {
            Vector3 cross = Vector3.Cross(F, flatF);
            if (Vec3.Angle(R, cross) < 90f) currentPitchAngle = -currentPitchAngle;
        }

        // Pitch command; ships hold level.
        float target = 0f;
        if (isSub)
        {
            target = maxPitchAngle * pitchInput * Mathf.Clamp01(1.25f * f) * (silentRunOn ? 1.5f : 1f);
            if (y > submergedDepth) target *= Mathf.Clamp(1f - Mathf.InverseLerp(submergedDepth, surfacedDepth, y), 0.25f, 1f);
        }
        foreach (Transform? p in elevatorCheckPoints)
            if (p != null && (P + Vector3.Transform(t.InverseTransformPoint(p.Position), pose)).Y > 0f) { target = 0f; break; }

        if (pitchPID != null)
        {
            float output = pitchPID.GetOutput(target - currentPitchAngle, dt);
            if (output != 0f && !float.IsNaN(output)) rb.AddTorque(R * output * maxPitchTorque);
        }
    }

    /// <summary>Displacement in long tons with the hull origin at a height, and the speed limit the drag balances there.</summary>
    internal float DisplacementAt(float y, out float dragSpeedLimit)
    {
        float t1 = Mathf.InverseLerp(surfacedDepth, surfacedDepth + vesselHeight, y);
        float t2 = Mathf.InverseLerp(submergedDepth, surfacedDepth, y);
        if (vesselType == VesselType.Ship)
        {
            dragSpeedLimit = maxSpeedSurfaced;
            if (y > surfacedDepth) return Mathf.Lerp(displacementSurfaced, 0f, t1);
            if (y > submergedDepth) return Mathf.Lerp(displacementSubmerged, displacementSurfaced, t2);
            return Mathf.Lerp(displacementSubmerged, displacementFlooded, Mathf.InverseLerp(submergedDepth, floodedDepth, y));
        }
        if (y > surfacedDepth)
        {
            dragSpeedLimit = Mathf.Lerp(maxSpeedSurfaced, maxSpeedSurfaced + 10f, t1);
            return Mathf.Lerp(displacementSurfaced, 0f, t1);
        }
        dragSpeedLimit = Mathf.Lerp(maxSpeedSubmerged, maxSpeedSurfaced, t2);
        return Mathf.Lerp(displacementSubmerged, displacementSurfaced, t2);
    }

    /// <summary>Speed in knots up to which a forward throttle still pushes, at a height.</summary>
    internal float ThrustSpeedLimit(float throttle, float y)
    {
        float a = MathF.Abs(throttle);
        if (vesselType == VesselType.Ship) return a * maxSpeedSurfaced;
        if (y > surfacedDepth) return a * Mathf.Lerp(maxSpeedSurfaced, maxSpeedSurfaced + 10f, Mathf.InverseLerp(surfacedDepth, surfacedDepth + vesselHeight, y));
        return a * Mathf.Lerp(maxSpeedSubmerged, maxSpeedSurfaced, Mathf.InverseLerp(submergedDepth, surfacedDepth, y));
    }

    /// <summary>
    /// The throttle after the ground probes: grounded ahead the vessel may only back off, grounded astern only go ahead.
    /// The player's vessel is clamped; any other vessel is put into reverse or full ahead.
    /// </summary>
    internal static float GroundLimitedThrottle(float throttle, bool isPlayersVessel, int n, bool centre, bool fwdQuarter, bool aftQuarter,
        bool bow, bool stern)
    {
        if (n is not (1 or 2)) return throttle;
        bool front = bow || fwdQuarter;
        int side; // −1 grounded ahead, +1 grounded astern, 0 no limit
        if (n == 1) side = front ? -1 : (aftQuarter || stern) ? 1 : 0;
        else if ((bow && fwdQuarter) || (centre && front)) side = -1;
        else if ((stern && centre) || (stern && aftQuarter) || (aftQuarter && centre)) side = 1;
        else side = 0;
        if (isPlayersVessel)
        {
            if (side < 0) return Mathf.Clamp(throttle, -0.25f, 0f);
            if (side > 0) return Mathf.Clamp(throttle, 0f, 1f);
            return throttle;
        }
        return side < 0 ? -0.25f : side > 0 ? 1f : throttle;
    }

    /// <summary>After the break-up the pieces sink by their own weight, slower the deeper they are.</summary>
    private void ApplyPieceForces()
    {
        if (crashSeparationBodies.Length == 0) return;
        float gy = Physics.Gravity.Y;
        for (int i = 0; i < crashSeparationBodies.Length; i++)
        {
            Rigidbody? body = crashSeparationBodies[i];
            if (body == null) continue;
            float py = body.Transform.Position.Y;
            if (py < 0f)
            {
                body.AddForce(Vector3.UnitY * gy * body.Mass * Mathf.Lerp(0.075f, 0.15f, Mathf.InverseLerp(-30f, 0f, py)));
                if (i < crashPieceWaterDrags.Length) body.Drag = crashPieceWaterDrags[i];
            }
            else
            {
                body.AddForce(Vector3.UnitY * gy * body.Mass * (isFishingBoat ? 0.5f : 0.125f));
                if (i < crashPieceAirDrags.Length) body.Drag = crashPieceAirDrags[i];
            }
        }
    }
}
