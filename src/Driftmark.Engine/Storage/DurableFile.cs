namespace Driftmark.Engine;

/// <summary>
/// Replaces a file so that after a power cut at any moment either the old or the new content is there, whole: the
/// new bytes go to a temporary file beside it and are flushed to the disk, the temporary file is renamed over the
/// old one (which, when a backup name is given, first becomes the backup), and then the folder is synced, so the
/// renames are on the disk too. Only when that last step has returned is the new content certain to stay.
/// </summary>
public static class DurableFile
{
    /// <summary>Writes the file through <see cref="FileSystem.Current"/>; throws an <see cref="IOException"/> (or an access error) when a step fails.</summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes, string tempPath, string? backupPath = null) =>
        Replace(FileSystem.Current, path, bytes, tempPath, backupPath);

    /// <summary>The same on a given file system (a write queued for later keeps the one it was queued on).</summary>
    public static void Replace(IFileSystem fs, string path, ReadOnlySpan<byte> bytes, string tempPath, string? backupPath = null)
    {
        string folder = Path.GetDirectoryName(path) ?? ".";
        EnsureFolder(fs, folder);
        fs.WriteFile(tempPath, bytes, flushToDisk: true);
        if (backupPath != null && fs.FileExists(path)) fs.Move(path, backupPath);
        fs.Move(tempPath, path);
        fs.SyncFolder(folder);
    }

    /// <summary>Makes the folder when it is missing, and syncs its parent so the new folder itself survives.</summary>
    public static void EnsureFolder(IFileSystem fs, string folder)
    {
        if (!fs.CreateDirectory(folder)) return;
        string? parent = Path.GetDirectoryName(folder);
        if (!string.IsNullOrEmpty(parent)) fs.SyncFolder(parent);
    }

    /// <summary>The exceptions a file operation throws for a failure of the disk or of access, which a save reports rather than raises.</summary>
    public static bool IsFileFailure(Exception ex) => ex is IOException or UnauthorizedAccessException or NotSupportedException;
}
