namespace Driftmark.Game.State;

/// <summary>The menu's grouping of owned vessels by class; built by the menu and never saved.</summary>
public sealed class PlayerVesselsOfCertainClass
{
    public VesselClass vesselClass;
    public int count;
    public List<VesselData>? listvesselDatas;
}
