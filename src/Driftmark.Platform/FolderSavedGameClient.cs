using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Driftmark.Engine;

namespace Driftmark.Platform;

/// <summary>
/// Saved games in the "cloud" folder of the data folder: the bytes in NAME.dat and the play time beside them in
/// NAME.json, which also holds a hash of the bytes it belongs to. A commit writes and flushes both new files first,
/// then renames the data and then the time into place and syncs the folder; a cut between the two renames leaves the
/// new time waiting beside the new data, and the next open finishes the commit, so new data is never paired with an
/// old time.
/// </summary>
public sealed class FolderSavedGameClient(Func<bool> signedIn) : ISavedGameClient
{
    public static string Folder => Path.Combine(AppPaths.DataDir, "cloud");

    private static bool ValidName(string name) =>
        name.Length is > 0 and <= 100 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    public void OpenWithAutomaticConflictResolution(string name, Action<SavedGameStatus, SavedGameMetadata?> callback)
    {
        if (!signedIn()) { callback(SavedGameStatus.AuthenticationError, null); return; }
        if (!ValidName(name)) { callback(SavedGameStatus.BadInputError, null); return; }
        string meta = Path.Combine(Folder, name + ".json");
        var played = TimeSpan.Zero;
        string description = "";
        IFileSystem fs = FileSystem.Current;
        try
        {
            FinishInterruptedCommit(fs, name);
            if (fs.FileExists(meta))
            {
                using var doc = JsonDocument.Parse(fs.ReadAllBytes(meta));
                played = TimeSpan.FromSeconds(doc.RootElement.GetProperty("playedSeconds").GetDouble());
                description = doc.RootElement.GetProperty("description").GetString() ?? "";
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException or ArgumentException or OverflowException)
        {
            Log.Warning($"Cloud save folder: '{name}' metadata unreadable ({ex.Message})");
            callback(SavedGameStatus.InternalError, null);
            return;
        }
        callback(SavedGameStatus.Success, new SavedGameMetadata { Name = name, TotalTimePlayed = played, Description = description });
    }

    public void CommitUpdate(SavedGameMetadata game, TimeSpan playedTime, string description, byte[] data, Action<SavedGameStatus, SavedGameMetadata?> callback)
    {
        if (!signedIn()) { callback(SavedGameStatus.AuthenticationError, null); return; }
        if (!ValidName(game.Name)) { callback(SavedGameStatus.BadInputError, null); return; }
        try
        {
            IFileSystem fs = FileSystem.Current;
            DurableFile.EnsureFolder(fs, Folder);
            string dat = Path.Combine(Folder, game.Name + ".dat"), json = Path.Combine(Folder, game.Name + ".json");
            byte[] meta = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object>
            {
                ["playedSeconds"] = playedTime.TotalSeconds,
                ["description"] = description,
                [DataHashKey] = HashOf(data),
            });
            fs.WriteFile(dat + TempSuffix, data, flushToDisk: true);
            fs.WriteFile(json + TempSuffix, meta, flushToDisk: true);
            // The data first: until the time follows, the new time waits beside it for the next open to finish with.
            fs.Move(dat + TempSuffix, dat);
            fs.Move(json + TempSuffix, json);
            fs.SyncFolder(Folder);
            DesktopFiles.AppendLine("cloud.log", $"'{game.Name}' written: {data.Length} bytes, played {playedTime.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s");
        }
        catch (Exception ex) when (DurableFile.IsFileFailure(ex))
        {
            Log.Warning($"Cloud save folder: '{game.Name}' not written ({ex.Message})");
            callback(SavedGameStatus.InternalError, null);
            return;
        }
        callback(SavedGameStatus.Success, new SavedGameMetadata { Name = game.Name, TotalTimePlayed = playedTime, Description = description });
    }

    public void ReadBinaryData(SavedGameMetadata game, Action<SavedGameStatus, byte[]?> callback)
    {
        if (!signedIn()) { callback(SavedGameStatus.AuthenticationError, null); return; }
        if (!ValidName(game.Name)) { callback(SavedGameStatus.BadInputError, null); return; }
        string path = Path.Combine(Folder, game.Name + ".dat");
        try
        {
            IFileSystem fs = FileSystem.Current;
            callback(SavedGameStatus.Success, fs.FileExists(path) ? fs.ReadAllBytes(path) : []);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cloud save folder: '{game.Name}' not read ({ex.Message})");
            callback(SavedGameStatus.InternalError, null);
        }
    }

    private const string TempSuffix = ".new";
    private const string DataHashKey = "dataSha256";

    private static string HashOf(byte[] data) => Convert.ToHexString(SHA256.HashData(data));

    /// <summary>
    /// A commit cut between its two renames left the new data in place and its time still under the temporary name:
    /// that time belongs to the data (its hash says so), so it takes its place. A temporary time that belongs to no
    /// data in place is from a commit that never reached its renames; the old pair stands.
    /// </summary>
    private static void FinishInterruptedCommit(IFileSystem fs, string name)
    {
        string dat = Path.Combine(Folder, name + ".dat"), json = Path.Combine(Folder, name + ".json");
        string waiting = json + TempSuffix;
        if (!fs.FileExists(waiting) || !fs.FileExists(dat)) return;
        string? hash = null;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(fs.ReadAllBytes(waiting));
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(DataHashKey, out JsonElement h) &&
                h.ValueKind == JsonValueKind.String) hash = h.GetString();
        }
        catch (JsonException)
        {
            return; // a commit stopped while writing it: never renamed, so nothing to finish
        }
        if (hash == null || !string.Equals(hash, HashOf(fs.ReadAllBytes(dat)), StringComparison.Ordinal)) return;
        fs.Move(waiting, json);
        fs.SyncFolder(Folder);
        Log.Info($"Cloud save folder: '{name}' finished a commit that was cut between its data and its time");
    }
}
