using Driftmark.Engine;
using Driftmark.Game;
using Driftmark.Game.Combat;
using Driftmark.Game.Environment;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game;

/// <summary>
/// Every content file of the game loads and keeps every rule, the checks across kinds pass, and every file of the
/// content folder belongs to the one kind that reads it.
/// </summary>
public class GameContentTests : GameTest
{
    [Fact]
    public void All_content_is_sound()
    {
        List<string> problems = GameContent.Problems();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void A_class_without_a_record_is_named()
    {
        var records = VesselClassCatalog.All.Where(kv => kv.Key != VesselClass.KiloClass).ToDictionary();
        Assert.Equal(["KiloClass has no file vessels/KiloClass.json"], GameContent.MissingClasses(records));
    }

    /// <summary>The game's content folder in the source tree, where a file nothing reads would be committed.</summary>
    private static string SourceContentFolder()
    {
        string? dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "Driftmark.sln"))) dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        return Path.Combine(dir!, "src", "Driftmark.Game", "content");
    }

    [Fact]
    public void Every_file_under_the_content_folder_is_read_by_exactly_one_kind_and_every_kind_has_its_files()
    {
        string root = SourceContentFolder();
        string[] files = Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray();
        Assert.NotEmpty(files);
        string[] unowned = files.Where(f => !GameContent.Kinds.Any(k => k.Owns(f))).ToArray();
        Assert.True(unowned.Length == 0, "no content kind reads " + string.Join(", ", unowned));
        string[] shared = files.Where(f => GameContent.Kinds.Count(k => k.Owns(f)) > 1).ToArray();
        Assert.True(shared.Length == 0, "more than one content kind reads " + string.Join(", ", shared));
        string[] empty = GameContent.Kinds.Where(k => !files.Any(k.Owns)).Select(k => $"{k.Kind} ({k.Path})").ToArray();
        Assert.True(empty.Length == 0, "no file for " + string.Join(", ", empty));
        // The copy beside the game is the one it reads: it holds every file of the source folder.
        Assert.All(files, f => Assert.True(File.Exists(Path.Combine(AppPaths.ContentDir, f)), $"{f} is not copied beside the game"));
    }

    [Theory]
    [InlineData("vessels/KiloClass.json", true)]
    [InlineData("vessels\\KiloClass.json", true)]
    [InlineData("vessels/KiloClass.txt", false)]
    [InlineData("vessels/old/KiloClass.json", false)]
    [InlineData("vessels.json", false)]
    [InlineData("vesselsKiloClass.json", false)]
    [InlineData("ui/sprites.json", false)]
    public void A_kind_with_a_file_per_record_owns_the_json_files_directly_in_its_folder(string file, bool owned) =>
        Assert.Equal(owned, VesselClassCatalog.Catalog.Owns(file));

    [Theory]
    [InlineData("ui/sprites.json", true)]
    [InlineData("ui/Sprites.json", false)]
    [InlineData("ui/sprites.json.bak", false)]
    [InlineData("ui/sprites2.json", false)]
    public void A_table_kind_owns_its_one_file(string file, bool owned) => Assert.Equal(owned, GameSprites.Table.Owns(file));
}
