using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;

namespace Driftmark.Game.Combat;

/// <summary>
/// How the moving parts of a vessel model move, for the vessel in battle and the model check alike: a part turns
/// toward a rotation at a speed, turrets train on a bearing, propellers spin up and turn, rudders and planes follow the
/// helm, a set of torpedo doors swings open in turn. Each caller keeps its own fields and hands them in.
/// </summary>
internal static class VesselMovingParts
{
    /// <summary>A rotation turned toward another by at most speed × dt degrees.</summary>
    public static Quaternion TurnToward(Quaternion from, Quaternion to, float speed, float dt) => Quat.RotateTowards(from, to, speed * dt);

    /// <summary>Turns a part's local rotation toward a rotation at a speed in degrees per second; a missing part is skipped.</summary>
    public static void Turn(Transform? part, Quaternion to, float speed, float dt)
    {
        if (part != null) part.LocalRotation = TurnToward(part.LocalRotation, to, speed, dt);
    }

    /// <summary>The bearing of a flat direction off the model's bow, in −180..180 degrees, positive to starboard.</summary>
    public static float BearingOffBow(Transform model, Vector3 flatDirection) =>
        NavalVesselControl.TreatEulerAngle(MathF.Atan2(flatDirection.X, flatDirection.Z) * Mathf.Rad2Deg - NavalVesselControl.TreatEulerAngle(model.EulerAngles.Y));

    /// <summary>
    /// Moves the propeller speed toward its target by at most acceleration × dt, then turns every propeller about the
    /// axis in its own frame by the new speed × dt degrees; returns the new speed.
    /// </summary>
    public static float SpinPropellers(Transform[] propellers, Vector3 axis, float speed, float targetSpeed, float acceleration, float dt)
    {
        speed = Mathf.MoveTowards(speed, targetSpeed, acceleration * dt);
        foreach (Transform p in propellers) p?.Rotate(axis, speed * dt, Space.Self);
        return speed;
    }

    /// <summary>
    /// Turns every part toward Euler(angles) at a speed. With <paramref name="skipNotANumber"/> a target that is not a
    /// number leaves the parts where they are (the battle's guard); without it the target is used as it comes.
    /// </summary>
    public static void TurnAll(Transform[] parts, Vector3 euler, float speed, float dt, bool skipNotANumber)
    {
        if (skipNotANumber && (!float.IsFinite(euler.X) || !float.IsFinite(euler.Y) || !float.IsFinite(euler.Z))) return;
        Quaternion target = Quat.Euler(euler.X, euler.Y, euler.Z);
        foreach (Transform t in parts) Turn(t, target, speed, dt);
    }

    /// <summary>
    /// One set of torpedo doors with next tube k: door k and the <paramref name="alsoOpen"/> doors after it (counted on
    /// round the set) turn toward their closed rotation × AngleAxis(swing, axis) at the door speed; the door before k,
    /// when not open, closes at a quarter of the speed; every other door closes at the speed. A door without a swing
    /// swings 0, without an axis about up, without a closed rotation closes to identity.
    /// </summary>
    public static void SwingDoors(Transform[] doors, float[] swings, Vector3[] axes, Quaternion[] closed, float speed, int k, int alsoOpen, float dt)
    {
        int loopIndex = 0;
        SwingDoors(doors, swings, axes, closed, speed, k, alsoOpen, dt, ref loopIndex);
    }

    /// <summary>The door swing, walking the doors with the caller's own loop index.</summary>
    public static void SwingDoors(Transform[] doors, float[] swings, Vector3[] axes, Quaternion[] closed, float speed, int k, int alsoOpen, float dt,
        ref int loopIndex)
    {
        int n = doors.Length;
        if (n == 0) return;
        int previous = k == 0 ? n - 1 : k - 1;
        for (loopIndex = 0; loopIndex < n; loopIndex++)
        {
            int i = loopIndex;
            Transform door = doors[i];
            if (door == null) continue;
            Quaternion rest = i < closed.Length ? closed[i] : Quaternion.Identity;
            if (IsOpen(i, k, alsoOpen, n))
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

    /// <summary>Door k is open, and so are the doors after it up to alsoOpen, each index brought back into the set once.</summary>
    private static bool IsOpen(int i, int k, int alsoOpen, int n)
    {
        if (i == k) return true;
        for (int j = 1; j <= alsoOpen; j++)
            if (i == (k + j >= n ? k + j - n : k + j)) return true;
        return false;
    }
}
