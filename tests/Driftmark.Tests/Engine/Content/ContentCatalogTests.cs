/*
 * Loads small boat files through ContentCatalog in its two layouts, a single table and a folder
 * with a file per record. Write puts JSON under the test's DataDir, and Load returns a ContentLoad
 * with the sound Records by key and the Problems as text. Bad content is expected to come back as
 * a problem and not as an exception, with the other entries still loaded. Get is the lookup by
 * key, and gives null for an absent one.
 */
using Driftmark.Engine;

namespace Driftmark.Tests.Engine.Content;

/// <summary>The one loader of every kind of content, on a small record of its own: strict JSON, rules, and a bad entry left out.</summary>
public class ContentCatalogTests : EngineTest
{
    public enum Rig { Sloop, Ketch }

    /// <summary>
    /// Name is the key in both catalogs. Rig and Note may be left out of the JSON and then take
    /// their defaults, Sloop and null.
    /// </summary>
    public sealed record Boat(string Name, int Crew, Rig Rig = Rig.Sloop, string? Note = null);

    /// <summary>
    /// A rule returns its complaints, and an empty list means the boat is sound. Since the second
    /// rule throws without a note, the boats meant to load all carry one.
    /// </summary>
    private static readonly ContentRule<Boat>[] Rules =
    [
        new("crew", b => b.Crew > 0 ? [] : [$"{b.Name}: a boat needs a crew"]),
        new("note", b => b.Note!.Length < 20 ? [] : ["note too long"]), // throws on a boat without a note
    ];

    private static ContentCatalog<string, Boat> Table() => new("boat", "boats.json", ContentLayout.Table, b => b.Name, Rules);

    private static ContentCatalog<string, Boat> Folder() => new("boat", "boats", ContentLayout.FilePerRecord, b => b.Name, Rules);

    /// <summary>
    /// Creates the parent folder too, so a name like "boats/Wren.json" works, and replaces a file
    /// of the same name.
    /// </summary>
    private string Write(string name, string json)
    {
        string path = Path.Combine(DataDir, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void A_table_in_camel_case_with_comments_and_trailing_commas_loads_every_sound_entry()
    {
        string path = Write("boats.json", """
            [
              // the harbour's two
              { "name": "Wren", "crew": 2, "rig": "Ketch", "note": "blue" },
              { "name": "Tern", "crew": 1, "note": "red", },
            ]
            """);
        ContentLoad<string, Boat> load = Table().Load(path);
        Assert.Empty(load.Problems);
        Assert.Equal(new Boat("Wren", 2, Rig.Ketch, "blue"), load.Records["Wren"]);
        // Tern's entry names no rig, so this is the record's default.
        Assert.Equal(Rig.Sloop, load.Records["Tern"].Rig);
    }

    /// <summary>
    /// A sound entry, put last in the bad tables to show that loading goes on past the entry that
    /// fails.
    /// </summary>
    private const string Tern = """{ "name": "Tern", "crew": 1, "note": "red" }""";

    /// <summary>
    /// Columns: the JSON, a text the one problem must contain, and the keys that must still load.
    /// An unknown field, an enum given as a number, a broken rule or a rule that throws costs only
    /// its own entry. A key listed twice is reported but stays in the records. A table that is not
    /// a list, or is cut off, loads nothing.
    /// </summary>
    public static TheoryData<string, string, string[]> BadTables => new()
    {
        { """{ "name": "Wren", "crew": 2 }""", "must hold a list", [] },
        { $$"""[ { "name": "Wren", "crew": 2, "note": "a", "colour": "red" }, {{Tern}} ]""", "colour", ["Tern"] },
        { $$"""[ { "name": "Wren", "crew": 2, "note": "a", "rig": 1 }, {{Tern}} ]""", "entry 0", ["Tern"] },
        { $$"""[ { "name": "Wren", "crew": 0, "note": "a" }, {{Tern}} ]""", "Wren: a boat needs a crew", ["Tern"] },
        { $$"""[ { "name": "Wren", "crew": 2 }, {{Tern}} ]""", "note: ", ["Tern"] },
        { $$"""[ { "name": "Wren", "crew": 2, "note": "a" }, { "name": "Wren", "crew": 3, "note": "b" }, {{Tern}} ]""", "Wren is listed twice", ["Tern", "Wren"] },
        { """[ { "name": "Wren", """, "boats.json", [] },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void A_bad_entry_is_named_logged_and_left_out_while_the_sound_ones_load(string json, string expected, string[] loaded)
    {
        ContentLoad<string, Boat> load = Table().Load(Write("boats.json", json));
        // Exactly one problem for each bad table, and the same text must also be in the log.
        string problem = Assert.Single(load.Problems);
        Assert.Contains(expected, problem, StringComparison.Ordinal);
        Assert.True(Log.Contains(problem));
        Assert.Equal(loaded, load.Records.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_missing_table_or_folder_gives_no_records_and_says_so()
    {
        // Neither load throws: the absent table gives a read error, while the absent folder has a
        // message of its own.
        ContentLoad<string, Boat> table = Table().Load(Path.Combine(DataDir, "absent.json"));
        Assert.Empty(table.Records);
        Assert.Contains("could not be read", Assert.Single(table.Problems), StringComparison.Ordinal);
        ContentLoad<string, Boat> folder = Folder().Load(Path.Combine(DataDir, "absent"));
        Assert.Empty(folder.Records);
        Assert.Equal("The boat folder '" + Path.Combine(DataDir, "absent") + "' is missing", Assert.Single(folder.Problems));
    }

    [Fact]
    public void A_folder_holds_one_file_per_record_named_after_its_key()
    {
        Write("boats/Wren.json", """{ "name": "Wren", "crew": 2, "note": "a" }""");
        // The file is named Puffin but its key is Tern, so it is refused although its content is
        // sound. Skua's JSON is cut off. Each costs one problem, and Wren loads regardless.
        Write("boats/Puffin.json", """{ "name": "Tern", "crew": 1, "note": "b" }""");
        Write("boats/Skua.json", """{ "name": "Skua", """);
        ContentLoad<string, Boat> load = Folder().Load(Path.Combine(DataDir, "boats"));
        Assert.Equal(["Wren"], load.Records.Keys);
        Assert.Equal(2, load.Problems.Count);
        Assert.Contains(load.Problems, p => p.Contains("'Puffin.json': the file of Tern must be named Tern.json", StringComparison.Ordinal));
        Assert.Contains(load.Problems, p => p.StartsWith("boat file 'Skua.json'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_key_the_content_lacks_is_logged_once()
    {
        // One catalog serves both calls: both return null, but only the first writes the line to
        // the log.
        ContentCatalog<string, Boat> boats = Folder();
        Assert.Null(boats.Get("Ghost"));
        Assert.Null(boats.Get("Ghost"));
        Assert.Equal(1, Log.RecentLines.Count(l => l.Contains("No boat 'Ghost' in the content", StringComparison.Ordinal)));
    }
}
