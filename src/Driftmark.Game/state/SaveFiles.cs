using Driftmark.Engine;

namespace Driftmark.Game.State;

/// <summary>How a load of one save file ended.</summary>
public enum SaveLoadOutcome
{
    /// <summary>The file read cleanly.</summary>
    Loaded,
    /// <summary>The file was damaged or missing, and the backup of the last good save was used instead.</summary>
    RestoredFromBackup,
    /// <summary>No file existed: a first start.</summary>
    Missing,
    /// <summary>Neither the file nor its backup could be read; both were kept aside under other names.</summary>
    Unreadable,
    /// <summary>
    /// No copy was whole, but one lacked or misnamed only some members: it was taken with the defaults for those
    /// (logged by name), and a copy of it was kept aside.
    /// </summary>
    TakenWithDefaults,
}

/// <summary>
/// The four save files in the data folder. A save writes a new file beside the old one, flushes it to disk and
/// only then swaps it in, keeping the previous good file as a backup, so a crash mid-write loses nothing. A file
/// that cannot be read is never overwritten: it is kept aside, the backup is tried, and only then do defaults come.
/// </summary>
public static class SaveFiles
{
    public const string PlayerDataFile = "/PlayerDataInfo.dat";
    public const string PlayerDataMultiplayerFile = "/PlayerDataMultiplayerInfo.dat";
    public const string GameplaySettingsFile = "/GameplaySettingInfo.dat";
    public const string GraphicsSettingsFile = "/GraphicSettingInfo.dat";

    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".new";
    public const string UnreadableSuffix = ".unreadable";

    /// <summary>The file's full path: the data folder with the name appended as it stands (it starts with '/').</summary>
    public static string PathOf(string file) => AppPaths.DataDir + file;

    private static IFileSystem Fs => FileSystem.Current;

    public static bool Exists(string file)
    {
        SaveWriter.Flush();
        string path = PathOf(file);
        return Fs.FileExists(path) || Fs.FileExists(path + BackupSuffix);
    }

    /// <summary>
    /// Raises the campaign record's save counter (held at its largest value) and writes it; every writer of the
    /// campaign file goes through here so the counter means the same everywhere.
    /// </summary>
    public static bool SavePlayerData(PlayerData record)
    {
        if (record.saveCounter < long.MaxValue) record.saveCounter++;
        return Save(PlayerDataFile, record);
    }

    /// <summary>
    /// Writes the record so that the file on disk is always either the old or the new message in full; true once it
    /// is all on the disk. Writes queued on the background writer before it are written first.
    /// </summary>
    public static bool Save(string file, object record)
    {
        if (!TryEncode(file, record, out byte[] bytes)) return false;
        SaveWriter.Flush();
        return WriteAtomically(Fs, PathOf(file), bytes);
    }

    /// <summary>
    /// For a save taken during a battle: the record is copied now, on the frame, and encoded and written by the
    /// background writer after whatever it holds already. For callers that neither read the file back nor act on its
    /// being written.
    /// </summary>
    public static void SaveInBackground(string file, object record)
    {
        object copy;
        try
        {
            copy = SaveRecordCopy.Of(record);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Could not copy {record.GetType().Name} for '{file}'");
            return;
        }
        string path = PathOf(file);
        IFileSystem fs = Fs;
        SaveWriter.Queue($"'{file}'", () =>
        {
            if (TryEncode(file, copy, out byte[] bytes)) WriteAtomically(fs, path, bytes);
        });
    }

    /// <summary>The campaign save of <see cref="SavePlayerData"/>, written by the background writer.</summary>
    public static void SavePlayerDataInBackground(PlayerData record)
    {
        if (record.saveCounter < long.MaxValue) record.saveCounter++;
        SaveInBackground(PlayerDataFile, record);
    }

    private static bool TryEncode(string file, object record, out byte[] bytes)
    {
        try
        {
            bytes = NrbfWriter.Write(record);
            return true;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Could not encode {record.GetType().Name} for '{file}'");
            bytes = [];
            return false;
        }
    }

    /// <summary>
    /// The new file is flushed, swapped in with the old one as its backup, and the folder synced: true only once all
    /// of it is on the disk, so what waits for a save to be kept (a purchase's confirmation) waits for that.
    /// </summary>
    internal static bool WriteAtomically(IFileSystem fs, string path, byte[] bytes)
    {
        string temp = path + TempSuffix;
        try
        {
            // The current file was the last good save; it becomes the backup as the new one takes its place.
            DurableFile.Replace(fs, path, bytes, temp, path + BackupSuffix);
            return true;
        }
        catch (Exception ex) when (DurableFile.IsFileFailure(ex))
        {
            Log.Error($"Could not save '{path}': {ex.Message}");
            // Once the old file has become the backup, the new file is the newest whole copy there is: the next
            // load completes the save from it, so it is only cleared away while the main file is still in place.
            if (fs.FileExists(path) && fs.FileExists(temp))
            {
                try { fs.Delete(temp); } catch (Exception e) when (DurableFile.IsFileFailure(e)) { }
            }
            return false;
        }
    }

