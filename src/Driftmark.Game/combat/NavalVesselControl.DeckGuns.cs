using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Game.Combat.Weapons;
using Driftmark.Game.State;

namespace Driftmark.Game.Combat;

// Deck-gun fire control: which guns bear, the ballistic solution for a fixed muzzle speed, the lead on a moving
// target and the AI's scatter, and the shot itself with its recoil and its marker on the water.
public sealed partial class NavalVesselControl
{
    /// <summary>Turns the gun's shot (degrees → radians) as the fire control writes it.</summary>
    private const float DegToRad = 0.017453292f;
    private const float RadToDeg = 57.29578f;

    /// <summary>Aim attempts of the AI before it gives up a shot beyond the guns' reach.</summary>
    public const int AiAimAttempts = 5;

    // ---------------- firing ----------------

    /// <summary>Fires the guns that bear: at the aim path's point on the player's command, else the AI's shot at a vessel.</summary>
    public void FireDeckGuns(float accuracy, NavalVesselControl? target, bool command)
    {
        if (skipOffensiveAction || isSinking || destroyed) return;
        float now = Time.TimeSinceStart;
        if (now <= lastDeckGunFireTime + (command ? 0.5f : 1f) * deckGunFireInterval) return;
        // The player aims with the battle screen's aim path; without a battle screen there is nothing to aim at.
        IGameManager? gm = CombatServices.gameManager;
        if (command && gm == null) return;
        Vector3 aimPoint = command ? gm!.GetDeckGunPathTarget() : default;
        DeckGunShootingType type = command ? GetShootingTypeForTargetPosition(aimPoint) : GetShootingTypeForTarget(target);
        if (type is DeckGunShootingType.ForwardGunOnly or DeckGunShootingType.BothGuns) FireGun(bowDeckGunParticles, accuracy, target, command, aimPoint);
        if (type is DeckGunShootingType.RearGunOnly or DeckGunShootingType.BothGuns) FireGun(aftDeckGunParticles, accuracy, target, command, aimPoint);
    }

    private void FireGun(Transform? muzzleTransform, float accuracy, NavalVesselControl? target, bool command, Vector3 aimPoint)
    {
        if (muzzleTransform == null) return;
        Vector3 muzzle = muzzleTransform.Position;
        Vector3 barrel = GetHorizontalVector(muzzleTransform.Forward).Normalized();
        if (command)
        {
            FireDeckGunAtTargetPosition(muzzle, barrel, aimPoint, 0.0);
            if (CombatServices.isMultiplayerGame) mpNavalVesselControl?.Cmd_FireDeckGunAtTargetPosition(muzzle, barrel, aimPoint);
        }
        else if (target != null)
        {
            FireDeckGunAtTargetVessel(muzzle, barrel, accuracy, target);
        }
    }

    /// <summary>Which guns bear on a vessel; none without one.</summary>
    public DeckGunShootingType GetShootingTypeForTarget(NavalVesselControl? target) =>
        target != null ? GetShootingTypeForTargetPosition(target.thisTransform.Position) : DeckGunShootingType.None;

    /// <summary>Which guns bear on a point: none beyond the guns' reach, else by its angle off the bow.</summary>
    public DeckGunShootingType GetShootingTypeForTargetPosition(Vector3 p)
    {
        Vector3 f = GetHorizontalVector(thisTransform.Forward);
        Vector3 d = GetHorizontalVector(thisTransform.Position, p);
        if (d.LengthSquared() > maxShootingDistanceSqr) return DeckGunShootingType.None;
        float a = Vec3.Angle(f, d);
        if (a < rearDeckGunFiringAngle) return DeckGunShootingType.ForwardGunOnly;
        return a <= frontDeckGunFiringAngle ? DeckGunShootingType.BothGuns : DeckGunShootingType.RearGunOnly;
    }

    /// <summary>The AI's shot at a vessel: led, scattered over its exposed hull, and only when it falls within the guns' reach.</summary>
    public void FireDeckGunAtTargetVessel(Vector3 muzzle, Vector3 barrel, float accuracy, NavalVesselControl target)
    {
        float now = Time.TimeSinceStart;
        if (currentNavalVessel != this && now < lastWeaponLaunchTime + aiWeaponLaunchSpacing) return;
        lastWeaponLaunchTime = now;
        float v = GameGlobals.deckGunShellSpeed, g = GameGlobals.deckGunShellGravity;
        CalculateDeckGunMinMaxRanges(MathF.Abs(muzzle.Y), v, g, out float min, out float max);
        target.GetSurfaceExposure(0f, out float along, out float across, out Vector3 centre);
        Vector3 aim = default;
        float dist = float.PositiveInfinity;
        for (int i = 0; i < AiAimAttempts; i++)
        {
            aim = GetDeckGunAimPoint(muzzle, target, v, accuracy, along, across, centre);
            dist = Vector3Distance(GetHorizontalVector(muzzle), aim);
            if (min <= dist && dist <= max) break;
        }
        if (dist > max) return;
        Quaternion rotation = CalculateDeckGunShellLaunchRotation(muzzle, aim, v, g, out DeckGunHitResult result);
        if (result != DeckGunHitResult.HitViable) return;
        lastDeckGunFireTime = now;
        Shot(muzzle, barrel, rotation, aim, target, CombatServices.isMultiplayerGame || target == currentNavalVessel, 0.0);
    }

