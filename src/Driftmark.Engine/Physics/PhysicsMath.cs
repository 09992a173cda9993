using System.Numerics;
using Jitter2.LinearMath;

namespace Driftmark.Engine.Physics;

/// <summary>Conversions between the engine's math types and the solver's, and small matrix helpers.</summary>
internal static class PhysicsMath
{
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// One-sided ray and triangle test (a ray from behind misses) that counts the edges and corners as inside, so a
    /// ray down an edge two triangles share hits instead of slipping between them. t counts the direction's lengths.
    /// </summary>
    public static bool RayTriangle(in JVector origin, in JVector direction, in JVector a, in JVector b, in JVector c, out float t, out JVector normal)
    {
        t = 0f;
        normal = JVector.Zero;
        JVector e1 = b - a, e2 = c - a;
        JVector n = JVector.Cross(e1, e2);
        if (!(JVector.Dot(direction, n) < 0f)) return false;
        JVector p = JVector.Cross(direction, e2);
        float inv = 1f / JVector.Dot(e1, p);
        JVector s = origin - a;
        const float edge = 1e-5f;
        float u = JVector.Dot(s, p) * inv;
        if (u < -edge || u > 1f + edge) return false;
        JVector q = JVector.Cross(s, e1);
        float v = JVector.Dot(direction, q) * inv;
        if (v < -edge || u + v > 1f + edge) return false;
        t = JVector.Dot(e2, q) * inv;
        if (t < 0f) return false;
        normal = JVector.Normalize(n);
        return true;
    }

    public static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>
    /// Splits a row-vector affine matrix (p' = p·M) into the solver's column form p' = L·p + t.
    /// </summary>
    public static void Split(in Matrix4x4 m, out JMatrix linear, out JVector translation)
    {
        linear = new JMatrix(m.M11, m.M21, m.M31,
                             m.M12, m.M22, m.M32,
                             m.M13, m.M23, m.M33);
        translation = new JVector(m.M41, m.M42, m.M43);
    }

    /// <summary>The pose of a frame without scale as a row-vector matrix.</summary>
    public static Matrix4x4 Pose(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    /// <summary>
    /// Principal moments and axes of a symmetric 3×3 matrix (cyclic Jacobi; a few sweeps are exact to float precision).
    /// </summary>
    public static (Vector3 Moments, Quaternion Axes) Diagonalize(in JSymmetricMatrix s)
    {
        double[,] a =
        {
            { s.M11, s.M12, s.M13 },
            { s.M12, s.M22, s.M23 },
            { s.M13, s.M23, s.M33 },
        };
        double[,] v = { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } };
        for (int sweep = 0; sweep < 16; sweep++)
        {
            double off = Math.Abs(a[0, 1]) + Math.Abs(a[0, 2]) + Math.Abs(a[1, 2]);
            double scale = Math.Abs(a[0, 0]) + Math.Abs(a[1, 1]) + Math.Abs(a[2, 2]);
            if (off <= 1e-12 * Math.Max(scale, 1e-30)) break;
            for (int p = 0; p < 2; p++)
                for (int q = p + 1; q < 3; q++)
                {
                    if (Math.Abs(a[p, q]) < 1e-300) continue;
                    double theta = (a[q, q] - a[p, p]) / (2 * a[p, q]);
                    double t = Math.Sign(theta) / (Math.Abs(theta) + Math.Sqrt(theta * theta + 1));
                    if (theta == 0) t = 1;
                    double c = 1 / Math.Sqrt(t * t + 1), sn = t * c;
                    for (int k = 0; k < 3; k++)
                    {
                        double akp = a[k, p], akq = a[k, q];
                        a[k, p] = c * akp - sn * akq;
                        a[k, q] = sn * akp + c * akq;
                    }
                    for (int k = 0; k < 3; k++)
                    {
                        double apk = a[p, k], aqk = a[q, k];
                        a[p, k] = c * apk - sn * aqk;
                        a[q, k] = sn * apk + c * aqk;
                    }
                    for (int k = 0; k < 3; k++)
                    {
                        double vkp = v[k, p], vkq = v[k, q];
                        v[k, p] = c * vkp - sn * vkq;
                        v[k, q] = sn * vkp + c * vkq;
                    }
                }
        }
        var x = new Vector3((float)v[0, 0], (float)v[1, 0], (float)v[2, 0]);
        var y = new Vector3((float)v[0, 1], (float)v[1, 1], (float)v[2, 1]);
        var z = Vector3.Cross(x, y); // keep the basis right-handed so it is a rotation
        var basis = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        Quaternion rot = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
        return (new Vector3((float)a[0, 0], (float)a[1, 1], (float)a[2, 2]), rot);
    }
}
