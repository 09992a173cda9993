using Driftmark.Engine;

namespace Driftmark.Game.State;

/// <summary>Holds the campaign record for the test scenes; reads the file when it exists and never creates it.</summary>
public sealed class PlayerDataHolder : Component
{
    static PlayerDataHolder() => EngineResets.Register(_ => holder = null);

    /// <summary>The last holder that loaded.</summary>
    public static PlayerDataHolder? holder;

    public PlayerData? playerData;

    public void LoadPlayerData()
    {
        holder = this;
        // A test scene only reads: a damaged file is reported and left as it is for the game itself to recover.
        playerData = SaveFiles.Load<PlayerData>(SaveFiles.PlayerDataFile, out SaveLoadOutcome outcome, repair: false);
        if (playerData == null && outcome == SaveLoadOutcome.Unreadable) Log.Warning("Test holder: the campaign file could not be read");
    }
}
