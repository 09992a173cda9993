using Driftmark.Engine;
using Driftmark.Game.State;

namespace Driftmark.Game.Services;

/// <summary>One term of the game's texts in English; other languages are added beside it.</summary>
public sealed record TermRecord(string Key, string English);

/// <summary>The texts of the start-up screens (splash, consent, loading tips), read from content into the localisation.</summary>
public static class StartupTerms
{
    public const string TipPrefix = "LoadingTip";
    public const string LanguageDefaultedToEnglishKey = "LanguageDefaultedToEnglish";

    public static readonly ContentCatalog<string, TermRecord> Catalog = new("term", "terms/startup.json", ContentLayout.Table, t => t.Key,
        [
            new ContentRule<TermRecord>("a key", t => string.IsNullOrWhiteSpace(t.Key) ? ["a term has no key"] : []),
            new ContentRule<TermRecord>("an English text", t => string.IsNullOrWhiteSpace(t.English) ? [$"{t.Key} has no English text"] : []),
        ]);

    /// <summary>The loading screen's tips, as terms, in key order.</summary>
    public static string[] TipKeys =>
        Catalog.All.Keys.Where(k => k.StartsWith(TipPrefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray();

    /// <summary>Puts the terms into the localisation (again only when the localisation was emptied since).</summary>
    public static void Load()
    {
        if (Localization.TryGet("GDPR_Ok", out _)) return;
        foreach (TermRecord t in Catalog.All.Values) Localization.SetTerm("English", t.Key, t.English);
    }

    /// <summary>
    /// The localisation's start-up: on a first run (no campaign file yet) English is chosen and the choice noted, so
    /// the menu keeps English until the player picks a language. It must run before the services object creates the file.
    /// </summary>
    public static void SelectLanguageOnFirstRun()
    {
        if (SaveFiles.Exists(SaveFiles.PlayerDataFile)) return;
        Localization.CurrentLanguage = "English";
        Prefs.SetInt(LanguageDefaultedToEnglishKey, 1);
        Prefs.Save();
    }
}
