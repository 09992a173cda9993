/*
 * Runs the menu's cloud restore against DesktopGameServices, where a pair of files in a local
 * folder stands for the cloud save. A test opens a menu with a known local play time and 5 oil,
 * writes a cloud copy with CloudCopy, and calls RestoreGameData. The outcome shows in the oil,
 * which tells the two records apart, in the message popup, and in the static flag
 * restoredFromCloud. That flag outlives the menu object, and the menu that loads next uses it to
 * open on its settings and then clears it.
 */
using System.Globalization;
using System.Text;
using Driftmark.Engine;
using Driftmark.Game.Menu;
using Driftmark.Game.Services;
using Driftmark.Game.State;
using Driftmark.Platform;
using Driftmark.Tests.Game.State;

namespace Driftmark.Tests.Game.Menu;

/// <summary>The restore from the cloud, through the desktop's game services and its folder that plays the cloud.</summary>
public class MenuRestoreTests : MenuTest
{
    private static string CloudData => Path.Combine(FolderSavedGameClient.Folder, PluginManager.CloudSavePlayerFileName + ".dat");
    private static string CloudMeta => Path.Combine(FolderSavedGameClient.Folder, PluginManager.CloudSavePlayerFileName + ".json");

    /// <summary>
    /// Writes both halves of a cloud save: the record's bytes and a small JSON file with its play
    /// time. The two are independent, so a test can pair broken data with a valid time.
    /// </summary>
    private static void CloudCopy(byte[] data, double playedSeconds)
    {
        Directory.CreateDirectory(FolderSavedGameClient.Folder);
        File.WriteAllBytes(CloudData, data);
        // The invariant culture keeps a decimal point in the number; a culture with a decimal
        // comma would turn 1.5 into 1,5 and break the JSON.
        File.WriteAllText(CloudMeta, $"{{\"playedSeconds\":{playedSeconds.ToString(CultureInfo.InvariantCulture)},\"description\":\"x\"}}");
    }

    /// <summary>The menu over a services object whose game services have started, signed in or not.</summary>
    private MainMenuControl Menu(bool signedIn, double localPlayTime)
    {
        // SignInSucceeds decides how the sign-in at startup ends, so it is set before
        // StartPluginManager runs.
        var services = new DesktopGameServices { SignInSucceeds = signedIn };
        PlatformServices.GameServices = services;
        PluginManager pm = StartServices();
        pm.StartPluginManager();
        GameGlobals.playerData!.gameTime = localPlayTime;
        // The marker value: a test that still finds 5 oil afterwards knows that the local record
        // was not replaced.
        GameGlobals.playerData.oil = 5;
        MainMenuControl m = OpenMenu();
        // From here on a sign-in works, even if the one at startup was refused. The signed-out
        // test relies on this when the restore signs in by itself.
        services.SignInSucceeds = true;
        return m;
    }

    [Fact]
    public void Equal_play_times_keep_the_local_record()
    {
        MainMenuControl m = Menu(signedIn: true, localPlayTime: 1000);
        // The times tie at 1000 while the oil differs, 999 against 5, so a restore that accepted
        // equal times would show up in the oil.
        CloudCopy(NrbfWriter.Write(new PlayerData { oil = 999, gameTime = 1000 }), 1000);
        m.RestoreGameData();
        Assert.Equal(MainMenuControl.LocalUpToDateMessage, m.messagePopUpLabel!.Text);
        Assert.True(Shown(m.messagePopUp));
        Assert.False(Shown(m.loaderGO));
        Assert.Equal(5, GameGlobals.playerData!.oil);
        Assert.False(MainMenuControl.restoredFromCloud);
    }

