namespace Driftmark.Engine.UI;

/// <summary>
/// Puts a frame's widgets into as few batches as it can without changing the picture. Widgets are filled in
/// drawing order, each into runs of its own; then every widget gets the lowest layer that still keeps it above each
/// earlier widget it overlaps that draws with another texture or clip (one with the same texture and clip may share
/// its layer, and the two keep their order). Inside a layer nothing of different state overlaps, so a layer draws
/// as one batch per state in any order: widgets that do not touch lose nothing by changing places, since blending
/// works pixel by pixel. When regrouping would not save a batch the drawing order stays as it was.
/// </summary>
internal sealed class UiBatcher
{
    private struct Unit
    {
        public int Item;
        public int RunStart, RunEnd;
        public UiRect Bounds;
        public int Layer;
        public int Mixed; // −1 for a widget of one state; otherwise its own number, so it shares a batch with nothing
    }

    private readonly List<(int Start, int End)> _itemRuns = new();
    private readonly List<Unit> _units = new();
    private readonly List<int> _order = new();
    private readonly List<int> _inPlace = new();
    private readonly List<int> _layerEnd = new();
    private readonly List<int> _byLayer = new();
    private readonly List<int> _firstVertex = new();
    private readonly List<(UiTextureRef, UiClip, int)> _keys = new();
    private UiFrame _staged = null!;

    public void Clear() => _itemRuns.Clear();

    /// <summary>Notes the runs of the staged frame that the next item's widget filled (an empty range when it drew nothing).</summary>
    public void AddItemRuns(int runStart, int runEnd) => _itemRuns.Add((runStart, runEnd));

    /// <summary>Writes the staged frame into the target: vertices regrouped, batches merged, items in drawing order.</summary>
    public void Build(UiFrame staged, UiFrame target)
    {
        _staged = staged;
        target.Clear();
        CollectUnits();
        AssignLayers();
        OrderByLayer();
        _inPlace.Clear();
        for (int i = 0; i < _units.Count; i++) _inPlace.Add(i);
        List<int> order = CountBatches(_order) < CountBatches(_inPlace) ? _order : _inPlace;
        Emit(order, target);
        _staged = null!;
    }

    private void CollectUnits()
    {
        _units.Clear();
        for (int item = 0; item < _staged.Items.Count; item++)
        {
            var (start, end) = _itemRuns[item];
            if (end <= start) continue;
            int first = _staged.Batches[start].FirstVertex;
            UiBatch lastRun = _staged.Batches[end - 1];
            int last = lastRun.FirstVertex + lastRun.VertexCount;
            float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
            for (int v = first; v < last; v++)
            {
                var p = _staged.Vertices[v].Position;
                x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
                y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
            }
            // A pixel of margin all round, so triangles that only touch keep their order too.
            var bounds = float.IsFinite(x0 + x1 + y0 + y1)
                ? new UiRect(x0 - 1f, y0 - 1f, x1 + 1f, y1 + 1f)
                : new UiRect(float.MinValue, float.MinValue, float.MaxValue, float.MaxValue);
            _units.Add(new Unit { Item = item, RunStart = start, RunEnd = end, Bounds = bounds, Mixed = end - start == 1 ? -1 : _units.Count });
        }
    }

    private (UiTextureRef, UiClip, int) Key(int unit)
    {
        Unit u = _units[unit];
        UiBatch run = _staged.Batches[u.RunStart];
        return (run.Texture, run.Clip, u.Mixed);
    }

    private void AssignLayers()
    {
        for (int i = 0; i < _units.Count; i++)
        {
            Unit u = _units[i];
            var key = Key(i);
            int best = 0;
            for (int j = i - 1; j >= 0; j--)
            {
                Unit o = _units[j];
                // The cheap test first: most earlier widgets could not raise the layer any further.
                if (o.Layer + 1 <= best || !Overlaps(u.Bounds, o.Bounds)) continue;
                best = Math.Max(best, Key(j).Equals(key) ? o.Layer : o.Layer + 1);
            }
            u.Layer = best;
            _units[i] = u;
        }
    }

    private static bool Overlaps(UiRect a, UiRect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    /// <summary>Layer by layer; inside a layer by state, the state the layer before ended with first, so the two join.</summary>
    private void OrderByLayer()
    {
        int layers = 0;
        foreach (Unit u in _units) layers = Math.Max(layers, u.Layer + 1);
        // A stable counting sort by layer: inside a layer the widgets keep their drawing order.
        _layerEnd.Clear();
        for (int l = 0; l <= layers; l++) _layerEnd.Add(0);
        foreach (Unit u in _units) _layerEnd[u.Layer + 1]++;
        for (int l = 1; l <= layers; l++) _layerEnd[l] += _layerEnd[l - 1];
        _byLayer.Clear();
        for (int i = 0; i < _units.Count; i++) _byLayer.Add(0);
        for (int i = 0; i < _units.Count; i++) _byLayer[_layerEnd[_units[i].Layer]++] = i;

        _order.Clear();
        int begin = 0;
        (UiTextureRef, UiClip, int)? previous = null;
        for (int l = 0; l < layers; l++)
        {
            int end = _layerEnd[l];
            _keys.Clear();
            for (int k = begin; k < end; k++)
            {
                var key = Key(_byLayer[k]);
                if (!_keys.Contains(key)) _keys.Add(key);
            }
            int at = previous is { } p ? _keys.IndexOf(p) : -1;
            if (at > 0)
            {
                _keys.RemoveAt(at);
                _keys.Insert(0, previous!.Value);
            }
            foreach (var key in _keys)
                for (int k = begin; k < end; k++)
                    if (Key(_byLayer[k]).Equals(key)) _order.Add(_byLayer[k]);
            if (_keys.Count > 0) previous = _keys[^1];
            begin = end;
        }
    }

    private int CountBatches(List<int> order)
    {
        int n = 0;
        UiBatch? last = null;
        foreach (int i in order)
        {
            Unit u = _units[i];
            for (int r = u.RunStart; r < u.RunEnd; r++)
            {
                UiBatch run = _staged.Batches[r];
                if (last is { } b && b.Texture == run.Texture && b.Clip == run.Clip) continue;
                last = run;
                n++;
            }
        }
        return n;
    }

    private void Emit(List<int> order, UiFrame target)
    {
        _firstVertex.Clear();
        for (int i = 0; i < _staged.Items.Count; i++) _firstVertex.Add(-1);
        List<UiBatch> batches = target.Batches;
        foreach (int i in order)
        {
            Unit u = _units[i];
            _firstVertex[u.Item] = target.Vertices.Count;
            for (int r = u.RunStart; r < u.RunEnd; r++)
            {
                UiBatch run = _staged.Batches[r];
                if (batches.Count > 0 && batches[^1].Texture == run.Texture && batches[^1].Clip == run.Clip)
                    batches[^1] = batches[^1] with { VertexCount = batches[^1].VertexCount + run.VertexCount };
                else
                    batches.Add(run with { FirstVertex = target.Vertices.Count });
                for (int v = run.FirstVertex; v < run.FirstVertex + run.VertexCount; v++) target.Vertices.Add(_staged.Vertices[v]);
            }
        }
        for (int i = 0; i < _staged.Items.Count; i++)
        {
            UiDrawItem item = _staged.Items[i];
            int first = _firstVertex[i];
            target.Items.Add(first >= 0 ? item with { FirstVertex = first } : item with { FirstVertex = target.Vertices.Count, VertexCount = 0 });
        }
    }
}
