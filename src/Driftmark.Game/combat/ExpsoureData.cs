namespace Driftmark.Game.Combat;

/// <summary>A hull's side as a stack of slices, lowest first.</summary>
public sealed class ExpsoureData
{
    public List<ExposureSliceData> exposureSlices = new();

    /// <summary>A deep copy: a vessel that clears or rebuilds its slices must not change another's.</summary>
    public ExpsoureData Copy()
    {
        var copy = new ExpsoureData { exposureSlices = new List<ExposureSliceData>(exposureSlices.Count) };
        foreach (ExposureSliceData slice in exposureSlices)
            copy.exposureSlices.Add(new ExposureSliceData { exposureSliceVertices = new List<System.Numerics.Vector3>(slice.exposureSliceVertices) });
        return copy;
    }
}
