/*
 * Evaluates a value over time from keys sorted by time. The factories differ only in the slopes
 * they give the keys; Evaluate then finds the two keys around a time and blends their values and
 * slopes. Slopes are in value per unit of time, and an infinite one turns its segment into a step.
 */
namespace Driftmark.Engine.Mathematics;

/// <summary>One key of a curve: time, value and the slopes on either side.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>A curve of cubic Hermite segments between keys, held at the end values outside its keys.</summary>
public sealed class AnimationCurve
{
    /// <summary>
    /// Kept in ascending time order, which the search in Evaluate relies on. AddKey replaces the
    /// array instead of changing it.
    /// </summary>
    private Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        // OrderBy is stable, so keys with equal times keep the order they were given in; ToArray
        // leaves the caller's array untouched.
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public IReadOnlyList<Keyframe> Keys => _keys;
    public int Length => _keys.Length;

    public static AnimationCurve Constant(float t0, float t1, float value) => new(new Keyframe(t0, value), new Keyframe(t1, value));

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        // Equal times would divide by zero below, so one key remains and v1 is dropped.
        if (t0 == t1) return new AnimationCurve(new Keyframe(t0, v0));
        float slope = (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>
    /// Both slopes default to 0, so the curve starts and ends flat: from 0 to 1, a quarter of the
    /// way gives 0.15625.
    /// </summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>A curve through the points with slopes chosen to pass smoothly (Catmull–Rom like).</summary>
    public static AnimationCurve Smooth(params (float Time, float Value)[] points)
    {
        var sorted = points.OrderBy(p => p.Time).ToArray();
        var keys = new Keyframe[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            // End points take the slope to their only neighbour, inner ones the slope between both
            // neighbours. For (0,0), (1,2), (4,4) the slopes are 2, 1 and 2/3.
            float slope;
            if (sorted.Length == 1) slope = 0f;
            else if (i == 0) slope = Slope(sorted[0], sorted[1]);
            else if (i == sorted.Length - 1) slope = Slope(sorted[i - 1], sorted[i]);
            else slope = Slope(sorted[i - 1], sorted[i + 1]);
            keys[i] = new Keyframe(sorted[i].Time, sorted[i].Value, slope, slope);
        }
        return new AnimationCurve(keys);

        static float Slope((float Time, float Value) a, (float Time, float Value) b) =>
            b.Time != a.Time ? (b.Value - a.Value) / (b.Time - a.Time) : 0f;
    }

    /// <summary>A curve of straight segments through the points.</summary>
    public static AnimationCurve PiecewiseLinear(params (float Time, float Value)[] points)
    {
        var sorted = points.OrderBy(p => p.Time).ToArray();
        var keys = new Keyframe[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            // Each side gets its own segment's slope, so the curve may bend sharply at a point.
            float inT = i > 0 ? Slope(sorted[i - 1], sorted[i]) : 0f;
            float outT = i < sorted.Length - 1 ? Slope(sorted[i], sorted[i + 1]) : 0f;
            keys[i] = new Keyframe(sorted[i].Time, sorted[i].Value, inT, outT);
        }
        return new AnimationCurve(keys);

        static float Slope((float Time, float Value) a, (float Time, float Value) b) =>
            b.Time != a.Time ? (b.Value - a.Value) / (b.Time - a.Time) : 0f;
    }

    public void AddKey(Keyframe key)
    {
        _keys = _keys.Append(key).OrderBy(k => k.Time).ToArray();
    }

    /// <summary>The curve's value at a time; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0) return 0f;
        if (float.IsNaN(time)) return keys[0].Value;
        if (time <= keys[0].Time) return keys[0].Value;
        int last = keys.Length - 1;
        if (time >= keys[last].Time) return keys[last].Value;

        int lo = 0, hi = last;
        // Binary search that keeps keys[lo].Time <= time < keys[hi].Time. With keys at 0, 1, 1, 2
        // and time 1, lo ends on the second key at 1, so the later duplicate wins.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        Keyframe a = keys[lo], b = keys[hi];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        float t = (time - a.Time) / dt;
        float t2 = t * t, t3 = t2 * t;
        // Weights of the two values and two slopes; at t = 0 only h00 is 1 and at t = 1 only h01,
        // so the curve meets its keys.
        float h00 = 2f * t3 - 3f * t2 + 1f;
        float h10 = t3 - 2f * t2 + t;
        float h01 = -2f * t3 + 3f * t2;
        float h11 = t3 - t2;
        // Slopes are scaled by dt because t runs over 0..1, not over time. An infinite slope on
        // either side becomes NaN here, which holds the left value until the next key.
        float m0 = float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent) ? float.NaN : a.OutTangent * dt;
        if (float.IsNaN(m0)) return a.Value; // stepped key
        float m1 = b.InTangent * dt;
        return h00 * a.Value + h10 * m0 + h01 * b.Value + h11 * m1;
    }
}