    /// <summary>
    /// The player's shot at a point, and another player's shot replayed: the point is pulled onto the ring the guns
    /// can reach. A point at the muzzle itself has no direction to be pulled along; the barrel's gives one. A shot
    /// with numbers that are not finite is refused (a remote one from off the map was refused where it came in).
    /// </summary>
    public void FireDeckGunAtTargetPosition(Vector3 muzzle, Vector3 barrel, Vector3 point, double catchUp)
    {
        if (!Vec3.IsFinite(muzzle) || !Vec3.IsFinite(point) || !Vec3.IsFinite(barrel))
        {
            Log.Warning($"{Name}: a deck-gun shot from {muzzle} at {point} was refused");
            return;
        }
        float now = Time.TimeSinceStart;
        if (!CombatServices.isMultiplayerGame && currentNavalVessel != this && now < lastWeaponLaunchTime + aiWeaponLaunchSpacing) return;
        lastWeaponLaunchTime = now;
        float v = GameGlobals.deckGunShellSpeed, g = GameGlobals.deckGunShellGravity;
        CalculateDeckGunMinMaxRanges(MathF.Abs(muzzle.Y), v, g, out float min, out float max);
        Vector3 d = GetHorizontalVector(GetHorizontalVector(muzzle), point);
        float length = d.Length();
        Vector3 u = length > 1e-6f ? d / length : GetHorizontalVector(barrel).Normalized();
        if (u == Vector3.Zero) u = GetHorizontalVector(thisTransform.Forward).Normalized();
        if (u == Vector3.Zero) return;
        if (length <= min) point += u * (min - length);
        else if (length >= max) point -= u * (length - max);
        Quaternion rotation = CalculateDeckGunShellLaunchRotation(muzzle, point, v, g, out DeckGunHitResult result);
        if (result != DeckGunHitResult.HitViable) return;
        lastDeckGunFireTime = now;
        Shot(muzzle, barrel, rotation, point, null, CombatServices.isMultiplayerGame, catchUp);
    }

    /// <summary>Recoil, the shell from its pool, its marker on the water when asked for, and the shell armed.</summary>
    private void Shot(Vector3 muzzle, Vector3 barrel, Quaternion rotation, Vector3 aim, NavalVesselControl? target, bool placeMarker, double catchUp)
    {
        if (CombatServices.gameManager?.gamePlaySettings is { deckGunFiringRecoil: true })
            thisRigidbody?.AddForceAtPosition(barrel * -deckGunLaunchImpulse, muzzle, Engine.Physics.ForceMode.Impulse);
        SceneObject? o = Pools.Spawn(WeaponPools.DeckGunPool, muzzle, rotation);
        DeckGunShell? shell = o?.GetComponent<DeckGunShell>();
        if (shell == null)
        {
            if (o != null) Pools.Despawn(o);
            return;
        }
        Vector3 inherited = GetHorizontalVector(thisRigidbody?.Velocity ?? Vector3.Zero);
        SceneObject? marker = null;
        if (placeMarker)
        {
            marker = Pools.Spawn(WeaponPools.DeckGunTargetIndicatorEffect, new Vector3(aim.X, GameGlobals.surfaceEffectOffset, aim.Z), Quat.Euler(90f, -90f, 0f));
            if (marker != null) marker.Transform.LocalScale = GameGlobals.vectorOne * 20f;
        }
        deckGunFired = true;
        shell.UpdateDeckGunShellParameters(this, target, aim, offensiveMultiplier * (CombatServices.isMultiplayerGame ? 0.5f : 1f),
            GameGlobals.deckGunShellSpeed, marker, inherited, catchUp);
    }

    // ---------------- ballistics ----------------

    /// <summary>
    /// The nearest reach (a level shot falling the height) and the farthest (a shot at the highest elevation falling
    /// the height) of a gun a height above its target.
    /// </summary>
    public static void CalculateDeckGunMinMaxRanges(float h, float v, float g, out float min, out float max)
    {
        min = v * MathF.Sqrt(2f * h / g);
        float e = GameGlobals.deckGunMaxElevationDegrees * DegToRad;
        float t = SolveQuadratic(g / 2f, -(MathF.Sin(e) * v), -h);
        max = t * v * MathF.Cos(e);
    }

    /// <summary>A root of a·x² + b·x + c that is not negative, the larger one first; −1 when there is none.</summary>
    public static float SolveQuadratic(float a, float b, float c)
    {
        float disc = b * b - 4f * a * c;
        if (disc <= 0f) return -1f;
        float s = MathF.Sqrt(disc);
        float r = (s - b) / (2f * a);
        if (r >= 0f) return r;
        float r2 = (-b - s) / (2f * a);
        return r2 >= 0f ? r2 : -1f;
    }

