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
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind is JsonValueKind.Number or JsonValueKind.String)
                    _values[p.Name] = p.Value.Clone();
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences file '{path}' could not be read ({ex.Message}); starting with empty preferences");
            try { File.Copy(path, path + ".unreadable", overwrite: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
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

    /// <summary>Writes the store to its file (a new file beside the old, then swapped in).</summary>
    public static void Save()
    {
        var values = Values;
        string path = FilePath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string tmp = path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                foreach (var (k, v) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
                {
                    w.WritePropertyName(k);
                    v.WriteTo(w);
                }
                w.WriteEndObject();
                w.Flush();
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            _dirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be saved: {ex.Message}");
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
