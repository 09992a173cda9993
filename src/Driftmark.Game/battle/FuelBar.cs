using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;

namespace Driftmark.Game.Battle;

/// <summary>
/// A fill bar in the world: its frame, and a filled part scaled to the fill and moved so it grows from the frame's left
/// end. The campaign map's location and oil-field icons show their payout building up with it; the menu writes the fill.
/// </summary>
public sealed class FuelBar : Component
{
    /// <summary>Where the filled part's centre sits when the bar is empty (a frame of unit width, inset a little).</summary>
    public const float EmptyCentre = -0.485f;

    public SceneObject? thisGameObj;
    public Transform? masterFuelBarTrans;
    public Transform? filledBarTrans;

    /// <summary>The fill, 0 to 1.</summary>
    public float fillamount;

    public override void Awake() => thisGameObj ??= SceneObject;

    public override void Update() => updateBar(fillamount);

    /// <summary>Places the filled part for a fill without keeping it.</summary>
    public void updateBar(float fill)
    {
        if (filledBarTrans == null) return;
        filledBarTrans.LocalScale = new Vector3(fill, 1f, 1f);
        filledBarTrans.LocalPosition = new Vector3(Mathf.Lerp(EmptyCentre, 0f, fill), 0f, 0f);
    }
}
