namespace Driftmark.Game.Combat;

/// <summary>One table of precomputed square roots: entry i holds the root of the i-th tabulated value.</summary>
public sealed class SqrtData
{
    public List<float> sqrtNumberData = new();
}