    /// <summary>
    /// The launch rotation of a shell from one point to another for a muzzle speed and gravity: the lower of the two
    /// elevations that reach it, turned onto the horizontal heading. Unreachable gives the identity and FiringNotPossible.
    /// </summary>
    public static Quaternion CalculateDeckGunShellLaunchRotation(Vector3 from, Vector3 to, float v, float g, out DeckGunHitResult result)
    {
        Vector3 D = to - from;
        Vector3 flat = GetHorizontalVector(D);
        float x = flat.Length();
        float drop = MathF.Abs(D.Y);
        float b = v * v + drop * g, q = g * g / 4f;
        float c4 = 4f * q * D.LengthSquared();
        if (b * b <= c4)
        {
            result = DeckGunHitResult.FiringNotPossible;
            return GameGlobals.quaternionIdentity;
        }
        ElevationAngles(x, v, b, q, c4, out float a1, out float a2);
        a1 = TreatEulerAngle(a1);
        a2 = TreatEulerAngle(a2);
        float elevation = !float.IsNaN(a2) && a2 < a1 ? a2 : 90f - a1;
        result = DeckGunHitResult.HitViable;
        Vector3 axis = Vector3.Cross(flat.Normalized(), GameGlobals.vectorUp);
        return Quat.AngleAxis(elevation, axis) * Quat.LookRotation(flat, GameGlobals.vectorUp);
    }

    /// <summary>The high and the low elevation (degrees) of the two flight times that reach a horizontal distance.</summary>
    private static void ElevationAngles(float x, float v, float b, float q, float c4, out float high, out float low)
    {
        float s = MathF.Sqrt(b * b - c4);
        float t1 = (b + s) / (2f * q), t2 = (b - s) / (2f * q);
        high = MathF.Acos(MathF.Sqrt(x * x / (v * v * t1))) * RadToDeg;
        low = MathF.Acos(MathF.Sqrt(x * x / (v * v * t2))) * RadToDeg;
    }

    /// <summary>Seconds a shell takes from one point to another: by the solution's elevation up to 45°, else from the reach.</summary>
    public static float GetShellFlightTime(Vector3 from, Vector3 to, float v, float g)
    {
        Vector3 D = to - from;
        float x = GetHorizontalVector(D).Length();
        float drop = MathF.Abs(D.Y);
        float b = v * v + drop * g, q = g * g / 4f;
        float c4 = 4f * q * D.LengthSquared();
        CalculateDeckGunMinMaxRanges(drop, v, g, out float min, out float max);
        if (b * b > c4)
        {
            ElevationAngles(x, v, b, q, c4, out float a1, out float a2);
            float a = a1 >= 0f && a1 <= 45f ? a1 : a2 >= 0f && a2 <= 45f ? a2 : float.NaN;
            if (!float.IsNaN(a)) return x / (MathF.Cos(a * DegToRad) * v);
        }
        return x <= min ? min / v : max / (v * 0.70710677f);
    }

    /// <summary>The AI's aim at a vessel: where it will be when the shell arrives, on its exposed hull, scattered by accuracy.</summary>
    public Vector3 GetDeckGunAimPoint(Vector3 muzzle, NavalVesselControl target, float v, float accuracy, float scatterLength, float scatterWidth,
        Vector3 exposureCentre)
    {
        Transform t = target.thisTransform;
        float T = GetShellFlightTime(muzzle, t.Position, v, GameGlobals.deckGunShellGravity);
        float m = CombatServices.isMultiplayerGame ? 0.75f : 1f;
        Vector3 predicted = t.Position + t.Forward * T * target.speedInKnots * GameGlobals.metresPerSecondPerKnot * m;
        float i = MathF.Abs(1f - accuracy);
        float L = Mathf.Lerp(0f, 2f * scatterLength, i), W = Mathf.Lerp(0f, 2f * scatterWidth, i);
        Vector3 aim = predicted + (exposureCentre - t.Position) + t.Rotation.Rotate(GameGlobals.vectorRight) * (Rng.Range(0f, W) - W / 2f) +
                      t.Rotation.Rotate(GameGlobals.vectorForward) * (Rng.Range(0f, L) - L / 2f);
        aim.Y = 0f;
        return aim;
    }

    /// <summary>Where this vessel will be when a shell fired from a point reaches it (the aim path's target snapping).</summary>
    public Vector3 GetFuturePositionOfVessel(Vector3 from, float v)
    {
        float T = GetShellFlightTime(from, thisTransform.Position, v, GameGlobals.deckGunShellGravity);
        float sign = CombatServices.isMultiplayerGame && !goingFwd ? -1f : 1f;
        return thisTransform.Position + thisTransform.Forward * T * speedInKnots * GameGlobals.metresPerSecondPerKnot * sign;
    }
}
