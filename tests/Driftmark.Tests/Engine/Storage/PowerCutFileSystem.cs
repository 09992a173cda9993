using Driftmark.Engine;

namespace Driftmark.Tests.Engine;

/// <summary>
/// A disk held in memory that records every change made to it and can say what a power cut after any of them would
/// leave: a file's bytes survive only as they were at its last flush (never flushed, or emptied since: empty), and the folder entries
/// (new files, renames, deletions, new folders) only once their folder was synced, or as far as the disk had got
/// through those not yet synced, which is any run of them from the first, in order.
/// </summary>
internal sealed class PowerCutFileSystem : IFileSystem
{
    /// <summary>One change: "write P", "sync P", "move P -> Q", "delete P", "mkdir P", "syncdir P".</summary>
    internal sealed record Step(string Kind, string Path, string? To = null)
    {
        public override string ToString() => To == null ? $"{Kind} {Path}" : $"{Kind} {Path} -> {To}";
    }

    private sealed class Disk
    {
        public readonly Dictionary<string, int> Names = new(StringComparer.Ordinal);
        public readonly HashSet<string> Folders = new(StringComparer.Ordinal);
        public readonly Dictionary<int, byte[]> Written = new();
        public readonly Dictionary<int, byte[]> Flushed = new();
        public readonly Dictionary<string, int> DurableNames = new(StringComparer.Ordinal);
        public readonly HashSet<string> DurableFolders = new(StringComparer.Ordinal);
        public readonly List<Step> Unsynced = new();
        public readonly Dictionary<Step, int> StepFile = new(ReferenceEqualityComparer.Instance);
        public int NextFile = 1;
    }

    private readonly Dictionary<string, byte[]> _startFiles;
    private readonly HashSet<string> _startFolders;
    private readonly List<(Step Step, byte[]? Bytes)> _log = new();
    private Disk _disk;

    /// <summary>Steps that fail with an I/O error instead of happening.</summary>
    public Func<Step, bool> Fails { get; set; } = _ => false;

    public PowerCutFileSystem(IReadOnlyDictionary<string, byte[]>? files = null, IEnumerable<string>? folders = null)
    {
        _startFiles = new Dictionary<string, byte[]>(files ?? new Dictionary<string, byte[]>(), StringComparer.Ordinal);
        _startFolders = new HashSet<string>(folders ?? [], StringComparer.Ordinal);
        _disk = Fresh();
    }

    /// <summary>Every change made so far, in order.</summary>
    public IReadOnlyList<Step> Steps => _log.Select(l => l.Step).ToList();

    /// <summary>The changes made since <paramref name="mark"/> (a count of <see cref="Steps"/> taken earlier).</summary>
    public IReadOnlyList<string> StepsSince(int mark) => _log.Skip(mark).Select(l => l.Step.ToString()).ToList();

    /// <summary>
    /// The disks a power cut could leave after the first <paramref name="steps"/> changes: one for each run of the
    /// folder entries not yet synced that the disk may have got through. Each is a fresh disk with all of it kept.
    /// </summary>
    public IEnumerable<PowerCutFileSystem> CutsAfter(int steps)
    {
        Disk disk = Fresh();
        foreach ((Step step, byte[]? bytes) in _log.Take(steps)) Apply(disk, step, bytes);
        for (int kept = 0; kept <= disk.Unsynced.Count; kept++)
        {
            var names = new Dictionary<string, int>(disk.DurableNames, StringComparer.Ordinal);
            var folders = new HashSet<string>(disk.DurableFolders, StringComparer.Ordinal);
            foreach (Step s in disk.Unsynced.Take(kept)) ApplyName(names, folders, s, disk.StepFile.GetValueOrDefault(s));
            yield return new PowerCutFileSystem(names.ToDictionary(n => n.Key, n => disk.Flushed.GetValueOrDefault(n.Value) ?? []), folders);
        }
    }

    /// <summary>The files as the running program sees them now, by full path.</summary>
    public IReadOnlyDictionary<string, byte[]> Files => _disk.Names.ToDictionary(n => n.Key, n => _disk.Written[n.Value], StringComparer.Ordinal);

