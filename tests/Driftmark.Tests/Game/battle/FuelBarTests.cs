using Driftmark.Engine;
using Driftmark.Game.Battle;

namespace Driftmark.Tests.Game.Battle;

/// <summary>The fill bar of the campaign map's icons: the filled part grows from the frame's left end.</summary>
public class FuelBarTests : GameTest
{
    [Theory]
    [InlineData(0f, 0f, -0.485f)]
    [InlineData(0.5f, 0.5f, -0.2425f)]
    [InlineData(1f, 1f, 0f)]
    public void A_fuel_bar_grows_from_its_left_end(float fill, float scaleX, float x)
    {
        var bar = new SceneObject("Bar").AddComponent<FuelBar>();
        bar.filledBarTrans = new SceneObject("Filled").Transform;
        bar.fillamount = fill;
        Frames(1);
        Assert.Equal(scaleX, bar.filledBarTrans.LocalScale.X, 4);
        Assert.Equal(x, bar.filledBarTrans.LocalPosition.X, 4);
    }
}
