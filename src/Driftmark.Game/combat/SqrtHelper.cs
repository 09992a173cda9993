using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;

namespace Driftmark.Game.Combat;

/// <summary>
/// Square roots, distances and magnitudes from three lookup tables with linear interpolation. One lives in every
/// battle scene; the per-frame distance tests of vessels, weapons and particles ask it instead of taking real roots.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class SqrtHelper : Component
{
    /// <summary>The instance of the running battle scene.</summary>
    public static SqrtHelper? helper;

    static SqrtHelper() => BattleScope.Register("square-root helper", () => helper = null);

    /// <summary>When set, the next frame rebuilds the tables and clears the flag.</summary>
    public bool updateSqrtTables = true;

    /// <summary>Entries of the main table.</summary>
    public int tableLength = 100000;

    public SqrtData sqrtData = new();
    public SqrtData sqrtDataBelow1 = new();
    public SqrtData sqrtDataBelow10 = new();

    public float sqrtTen, sqrtHundred, sqrtThousand, sqrtTenThousand;

    private bool _built;

    /// <summary>True once the tables exist; before that every root is exact.</summary>
    public bool TablesBuilt => _built;

    public override void Awake()
    {
        helper = this;
        // Built here rather than on the first frame, so no vessel or weapon can ever read an empty table.
        BuildTables();
        updateSqrtTables = false;
    }

    public override void Update()
    {
        if (!updateSqrtTables) return;
        updateSqrtTables = false;
        BuildTables();
    }

    public override void OnDestroy()
    {
        if (helper == this) helper = null;
    }

    public void BuildTables()
    {
        int length = Math.Max(1, tableLength);
        tableLength = length;
        var main = new SqrtData();
        main.sqrtNumberData.Capacity = length;
        for (int i = 0; i < length; i++) main.sqrtNumberData.Add(MathF.Sqrt(i));
        var below1 = new SqrtData();
        var below10 = new SqrtData();
        for (int i = 0; i <= 100; i++)
        {
            below1.sqrtNumberData.Add(MathF.Sqrt(i / 100f));
            below10.sqrtNumberData.Add(MathF.Sqrt(i / 10f));
        }
        sqrtData = main;
        sqrtDataBelow1 = below1;
        sqrtDataBelow10 = below10;
        sqrtTen = MathF.Sqrt(10f);
        sqrtHundred = 10f;
        sqrtThousand = MathF.Sqrt(1000f);
        sqrtTenThousand = 100f;
        _built = true;
    }

    /// <summary>The table root of x; exact for values the tables cannot answer (not a number, negative, infinite, huge).</summary>
    public float GetSqrt(float x)
    {
        // A negative or NaN argument would index below the table; infinity would overflow the index.
        if (!_built || !(x >= 0f) || float.IsPositiveInfinity(x)) return MathF.Sqrt(x);

        List<float> table;
        float s;
        bool main = false;
        if (x < 1f) { table = sqrtDataBelow1.sqrtNumberData; s = x * 100f; }
        else if (x < 10f) { table = sqrtDataBelow10.sqrtNumberData; s = x * 10f; }
        else { table = sqrtData.sqrtNumberData; s = x; main = true; }

        float lo = Mathf.Round(s - 0.5f);
        float hi = Mathf.Round(s + 0.5f);
        if (main && hi >= tableLength)
        {
            float n = tableLength;
            if (hi < 10f * n) return GetSqrt(x / 10f) * sqrtTen;
            if (hi < 100f * n) return GetSqrt(x / 100f) * sqrtHundred;
            if (hi < 1000f * n) return GetSqrt(x / 1000f) * sqrtThousand;
            if (hi < 10000f * n) return GetSqrt(x / 10000f) * sqrtTenThousand;
            return MathF.Sqrt(x);
        }
        int l = (int)lo, h = (int)hi;
        if (l < 0) l = 0;
        if (h >= table.Count) h = table.Count - 1;
        if (l > h) l = h;
        float t = Mathf.InverseLerp(lo, hi, s);
        float a = table[l];
        return a + (table[h] - a) * t;
    }

    public float Vector3Magnitude(Vector3 v) => GetSqrt(v.LengthSquared());

    public float Vector3Distance(Vector3 a, Vector3 b) => Vector3Magnitude(b - a);
}
