using Driftmark.Engine;

namespace Driftmark.Game.Services;

/// <summary>What the loading scene asks of the multiplayer bridge before a single-player level.</summary>
public interface IRoomServiceBridge
{
    /// <summary>Leaves the room service when connected or connecting; otherwise does nothing.</summary>
    void DisconnectFromCorvex();
}

/// <summary>The multiplayer bridge once it exists (it survives scene loads); null before.</summary>
public static class RoomServiceLink
{
    static RoomServiceLink() => EngineResets.Register(_ => manager = null);

    public static IRoomServiceBridge? manager;
}
