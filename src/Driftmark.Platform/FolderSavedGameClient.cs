using System.Globalization;
using System.Text.Json;
using Driftmark.Engine;

namespace Driftmark.Platform;

/// <summary>Saved games in the "cloud" folder of the data folder: the bytes in NAME.dat and the play time beside them.</summary>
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
        try
        {
            if (File.Exists(meta))
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(meta));
                played = TimeSpan.FromSeconds(doc.RootElement.GetProperty("playedSeconds").GetDouble());
                description = doc.RootElement.GetProperty("description").GetString() ?? "";
            }
        }
        catch (Exception ex) when (ex is IOException or JsonException or KeyNotFoundException or InvalidOperationException or ArgumentException or OverflowException)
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
            Directory.CreateDirectory(Folder);
            WriteReplacing(Path.Combine(Folder, game.Name + ".dat"), data);
            byte[] meta = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object>
            {
                ["playedSeconds"] = playedTime.TotalSeconds,
                ["description"] = description,
            });
            WriteReplacing(Path.Combine(Folder, game.Name + ".json"), meta);
            DesktopFiles.AppendLine("cloud.log", $"'{game.Name}' written: {data.Length} bytes, played {playedTime.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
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
            callback(SavedGameStatus.Success, File.Exists(path) ? File.ReadAllBytes(path) : []);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cloud save folder: '{game.Name}' not read ({ex.Message})");
            callback(SavedGameStatus.InternalError, null);
        }
    }

    private static void WriteReplacing(string path, byte[] bytes)
    {
        string temp = path + ".new";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
