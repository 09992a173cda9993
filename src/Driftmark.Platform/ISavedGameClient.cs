namespace Driftmark.Platform;

public enum SavedGameStatus
{
    Success,
    AuthenticationError,
    TimeoutError,
    InternalError,
    BadInputError,
    /// <summary>The saved game was read but its bytes are not a record the game can use.</summary>
    UnreadableData,
}

/// <summary>An opened saved game: its name, the play time it records and its description.</summary>
public sealed class SavedGameMetadata
{
    public required string Name { get; init; }
    public TimeSpan TotalTimePlayed { get; init; }
    public string Description { get; init; } = "";
}

/// <summary>Saved games in the cloud. Conflicts between copies are settled by the longest play time.</summary>
public interface ISavedGameClient
{
    void OpenWithAutomaticConflictResolution(string name, Action<SavedGameStatus, SavedGameMetadata?> callback);
    void CommitUpdate(SavedGameMetadata game, TimeSpan playedTime, string description, byte[] data, Action<SavedGameStatus, SavedGameMetadata?> callback);
    void ReadBinaryData(SavedGameMetadata game, Action<SavedGameStatus, byte[]?> callback);
}
