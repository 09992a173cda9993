using System.Text.Json;
using System.Text.Json.Serialization;

namespace Driftmark.Engine;

/// <summary>How the records of one kind are laid out under the content folder.</summary>
public enum ContentLayout
{
    /// <summary>A folder with one file per record, each named after its record's key.</summary>
    FilePerRecord,

    /// <summary>One file holding a list of records.</summary>
    Table,
}

/// <summary>One rule a content record must keep; it gives a reason for each way the record breaks it.</summary>
public sealed record ContentRule<TRecord>(string Name, Func<TRecord, IEnumerable<string>> Check);

/// <summary>What one load of a catalog found: the records that passed and a line for every problem.</summary>
public sealed record ContentLoad<TKey, TRecord>(IReadOnlyDictionary<TKey, TRecord> Records, IReadOnlyList<string> Problems)
    where TKey : notnull;

/// <summary>The strict JSON every content file is written in.</summary>
public static class ContentJson
{
    /// <summary>
    /// Camel-case member names, enumerations by name only, comments and trailing commas allowed, and a member the
    /// record does not have refused, so a misspelt field shows instead of silently keeping its default.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };
}

/// <summary>One kind of content as a whole: what it is, and the problems its files had.</summary>
public interface IContentKind
{
    string Kind { get; }

    /// <summary>The folder or table file, relative to the content folder.</summary>
    string Path { get; }

    ContentLayout Layout { get; }

    IReadOnlyList<string> Problems { get; }

    /// <summary>Whether a file, given relative to the content folder, is one this kind reads.</summary>
    bool Owns(string relativeFile);
}

/// <summary>
/// The records of one kind of content (vessel classes, sprites, weapons, levels, …), read-only once loaded.
/// Every file and entry is read strictly and checked by the kind's rules; one that fails is logged with its reasons
/// and left out while the rest still load. Records load on first use.
/// </summary>
public sealed class ContentCatalog<TKey, TRecord> : IContentKind where TKey : notnull where TRecord : class
{
    private readonly Func<TRecord, TKey> _keyOf;
    private readonly IReadOnlyList<ContentRule<TRecord>> _rules;
    private readonly HashSet<TKey> _reportedMissing = new();
    private ContentLoad<TKey, TRecord>? _loaded;

    /// <param name="kind">What one record is, for log lines ("vessel class").</param>
    /// <param name="path">The folder or table file, relative to the content folder.</param>
    public ContentCatalog(string kind, string path, ContentLayout layout, Func<TRecord, TKey> keyOf, IEnumerable<ContentRule<TRecord>> rules)
    {
        Kind = kind;
        Path = path;
        Layout = layout;
        _keyOf = keyOf;
        _rules = rules.ToArray();
    }

    public string Kind { get; }
    public string Path { get; }
    public ContentLayout Layout { get; }
    public IReadOnlyList<ContentRule<TRecord>> Rules => _rules;

    /// <summary>Where the records are read from in this run.</summary>
    public string FullPath => System.IO.Path.Combine(AppPaths.ContentDir, Path);

    /// <summary>
    /// Whether a file, given relative to the content folder, is one this kind reads: the table file itself, or a
    /// ".json" file directly in the kind's folder.
    /// </summary>
    public bool Owns(string relativeFile)
    {
        string file = relativeFile.Replace('\\', '/');
        string own = Path.Replace('\\', '/').TrimEnd('/');
        if (Layout == ContentLayout.Table) return string.Equals(file, own, StringComparison.Ordinal);
        return file.Length > own.Length + 1 && file.StartsWith(own + "/", StringComparison.Ordinal) && file.IndexOf('/', own.Length + 1) < 0 &&
               file.EndsWith(".json", StringComparison.Ordinal);
    }

    /// <summary>The records of the content folder.</summary>
    public IReadOnlyDictionary<TKey, TRecord> All => Loaded.Records;

    /// <summary>The problems the content folder's files had, one line each; empty when every file is sound.</summary>
    public IReadOnlyList<string> Problems => Loaded.Problems;

    private readonly object _loadLock = new();

    // Start-up reads content on worker threads while the main thread may ask for the same kind: one load wins.
    private ContentLoad<TKey, TRecord> Loaded
    {
        get
        {
            ContentLoad<TKey, TRecord>? loaded = Volatile.Read(ref _loaded);
            if (loaded != null) return loaded;
            lock (_loadLock) return _loaded ??= Load(FullPath);
        }
    }

    /// <summary>One record, or null with one log line per missing key.</summary>
    public TRecord? Get(TKey key)
    {
        if (All.TryGetValue(key, out TRecord? record)) return record;
        bool first;
        lock (_reportedMissing) first = _reportedMissing.Add(key);
        if (first) Log.Error($"No {Kind} '{key}' in the content");
        return null;
    }

    public bool TryGet(TKey key, out TRecord? record) => All.TryGetValue(key, out record);