    [Fact]
    public void A_newer_cloud_copy_replaces_the_record_and_the_menu_reloads_into_its_settings()
    {
        MainMenuControl m = Menu(signedIn: true, localPlayTime: 50);
        PlayerData cloud = SaveFixtures.RichPlayer();
        cloud.gameTime = 90_000;
        CloudCopy(NrbfWriter.Write(cloud), 90_000);

        m.RestoreGameData();
        Assert.True(MainMenuControl.restoredFromCloud);
        Assert.True(Shown(m.laodingScreen));
        Assert.Equal("RESTORING DATA ...", m.loadingScreenText!.Text);
        Assert.Equal(cloud.oil, GameGlobals.playerData!.oil);
        // The restored record is written to the local save before the reload, not just held in
        // memory.
        Assert.Equal(cloud.oil, Saved().oil);

        // The menu comes back on its settings, with the restored record.
        Host.Step();
        // The reload needs frames to happen; after two steps MainMenuControl.control refers to the
        // new menu.
        Host.Step();
        MainMenuControl reloaded = MainMenuControl.control!;
        Assert.NotSame(m, reloaded);
        Assert.Same(GameGlobals.playerData, reloaded.playerData);
        Assert.True(Shown(reloaded.settingScreen) && Shown(reloaded.playerSettingPanel));
        Assert.False(MainMenuControl.restoredFromCloud);
    }

    /// <summary>
    /// Three ways to fail: bytes that are no serialized record, a well-formed record of the wrong
    /// type, and a PlayerData cut off after 40 bytes.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "text", Encoding.UTF8.GetBytes("{\"oil\": 99999999}") },
        { "another record", NrbfWriter.Write(new GraphicsSettings()) },
        { "truncated", NrbfWriter.Write(new PlayerData())[..40] },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_cloud_copy_finds_no_data_and_changes_nothing(string what, byte[] data)
    {
        MainMenuControl m = Menu(signedIn: true, localPlayTime: 50);
        // The stated time of 90,000 beats the local 50, so it is the unreadable data that stops
        // the restore and not the comparison of times.
        CloudCopy(data, 90_000);
        m.RestoreGameData();
        Assert.True(Shown(m.messagePopUp), what);
        Assert.Equal(MainMenuControl.NoCloudDataMessage, m.messagePopUpLabel!.Text);
        Assert.Equal(5, GameGlobals.playerData!.oil);
        Assert.False(MainMenuControl.restoredFromCloud);
        Assert.False(Shown(m.laodingScreen));
    }

    [Fact]
    public void A_restore_while_signed_out_signs_in_first_and_then_reads_the_cloud()
    {
        MainMenuControl m = Menu(signedIn: false, localPlayTime: 10);
        Assert.False(m.IsSignedInToGameServices());
        CloudCopy(NrbfWriter.Write(new PlayerData { oil = 77, gameTime = 20 }), 20);
        // One call covers the sign-in, the read and the replacement: 20 seconds in the cloud beat
        // 10 here. The pending action is back at None afterwards, so the restore will not be run
        // again by a later sign-in.
        m.RestoreGameData();
        Assert.Equal(77, GameGlobals.playerData!.oil);
        Assert.Equal(PendingGameServicesAction.None, m.pendingGameServicesAction);
        Assert.True(MainMenuControl.restoredFromCloud);
    }

    [Fact]
    public void A_success_with_nothing_to_put_in_place_says_no_data_instead_of_restoring()
    {
        MainMenuControl m = Menu(signedIn: true, localPlayTime: 10);
        // The services object never read a copy, so it has none to put in the record's place.
        m.RestoreButtonClickResult(SavedGameStatus.Success, 500);
        Assert.Equal(MainMenuControl.NoCloudDataMessage, m.messagePopUpLabel!.Text);
        Assert.False(MainMenuControl.restoredFromCloud);
        Assert.False(Shown(m.laodingScreen));
    }

    [Fact]
    public void Without_a_network_or_a_services_object_nothing_is_read()
    {
        MainMenuControl m = Menu(signedIn: true, localPlayTime: 10);
        Network.Reachable = false;
        m.RestoreGameData();
        Assert.Equal(MainMenuControl.NoInternetMessage, m.messagePopUpLabel!.Text);
        // Closed so that the popup check at the end speaks for the second restore alone.
        m.CloseMessage();

        Network.Reachable = true;
        // The network is back, so the missing services object is the one obstacle left. This case
        // is logged and shows no popup or loader.
        SceneObject.DestroyImmediate(PluginManager.manager!.SceneObject);
        m.RestoreGameData();
        Assert.False(Shown(m.messagePopUp) || Shown(m.loaderGO));
        Assert.True(Log.Contains("no services object, so there is no cloud to restore from"));
    }
}
