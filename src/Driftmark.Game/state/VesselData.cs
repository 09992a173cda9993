namespace Driftmark.Game.State;

/// <summary>One owned vessel.</summary>
public sealed class VesselData
{
    public VesselClass vesselClass;
    /// <summary>Hull health in percent; a new vessel has 100.</summary>
    public float vesselHealth;

    public VesselData() { }

    public VesselData(VesselClass vesselClass, float vesselHealth)
    {
        this.vesselClass = vesselClass;
        this.vesselHealth = vesselHealth;
    }
}
