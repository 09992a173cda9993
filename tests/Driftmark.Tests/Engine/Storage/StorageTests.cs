/*
 * Runs preferences, data folder choice, logging and localisation through their static interfaces,
 * with real files in the inherited DataDir. The preference tests write a file and then call
 * Reload, so what they assert next has come through the disk. Preferences, paths, log and language
 * are shared static state, which is why the data folder test restores what it changed in a finally
 * block.
 */
using Driftmark.Engine;

namespace Driftmark.Tests.Engine;

public class StorageTests : EngineTest
{
    [Fact]
    public void Preferences_keep_ints_and_strings_across_a_save_and_reload()
    {
        Assert.False(Prefs.HasKey("GDPRDone"));
        Assert.Equal(7, Prefs.GetInt("SPGameCount", 7));
        Prefs.SetInt("GDPRDone", 1);
        Prefs.SetInt("SPGameCount", -3);
        Prefs.SetString("name", "Kapitän Ünal");
        Prefs.Save();
        Prefs.Reload();
        Assert.True(Prefs.HasKey("GDPRDone"));
        Assert.Equal(-3, Prefs.GetInt("SPGameCount"));
        Assert.Equal("Kapitän Ünal", Prefs.GetString("name"));
        // The key exists here but holds text, so this is a different case from the missing key
        // above, which returned the caller's default of 7.
        Assert.Equal(0, Prefs.GetInt("name")); // a string read as an int gives the default
        Prefs.DeleteKey("GDPRDone");
        Prefs.Save();
        Prefs.Reload();
        Assert.False(Prefs.HasKey("GDPRDone"));
        Assert.True(File.Exists(Path.Combine(DataDir, Prefs.FileName)));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    public void Damaged_preferences_file_gives_empty_preferences_and_is_kept_aside(string content)
    {
        // The three contents fail differently: broken syntax, valid JSON whose root is an array,
        // and a file with nothing in it. Each must end in empty preferences, a log line and a kept
        // copy.
        File.WriteAllText(Path.Combine(DataDir, Prefs.FileName), content);
        Prefs.Reload();
        Assert.False(Prefs.HasKey("anything"));
        Assert.True(Log.Contains("Preferences file"));
        Assert.True(File.Exists(Path.Combine(DataDir, Prefs.FileName + ".unreadable")));
        // Preferences must stay usable after the damage: a new value has to survive its own save
        // and reload.
        Prefs.SetInt("k", 2);
        Prefs.Save();
        Prefs.Reload();
        Assert.Equal(2, Prefs.GetInt("k"));
    }

    [Fact]
    public void Data_folder_follows_override_then_environment()
    {
        string env = Path.Combine(DataDir, "env");
        string? old = Environment.GetEnvironmentVariable(AppPaths.DataDirVariable);
        try
        {
            Environment.SetEnvironmentVariable(AppPaths.DataDirVariable, env);
            // A null override clears the one in force, so the environment variable gets its turn.
            AppPaths.Override(null);
            Assert.Equal(Path.GetFullPath(env), AppPaths.DataDir);
            // The variable is still set at this point, so this shows that the override wins over
            // it.
            AppPaths.Override(DataDir);
            Assert.Equal(Path.GetFullPath(DataDir), AppPaths.DataDir);
        }
        finally
        {
            // A null old value removes the variable again, leaving the process as it was found.
            Environment.SetEnvironmentVariable(AppPaths.DataDirVariable, old);
            AppPaths.Override(DataDir);
        }
    }

    [Fact]
    public void Log_lines_reach_the_file_in_the_data_folder()
    {
        Log.Info("hello from the log test");
        // Closed before reading, so the check does not depend on buffered text or on sharing an
        // open file.
        Log.CloseFile();
        string text = File.ReadAllText(Path.Combine(DataDir, "debug.log"));
        Assert.Contains("hello from the log test", text);
        var seen = new List<string>();
        Log.LineWritten += (_, l) => seen.Add(l);
        Log.Warning("careful");
        Assert.Contains("[warn] careful", seen);
    }

    [Fact]
    public void Localisation_falls_back_to_english_then_to_the_key()
    {
        int n = Localization.LoadJson("""{ "terms": { "Play": { "English": "Play", "French": "Jouer" }, "Quit": { "English": "Quit" } } }""");
        // The count is of translations, not terms: two for Play and one for Quit make 3.
        Assert.Equal(3, n);
        Localization.CurrentLanguage = "French";
        Assert.Equal("Jouer", Localization.Get("Play"));
        Assert.Equal("Quit", Localization.Get("Quit"));
        Assert.Equal("Some raw text", Localization.Get("Some raw text"));
        // Get hands back the key for an unknown term, so only TryGet tells a missing term from a
        // translated one.
        Assert.False(Localization.TryGet("Some raw text", out _));
        Assert.Equal(0, Localization.LoadJson("{ broken"));
        Assert.True(Log.Contains("could not be read"));
    }
}
