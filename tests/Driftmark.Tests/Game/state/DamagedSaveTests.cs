/*
 * Checks what the game makes of damaged save files. SaveFixtures supplies a record, NrbfWriter
 * turns it into bytes, and the helpers here alter those bytes before a test writes them where the
 * game keeps its save. StartServices or SaveFiles.Load then has to use the file, restore the
 * backup, keep the readable members or start from defaults, and damaged bytes are kept in a file
 * set aside. NewRun stands for a restart, so what a later StartServices sees comes from disk.
 */
using System.Text;
using Driftmark.Engine;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.State;

public class DamagedSaveTests : SaveTest
{
    /// <summary>
    /// Each call writes a new array, so a caller may patch the result in place, as WithArrayLength
    /// does.
    /// </summary>
    private static byte[] Good() => NrbfWriter.Write(SaveFixtures.RichPlayer());

    /// <summary>A well-formed message whose root is a framework class the game never reads.</summary>
    private static byte[] Hostile()
    {
        // The message is whole, so a reader that checked only its structure would accept it. The
        // refusal has to come from the class named at the root, and the string in it is never more
        // than data here.
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.UTF8);
        w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
        w.Write((byte)12); w.Write(2); w.Write("System, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089");
        w.Write((byte)5); w.Write(1); w.Write("System.Diagnostics.Process"); w.Write(1); w.Write("startInfo");
        w.Write((byte)1); w.Write(2);
        w.Write((byte)6); w.Write(3); w.Write("/bin/sh -c 'rm -rf ~'");
        w.Write((byte)11);
        return ms.ToArray();
    }

    /// <summary>
    /// C# lets a cast put an undefined number into an enumeration and the writer stores it as it
    /// is, so it is the reader that has to check the value.
    /// </summary>
    private static byte[] WithUndefinedEnum()
    {
        PlayerData p = SaveFixtures.RichPlayer();
        p.vesselsPlayerCanBuy.Add((VesselClass)99);
        return NrbfWriter.Write(p);
    }

    /// <summary>
    /// Gives the first match and throws when there is none, so a change in the fixture fails the
    /// test instead of leaving the bytes undamaged.
    /// </summary>
    private static int IndexOf(byte[] haystack, string text)
    {
        byte[] needle = Encoding.UTF8.GetBytes(text);
        for (int i = 0; i + needle.Length <= haystack.Length; i++)
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle)) return i;
        throw new InvalidOperationException(text + " not found");
    }

    /// <summary>The first list's items array patched to claim the given number of slots.</summary>
    private static byte[] WithArrayLength(int length)
    {
        byte[] b = Good();
        // One type byte, four for the id, one for the kind and four for the rank make 10 bytes,
        // and the length takes 4 more. The limit of 14 therefore keeps both the test and the patch
        // inside the array.
        for (int i = 0; i + 14 <= b.Length; i++)
        {
            // Array record: type 7, id, single-dimensional (0), rank 1, then the length.
            if (b[i] == 7 && b[i + 5] == 0 && b[i + 6] == 1 && b[i + 7] == 0 && b[i + 8] == 0 && b[i + 9] == 0)
            {
                // BitConverter uses the machine's byte order, which is little-endian on the usual
                // processors and matches the rank test above, where the 1 comes first.
                BitConverter.GetBytes(length).CopyTo(b, i + 10);
                return b;
            }
        }
        throw new InvalidOperationException("no array record");
    }

    /// <summary>
    /// Each row pairs a name for the test report with the damaged bytes. The flips work on clones,
    /// because the slices below still need the good bytes. The "random bytes" come from a fixed
    /// formula, so they are the same in every run.
    /// </summary>
    public static TheoryData<string, byte[]> Corruptions()
    {
        byte[] good = Good();
        byte[] flipped = (byte[])good.Clone();
        flipped[17] ^= 0x40; // the library record's type
        byte[] flippedName = (byte[])good.Clone();
        // Offset 3 is the "y", which becomes "x". The name keeps its length, so only its content
        // is wrong.
        flippedName[IndexOf(good, "PlayerData") + 3] ^= 0x01; // a letter of the root's class name
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "truncated to half", good[..(good.Length / 2)] },
            { "message end missing", good[..^1] },
            { "header only", good[..17] },
            { "bit flip in a record type", flipped },
            { "bit flip in the class name", flippedName },
            { "another record at the root", NrbfWriter.Write(SaveFixtures.RichGraphics()) },
            { "framework class at the root", Hostile() },
            { "undefined enumeration value", WithUndefinedEnum() },
            { "array claims two billion slots", WithArrayLength(int.MaxValue) },
            { "array claims a negative length", WithArrayLength(-5) },
            { "text", Encoding.UTF8.GetBytes("{\"oil\": 1000000}") },
            { "random bytes", Enumerable.Range(0, 700).Select(i => (byte)(i * 37 + 11)).ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void Damaged_campaign_file_falls_back_to_its_backup_and_is_kept_aside(string _, byte[] damaged)
    {
        StartServices();
        GameGlobals.playerData!.oil = 4321;
        SaveFiles.SavePlayerData(GameGlobals.playerData);
        GameGlobals.playerData.oil = 9999;
        // Each save moves the file before it to the backup, so it takes two saves to leave a known
        // older record there.
        SaveFiles.SavePlayerData(GameGlobals.playerData); // the 4321 save becomes the backup
        string main = PathOf(SaveFiles.PlayerDataFile);
        File.WriteAllBytes(main, damaged);
        NewRun();

        StartServices();

        Assert.Equal(4321, GameGlobals.playerData!.oil);
        Assert.True(Log.Contains("could not be read"), string.Join("\n", Log.RecentLines));
        string aside = Assert.Single(AsideFiles(SaveFiles.PlayerDataFile));
        // The file kept aside holds the damaged bytes unchanged, so nothing is lost by the repair.
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        // The main file is rewritten from the backup, so the next start finds a whole file and
        // need not recover again.
        Assert.True(SaveRecordReader.TryRead(File.ReadAllBytes(main), out PlayerData? repaired, out _));
        Assert.Equal(4321, repaired!.oil);
    }

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void Damaged_file_without_a_backup_gives_defaults_and_keeps_the_file_aside(string _, byte[] damaged)
    {
        File.WriteAllBytes(PathOf(SaveFiles.PlayerDataFile), damaged);
        // This record is whole but of the wrong type, so reading it as graphics settings has to
        // fail on its root and not on its structure.
        File.WriteAllBytes(PathOf(SaveFiles.GraphicsSettingsFile), Good()); // a campaign record where the graphics belong

        StartServices();

        Assert.Equal(1, GameGlobals.playerData!.playerProgress);
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(AsideFiles(SaveFiles.PlayerDataFile))));
        Assert.Single(AsideFiles(SaveFiles.GraphicsSettingsFile));
        Assert.NotEqual(-1, GameGlobals.graphicsSettings!.threeDMarkIceStormGPUScore);
        Assert.True(Log.Contains("starting PlayerData from its defaults"));
    }

    [Fact]
    public void A_second_damage_never_overwrites_the_first_file_kept_aside()
    {
        File.WriteAllBytes(PathOf(SaveFiles.PlayerDataFile), [1, 2, 3]);
        StartServices();
        NewRun();
        File.WriteAllBytes(PathOf(SaveFiles.PlayerDataFile), [4, 5, 6]);
        // Without this the second start could restore from a backup, and the test needs it to face
        // the second damaged file alone.
        File.Delete(PathOf(SaveFiles.PlayerDataFile) + SaveFiles.BackupSuffix);
        StartServices();
        string[] aside = AsideFiles(SaveFiles.PlayerDataFile);
        Assert.Equal(2, aside.Length);
        // The order in which the two files are listed is not relied on, so each content is
        // searched for in both.
        Assert.Contains(aside, f => File.ReadAllBytes(f).SequenceEqual(new byte[] { 1, 2, 3 }));
        Assert.Contains(aside, f => File.ReadAllBytes(f).SequenceEqual(new byte[] { 4, 5, 6 }));
    }

    [Fact]
    public void Random_mutations_of_a_real_save_never_throw_and_the_last_good_save_survives()
    {
        byte[] good = Good();
        PlayerData older = SaveFixtures.RichPlayer();
        older.oil = 777;
        byte[] backup = NrbfWriter.Write(older);
        string main = PathOf(SaveFiles.PlayerDataFile);
        // A fixed seed gives the same mutations in every run, so a failure can be repeated from
        // the round number in its message.
        var rng = new Random(20240611);
        int recovered = 0;
        for (int round = 0; round < 400; round++)
        {
            byte[] mutated = Mutate(good, rng);
            File.WriteAllBytes(main, mutated);
            // Both files are written anew each round, so a repair in one round cannot help the
            // next.
            File.WriteAllBytes(main + SaveFiles.BackupSuffix, backup);

            PlayerData? loaded = SaveFiles.Load<PlayerData>(SaveFiles.PlayerDataFile, out SaveLoadOutcome outcome);

            Assert.NotNull(loaded);
            // With a good backup present only these two results are right. Defaults or a partly
            // read record would mean that the backup was passed over.
            Assert.True(outcome is SaveLoadOutcome.Loaded or SaveLoadOutcome.RestoredFromBackup, $"round {round}: {outcome}");
            Assert.Equal(backup, File.ReadAllBytes(main + SaveFiles.BackupSuffix));
            if (outcome == SaveLoadOutcome.RestoredFromBackup)
            {
                recovered++;
                // The backup's oil differs from that of the good save, so 777 shows which file the
                // record came from.
                Assert.Equal(777, loaded!.oil);
                Assert.Equal(backup, File.ReadAllBytes(main));
            }
            foreach (string f in AsideFiles(SaveFiles.PlayerDataFile)) File.Delete(f);
        }
        // Most mutations break the message; the ones that only change a value read as that value.
        Assert.InRange(recovered, 200, 400);
    }

    /// <summary>
    /// Makes one to four edits, since the upper limit of Next is not included. An edit flips a bit,
    /// replaces a byte, cuts up to 39 bytes, inserts up to 7, or cuts off the rest. A replaced byte
    /// may get its old value, so the result can equal the input.
    /// </summary>
    private static byte[] Mutate(byte[] good, Random rng)
    {
        var b = new List<byte>(good);
        int edits = rng.Next(1, 5);
        for (int e = 0; e < edits; e++)
        {
            int at = rng.Next(b.Count);
            switch (rng.Next(5))
            {
                case 0: b[at] ^= (byte)(1 << rng.Next(8)); break;
                case 1: b[at] = (byte)rng.Next(256); break;
                // Near the end fewer bytes remain than the cut may ask for, and RemoveRange would
                // throw without the Min.
                case 2: b.RemoveRange(at, Math.Min(b.Count - at, rng.Next(1, 40))); break;
                case 3: b.InsertRange(at, Enumerable.Range(0, rng.Next(1, 8)).Select(_ => (byte)rng.Next(256))); break;
                default: b.RemoveRange(at, b.Count - at); break;
            }
            // A cut at position 0 can empty the list, and the next edit would then index a byte
            // that is not there.
            if (b.Count == 0) b.Add(0);
        }
        return b.ToArray();
    }

    /// <summary>A good campaign save whose member "oil" reads "oim": one flipped bit in a name.</summary>
    private static byte[] WithOilMisnamed(PlayerData p)
    {
        byte[] b = NrbfWriter.Write(p);
        // The leading 3 is the length stored before the name, so a longer name that contains "oil"
        // does not match.
        byte[] name = [3, (byte)'o', (byte)'i', (byte)'l'];
        for (int i = 0; i + name.Length <= b.Length; i++)
            if (b.AsSpan(i, name.Length).SequenceEqual(name))
            {
                b[i + 3] ^= 0x01; // 'l' -> 'm'
                return b;
            }
        throw new InvalidOperationException("no member 'oil'");
    }

    [Fact]
    public void A_misnamed_member_makes_the_file_damaged_and_a_good_backup_wins()
    {
        PlayerData older = SaveFixtures.RichPlayer();
        older.oil = 4321;
        PlayerData newer = SaveFixtures.RichPlayer();
        newer.oil = 9999;
        string main = PathOf(SaveFiles.PlayerDataFile);
        File.WriteAllBytes(main + SaveFiles.BackupSuffix, NrbfWriter.Write(older));
        byte[] damaged = WithOilMisnamed(newer);
        File.WriteAllBytes(main, damaged);

        // Read on its own the file is refused, with both halves of the damage in the error: the
        // member that is missing and the one that is unknown.
        Assert.False(SaveRecordReader.TryRead(damaged, out PlayerData? _, out string error));
        Assert.Contains("PlayerData.oil is missing", error);
        Assert.Contains("'oim'", error);

        PlayerData? loaded = SaveFiles.Load<PlayerData>(SaveFiles.PlayerDataFile, out SaveLoadOutcome outcome);
        Assert.Equal(SaveLoadOutcome.RestoredFromBackup, outcome);
        Assert.Equal(4321, loaded!.oil); // not the 0 a missing member would have read as
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(AsideFiles(SaveFiles.PlayerDataFile))));
    }

    [Fact]
    public void Without_a_good_backup_a_misnamed_member_takes_its_default_and_the_rest_is_kept()
    {
        PlayerData p = SaveFixtures.RichPlayer();
        string main = PathOf(SaveFiles.PlayerDataFile);
        byte[] damaged = WithOilMisnamed(p);
        File.WriteAllBytes(main, damaged);
        // With an unreadable backup the damaged main file is the best copy left, so it is read
        // member by member.
        File.WriteAllBytes(main + SaveFiles.BackupSuffix, [1, 2, 3]);

        StartServices();

        PlayerData loaded = GameGlobals.playerData!;
        // The fixture's oil is 12345, so 0 is the default and not a value read from the file.
        Assert.Equal(0, loaded.oil);
        Assert.Equal(p.dollars, loaded.dollars);
        Assert.Equal(p.historicLevelsData.Count, loaded.historicLevelsData.Count);
        Assert.True(Log.Contains("with defaults where it is damaged: PlayerData.oil is missing; PlayerData has a member 'oim' it does not know"));
        // The damaged file stays in use and a copy of it is kept; the unreadable backup goes aside.
        Assert.Equal(damaged, File.ReadAllBytes(main));
        // The main file and the backup are set aside under their own names, so both sets are
        // searched.
        string[] aside = AsideFiles(SaveFiles.PlayerDataFile).Concat(AsideFiles(SaveFiles.PlayerDataFile + SaveFiles.BackupSuffix)).ToArray();
        Assert.Contains(aside, f => File.ReadAllBytes(f).SequenceEqual(damaged));
        Assert.Contains(aside, f => File.ReadAllBytes(f).SequenceEqual(new byte[] { 1, 2, 3 }));
    }

    /// <summary>
    /// In contrast to StartServices, the holder only reads: a missing file is not created, and a
    /// bad one is neither replaced nor set aside.
    /// </summary>
    [Fact]
    public void Test_holder_reads_without_creating_or_repairing()
    {
        var holder = new SceneObject("holder").AddComponent<PlayerDataHolder>();
        holder.LoadPlayerData();
        Assert.Same(holder, PlayerDataHolder.holder);
        Assert.Null(holder.playerData);
        Assert.False(File.Exists(PathOf(SaveFiles.PlayerDataFile)));

        File.WriteAllBytes(PathOf(SaveFiles.PlayerDataFile), [9, 9, 9]);
        holder.LoadPlayerData();
        Assert.Null(holder.playerData);
        Assert.Equal(new byte[] { 9, 9, 9 }, File.ReadAllBytes(PathOf(SaveFiles.PlayerDataFile)));
        Assert.Empty(AsideFiles(SaveFiles.PlayerDataFile));

        File.WriteAllBytes(PathOf(SaveFiles.PlayerDataFile), Good());
        holder.LoadPlayerData();
        Assert.Equal(12345, holder.playerData!.oil);
    }

    /// <summary>A good graphics file whose member "fishOn" reads "fishOo": whole but for one member.</summary>
    private static byte[] GraphicsWithFishMisnamed()
    {
        byte[] b = NrbfWriter.Write(SaveFixtures.RichGraphics());
        int at = IndexOf(b, "fishOn");
        // Offset 5 is the final "n". The new letter keeps the name's length, so the rest of the
        // message still reads.
        b[at + 5] = (byte)'o';
        return b;
    }

    /// <summary>
    /// A campaign record with one bad member keeps the rest, but graphics settings do not: both
    /// kinds of damage lead to a new measurement.
    /// </summary>
    [Theory]
    [InlineData("unreadable")]
    [InlineData("one member damaged")]
    public void A_damaged_graphics_file_with_no_whole_copy_left_is_measured_afresh(string damage)
    {
        byte[] bytes = damage == "unreadable" ? [1, 2, 3] : GraphicsWithFishMisnamed();
        File.WriteAllBytes(PathOf(SaveFiles.GraphicsSettingsFile), bytes);
        // The backup gets the same damaged bytes, so there is no whole copy to fall back on.
        File.WriteAllBytes(PathOf(SaveFiles.GraphicsSettingsFile) + SaveFiles.BackupSuffix, bytes);
        StartServices();
        // The known device of these tests: 2048 MB of video memory, a hardware GPU.
        Assert.Equal(2048 * 40, GameGlobals.graphicsSettings!.threeDMarkIceStormGPUScore);
        Assert.Equal("Test GPU", GameGlobals.graphicsSettings.graphicsCardName);
        Assert.True(Log.Contains("measuring the GPU again"));
        // The new measurement is written as well, so the damaged file is replaced and the next
        // start can read it.
        Assert.True(SaveRecordReader.TryRead(File.ReadAllBytes(PathOf(SaveFiles.GraphicsSettingsFile)), out GraphicsSettings? written, out _));
        Assert.Equal("Test GPU", written!.graphicsCardName);
    }
}
