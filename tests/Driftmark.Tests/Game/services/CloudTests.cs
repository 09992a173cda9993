/*
 * Exercises how PluginManager exchanges the player record with a saved-game folder that stands in
 * for the cloud. Each cloud copy is a pair of files there, the record as .dat and its play time as
 * .json, and play time decides which side wins. Saving pushes GameGlobals.playerData out, while
 * restoring takes two calls: CheckIfCloudDataIsLatest reads the copy and reports to the menu, then
 * ReplaceLocalDataWithCloudRawData puts it in place. FakeMenu only records the report, so the
 * tests make the second call themselves.
 */
using System.Text;
using Driftmark.Engine;
using Driftmark.Game.Services;
using Driftmark.Game.State;
using Driftmark.Platform;
using Driftmark.Tests.Game.State;

namespace Driftmark.Tests.Game.Services;

public class CloudTests : ServicesTest
{
    private static string CloudData => Path.Combine(FolderSavedGameClient.Folder, PluginManager.CloudSavePlayerFileName + ".dat");
    private static string CloudMeta => Path.Combine(FolderSavedGameClient.Folder, PluginManager.CloudSavePlayerFileName + ".json");

    /// <summary>
    /// The order matters: the plugin manager is started before it signs in. Stopping short of the
    /// sign-in makes a restore end in AuthenticationError.
    /// </summary>
    private PluginManager SignedIn()
    {
        PluginManager pm = StartServices();
        pm.StartPluginManager();
        pm.SignIntoGameServices();
        return pm;
    }

    /// <summary>Puts a cloud copy in the folder as another device would have left it.</summary>
    private static void CloudCopy(byte[] data, double playedSeconds)
    {
        Directory.CreateDirectory(FolderSavedGameClient.Folder);
        File.WriteAllBytes(CloudData, data);
        // The invariant culture keeps a decimal point in the number; a locale that writes a comma
        // would break the JSON.
        File.WriteAllText(CloudMeta, $"{{\"playedSeconds\":{playedSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)},\"description\":\"x\"}}");
    }

    /// <summary>
    /// The local play time must be strictly greater: 1000.5 against 1000 is written, while a tie at
    /// 1000 leaves the cloud copy alone.
    /// </summary>
    [Theory]
    [InlineData(1000.0, 1000.0, false)]
    [InlineData(1000.5, 1000.0, true)]
    [InlineData(999.0, 1000.0, false)]
    public void The_local_copy_goes_to_the_cloud_only_with_more_play_time(double local, double cloud, bool written)
    {
        PluginManager pm = SignedIn();
        // The two oil values mark the sides, so reading back 7 or 4242 tells which record the
        // cloud file holds.
        CloudCopy(NrbfWriter.Write(new PlayerData { oil = 7 }), cloud);
        GameGlobals.playerData!.oil = 4242;
        GameGlobals.playerData.gameTime = local;

        pm.SaveGameDataToCloud();

        Assert.True(SaveRecordReader.TryRead(File.ReadAllBytes(CloudData), out PlayerData? copy, out _));
        Assert.Equal(written ? 4242 : 7, copy!.oil);
        if (written) Assert.Contains("\"playedSeconds\":1000.5", File.ReadAllText(CloudMeta));
        else Assert.True(Log.Contains($"Cloud save avoided due to older data cloudDate dur:{cloud:0.#} local data duration:{local:0.#}"));
    }

