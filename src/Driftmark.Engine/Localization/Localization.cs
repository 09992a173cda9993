/*
 * Holds translated texts in one static table, by language first and then by key. LoadFile passes a
 * file's text to LoadJson, which stores each text through SetTerm; Get asks TryGet, which reads
 * the same table. Loading terms does not raise LanguageChanged, so a text fetched earlier stays as
 * it was until the caller asks again.
 */
using System.Text.Json;

namespace Driftmark.Engine;

/// <summary>Texts by key in the current language; a missing term shows the key's own text.</summary>
public static class Localization
{
    private static readonly Dictionary<string, Dictionary<string, string>> Terms = new(StringComparer.Ordinal);
    private static string _current = "English";

    public static event Action? LanguageChanged;

    public static string CurrentLanguage
    {
        get => _current;
        set
        {
            // Setting the language already in use raises no event. The name is not checked against
            // the loaded terms; a language without any falls back to English in TryGet.
            if (_current == value) return;
            _current = value;
            LanguageChanged?.Invoke();
        }
    }

    public static IEnumerable<string> Languages => Terms.Keys;
    public static bool HasLanguage(string language) => Terms.ContainsKey(language);

    public static void SetTerm(string language, string key, string text)
    {
        if (!Terms.TryGetValue(language, out var table)) Terms[language] = table = new Dictionary<string, string>(StringComparer.Ordinal);
        table[key] = text;
    }

    /// <summary>The term's text in the current language, else in English, else the key itself.</summary>
    public static string Get(string key)
    {
        if (TryGet(key, out string text)) return text;
        return key;
    }

    public static bool TryGet(string key, out string text)
    {
        if (Terms.TryGetValue(_current, out var t) && t.TryGetValue(key, out string? s)) { text = s; return true; }
        if (Terms.TryGetValue("English", out var en) && en.TryGetValue(key, out s)) { text = s; return true; }
        // The key goes out even on failure, so text can be shown whatever the result.
        text = key;
        return false;
    }

    /// <summary>Reads a terms document: { "terms": { "Key": { "English": "…", "Spanish": "…" } } }.</summary>
    public static int LoadJson(string json, string source = "terms")
    {
        int count = 0;
        try
        {
            // The whole document is parsed before the first SetTerm, so malformed JSON stores
            // nothing and the count stays 0.
            using var doc = JsonDocument.Parse(json);
            if (!doc.RootElement.TryGetProperty("terms", out JsonElement terms) || terms.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Terms file '{source}' has no \"terms\" object");
                return 0;
            }
            foreach (JsonProperty term in terms.EnumerateObject())
            {
                if (term.Value.ValueKind != JsonValueKind.Object) continue;
                foreach (JsonProperty lang in term.Value.EnumerateObject())
                {
                    // A value that is not a string is skipped and not counted: { "English": "Yes",
                    // "Spanish": 5 } adds 1.
                    if (lang.Value.ValueKind != JsonValueKind.String) continue;
                    SetTerm(lang.Name, term.Name, lang.Value.GetString()!);
                    count++;
                }
            }
        }
        catch (JsonException ex)
        {
            Log.Error($"Terms file '{source}' could not be read: {ex.Message}");
        }
        return count;
    }

    public static int LoadFile(string path)
    {
        try
        {
            return LoadJson(File.ReadAllText(path), path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Terms file '{path}' could not be read: {ex.Message}");
            return 0;
        }
    }

    public static void Reset()
    {
        Terms.Clear();
        _current = "English";
        // Subscribers are dropped too, and hear nothing of the return to English; they must
        // subscribe again after a reset.
        LanguageChanged = null;
    }
}
