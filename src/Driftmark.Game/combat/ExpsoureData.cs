namespace Driftmark.Game.Combat;

/// <summary>A hull's side as a stack of slices, lowest first.</summary>
public sealed class ExpsoureData
{
    public List<ExposureSliceData> exposureSlices = new();
}
