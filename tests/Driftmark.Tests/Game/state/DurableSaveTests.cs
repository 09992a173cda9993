/*
 * Runs the game's saves on an in-memory disk that logs its steps, and checks both the log and what
 * can be loaded afterwards. The constructor installs that disk as the static FileSystem.Current,
 * which the save code works through. Power-cut tests do their setup, note the length of the log,
 * do one more save, then point FileSystem.Current at each disk that CutsAfter yields and load from
 * it. Other tests set the disk's Fails predicate to refuse chosen steps, or hold the background
 * writer behind a gate. Because the file system, platform services and game globals are static, a
 * test installs its store before StartServices and goes through NewRunOn to act out a restart.
 */
using Driftmark.Engine;
using Driftmark.Game.Services;
using Driftmark.Game.State;
using Driftmark.Platform;
using Driftmark.Tests.Engine;
using Driftmark.Tests.Game.Services;

namespace Driftmark.Tests.Game.State;

/// <summary>
/// Every save on a disk held in memory that records what reaches it: each path writes and flushes a temporary file,
/// renames it into place and syncs the folder, and a power cut after any step of that leaves the old or the new file.
/// </summary>
public class DurableSaveTests : ServicesTest
{
    /// <summary>
    /// Swapped by NewRunOn together with FileSystem.Current. The loops that assign only
    /// FileSystem.Current leave this field on the uncut disk. Loops that call NewRunOn do change
    /// it, so they must keep the uncut disk in a local before they start.
    /// </summary>
    private PowerCutFileSystem _disk;

    /// <summary>
    /// xUnit builds a new instance for each test and each theory case, so each begins with an empty
    /// log and a disk holding just the data folder. The base constructor has already run, so this
    /// assignment is the one that stands.
    /// </summary>
    public DurableSaveTests()
    {
        _disk = new PowerCutFileSystem(folders: [DataDir]);
        FileSystem.Current = _disk;
    }

    /// <summary>A new run of the game on the given disk (a new run puts the operating system's files back).</summary>
    private void NewRunOn(PowerCutFileSystem disk)
    {
        // Must come before the assignment below; the other way round, the run would go on with the
        // operating system's files instead of the given disk.
        NewRun();
        FileSystem.Current = _disk = disk;
    }

    private string D => DataDir;

    /// <summary>The steps of one durable replacement of a file: temporary file, flush, rename (after the backup), folder sync.</summary>
    private static string[] Replaced(string path, string temp, bool backup = false)
    {
        string folder = Path.GetDirectoryName(path)!;
        var steps = new List<string> { $"write {temp}", $"sync {temp}" };
        // The old file moves aside after the new one is flushed and before it takes the name.
        // Between the two moves nothing exists under the path itself, so a cut there leaves the
        // old record only as the .bak and the new one only under its temporary name.
        if (backup) steps.Add($"move {path} -> {path}.bak");
        steps.Add($"move {temp} -> {path}");
        steps.Add($"syncdir {folder}");
        return steps.ToArray();
    }

    /// <summary>
    /// Fits a record that already exists on the disk. A first save has no old file to move aside,
    /// so its steps are those of Replaced without a backup: four instead of five.
    /// </summary>
    private static string[] Record(string file) => Replaced(SaveFiles.PathOf(file), SaveFiles.PathOf(file) + SaveFiles.TempSuffix, backup: true);

    /// <summary>
    /// These names select the case in the switch of the test below. "purchase" has no label of its
    /// own and lands in default, as would a new name added here without a case.
    /// </summary>
    public static TheoryData<string> Paths =>
        ["campaign", "multiplayer", "gameplay settings", "graphics settings", "preferences", "notifications", "cloud copy", "purchase"];