    private Disk Fresh()
    {
        var disk = new Disk();
        foreach (string f in _startFolders)
        {
            disk.Folders.Add(f);
            disk.DurableFolders.Add(f);
        }
        foreach ((string path, byte[] bytes) in _startFiles)
        {
            int id = disk.NextFile++;
            disk.Names[path] = disk.DurableNames[path] = id;
            disk.Written[id] = disk.Flushed[id] = bytes;
            AddParents(disk.Folders, path);
            AddParents(disk.DurableFolders, path);
        }
        return disk;
    }

    private static void AddParents(HashSet<string> folders, string path)
    {
        for (string? d = Path.GetDirectoryName(path); !string.IsNullOrEmpty(d); d = Path.GetDirectoryName(d)) folders.Add(d);
    }

    private void Do(Step step, byte[]? bytes = null)
    {
        if (Fails(step)) throw new IOException($"simulated failure of '{step}'");
        Apply(_disk, step, bytes);
        _log.Add((step, bytes));
    }

    private static void Apply(Disk disk, Step step, byte[]? bytes)
    {
        switch (step.Kind)
        {
            case "write":
                if (!disk.Names.TryGetValue(step.Path, out int id))
                {
                    id = disk.NextFile++;
                    disk.Names[step.Path] = id;
                    Unsynced(disk, step, id);
                }
                else
                {
                    disk.Flushed[id] = []; // emptied in place: the truncation can reach the disk before the new bytes
                }
                disk.Written[id] = bytes!;
                break;
            case "sync":
                disk.Flushed[disk.Names[step.Path]] = disk.Written[disk.Names[step.Path]];
                break;
            case "move":
                int moved = disk.Names[step.Path];
                disk.Names.Remove(step.Path);
                disk.Names[step.To!] = moved;
                Unsynced(disk, step, moved);
                break;
            case "delete":
                disk.Names.Remove(step.Path);
                Unsynced(disk, step, 0);
                break;
            case "mkdir":
                disk.Folders.Add(step.Path);
                Unsynced(disk, step, 0);
                break;
            case "syncdir":
                foreach (Step s in disk.Unsynced.Where(s => FolderOf(s) == step.Path).ToList())
                {
                    ApplyName(disk.DurableNames, disk.DurableFolders, s, disk.StepFile.GetValueOrDefault(s));
                    disk.Unsynced.Remove(s);
                }
                break;
        }
    }

    private static void Unsynced(Disk disk, Step step, int file)
    {
        disk.Unsynced.Add(step);
        disk.StepFile[step] = file;
    }

    private static string FolderOf(Step s) => Path.GetDirectoryName(s.Path) ?? "";

    private static void ApplyName(Dictionary<string, int> names, HashSet<string> folders, Step s, int file)
    {
        switch (s.Kind)
        {
            case "write": names[s.Path] = file; break;
            case "move": names.Remove(s.Path); names[s.To!] = file; break;
            case "delete": names.Remove(s.Path); break;
            case "mkdir": folders.Add(s.Path); break;
        }
    }

    public bool FileExists(string path) => _disk.Names.ContainsKey(path);

    public bool DirectoryExists(string path) => _disk.Folders.Contains(path);

    public long FileLength(string path) => ReadAllBytes(path).Length;

    public byte[] ReadAllBytes(string path) =>
        _disk.Names.TryGetValue(path, out int id) ? _disk.Written[id].ToArray() : throw new FileNotFoundException("no such file", path);

    public bool CreateDirectory(string path)
    {
        if (_disk.Folders.Contains(path)) return false;
        string? parent = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(parent)) CreateDirectory(parent);
        Do(new Step("mkdir", path));
        return true;
    }

    public void WriteFile(string path, ReadOnlySpan<byte> bytes, bool flushToDisk)
    {
        if (!_disk.Folders.Contains(Path.GetDirectoryName(path)!)) throw new DirectoryNotFoundException(path);
        Do(new Step("write", path), bytes.ToArray());
        if (flushToDisk) Do(new Step("sync", path));
    }

    public void Move(string from, string to)
    {
        if (!_disk.Names.ContainsKey(from)) throw new FileNotFoundException("no such file", from);
        Do(new Step("move", from, to));
    }

    public void Delete(string path)
    {
        if (_disk.Names.ContainsKey(path)) Do(new Step("delete", path));
    }

    public void SyncFolder(string path) => Do(new Step("syncdir", path));
}
