using System.Numerics;
using Driftmark.Engine;

namespace Driftmark.Game.Combat;

/// <summary>
/// The live vessels by where they lie on the water, in square cells wider than the farthest reach at which two
/// hulls are let collide, so a vessel finds the hulls near it in the cells around its own rather than by looking at
/// every vessel. Built when first asked in a frame; built again whenever the live list changed or any vessel was
/// moved since (a placement or a depth snap between two vessels' turns), so what it answers is always what a look
/// at every vessel would find.
/// </summary>
internal static class HullGrid
{
    /// <summary>Metres added to the widest reach, so that cells never cut a reach short.</summary>
    private const float CellMargin = 10f;

    private static List<NavalVesselControl>? _list;
    private static int _count = -1, _frame = -1;

    // Kept for the whole run: the stamp only grows, so no vessel's mark from an earlier build ever matches a later one.
    private static int _stamp;

    private static float _cell = 1f;
    private static NavalVesselControl[] _vessels = Array.Empty<NavalVesselControl>();
    private static long[] _keys = Array.Empty<long>();
    private static Transform[] _transforms = Array.Empty<Transform>();
    private static int[] _versions = Array.Empty<int>();

    static HullGrid() => BattleScope.Register("hull grid", Forget);

    /// <summary>Lets go of the vessels of the last battle.</summary>
    public static void Forget()
    {
        _list = null;
        _count = -1;
        _frame = -1;
        _cell = 1f;
        _vessels = Array.Empty<NavalVesselControl>();
        _keys = Array.Empty<long>();
        _transforms = Array.Empty<Transform>();
        _versions = Array.Empty<int>();
    }

    /// <summary>Which build of the grid is current: a vessel marked with it was live when it was built.</summary>
    public static int Stamp => _stamp;

    /// <summary>
    /// The live vessels other than <paramref name="self"/> in the cells around its position (every vessel within
    /// reach of its hull among them), appended to <paramref name="into"/>. Marks each live vessel with the stamp.
    /// </summary>
    public static void Around(NavalVesselControl self, List<NavalVesselControl> into)
    {
        Refresh();
        Vector3 p = self.thisTransform.Position;
        long cx = Cell(p.X), cz = Cell(p.Z);
        for (long dx = -1; dx <= 1; dx++)
        {
            long first = Key(cx + dx, cz - 1), last = Key(cx + dx, cz + 1);
            for (int i = LowerBound(first); i < _count && _keys[i] <= last; i++)
                if (!ReferenceEquals(_vessels[i], self)) into.Add(_vessels[i]);
        }
    }

    private static void Refresh()
    {
        List<NavalVesselControl> live = NavalVesselControl.LiveVessels;
        if (!Stale(live)) return;
        _list = live;
        _count = live.Count;
        _frame = Time.FrameCount;
        _stamp++;
        if (_vessels.Length < _count)
        {
            int size = Math.Max(_count, 2 * _vessels.Length);
            _vessels = new NavalVesselControl[size];
            _keys = new long[size];
            _transforms = new Transform[size];
            _versions = new int[size];
        }
        float longest = 0f;
        for (int i = 0; i < _count; i++)
            if (live[i].vesselLength > longest) longest = live[i].vesselLength;
        _cell = MathF.Max(1f, longest + NavalVesselControl.HullPairMargin + CellMargin);
        for (int i = 0; i < _count; i++)
        {
            NavalVesselControl v = live[i];
            v.hullGridStamp = _stamp;
            Transform t = v.thisTransform;
            _vessels[i] = v;
            _transforms[i] = t;
            _versions[i] = t.Version;
            Vector3 p = t.Position;
            _keys[i] = Key(Cell(p.X), Cell(p.Z));
        }
        Array.Sort(_keys, _vessels, 0, _count);
        // The transforms and versions stay in list order: they only tell whether anything moved.
    }

    /// <summary>Whether the grid no longer matches the live list: another frame, another list, a vessel come or gone, or one moved.</summary>
    private static bool Stale(List<NavalVesselControl> live)
    {
        if (_frame != Time.FrameCount || !ReferenceEquals(_list, live) || _count != live.Count) return true;
        for (int i = 0; i < _count; i++)
            if (!ReferenceEquals(live[i].thisTransform, _transforms[i]) || _transforms[i].Version != _versions[i]) return true;
        return false;
    }

    private static long Cell(float x) => float.IsFinite(x) ? (long)Math.Clamp(MathF.Floor(x / _cell), -(1L << 30), 1L << 30) : 0L;

    /// <summary>Cells ordered by column, then row, so a column's three neighbouring rows are one run of keys.</summary>
    private static long Key(long cx, long cz) => (cx << 32) + (cz + (1L << 31));

    private static int LowerBound(long key)
    {
        int lo = 0, hi = _count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_keys[mid] < key) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