    [Theory]
    [MemberData(nameof(Paths))]
    public void Every_save_path_flushes_a_temporary_file_renames_it_into_place_then_syncs_the_folder(string what)
    {
        var store = new DesktopPurchaseService();
        PlatformServices.Store = store;
        var center = new DesktopNotificationCenter();
        PlatformServices.Notifications = center;
        PluginManager pm = StartServices();
        pm.StartPluginManager();
        pm.SignIntoGameServices();
        string platform = Path.Combine(D, "platform"), cloud = FolderSavedGameClient.Folder;
        string pending = DesktopPurchaseService.PendingFile, notifications = DesktopNotificationCenter.FilePath;
        string dat = Path.Combine(cloud, PluginManager.CloudSavePlayerFileName + ".dat"), json = Path.ChangeExtension(dat, ".json");
        // Each path once before, so its folder and its backup exist and what is checked is a save like every later one.
        pm.ScheduleNotification("a", "b", TimeSpan.FromHours(1), true);
        GameGlobals.playerData!.gameTime = 10;
        pm.SaveGameDataToCloud();

        // Steps up to here belong to the setup. Only what the chosen save adds after this mark is
        // compared with the expected list.
        int mark = _disk.Steps.Count;
        string[] expected;
        switch (what)
        {
            case "campaign":
                pm.SavePlayerDataLocalOnly();
                expected = Record(SaveFiles.PlayerDataFile);
                break;
            case "multiplayer":
                pm.SavePlayerMultiplayerData();
                expected = Record(SaveFiles.PlayerDataMultiplayerFile);
                break;
            case "gameplay settings":
                pm.SaveGameplaySettings();
                expected = Record(SaveFiles.GameplaySettingsFile);
                break;
            case "graphics settings":
                pm.SaveGraphicSettings();
                expected = Record(SaveFiles.GraphicsSettingsFile);
                break;
            case "preferences":
                // The two calls together may cost one replacement, and unlike the records this
                // file is replaced without keeping a .bak.
                Prefs.SetInt("SPGameCount", 3);
                Prefs.Save();
                expected = Replaced(Path.Combine(D, Prefs.FileName), Path.Combine(D, Prefs.FileName + ".tmp"));
                break;
            case "notifications":
                pm.ScheduleNotification("c", "d", TimeSpan.FromHours(2), true);
                expected = Replaced(notifications, notifications + ".new");
                break;
            case "cloud copy":
                GameGlobals.playerData.gameTime = 20;
                pm.SaveGameDataToCloud();
                // Both new files flushed before either is renamed: the data first, then its play time.
                expected = [$"write {dat}.new", $"sync {dat}.new", $"write {json}.new", $"sync {json}.new", $"move {dat}.new -> {dat}", $"move {json}.new -> {json}", $"syncdir {cloud}"];
                break;
            default:
                // Answering the sheet has to carry the purchase through payment, grant, save and
                // confirmation before it returns, because the log is compared straight after. The
                // four replacements come to 4 + 4 + 5 + 4 = 17 steps, the campaign save having the
                // extra backup move.
                pm.BuyContainerOfOil();
                Assert.True(store.AnswerOpenSheet(buy: true));
                // The paid purchase is on the store's list first; the grant is written down before the save that holds
                // it; only after that save is on the disk does the store strike the purchase off.
                expected =
                [
                    .. Replaced(pending, pending + ".new"),
                    .. Replaced(GrantedPurchases.PathOf, GrantedPurchases.PathOf + GrantedPurchases.TempSuffix),
                    .. Record(SaveFiles.PlayerDataFile),
                    .. Replaced(pending, pending + ".new"),
                ];
                break;
        }
        // Compares the whole sequence, so a missing flush, a swapped order or one extra write
        // fails. The two checks after it search the full log instead, because the folder was made
        // during the setup, before the mark.
        Assert.Equal(expected, _disk.StepsSince(mark));
        Assert.Contains($"syncdir {D}", _disk.Steps.Select(s => s.ToString())); // a new subfolder is synced into its parent
        Assert.Contains($"mkdir {platform}", _disk.Steps.Select(s => s.ToString()));
    }

    public static TheoryData<string> RecordFiles =>
        [SaveFiles.PlayerDataFile, SaveFiles.PlayerDataMultiplayerFile, SaveFiles.GameplaySettingsFile, SaveFiles.GraphicsSettingsFile];

