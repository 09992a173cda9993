namespace Driftmark.Game.State;

/// <summary>One mission of the campaign. Saved inside <see cref="PlayerData"/>; field order is the stored member order.</summary>
public sealed class GameLevelData
{
    /// <summary>Island of the mission, 1 to 9; 0 for none.</summary>
    public int stratLocId;
    public LevelType levelType;
    /// <summary>Variant on that island; for story missions the story step.</summary>
    public int variant;
    /// <summary>Offered and not yet looked at.</summary>
    public bool isFresh;
}
