using Driftmark.Engine;

namespace Driftmark.Game.Combat;

/// <summary>An empty test component of the square-root scene kit; it holds one value and does nothing.</summary>
public sealed class SqrtHelperTest : Component
{
    public float testValue;

    public override void Start() { }

    public override void Update() { }
}
