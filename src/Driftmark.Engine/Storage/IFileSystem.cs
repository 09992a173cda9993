namespace Driftmark.Engine;

/// <summary>
/// The file operations every save goes through, so a test can record them and cut the power between any two. Paths
/// are full paths. Only <see cref="WriteFile"/> with its flush and <see cref="SyncFolder"/> promise that anything
/// reached the disk: a rename or a new file is only certain to survive a power cut once its folder is synced.
/// </summary>
public interface IFileSystem
{
    bool FileExists(string path);

    bool DirectoryExists(string path);

    /// <summary>The file's length in bytes.</summary>
    long FileLength(string path);

    byte[] ReadAllBytes(string path);

    /// <summary>Makes the folder and any missing parents; true when it had to be made.</summary>
    bool CreateDirectory(string path);

    /// <summary>Creates the file, or empties an existing one, and writes the bytes; with the flush they are on the disk when it returns.</summary>
    void WriteFile(string path, ReadOnlySpan<byte> bytes, bool flushToDisk);

    /// <summary>Renames a file, replacing any file of the new name in one step.</summary>
    void Move(string from, string to);

    void Delete(string path);

    /// <summary>Puts the folder's entries (new files, renames, deletions) on the disk.</summary>
    void SyncFolder(string path);
}

/// <summary>The file system the saves use: the operating system's, or a test's stand-in.</summary>
public static class FileSystem
{
    static FileSystem() => EngineResets.Register(_ => Current = OsFileSystem.Instance);

    public static IFileSystem Current { get; set; } = OsFileSystem.Instance;
}
