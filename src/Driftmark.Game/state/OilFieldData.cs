namespace Driftmark.Game.State;

/// <summary>One owned oil field.</summary>
public sealed class OilFieldData
{
    public int oilFieldId;
    /// <summary>When its payout was last collected (device local time; the kind is kept in the file).</summary>
    public DateTime lastTribunetime;
}