    /// <summary>The key of a record (what its file is named after).</summary>
    public TKey KeyOf(TRecord record) => _keyOf(record);

    /// <summary>Reads a folder or table file of this kind; every problem is logged and listed.</summary>
    public ContentLoad<TKey, TRecord> Load(string path)
    {
        var records = new Dictionary<TKey, TRecord>();
        var problems = new List<string>();
        if (Layout == ContentLayout.FilePerRecord) LoadFolder(path, records, problems);
        else LoadTable(path, records, problems);
        foreach (string p in problems) Log.Error(p);
        return new ContentLoad<TKey, TRecord>(records, problems);
    }

    private void LoadFolder(string folder, Dictionary<TKey, TRecord> into, List<string> problems)
    {
        if (!Directory.Exists(folder))
        {
            problems.Add($"The {Kind} folder '{folder}' is missing");
            return;
        }
        foreach (string file in Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            string name = System.IO.Path.GetFileName(file);
            if (!TryLoadFile(file, out TRecord? record, out List<string> reasons))
            {
                problems.AddRange(reasons.Select(r => $"{Kind} file '{name}': {r}"));
                continue;
            }
            if (!into.TryAdd(_keyOf(record!), record!)) problems.Add($"{Kind} file '{name}': {_keyOf(record!)} is defined twice");
        }
    }

    private void LoadTable(string file, Dictionary<TKey, TRecord> into, List<string> problems)
    {
        string name = System.IO.Path.GetFileName(file);
        if (!TryReadText(file, out string text, out string? error))
        {
            problems.Add($"{Kind} table '{name}' could not be read: {error}");
            return;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            problems.Add($"{Kind} table '{name}': {ex.Message}");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                problems.Add($"{Kind} table '{name}' must hold a list");
                return;
            }
            int index = 0;
            foreach (JsonElement entry in doc.RootElement.EnumerateArray())
            {
                string where = $"{Kind} table '{name}' entry {index++}";
                if (!TryParse(entry.GetRawText(), out TRecord? record, out List<string> reasons))
                {
                    problems.AddRange(reasons.Select(r => $"{where}: {r}"));
                    continue;
                }
                if (!into.TryAdd(_keyOf(record!), record!)) problems.Add($"{where}: {_keyOf(record!)} is listed twice");
            }
        }
    }

    /// <summary>One record file: it must parse, keep every rule and be named after its key.</summary>
    public bool TryLoadFile(string path, out TRecord? record, out List<string> problems)
    {
        record = null;
        if (!TryReadText(path, out string text, out string? error))
        {
            problems = new List<string> { error! };
            return false;
        }
        if (!TryParse(text, out record, out problems)) return false;
        string expected = _keyOf(record!) + ".json";
        if (!string.Equals(System.IO.Path.GetFileName(path), expected, StringComparison.Ordinal))
        {
            problems.Add($"the file of {_keyOf(record!)} must be named {expected}");
            record = null;
            return false;
        }
        return true;
    }

    /// <summary>One record from its JSON text; null with the reasons when it does not parse or breaks a rule.</summary>
    public bool TryParse(string json, out TRecord? record, out List<string> problems)
    {
        problems = new List<string>();
        record = null;
        try
        {
            record = JsonSerializer.Deserialize<TRecord>(json, ContentJson.Options);
        }
        catch (JsonException ex)
        {
            problems.Add(ex.Message);
            return false;
        }
        catch (NotSupportedException ex)
        {
            problems.Add(ex.Message);
            return false;
        }
        if (record == null)
        {
            problems.Add($"the text holds no {Kind}");
            return false;
        }
        problems.AddRange(Validate(record));
        if (problems.Count > 0) record = null;
        return record != null;
    }

    /// <summary>Every reason the record breaks a rule of its kind; empty for a sound record.</summary>
    public List<string> Validate(TRecord record)
    {
        var problems = new List<string>();
        foreach (ContentRule<TRecord> rule in _rules)
        {
            try { problems.AddRange(rule.Check(record)); }
            catch (Exception ex) when (ex is NullReferenceException or IndexOutOfRangeException or ArgumentException or InvalidOperationException)
            {
                // A record so broken that a rule cannot even look at it fails that rule rather than the load.
                problems.Add($"{rule.Name}: {ex.Message}");
            }
        }
        return problems;
    }

    /// <summary>Forgets what was loaded, so the next use reads the files again.</summary>
    public void Reset()
    {
        lock (_loadLock) _loaded = null;
        lock (_reportedMissing) _reportedMissing.Clear();
    }

    private static bool TryReadText(string path, out string text, out string? error)
    {
        try
        {
            text = File.ReadAllText(path);
            error = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            text = "";
            error = ex.Message;
            return false;
        }
    }
}

/// <summary>A check that spans content of several kinds (every class has a file, every reference resolves).</summary>
public sealed record ContentCheck(string Name, Func<IEnumerable<string>> Run);