    [Fact]
    public void A_restore_with_more_play_time_in_the_cloud_replaces_the_record_and_saves_it()
    {
        PluginManager pm = SignedIn();
        var menu = new FakeMenu();
        MainMenuLink.control = menu;
        PlayerData cloud = SaveFixtures.RichPlayer();
        cloud.gameTime = 90_000;
        cloud.saveCounter = 41;
        CloudCopy(NrbfWriter.Write(cloud), 90_000);
        GameGlobals.playerData!.gameTime = 50;
        // Taken before the restore, as the one save that follows must raise it by exactly one,
        // from 41 to 42.
        long counter = cloud.saveCounter;

        pm.CheckIfCloudDataIsLatest();

        Assert.Equal([(SavedGameStatus.Success, 90_000.0)], menu.Restores);
        Assert.Equal(90_000, pm.cloudGameTime);
        // The menu takes it when the cloud has more play time.
        pm.ReplaceLocalDataWithCloudRawData();
        // The decoded record itself becomes the current one, rather than having its fields copied
        // into the old object.
        Assert.Same(pm.cloudPlayerData, GameGlobals.playerData);
        Assert.Equal(counter + 1, GameGlobals.playerData!.saveCounter);
        Assert.True(SaveRecordReader.TryRead(File.ReadAllBytes(PathOf(SaveFiles.PlayerDataFile)), out PlayerData? saved, out _));
        SaveFixtures.AssertSame(GameGlobals.playerData, saved);
    }

    /// <summary>
    /// Three ways to fail decoding: bytes that are not a binary record at all, a well-formed record
    /// of another type, and a player record cut off after 40 bytes.
    /// </summary>
    public static TheoryData<string, byte[]> BadCopies => new()
    {
        { "text", Encoding.UTF8.GetBytes("{\"oil\": 99999999}") },
        { "another record", NrbfWriter.Write(new GraphicsSettings()) },
        { "truncated", NrbfWriter.Write(new PlayerData())[..40] },
    };

    [Theory]
    [MemberData(nameof(BadCopies))]
    public void A_cloud_copy_that_does_not_decode_is_a_failed_restore_and_changes_nothing(string _, byte[] bytes)
    {
        PluginManager pm = SignedIn();
        var menu = new FakeMenu();
        MainMenuLink.control = menu;
        // With a billion seconds this copy would win on play time, so only the failed decoding can
        // keep the local record. The menu is then told 0, not that time.
        CloudCopy(bytes, 1e9);
        PlayerData local = GameGlobals.playerData!;

        pm.CheckIfCloudDataIsLatest();
        pm.ReplaceLocalDataWithCloudRawData();

        Assert.Equal([(SavedGameStatus.UnreadableData, 0.0)], menu.Restores);
        Assert.Null(pm.cloudPlayerData);
        Assert.Same(local, GameGlobals.playerData);
        Assert.True(Log.Contains("Cloud Data is null"));
        Assert.True(Log.Contains("Cloud data is null or 0 in lenght"));
    }

    [Fact]
    public void A_restore_without_a_sign_in_reports_the_failure_to_the_menu()
    {
        PluginManager pm = StartServices();
        pm.StartPluginManager();
        var menu = new FakeMenu();
        MainMenuLink.control = menu;
        pm.CheckIfCloudDataIsLatest();
        Assert.Equal([(SavedGameStatus.AuthenticationError, 0.0)], menu.Restores);
    }

    [Fact]
    public void An_empty_cloud_is_read_as_no_copy_and_left_to_the_menu()
    {
        PluginManager pm = SignedIn();
        var menu = new FakeMenu();
        MainMenuLink.control = menu;
        pm.CheckIfCloudDataIsLatest();
        // Success with a time of 0 and no record means an empty cloud, so the status alone does
        // not prove that a copy exists.
        Assert.Equal([(SavedGameStatus.Success, 0.0)], menu.Restores);
        Assert.Null(pm.cloudPlayerData);
    }

    [Fact]
    public void Elsewhere_than_the_main_mobile_platform_a_campaign_save_never_touches_the_cloud()
    {
        PlatformServices.Device = new Driftmark.Tests.Game.Environment.FakeDevice(DevicePlatform.IPhone, "GPU", 1, 1);
        PluginManager pm = SignedIn();
        // 110 frames of 0.1 s make 11 s, past the early period in which campaign saves skip the
        // cloud, so the missing file is down to the device.
        Runtime.Step(11 * 10, 0.1f);
        pm.SavePlayerData();
        Assert.False(File.Exists(CloudData));
        Assert.False(pm.IsConnectedToiCloud());
        pm.SavePlayerDataToiCloud();
        Assert.True(Log.Contains("Saving game data into iCloud"));
    }
}