    /// <summary>
    /// Gives three records of the file's type whose bytes must differ, since the power-cut test
    /// tells them apart by bytes alone. Older ends up in the backup: if a load fell back to it, the
    /// result would match neither of the two allowed records.
    /// </summary>
    private static (object Older, object Old, object New) Versions(string file)
    {
        switch (file)
        {
            case SaveFiles.PlayerDataFile:
                PlayerData a = SaveFixtures.RichPlayer(), b = SaveFixtures.RichPlayer(), c = SaveFixtures.RichPlayer();
                (a.oil, b.oil, c.oil) = (1, 2, 3);
                return (a, b, c);
            case SaveFiles.PlayerDataMultiplayerFile:
                return (SaveFixtures.RichMultiplayer("one"), SaveFixtures.RichMultiplayer("two"), SaveFixtures.RichMultiplayer("three"));
            case SaveFiles.GameplaySettingsFile:
                return (new GameplaySettings(), SaveFixtures.RichGameplay(), new GameplaySettings { audioOn = true });
            default:
                GraphicsSettings g1 = SaveFixtures.RichGraphics(), g2 = SaveFixtures.RichGraphics(), g3 = SaveFixtures.RichGraphics();
                (g1.threeDMarkIceStormGPUScore, g2.threeDMarkIceStormGPUScore, g3.threeDMarkIceStormGPUScore) = (1, 2, 3);
                return (g1, g2, g3);
        }
    }

    private static T? LoadAs<T>(string file) where T : class => SaveFiles.Load<T>(file, out _);

    /// <summary>
    /// The type to read is a compile-time argument, so the file name has to be mapped to it here.
    /// The last arm takes any other name as graphics settings, in step with the default case of
    /// Versions; a new record file needs a case in both.
    /// </summary>
    private static object? Load(string file) => file switch
    {
        SaveFiles.PlayerDataFile => LoadAs<PlayerData>(file),
        SaveFiles.PlayerDataMultiplayerFile => LoadAs<PlayerDataMultiplayer>(file),
        SaveFiles.GameplaySettingsFile => LoadAs<GameplaySettings>(file),
        _ => LoadAs<GraphicsSettings>(file),
    };

    [Theory]
    [MemberData(nameof(RecordFiles))]
    public void A_power_cut_at_any_step_of_a_save_leaves_the_old_or_the_new_record_whole(string file)
    {
        (object older, object old, object fresh) = Versions(file);
        // The first save creates the file and the second moves it to the backup. The save under
        // test therefore starts with old in place and older in the .bak, as in the middle of a
        // long game.
        Assert.True(SaveFiles.Save(file, older));
        Assert.True(SaveFiles.Save(file, old));
        int mark = _disk.Steps.Count;
        Assert.True(SaveFiles.Save(file, fresh));
        PowerCutFileSystem whole = _disk;
        // Records are compared in their written form, which covers what is stored without needing
        // equality on the record classes.
        byte[] oldBytes = NrbfWriter.Write(old), newBytes = NrbfWriter.Write(fresh);

        int cuts = 0, newer = 0;
        // Runs from the mark itself, a cut before the save's first step, to the full count, a cut
        // after its last. A save of five steps gives six positions, and each position can yield
        // several disks.
        for (int step = mark; step <= whole.Steps.Count; step++)
        {
            foreach (PowerCutFileSystem after in whole.CutsAfter(step))
            {
                FileSystem.Current = after;
                object? loaded = Load(file);
                Assert.NotNull(loaded);
                byte[] got = NrbfWriter.Write(loaded!);
                Assert.True(got.SequenceEqual(oldBytes) || got.SequenceEqual(newBytes), $"cut after step {step}: neither the old nor the new record");
                if (got.SequenceEqual(newBytes)) newer++;
                // Whatever the load repaired holds: the next start reads the same.
                Assert.Equal(got, NrbfWriter.Write(Load(file)!));
                cuts++;
            }
        }
        // Guards the loop against passing for nothing. With newer at 0 or equal to cuts, the disks
        // would have shown one outcome only, and the either-or check above would have proved
        // little.
        Assert.True(newer > 0 && newer < cuts, $"{newer} of {cuts} cuts kept the new record"); // both outcomes were reached
        // After the whole sequence nothing can take the new record back.
        foreach (PowerCutFileSystem after in whole.CutsAfter(whole.Steps.Count))
        {
            FileSystem.Current = after;
            Assert.Equal(newBytes, NrbfWriter.Write(Load(file)!));
        }
    }

