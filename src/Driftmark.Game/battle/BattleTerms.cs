using Driftmark.Engine;
using Driftmark.Game.Services;

namespace Driftmark.Game.Battle;

/// <summary>The texts of the battle screen, read from content into the localisation.</summary>
public static class BattleTerms
{
    public static readonly ContentCatalog<string, TermRecord> Catalog = new("battle term", "terms/battle.json", ContentLayout.Table, t => t.Key,
        [
            new ContentRule<TermRecord>("a battle key", t => t.Key?.StartsWith("Battle_", StringComparison.Ordinal) == true ? [] : [$"'{t.Key}' does not start with Battle_"]),
            new ContentRule<TermRecord>("an English text", t => string.IsNullOrWhiteSpace(t.English) ? [$"{t.Key} has no English text"] : []),
        ]);

    /// <summary>Puts the terms into the localisation (again only when the localisation was emptied since).</summary>
    public static void Load()
    {
        if (Localization.TryGet("Battle_Continue", out _)) return;
        foreach (TermRecord t in Catalog.All.Values) Localization.SetTerm("English", t.Key, t.English);
    }

    /// <summary>A term's text in the current language.</summary>
    public static string Text(string key) => Localization.Get(key);
}
