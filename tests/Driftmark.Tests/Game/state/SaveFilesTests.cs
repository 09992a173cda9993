/*
 * Tests the save files on disk as a player's runs would meet them: first start, repeated saves,
 * padded files and crashes at different moments of a save. StartServices loads or creates the
 * records in GameGlobals, PluginManager saves them, and NewRun followed by StartServices plays the
 * next launch. A save writes a temporary file, renames the old file to the backup and then renames
 * the temporary one into place. The crash tests build the state between those steps by hand and
 * check which file the next start picks.
 */
using Driftmark.Engine;
using Driftmark.Game.Services;
using Driftmark.Game.State;
using Driftmark.Platform;
using Driftmark.Tests.Game.Environment;

namespace Driftmark.Tests.Game.State;

public class SaveFilesTests : SaveTest
{
    private static readonly string[] AllFiles =
        [SaveFiles.PlayerDataFile, SaveFiles.PlayerDataMultiplayerFile, SaveFiles.GameplaySettingsFile, SaveFiles.GraphicsSettingsFile];

    /// <summary>
    /// The separator is a forward slash whatever the system.
    /// </summary>
    [Fact]
    public void Path_appends_the_file_name_to_the_data_folder() =>
        Assert.Equal(DataDir + "/PlayerDataInfo.dat", SaveFiles.PathOf(SaveFiles.PlayerDataFile));

    /// <summary>
    /// Covers both halves of a first start: the defaults are written, and a second start loads them
    /// instead of making new ones.
    /// </summary>
    [Fact]
    public void First_start_creates_all_four_files_with_the_defaults()
    {
        StartServices();
        foreach (string f in AllFiles) Assert.True(File.Exists(PathOf(f)), f);

        PlayerData p = GameGlobals.playerData!;
        Assert.Equal(1, p.playerProgress);
        // Creating the file does not count as a save, so the counter starts at 0.
        Assert.Equal(0, p.saveCounter);
        Assert.Equal(0, p.oil);
        Assert.Empty(p.vesselsPlayerCanBuy);
        Assert.NotNull(p.currentlyPlayingLevel);
        // The number after the underscore runs from 1000 to 9999, as the first digit may not be 0.
        Assert.Matches("^Player_[1-9][0-9]{3}$", GameGlobals.multiplayerData!.playerNickName);
        Assert.Equal(GameArea.FishingVillage, GameGlobals.multiplayerData.chosenGameArea);
        Assert.True(GameGlobals.gameplaySettings!.audioOn && GameGlobals.gameplaySettings.deckGunFiringRecoil);
        Assert.Equal(2048 * 40, GameGlobals.graphicsSettings!.threeDMarkIceStormGPUScore);

        // What is on disk is what the run holds.
        var held = (GameGlobals.playerData, GameGlobals.multiplayerData, GameGlobals.gameplaySettings, GameGlobals.graphicsSettings);
        NewRun();
        // A different device, so graphics settings worked out afresh would differ from the stored
        // ones.
        PlatformServices.Device = new FakeDevice(DevicePlatform.Desktop, "Another GPU", 1, 1);
        StartServices();
        SaveFixtures.AssertSame(held.playerData, GameGlobals.playerData);
        SaveFixtures.AssertSame(held.multiplayerData, GameGlobals.multiplayerData);
        SaveFixtures.AssertSame(held.gameplaySettings, GameGlobals.gameplaySettings);
        SaveFixtures.AssertSame(held.graphicsSettings, GameGlobals.graphicsSettings); // the benchmark did not run again
    }

    /// <summary>
    /// Both ways of saving count, so two saves take the counter from 0 to 2. At long.MaxValue it
    /// must stay put, because one more step would wrap to a negative number.
    /// </summary>
    [Fact]
    public void Save_counter_rises_per_save_and_stops_at_its_largest_value()
    {
        PluginManager pm = StartServices();
        pm.SavePlayerDataLocalOnly();
        pm.SavePlayerData();
        Assert.Equal(2, Load<PlayerData>(SaveFiles.PlayerDataFile).saveCounter);

        GameGlobals.playerData!.saveCounter = long.MaxValue;
        pm.SavePlayerDataLocalOnly();
        Assert.Equal(long.MaxValue, Load<PlayerData>(SaveFiles.PlayerDataFile).saveCounter);
    }

    [Fact]
    public void A_padded_settings_file_loads_the_record_last_written()
    {
        StartServices();
        byte[] longer = NrbfWriter.Write(SaveFixtures.RichGraphics());
        byte[] settings = NrbfWriter.Write(SaveFixtures.RichGameplay());
        // The wanted record comes first, followed by a complete record of another class and 100
        // zero bytes; only the first message may count.
        File.WriteAllBytes(PathOf(SaveFiles.GameplaySettingsFile), settings.Concat(longer).Concat(new byte[100]).ToArray());
        NewRun();
        StartServices();
        SaveFixtures.AssertSame(SaveFixtures.RichGameplay(), GameGlobals.gameplaySettings);
    }

