using System.Numerics;
using Driftmark.Engine.Mathematics;

namespace Driftmark.Game.Combat;

// Vector and angle helpers shared by the simulation. Lengths go through the scene's table root when there is one.
public sealed partial class NavalVesselControl
{
    /// <summary>The table root when the scene has a square-root helper, else the exact root.</summary>
    public static float GetSqrt(float x)
    {
        SqrtHelper? h = SqrtHelper.helper;
        return h != null ? h.GetSqrt(x) : MathF.Sqrt(x);
    }

    public static float Vector3Magnitude(Vector3 v)
    {
        SqrtHelper? h = SqrtHelper.helper;
        return h != null ? h.GetSqrt(v.LengthSquared()) : v.Length();
    }

    public static float Vector3Distance(Vector3 a, Vector3 b)
    {
        SqrtHelper? h = SqrtHelper.helper;
        return h != null ? h.Vector3Distance(b, a) : Vector3.Distance(a, b);
    }

    /// <summary>(v.x, 0, v.z).</summary>
    public static Vector3 GetHorizontalVector(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The displacement from one point to another with its height removed.</summary>
    public static Vector3 GetHorizontalVector(Vector3 from, Vector3 to) => new(to.X - from.X, 0f, to.Z - from.Z);

    /// <summary>Where the line through p and q crosses the water plane y = 0; p itself when the line is level.</summary>
    public static Vector3 CalculateXZPlaneIntersection(Vector3 p, Vector3 q)
    {
        if (p.Y == q.Y) return p;
        float k = p.Y / (q.Y - p.Y);
        return new Vector3(p.X - (q.X - p.X) * k, 0f, p.Z - (q.Z - p.Z) * k);
    }

    /// <summary>The angle wrapped into −180..180 degrees; 0 for a value that is not a finite number.</summary>
    public static float TreatEulerAngle(float a)
    {
        // Infinity mod 360 is NaN and NaN never lands in range: without this the loop below never ends.
        if (!float.IsFinite(a)) return 0f;
        while (a < -180f || a > 180f)
        {
            if (MathF.Abs(a) > 360f) a = Mathf.Sign(a) * (MathF.Abs(a) % 360f);
            if (a > 180f) a -= 360f;
            else if (a < -180f) a += 360f;
        }
        return a;
    }

    /// <summary>The angle wrapped into 0..360 degrees; 0 for a value that is not a finite number.</summary>
    public static float TreatEulerAngle2(float a)
    {
        if (!float.IsFinite(a)) return 0f;
        while (a < 0f || a > 360f)
        {
            if (MathF.Abs(a) > 360f) a = Mathf.Sign(a) * (MathF.Abs(a) % 360f);
            if (a > 360f) a -= 360f;
            else if (a < 0f) a += 360f;
        }
        return a;
    }
}
