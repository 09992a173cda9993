using Driftmark.Engine;
using Driftmark.Game.Services;

namespace Driftmark.Game.Menu;

/// <summary>The texts of the main menu, read from content into the localisation.</summary>
public static class MenuTerms
{
    public static readonly ContentCatalog<string, TermRecord> Catalog = new("menu term", "terms/menu.json", ContentLayout.Table, t => t.Key,
        [
            new ContentRule<TermRecord>("a menu key", t => t.Key?.StartsWith("Menu_", StringComparison.Ordinal) == true ? [] : [$"'{t.Key}' does not start with Menu_"]),
            new ContentRule<TermRecord>("an English text", t => string.IsNullOrWhiteSpace(t.English) ? [$"{t.Key} has no English text"] : []),
        ]);

    /// <summary>Puts the terms into the localisation (again only when the localisation was emptied since).</summary>
    public static void Load()
    {
        if (Localization.TryGet("Menu_Play", out _)) return;
        foreach (TermRecord t in Catalog.All.Values) Localization.SetTerm("English", t.Key, t.English);
    }

    /// <summary>A term's text in the current language.</summary>
    public static string Text(string key) => Localization.Get(key);
}