    [Fact]
    public void Settings_are_not_written_while_not_loaded()
    {
        // The component is made without StartServices, so the null set below stays in place and
        // saving has nothing to write.
        var pm = new SceneObject("x").AddComponent<PluginManager>();
        File.Delete(PathOf(SaveFiles.GameplaySettingsFile));
        GameGlobals.gameplaySettings = null;
        pm.SaveGameplaySettings();
        Assert.False(File.Exists(PathOf(SaveFiles.GameplaySettingsFile)));
    }

    /// <summary>
    /// The second save moves the file holding 111 to the backup and puts 222 in its place. No
    /// temporary file may remain after a successful save.
    /// </summary>
    [Fact]
    public void Every_save_keeps_the_previous_file_as_its_backup()
    {
        PluginManager pm = StartServices();
        GameGlobals.playerData!.oil = 111;
        pm.SavePlayerDataLocalOnly();
        GameGlobals.playerData.oil = 222;
        pm.SavePlayerDataLocalOnly();
        Assert.Equal(222, Load<PlayerData>(SaveFiles.PlayerDataFile).oil);
        Assert.True(SaveRecordReader.TryRead(File.ReadAllBytes(PathOf(SaveFiles.PlayerDataFile) + SaveFiles.BackupSuffix), out PlayerData? bak, out _));
        Assert.Equal(111, bak!.oil);
        Assert.False(File.Exists(PathOf(SaveFiles.PlayerDataFile) + SaveFiles.TempSuffix));
    }

    [Fact]
    public void A_crash_between_the_two_renames_loses_nothing()
    {
        PluginManager pm = StartServices();
        GameGlobals.playerData!.oil = 500;
        pm.SavePlayerDataLocalOnly();
        string main = PathOf(SaveFiles.PlayerDataFile);
        // The old file has become the backup; the new one, flushed in full, still waits under its temporary name.
        GameGlobals.playerData.oil = 600;
        // The complete new save holds 600 while the backup will hold 500, so the value loaded
        // later tells which file was used.
        File.WriteAllBytes(main + SaveFiles.TempSuffix, NrbfWriter.Write(GameGlobals.playerData));
        // Overwriting is needed because the earlier save may already have left a backup.
        File.Move(main, main + SaveFiles.BackupSuffix, overwrite: true);
        NewRun();
        StartServices();
        Assert.Equal(600, GameGlobals.playerData!.oil);
        Assert.True(File.Exists(main));
        // Recovery moves the temporary file into the main place, so it must no longer exist under
        // its old name.
        Assert.False(File.Exists(main + SaveFiles.TempSuffix));
    }

    [Fact]
    public void A_failed_last_rename_keeps_the_new_file_for_the_next_start()
    {
        PluginManager pm = StartServices();
        GameGlobals.playerData!.oil = 500;
        pm.SavePlayerDataLocalOnly();
        string main = PathOf(SaveFiles.PlayerDataFile);
        File.Move(main, main + SaveFiles.BackupSuffix, overwrite: true);
        // A directory with the main file's name makes the final rename fail. The move above had to
        // free that name first.
        Directory.CreateDirectory(main); // something in the way of the new file's last rename

        GameGlobals.playerData.oil = 700;
        // The save reports failure but keeps the temporary file, then the only copy holding 700.
        Assert.False(SaveFiles.SavePlayerData(GameGlobals.playerData));
        Assert.True(File.Exists(main + SaveFiles.TempSuffix));

        NewRun();
        // Clears the way for the next start. This call deletes only an empty directory.
        Directory.Delete(main);
        StartServices();
        Assert.Equal(700, GameGlobals.playerData!.oil);
        Assert.False(File.Exists(main + SaveFiles.TempSuffix));
    }

    [Fact]
    public void A_crash_while_the_new_file_is_written_leaves_the_old_save()
    {
        PluginManager pm = StartServices();
        GameGlobals.playerData!.oil = 500;
        pm.SavePlayerDataLocalOnly();
        string main = PathOf(SaveFiles.PlayerDataFile);
        // The first 100 bytes alone are not a readable record. The main file is still whole, so it
        // wins and nothing is set aside.
        File.WriteAllBytes(main + SaveFiles.TempSuffix, NrbfWriter.Write(GameGlobals.playerData)[..100]);
        NewRun();
        StartServices();
        Assert.Equal(500, GameGlobals.playerData!.oil);
        Assert.Empty(AsideFiles(SaveFiles.PlayerDataFile));

        // Main gone as well: the half-written file is passed over for the backup.
        File.Delete(main);
        // Three bytes are less than even the 17-byte header, so this file cannot be taken for a
        // save.
        File.WriteAllBytes(main + SaveFiles.TempSuffix, [0, 1, 2]);
        NewRun();
        StartServices();
        Assert.True(Log.Contains("restored from its backup"));
    }

    /// <summary>
    /// Reads the main file directly, past the recovery in SaveFiles and the records in GameGlobals,
    /// so the test sees what is really on disk.
    /// </summary>
    private T Load<T>(string file) where T : class
    {
        Assert.True(SaveRecordReader.TryRead(File.ReadAllBytes(PathOf(file)), out T? r, out string error), error);
        return r!;
    }
}
