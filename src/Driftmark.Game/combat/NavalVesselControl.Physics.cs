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

    /// <summary>
    /// One physics step of the force model, in a fixed order: the ground probes and the throttle they allow, thrust,
    /// weight, buoyancy, drag along and across the hull, the rudder, then the pitch and the dive planes.
    /// </summary>
    internal void ApplyVesselForces(float dt)
    {
        Rigidbody? rb = thisRigidbody;
        if (dt <= 0f || rb == null || rb.IsKinematic) return;

        var hull = new HullPose(rb, vesselLength, vesselType == VesselType.Submarine);

        // Unsigned pitch; the sign comes once the forces are in (SignPitch).
        currentPitchAngle = Vec3.Angle(hull.F, hull.FlatF);

        FinishOffGroundedWreck(hull);
        GroundProbes ground = ProbeGround(hull);
        LimitThrottleByGround(ground);
        ApplyThrust(hull, ground.Hits);
        ApplyWeight(hull, dt);
        float dragSpeedLimit = ApplyBuoyancy(hull);
        MeasureRoll(hull);
        float speedFraction = ApplyHullDrag(hull, dragSpeedLimit, out Vector3 velocity);
        ApplyRudder(hull, velocity, ref speedFraction);
        SignPitch(hull);
        ApplyPitchControl(hull, speedFraction, dt);
    }

    /// <summary>
    /// The hull as the solver holds it this step, not as the transform shows it: an interpolated hull is drawn up to a
    /// step behind its body, and the forces must not depend on how frames and steps happen to fall.
    /// </summary>
    private readonly struct HullPose
    {
        public readonly Rigidbody Body;
        public readonly Quaternion Pose;

        /// <summary>Position; forward, right and up of the hull; the heading flattened onto the water (not normalised).</summary>
        public readonly Vector3 P, F, R, U, FlatF;

        /// <summary>Ends of the hull along its heading, half its length either side of the position.</summary>
        public readonly Vector3 Bow, Stern;

        /// <summary>Height of the position, the hull's length, and gravity.</summary>
        public readonly float Y, L, Gravity;

        public readonly bool IsSub;

        public HullPose(Rigidbody body, float length, bool submarine)
        {
            Body = body;
            Pose = body.Rotation;
            P = body.Position;
            F = Vector3.Transform(Vector3.UnitZ, Pose);
            R = Vector3.Transform(Vector3.UnitX, Pose);
            U = Vector3.Transform(Vector3.UnitY, Pose);
            Y = P.Y;
            L = length;
            FlatF = new Vector3(F.X, 0f, F.Z);
            Bow = P + F * 0.5f * L;
            Stern = P - F * 0.5f * L;
            Gravity = Physics.Gravity.Y;
            IsSub = submarine;
        }
    }

    /// <summary>Which of the five downward probes (centre, quarters, bow, stern) found ground, and how many did.</summary>
    private readonly record struct GroundProbes(int Hits, bool Centre, bool FwdQuarter, bool AftQuarter, bool Bow, bool Stern);

    /// <summary>A sinking hull with almost no health that settles on the bottom is finished off.</summary>
    private void FinishOffGroundedWreck(in HullPose h)
    {
        if (isSinking && !destroyed && currentHealth < 1f && Physics.CheckCapsule(h.Bow, h.Stern, vesselDraught + 2f, GameGlobals.terrainLayerMask))
            NavalVesselMajorCrash(10f, CombatServices.terrainManager?.thisTransform, h.P, Vector3.Zero);
    }

    /// <summary>Rays down the hull's own up axis, only for a pitched hull above its submerged depth that is near the ground.</summary>
    private GroundProbes ProbeGround(in HullPose h)
    {
        int terrainMask = GameGlobals.terrainLayerMask;
        if (!(h.Y > submergedDepth && MathF.Abs(currentPitchAngle) > 1.5f &&
              Physics.CheckCapsule(h.Bow, h.Stern, vesselDraught + 1f, terrainMask)))
            return default;
        float len = vesselDraught + 1f, L = h.L;
        Vector3 down = -h.U, P = h.P, F = h.F;
        bool centre = Physics.Raycast(P, down, out _, len, terrainMask);
        bool fwdQuarter = Physics.Raycast(P + F * 0.25f * L, down, out _, len, terrainMask);
        bool aftQuarter = Physics.Raycast(P - F * 0.25f * L, down, out _, len, terrainMask);
        bool bow = Physics.Raycast(h.Bow, down, out _, len, terrainMask);
        bool stern = Physics.Raycast(h.Stern, down, out _, len, terrainMask);
        int n = (centre ? 1 : 0) + (fwdQuarter ? 1 : 0) + (aftQuarter ? 1 : 0) + (bow ? 1 : 0) + (stern ? 1 : 0);
        return new GroundProbes(n, centre, fwdQuarter, aftQuarter, bow, stern);
    }

    /// <summary>Ground limits on the throttle: clamped for the player, set for the AI.</summary>
    private void LimitThrottleByGround(in GroundProbes g)
    {
        if (!destroyed)
            engineInput = GroundLimitedThrottle(engineInput, currentNavalVessel == this, g.Hits, g.Centre, g.FwdQuarter, g.AftQuarter, g.Bow, g.Stern);
    }

    /// <summary>Thrust along the flattened heading (not normalised, so it falls off as the hull pitches).</summary>
    private void ApplyThrust(in HullPose h, int groundHits)
    {
        if (destroyed) return;
        float throttle = engineInput;
        if (throttle >= 0f)
        {
            if (speedInKnots < ThrustSpeedLimit(throttle, h.Y)) h.Body.AddForce(h.FlatF * maxEngineThrust * throttle);
        }
        else
        {
            // Backing off a bank with the bow up and visible at the surface pushes five times as hard.
            float k = groundHits > 0 && throttle < -0.125f && surfaceVisibility > 0.1f && Vec3.Angle(h.F, Vector3.UnitY) < 85f ? 5f : 1f;
            h.Body.AddForce(h.FlatF * maxEngineThrust * throttle * k);
        }
    }

    /// <summary>Weight, with the water in the ballast tanks for a submarine; the tanks move toward the buoyancy input.</summary>
    private void ApplyWeight(in HullPose h, float dt)
    {
        if (!h.IsSub)
        {
            h.Body.AddForce(Vector3.UnitY * h.Gravity * vesselMass);
            return;
        }
        ballastTanksOccupancyPercentage = Mathf.MoveTowards(ballastTanksOccupancyPercentage, (1f - bouyantInput) * 100f, ballastTankSpeed * dt);
        float water = ballastTanksOccupancyPercentage * 0.01f * ballastTanksVolume * GameGlobals.kilogramsPerLongTon;
        h.Body.AddForce(Vector3.UnitY * h.Gravity * (vesselMass + water));
    }

    /// <summary>
    /// Buoyancy of the displacement at the hull's height, at the centre of buoyancy; a submarine lifting out of the water
    /// loses it as its bow rises. Returns the speed limit the drag is balanced for at that height.
    /// </summary>
    private float ApplyBuoyancy(in HullPose h)
    {
        float D = DisplacementAt(h.Y, out float dragSpeedLimit);
        float c = 1f;
        float above = h.Y - surfacedDepth;
        if (h.IsSub && above > 0f)
            c = Mathf.InverseLerp(0.5f * h.L, 0f, 0.5f * h.L * MathF.Sin(currentPitchAngle * Mathf.Deg2Rad) - above);
        Vector3 buoyancyPoint = h.P + Vector3.Transform(h.Body.CenterOfMass + centerOfBouyancyOffset, h.Pose);
        h.Body.AddForceAtPosition(Vector3.UnitY * MathF.Abs(h.Gravity * D * GameGlobals.kilogramsPerLongTon) * c, buoyancyPoint);
        return dragSpeedLimit;
    }

    /// <summary>Roll, for display.</summary>
    private void MeasureRoll(in HullPose h) => currentRollAngle = Vec3.Angle(h.R, new Vector3(h.R.X, 0f, h.R.Z));

    /// <summary>
    /// Drag along the hull, balanced so full thrust meets it at the speed limit, and across it by the angle of the
    /// velocity to the heading. Returns the speed fraction the rudder and planes work by, and the body's velocity.
    /// </summary>
    private float ApplyHullDrag(in HullPose h, float dragSpeedLimit, out Vector3 velocity)
    {
        float sMax = dragSpeedLimit;
        if (sMax != 0f && sMax != dragFactorSpeed && !float.IsNaN(sMax))
        {
            dragFactorSpeed = sMax;
            float sm = sMax * GameGlobals.metresPerSecondPerKnot;
            speedDragFactor = maxEngineThrust / (sm * sm);
        }
        Vector3 F = h.F;
        velocity = h.Body.Velocity;
        currentSpeed = velocity.Length();
        Vector3 along = Vec3.Project(velocity, F);
        float fs = along.Length();
        float f;
        if (!h.IsSub) f = maxSpeedSurfaced > 0f ? Mathf.Clamp01(speedInKnots / maxSpeedSurfaced) : 0f;
        else
        {
            float sub = maxSpeedSubmerged * GameGlobals.metresPerSecondPerKnot;
            f = sub > 0f ? Mathf.Clamp01(fs / sub) : 0f;
        }
        float a = Vec3.Angle(velocity, F);
        if (a > 90f) a = 180f - a;
        if (Vec3.Angle(along, F) > 90f) fs = -fs;
        h.Body.AddForce(-F * speedDragFactor * fs * fs * Mathf.Sign(fs));
        Vector3 fd = -velocity * currentSpeed * dragCoefficient * dragCurve.Evaluate(a / 90f);
        fd -= Vec3.Project(fd, F);
        if (h.Y > 0f) fd.Y *= Mathf.InverseLerp(0.5f * vesselHeight, 0f, h.Y);
        h.Body.AddForce(fd);
        return f;
    }

    /// <summary>
    /// The rudder: authority grows with the square of the speed fraction and reverses astern. Backing away from an
    /// obstacle it keeps at least half its authority, and so do the planes after it.
    /// </summary>
    private void ApplyRudder(in HullPose h, Vector3 velocity, ref float speedFraction)
    {
        localAngularVelocity = Vector3.Transform(h.Body.AngularVelocity, Quaternion.Inverse(h.Pose));
        float dir = Vec3.Angle(velocity, h.F) > 90f ? -1f : 1f;
        if (dir < 0f && avoidingObstacle) speedFraction = Mathf.Clamp(speedFraction, 0.5f, 1f);
        float f = speedFraction;
        if (MathF.Abs(localAngularVelocity.Y) < f * maxYawAngularVelocity)
            h.Body.AddTorque(h.U * yawInput * maxYawTorque * f * f * dir);
    }

    /// <summary>Bow up is a negative pitch.</summary>
    private void SignPitch(in HullPose h)
    {
        if (float.IsNaN(currentPitchAngle)) return;
        Vector3 cross = Vector3.Cross(h.F, h.FlatF);
        if (Vec3.Angle(h.R, cross) < 90f) currentPitchAngle = -currentPitchAngle;
    }

    /// <summary>The planes' pitch command and its controller; ships hold level, and a plane out of the water cancels the command.</summary>
    private void ApplyPitchControl(in HullPose h, float speedFraction, float dt)
    {
        float y = h.Y;
        float target = 0f;
        if (h.IsSub)
        {
            target = maxPitchAngle * pitchInput * Mathf.Clamp01(1.25f * speedFraction) * (silentRunOn ? 1.5f : 1f);
            if (y > submergedDepth) target *= Mathf.Clamp(1f - Mathf.InverseLerp(submergedDepth, surfacedDepth, y), 0.25f, 1f);
        }
        Transform t = thisTransform;
        foreach (Transform? p in elevatorCheckPoints)
            if (p != null && (h.P + Vector3.Transform(t.InverseTransformPoint(p.Position), h.Pose)).Y > 0f) { target = 0f; break; }

        if (pitchPID != null)
        {
            float output = pitchPID.GetOutput(target - currentPitchAngle, dt);
            if (output != 0f && !float.IsNaN(output)) h.Body.AddTorque(h.R * output * maxPitchTorque);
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
