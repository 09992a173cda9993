using System.ComponentModel;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Driftmark.Engine;

/// <summary>
/// The operating system's files. On Linux and macOS a folder is synced by opening it and calling fsync on it (.NET
/// will not open a folder as a file, so this goes to the C library). Windows has no folder sync: there each rename
/// is made write-through, so it is on the disk when it returns, and syncing a folder does nothing.
/// </summary>
public sealed partial class OsFileSystem : IFileSystem
{
    public static readonly OsFileSystem Instance = new();

    private static bool _folderSyncUnsupportedLogged;

    static OsFileSystem() => EngineResets.Register(_ => _folderSyncUnsupportedLogged = false);

    private OsFileSystem() { }

    public bool FileExists(string path) => File.Exists(path);

    public bool DirectoryExists(string path) => Directory.Exists(path);

    public long FileLength(string path) => new FileInfo(path).Length;

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public bool CreateDirectory(string path)
    {
        if (Directory.Exists(path)) return false;
        Directory.CreateDirectory(path);
        return true;
    }

    public void WriteFile(string path, ReadOnlySpan<byte> bytes, bool flushToDisk)
    {
        using SafeFileHandle handle = File.OpenHandle(path, FileMode.Create, FileAccess.Write, FileShare.None);
        RandomAccess.Write(handle, bytes, 0);
        if (flushToDisk) RandomAccess.FlushToDisk(handle);
    }

    public void Move(string from, string to)
    {
        if (OperatingSystem.IsWindows())
        {
            if (!MoveFileEx(from, to, MoveFileReplaceExisting | MoveFileWriteThrough))
                throw new IOException($"Could not rename '{from}' to '{to}': {new Win32Exception(Marshal.GetLastPInvokeError()).Message}");
            return;
        }
        File.Move(from, to, overwrite: true);
    }

    public void Delete(string path) => File.Delete(path);

    public void SyncFolder(string path)
    {
        if (OperatingSystem.IsWindows()) return; // every rename there was already written through
        int flags = OperatingSystem.IsLinux() ? LinuxCloseOnExec : 0; // read-only, so any folder opens
        int fd = Open(path, flags);
        if (fd < 0) throw new IOException($"Could not open the folder '{path}' to sync it: {ErrnoText(Marshal.GetLastPInvokeError())}");
        try
        {
            if (FSync(fd) == 0) return;
            int errno = Marshal.GetLastPInvokeError();
            // Some file systems cannot sync a folder at all; nothing more can be done there, and saying so once is enough.
            if (errno is EINVAL or LinuxEOPNOTSUPP or MacENOTSUP)
            {
                if (!_folderSyncUnsupportedLogged) Log.Warning($"This file system cannot sync the folder '{path}' ({ErrnoText(errno)}); saves there rest on its own ordering");
                _folderSyncUnsupportedLogged = true;
                return;
            }
            throw new IOException($"Could not sync the folder '{path}': {ErrnoText(errno)}");
        }
        finally
        {
            _ = Close(fd);
        }
    }

    private static string ErrnoText(int errno) => $"{Marshal.GetPInvokeErrorMessage(errno)} (errno {errno})";

    private const int LinuxCloseOnExec = 0x80000;
    private const int EINVAL = 22;
    private const int LinuxEOPNOTSUPP = 95;
    private const int MacENOTSUP = 45;
    private const uint MoveFileReplaceExisting = 0x1;
    private const uint MoveFileWriteThrough = 0x8;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    [LibraryImport("kernel32.dll", EntryPoint = "MoveFileExW", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool MoveFileEx(string existing, string replacement, uint flags);
}
