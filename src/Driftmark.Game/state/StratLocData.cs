namespace Driftmark.Game.State;

/// <summary>One owned strategic location.</summary>
public sealed class StratLocData
{
    public int stratLocId;
    /// <summary>When its payout was last collected (device local time; the kind is kept in the file).</summary>
    public DateTime lastTribunetime;
}