    /// <summary>
    /// Reads a save file. A damaged file is kept aside and its backup used; with neither readable the result is
    /// null and the outcome says why. When <paramref name="repair"/> is false nothing on disk changes.
    /// </summary>
    public static T? Load<T>(string file, out SaveLoadOutcome outcome, bool repair = true) where T : class
    {
        SaveWriter.Flush(); // a write still queued is part of the file
        string path = PathOf(file);
        string backup = path + BackupSuffix;
        string temp = path + TempSuffix;
        bool hasMain = Fs.FileExists(path);
        bool hasBackup = Fs.FileExists(backup);

        // The new file is flushed in full before the old one is moved to the backup, so a new file with no main
        // file beside it is a save that a crash stopped just before its last rename.
        if (!hasMain && Fs.FileExists(temp) && TryReadFile(temp, out T? interrupted, out _))
        {
            Log.Warning($"Save file '{file}' completed from a save that was stopped before its last step");
            if (repair)
            {
                try
                {
                    Fs.Move(temp, path);
                    Fs.SyncFolder(Path.GetDirectoryName(path)!);
                }
                catch (Exception ex) when (DurableFile.IsFileFailure(ex)) { Log.Error($"Could not complete '{file}': {ex.Message}"); }
            }
            outcome = SaveLoadOutcome.Loaded;
            return interrupted;
        }

        if (!hasMain && !hasBackup)
        {
            outcome = SaveLoadOutcome.Missing;
            return null;
        }

        string mainError = "the file is missing";
        if (hasMain)
        {
            if (TryReadFile(path, out T? record, out mainError))
            {
                outcome = SaveLoadOutcome.Loaded;
                return record;
            }
            Log.Error($"Save file '{file}' could not be read ({mainError})");
        }
        else
        {
            Log.Warning($"Save file '{file}' is missing but its backup is there");
        }

        string backupError = "";
        if (hasBackup && TryReadFile(backup, out T? fromBackup, out backupError))
        {
            Log.Warning($"Save file '{file}' restored from its backup");
            if (repair)
            {
                if (hasMain) SetAside(path);
                // Put the good copy back as the main file, keeping the backup as it is.
                try { DurableFile.Replace(path, Fs.ReadAllBytes(backup), temp); }
                catch (Exception ex) when (DurableFile.IsFileFailure(ex)) { Log.Error($"Could not restore '{file}': {ex.Message}"); }
            }
            outcome = SaveLoadOutcome.RestoredFromBackup;
            return fromBackup;
        }
        if (hasBackup) Log.Error($"The backup of '{file}' could not be read either ({backupError})");

        // A copy whose only damage is in its member names is better than the defaults for the whole record.
        foreach (string candidate in new[] { path, backup })
        {
            if (!Fs.FileExists(candidate) || !TryReadFileKeepingDefaults(candidate, out T? partial, out IReadOnlyList<string> members)) continue;
            Log.Error($"Save file '{file}' taken from '{Path.GetFileName(candidate)}' with defaults where it is damaged: {string.Join("; ", members)}");
            if (repair)
            {
                KeepCopyAside(candidate);
                // The other copy could not be read at all; it goes aside so a later save cannot make it the backup.
                string other = candidate == path ? backup : path;
                if (Fs.FileExists(other)) SetAside(other);
            }
            outcome = SaveLoadOutcome.TakenWithDefaults;
            return partial;
        }

        if (repair)
        {
            if (hasMain) SetAside(path);
            if (hasBackup) SetAside(backup);
        }
        outcome = SaveLoadOutcome.Unreadable;
        return null;
    }

    private static bool TryReadFile<T>(string path, out T? record, out string error) where T : class
    {
        record = null;
        if (!TryReadBytes(path, out byte[] bytes, out error)) return false;
        return SaveRecordReader.TryRead(bytes, out record, out error);
    }

    private static bool TryReadFileKeepingDefaults<T>(string path, out T? record, out IReadOnlyList<string> members) where T : class
    {
        record = null;
        members = [];
        return TryReadBytes(path, out byte[] bytes, out _) && SaveRecordReader.TryReadKeepingDefaults(bytes, out record, out _, out members);
    }

    private static bool TryReadBytes(string path, out byte[] bytes, out string error)
    {
        bytes = [];
        try
        {
            long length = Fs.FileLength(path);
            if (length > SaveRecordReader.MaxBytes)
            {
                error = $"{length} bytes is larger than a save can be";
                return false;
            }
            bytes = Fs.ReadAllBytes(path);
        }
        catch (Exception ex) when (DurableFile.IsFileFailure(ex))
        {
            error = ex.Message;
            return false;
        }
        error = "";
        return true;
    }

    /// <summary>Copies a damaged file that is still in use beside it, so what it held can be looked at later.</summary>
    private static void KeepCopyAside(string path) => PutAside(path, move: false);

    /// <summary>Moves an unreadable file out of the way under a name that never overwrites an earlier one.</summary>
    private static void SetAside(string path) => PutAside(path, move: true);

    private static void PutAside(string path, bool move)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{path}{UnreadableSuffix}-{stamp}";
        for (int n = 2; Fs.FileExists(target); n++) target = $"{path}{UnreadableSuffix}-{stamp}-{n}";
        try
        {
            if (move) Fs.Move(path, target);
            else Fs.WriteFile(target, Fs.ReadAllBytes(path), flushToDisk: true);
            Fs.SyncFolder(Path.GetDirectoryName(path)!);
            Log.Warning(move
                ? $"Kept the unreadable file aside as '{Path.GetFileName(target)}'"
                : $"Kept a copy of the damaged file as '{Path.GetFileName(target)}'");
        }
        catch (Exception ex) when (DurableFile.IsFileFailure(ex))
        {
            Log.Error($"Could not keep '{path}' aside: {ex.Message}");
        }
    }
}