    [Fact]
    public void A_power_cut_during_the_first_save_leaves_no_file_or_the_whole_new_one()
    {
        PlayerData p = SaveFixtures.RichPlayer();
        Assert.True(SaveFiles.Save(SaveFiles.PlayerDataFile, p));
        PowerCutFileSystem whole = _disk;
        // Starts at 0 because no earlier save exists here: the log holds this one save, and the
        // cut at 0 is the untouched disk.
        for (int step = 0; step <= whole.Steps.Count; step++)
            foreach (PowerCutFileSystem after in whole.CutsAfter(step))
            {
                FileSystem.Current = after;
                PlayerData? loaded = SaveFiles.Load<PlayerData>(SaveFiles.PlayerDataFile, out SaveLoadOutcome outcome);
                // Having no record is allowed only with the outcome Missing. A half-written
                // temporary file must not be reported as a damaged save when the player never had
                // a complete one.
                if (loaded == null) Assert.Equal(SaveLoadOutcome.Missing, outcome);
                else Assert.Equal(NrbfWriter.Write(p), NrbfWriter.Write(loaded));
            }
    }

    /// <summary>A store listener that takes every purchase as not yet delivered and notes what it was handed.</summary>
    private sealed class PendingListener : IStoreListener
    {
        public readonly List<string> Handed = new();
        /// <summary>
        /// Stays null until the store calls OnInitialized. The test reads it right after
        /// Initialize, so it relies on that callback having run before Initialize returns.
        /// </summary>
        public IStoreController? Controller;
        public void OnInitialized(IStoreController controller, IStoreExtensionProvider extensions) => Controller = controller;
        public void OnInitializeFailed(string reason) { }
        public PurchaseProcessingResult ProcessPurchase(StorePurchase purchase)
        {
            Handed.Add(purchase.TransactionId);
            // Pending keeps the purchase on the store's list, so a later store reading the same
            // disk hands it over again. That makes Handed a readable copy of the list; answering
            // Complete would empty it.
            return PurchaseProcessingResult.Pending;
        }
        public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason) { }
    }

    [Fact]
    public void A_power_cut_at_any_step_of_the_store_s_pending_list_leaves_the_old_or_the_new_list()
    {
        var store = new DesktopPurchaseService();
        var listener = new PendingListener();
        store.Initialize(PluginManager.ProductIds, listener);
        IStoreController controller = listener.Controller!;
        controller.InitiatePurchase(controller.WithId(PluginManager.drumsOfOil)!);
        Assert.True(store.AnswerOpenSheet(buy: true));
        // The first purchase is already listed here. The old list is thus one transaction and the
        // new list is both, in the order they were handed over.
        int mark = _disk.Steps.Count;
        controller.InitiatePurchase(controller.WithId(PluginManager.suitcaseOfMoney)!);
        Assert.True(store.AnswerOpenSheet(buy: true));
        PowerCutFileSystem whole = _disk;
        string[] oldList = listener.Handed.Take(1).ToArray(), newList = listener.Handed.ToArray();
        Assert.Equal(2, newList.Length);

        var seen = new HashSet<int>();
        for (int step = mark; step <= whole.Steps.Count; step++)
            foreach (PowerCutFileSystem after in whole.CutsAfter(step))
            {
                FileSystem.Current = after;
                var next = new PendingListener();
                // A new service stands for the next start: it knows only what the cut disk holds,
                // and hands that to the new listener during Initialize.
                new DesktopPurchaseService().Initialize(PluginManager.ProductIds, next);
                Assert.True(next.Handed.SequenceEqual(oldList) || next.Handed.SequenceEqual(newList), $"cut after step {step}: {string.Join(", ", next.Handed)}");
                seen.Add(next.Handed.Count);
            }
        // Counts of 1 and 2 must both have turned up, which shows that the cuts reached the old
        // list as well as the new one.
        Assert.Equal([1, 2], seen.Order());
    }

    [Fact]
    public void A_power_cut_at_any_step_of_a_cloud_commit_pairs_the_data_with_its_own_play_time()
    {
        var client = new FolderSavedGameClient(() => true);
        var game = new SavedGameMetadata { Name = PluginManager.CloudSavePlayerFileName };
        // The lengths differ as well as the times, so a mixed commit shows up: 4 bytes with 100 s
        // would be new data under the old play time, and 3 bytes with 200 s the reverse.
        byte[] oldData = [1, 2, 3], newData = [4, 5, 6, 7];
        client.CommitUpdate(game, TimeSpan.FromSeconds(100), "old", oldData, (s, _) => Assert.Equal(SavedGameStatus.Success, s));
        int mark = _disk.Steps.Count;
        client.CommitUpdate(game, TimeSpan.FromSeconds(200), "new", newData, (s, _) => Assert.Equal(SavedGameStatus.Success, s));
        PowerCutFileSystem whole = _disk;

        var seen = new HashSet<double>();
        for (int step = mark; step <= whole.Steps.Count; step++)
            foreach (PowerCutFileSystem after in whole.CutsAfter(step))
            {
                FileSystem.Current = after;
                for (int open = 0; open < 2; open++) // the first open may finish the commit; the second sees the same
                {
                    (double seconds, byte[] data) = OpenAndRead(client);
                    Assert.True((seconds, data.Length) is (100, 3) or (200, 4), $"cut after step {step}: {data.Length} bytes with {seconds} s");
                    // The length matched above; this compares the bytes themselves, so data of the
                    // right size with wrong contents also fails.
                    Assert.Equal(seconds == 100 ? oldData : newData, data);
                    seen.Add(seconds);
                }
            }
        Assert.Equal([100.0, 200.0], seen.Order());
    }

    /// <summary>
    /// Turns the two callback calls into a plain return value. It needs both callbacks to have run
    /// by the time their calls return; otherwise meta or data would still be null when used below.
    /// </summary>
    private static (double Seconds, byte[] Data) OpenAndRead(FolderSavedGameClient client)
    {
        SavedGameMetadata? meta = null;
        byte[]? data = null;
        client.OpenWithAutomaticConflictResolution(PluginManager.CloudSavePlayerFileName, (s, m) =>
        {
            Assert.Equal(SavedGameStatus.Success, s);
            meta = m;
        });
        client.ReadBinaryData(meta!, (s, d) => data = d);
        return (meta!.TotalTimePlayed.TotalSeconds, data!);
    }

    [Fact]
    public void A_purchase_is_granted_once_whatever_step_of_it_a_power_cut_falls_after()
    {
        var store = new DesktopPurchaseService();
        PlatformServices.Store = store;
        PluginManager pm = StartServices();
        int mark = _disk.Steps.Count;
        pm.BuyContainerOfOil();
        Assert.True(store.AnswerOpenSheet(buy: true));
        Assert.Equal(50_000, GameGlobals.playerData!.oil);
        PowerCutFileSystem whole = _disk;
        string pending = DesktopPurchaseService.PendingFile;
        // The step after which the store's list durably holds the paid purchase: from then on it is never lost.
        int recorded = whole.Steps.Select((s, i) => (s, i)).First(x => x.i >= mark && x.s.Kind == "syncdir" && x.s.Path == Path.GetDirectoryName(pending)).i + 1;

        for (int step = mark; step <= whole.Steps.Count; step++)
            foreach (PowerCutFileSystem after in whole.CutsAfter(step))
            {
                // The next start: the store hands over whatever its list holds; a third start changes nothing more.
                for (int start = 0; start < 2; start++)
                {
                    // The second round starts again on the same disk, so it sees what the first
                    // start repaired, granted and saved. This call also moves _disk, which is why
                    // the outer loops walk the disk kept in whole.
                    NewRunOn(after);
                    PlatformServices.Store = new DesktopPurchaseService();
                    StartServices();
                    int oil = GameGlobals.playerData!.oil;
                    // Before the list is durable the purchase may vanish entirely, leaving 0 oil.
                    // From then on it must be there exactly once; a second grant would show as
                    // 100,000.
                    if (step >= recorded) Assert.True(oil == 50_000, $"cut after step {step} ({whole.Steps[step - 1]}): {oil} oil");
                    else Assert.True(oil is 0 or 50_000, $"cut after step {step}: {oil} oil");
                }
                Assert.False(Encoding(after, pending).Contains("desktop-", StringComparison.Ordinal)); // struck off once granted and saved
            }
    }

    /// <summary>
    /// Reads the raw file from the disk it is given, not through the store or FileSystem.Current,
    /// so the tests can search for a transaction id without the game code touching the file first.
    /// </summary>
    private static string Encoding(PowerCutFileSystem disk, string path) =>
        disk.FileExists(path) ? System.Text.Encoding.UTF8.GetString(disk.ReadAllBytes(path)) : "";

    [Fact]
    public void A_purchase_whose_save_could_not_sync_its_folder_is_not_confirmed()
    {
        var fake = new FakeStore();
        PlatformServices.Store = fake;
        PluginManager pm = StartServices();
        fake.FinishInitialising();
        // The campaign file is renamed into place, but its folder cannot be synced: the save may still be lost.
        string campaign = SaveFiles.PathOf(SaveFiles.PlayerDataFile);
        // The last logged step is still the rename when the sync is asked for, so this singles out
        // the folder sync right after the campaign file lands. Syncs that follow other renames,
        // such as that of the grants list, go through.
        _disk.Fails = s => s.Kind == "syncdir" && _disk.Steps[^1].To == campaign;

        Assert.Equal(PurchaseProcessingResult.Pending, fake.Deliver(PluginManager.tankerOfOil, "t-9"));
        Assert.Empty(fake.Confirmed);
        Assert.Equal(15_000, GameGlobals.playerData!.oil); // granted in the game, not yet delivered as far as the store knows
        // The store offers the same transaction again while its save is still in doubt. The answer
        // stays Pending and the oil stays at 15,000 instead of going to 30,000.
        Assert.Equal(PurchaseProcessingResult.Pending, fake.Deliver(PluginManager.tankerOfOil, "t-9"));
        Assert.Equal(15_000, GameGlobals.playerData.oil);

        _disk.Fails = _ => false;
        // An ordinary campaign save, not a new delivery, is what finally confirms the waiting
        // purchase, and it does so once.
        pm.SavePlayerDataLocalOnly();
        Assert.Equal(["t-9"], fake.Confirmed.Select(c => c.TransactionId));
    }

    [Fact]
    public void A_purchase_the_store_could_not_strike_off_after_its_save_is_not_granted_again_at_the_next_start()
    {
        var store = new DesktopPurchaseService();
        PlatformServices.Store = store;
        PluginManager pm = StartServices();
        string temp = DesktopPurchaseService.PendingFile + ".new";
        int writes = 0;
        // The counter goes up only when the first two conditions hold, so it must stay last. Write
        // 1 of the list gives 1 > 1 and passes; write 2, the one that would strike the purchase
        // off, gives 2 > 1 and fails.
        _disk.Fails = s => s.Kind == "write" && s.Path == temp && ++writes > 1; // the list takes the purchase, then refuses every change
        pm.BuyContainerOfOil();
        Assert.True(store.AnswerOpenSheet(buy: true));
        Assert.Contains("desktop-", Encoding(_disk, DesktopPurchaseService.PendingFile));
        Assert.Equal(50_000, SaveFiles.Load<PlayerData>(SaveFiles.PlayerDataFile, out _)!.oil);

        PowerCutFileSystem disk = _disk;
        disk.Fails = _ => false;
        NewRunOn(disk);
        PlatformServices.Store = new DesktopPurchaseService();
        StartServices();
        Assert.Equal(50_000, GameGlobals.playerData!.oil);
        // The oil total alone would also be right if the store had simply lost the purchase. The
        // log line shows that it was offered again and recognised as already granted.
        Assert.True(Log.Contains("was granted and saved before"));
        Assert.DoesNotContain("desktop-", Encoding(_disk, DesktopPurchaseService.PendingFile)); // struck off this time
    }

    [Fact]
    public void A_grant_whose_campaign_save_never_reached_the_disk_is_granted_again_when_the_store_hands_it_over()
    {
        var fake = new FakeStore();
        PlatformServices.Store = fake;
        StartServices();
        fake.FinishInitialising();
        _disk.Fails = s => s.Kind == "write" && s.Path == SaveFiles.PathOf(SaveFiles.PlayerDataFile) + SaveFiles.TempSuffix;
        Assert.Equal(PurchaseProcessingResult.Pending, fake.Deliver(PluginManager.suitcaseOfMoney, "t-5"));
        Assert.Contains("t-5", Encoding(_disk, GrantedPurchases.PathOf)); // written down before the save was tried

        _disk.Fails = _ => false;
        NewRunOn(_disk); // the game stopped before any campaign save got through
        // A new fake store has no deliveries of its own, so the test hands "t-5" over again
        // itself. The check on the grants list comes before that, which shows that the start, not
        // the delivery, drops the entry.
        PlatformServices.Store = fake = new FakeStore();
        StartServices();
        Assert.DoesNotContain("t-5", Encoding(_disk, GrantedPurchases.PathOf)); // forgotten: the save never held it
        fake.FinishInitialising();
        Assert.Equal(PurchaseProcessingResult.Complete, fake.Deliver(PluginManager.suitcaseOfMoney, "t-5"));
        Assert.Equal(50_000, GameGlobals.playerData!.dollars);
    }

    [Fact]
    public void A_purchase_that_cannot_be_written_down_grants_nothing_and_stays_with_the_store()
    {
        var fake = new FakeStore();
        PlatformServices.Store = fake;
        StartServices();
        fake.FinishInitialising();
        // Matching by prefix also catches the temporary file, whose name is the same path plus a
        // suffix, so the list cannot be written at all.
        _disk.Fails = s => s.Path.StartsWith(GrantedPurchases.PathOf, StringComparison.Ordinal);
        Assert.Equal(PurchaseProcessingResult.Pending, fake.Deliver(PluginManager.drumsOfOil, "t-6"));
        // The oil must still be 0 because the grant waits for its written record. The same
        // transaction then succeeds below, so the failed attempt must not have left it marked as
        // granted.
        Assert.Equal(0, GameGlobals.playerData!.oil);
        _disk.Fails = _ => false;
        Assert.Equal(PurchaseProcessingResult.Complete, fake.Deliver(PluginManager.drumsOfOil, "t-6"));
        Assert.Equal(5_000, GameGlobals.playerData.oil);
    }

    [Fact]
    public void A_battle_s_save_leaves_the_frame_at_once_is_written_in_order_and_is_never_overtaken()
    {
        string path = SaveFiles.PathOf(SaveFiles.GameplaySettingsFile);
        Prefs.SetInt("SPGameCount", 4); // read in before anything is queued: a read waits for the writer
        using var gate = new ManualResetEventSlim();
        // The writer takes its jobs in order, so this one keeps the two saves below waiting behind
        // it. The limit of 30 seconds keeps a test that goes wrong from blocking the writer for
        // good.
        SaveWriter.Queue("a write held back", () => gate.Wait(TimeSpan.FromSeconds(30)));
        SaveFiles.SaveInBackground(SaveFiles.GameplaySettingsFile, SaveFixtures.RichGameplay());
        Prefs.SaveInBackground();
        Assert.False(_disk.FileExists(path)); // the frame went on; the writer has not got to it
        // The held job counts as well: one blocked on the gate, plus the settings and the
        // preferences queued behind it.
        Assert.Equal(3, SaveWriter.Pending);

        // A save on the frame waits for what is queued, so the older record cannot land after the newer one.
        _ = Task.Run(() =>
        {
            // The gate has to be opened from another thread because Save below blocks this one
            // until the queue is empty. The short pause lets Save begin its wait first.
            Thread.Sleep(50);
            gate.Set();
        });
        var later = new GameplaySettings { audioOn = true };
        Assert.True(SaveFiles.Save(SaveFiles.GameplaySettingsFile, later));
        Assert.Equal(0, SaveWriter.Pending);
        string prefs = Path.Combine(D, Prefs.FileName);
        // Covers the log from its very start. The queued settings save is the first for that file
        // and has no backup move; the later one finds a file to move aside, giving 4 + 4 + 5 = 13
        // steps.
        Assert.Equal(
            [.. Replaced(path, path + SaveFiles.TempSuffix), .. Replaced(prefs, prefs + ".tmp"), .. Record(SaveFiles.GameplaySettingsFile)],
            _disk.StepsSince(0));
        Assert.Equal(NrbfWriter.Write(later), _disk.ReadAllBytes(path));
        // Drops the values held in memory, so the 4 read next must have come from the file the
        // writer produced.
        Prefs.Reload();
        Assert.Equal(4, Prefs.GetInt("SPGameCount"));
    }

    [Fact]
    public void A_battle_s_campaign_save_with_a_purchase_waiting_on_it_is_written_on_the_frame_and_confirms_it()
    {
        var fake = new FakeStore();
        PlatformServices.Store = fake;
        PluginManager pm = StartServices();
        fake.FinishInitialising();
        string campaign = SaveFiles.PathOf(SaveFiles.PlayerDataFile);
        // Fails the save that belongs to the delivery, so "t-7" is granted in the game but still
        // waits for a campaign save to reach the disk.
        _disk.Fails = s => s.Kind == "write" && s.Path == campaign + SaveFiles.TempSuffix;
        Assert.Equal(PurchaseProcessingResult.Pending, fake.Deliver(PluginManager.tankerOfOil, "t-7"));
        _disk.Fails = _ => false;

        pm.SavePlayerDataInBackground(); // the level's end
        Assert.Equal(0, SaveWriter.Pending);
        Assert.Equal(["t-7"], fake.Confirmed.Select(c => c.TransactionId));
        Assert.Equal(15_000, SaveFiles.Load<PlayerData>(SaveFiles.PlayerDataFile, out _)!.oil);

        // With nothing waiting on it, the same save leaves the frame and is on the disk once the writer is flushed.
        GameGlobals.playerData!.oil = 123;
        pm.SavePlayerDataInBackground();
        SaveWriter.Flush();
        Assert.Equal(123, SaveFiles.Load<PlayerData>(SaveFiles.PlayerDataFile, out _)!.oil);
    }

    [Fact]
    public void A_record_copied_for_the_writer_is_saved_as_it_stood_whatever_the_game_changes_after()
    {
        PlayerData p = SaveFixtures.RichPlayer();
        // Checks what the test rests on: the fixture really refers to one mission object from two
        // places. A copy that split it into two objects would be written differently and fail the
        // byte comparison below.
        Assert.Same(p.currentlyPlayingLevel, p.currentLevelsData[0]); // one mission, both played and on offer
        byte[] before = NrbfWriter.Write(p);
        using var gate = new ManualResetEventSlim();
        SaveWriter.Queue("a write held back", () => gate.Wait(TimeSpan.FromSeconds(30)));
        SaveFiles.SaveInBackground(SaveFiles.PlayerDataFile, p);

        // The battle goes on changing the record while the writer waits.
        p.oil = -5;
        // Each change reaches a different depth: a plain field, an object inside the record, a
        // list emptied and a list extended. A copy of the top level alone would still share the
        // mission and the lists, and these changes would end up in the file.
        p.currentlyPlayingLevel.variant = 99;
        p.vesselsPlayerHasBought.Clear();
        p.vesselsPlayerCanBuy.Add(VesselClass.KiloClass);
        gate.Set();
        SaveWriter.Flush();

        byte[] saved = _disk.ReadAllBytes(SaveFiles.PathOf(SaveFiles.PlayerDataFile));
        Assert.Equal(before, saved); // every field, list capacities and the shared mission as they stood
        PlayerData back = SaveFiles.Load<PlayerData>(SaveFiles.PlayerDataFile, out _)!;
        Assert.Same(back.currentlyPlayingLevel, back.currentLevelsData[0]);
    }
}
