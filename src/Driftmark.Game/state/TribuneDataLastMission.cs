namespace Driftmark.Game.State;

/// <summary>The payout earned by the last mission, shown as a marker on the campaign map.</summary>
public sealed class TribuneDataLastMission
{
    public float posOnMapx;
    public float posOnMapy;
    public float posOnMapz;
    public int tribuneAmout;
    public TribuneType tribuneType;
}
