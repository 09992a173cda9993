using System.Text.Json;

namespace Driftmark.Engine;

/// <summary>The preferences store: integer and string values by key, kept in a file of the data folder.</summary>
public static class Prefs
{
    public const string FileName = "prefs.json";
    private static Dictionary<string, JsonElement>? _values;
    private static string? _loadedFrom;
    private static bool _dirty;

    private static Dictionary<string, JsonElement> Values
    {
        get
        {
            string path = FilePath;
            if (_values == null || _loadedFrom != path) Load(path);
            return _values!;
        }
    }

    public static string FilePath => Path.Combine(AppPaths.DataDir, FileName);

    private static void Load(string path)
    {
        _values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        _loadedFrom = path;
        _dirty = false;
        SaveWriter.Flush(); // a write still queued is part of the file
        IFileSystem fs = FileSystem.Current;
        if (!fs.FileExists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(fs.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind is JsonValueKind.Number or JsonValueKind.String)
                    _values[p.Name] = p.Value.Clone();
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences file '{path}' could not be read ({ex.Message}); starting with empty preferences");
            try { fs.WriteFile(path + ".unreadable", fs.ReadAllBytes(path), flushToDisk: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? defaultValue : defaultValue;

    public static void SetInt(string key, int value)
    {
        Values[key] = JsonSerializer.SerializeToElement(value);
        _dirty = true;
    }

    public static void SetString(string key, string value)
    {
        Values[key] = JsonSerializer.SerializeToElement(value ?? "");
        _dirty = true;
    }

    public static void DeleteKey(string key)
    {
        if (Values.Remove(key)) _dirty = true;
    }

    public static void DeleteAll()
    {
        Values.Clear();
        _dirty = true;
    }

    /// <summary>Writes the store to its file: a new file beside the old, flushed, swapped in, and the folder synced.</summary>
    public static void Save()
    {
        string path = FilePath;
        byte[] bytes = Encode();
        SaveWriter.Flush();
        if (Write(FileSystem.Current, path, bytes)) _dirty = false;
    }

    /// <summary>
    /// The same write for a battle's frame: the values are copied now and written by the background writer, in order
    /// with the other saves queued there.
    /// </summary>
    public static void SaveInBackground()
    {
        string path = FilePath;
        byte[] bytes = Encode();
        IFileSystem fs = FileSystem.Current;
        _dirty = false;
        SaveWriter.Queue("the preferences", () =>
        {
            if (!Write(fs, path, bytes)) _dirty = true; // tried again at the next save or at quit
        });
    }

    private static byte[] Encode()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in Values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                w.WritePropertyName(k);
                v.WriteTo(w);
            }
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private static bool Write(IFileSystem fs, string path, byte[] bytes)
    {
        try
        {
            DurableFile.Replace(fs, path, bytes, path + ".tmp");
            return true;
        }
        catch (Exception ex) when (DurableFile.IsFileFailure(ex))
        {
            Log.Error($"Preferences could not be saved: {ex.Message}");
            return false;
        }
    }

    /// <summary>Saves when anything changed since the last save.</summary>
    public static void SaveIfChanged()
    {
        if (_dirty) Save();
    }

    /// <summary>Forgets the loaded values so the next read comes from the file.</summary>
    public static void Reload()
    {
        _values = null;
        _loadedFrom = null;
    }
}
