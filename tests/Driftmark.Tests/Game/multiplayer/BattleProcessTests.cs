/*
 * Plays whole multiplayer battles between separate game processes and judges them by what each
 * process logs. A test starts its players one after another through BattleProcesses, whose Start
 * returns once the player is in the room, then waits for the victory or defeat lines and checks
 * the rest of the logs, the teams and the exits. Nothing is read from inside a game, so the quoted
 * fragments must match the game's log wording exactly. The longest battle carries its own fact
 * attribute, which skips it unless an environment variable is set.
 */
using Driftmark.Game.Battle;

namespace Driftmark.Tests.Game.Multiplayer;

/// <summary>A battle of the long run: taken only when DRIFTMARK_LONG_BATTLES is 1, as it runs for minutes.</summary>
public sealed class LongBattleFactAttribute : FactAttribute
{
    public const string Variable = "DRIFTMARK_LONG_BATTLES";

    public LongBattleFactAttribute()
    {
        // xUnit skips a test whose Skip is not null. Only the exact value 1 leaves it null; "true"
        // or an unset variable skips.
        if (System.Environment.GetEnvironmentVariable(Variable) != "1") Skip = $"a battle of the long run: set {Variable}=1 to play it";
    }
}

/// <summary>
/// Whole battles, each player a game process of its own on the real room server, played by the battle player: a duel
/// won by sinking the other's fleet with torpedoes, the kill feed and spectating, and the lost connection's popup when
/// the server dies; two against two won at the oil well while the host leaves and a new host goes on; three against
/// three in the long run.
/// </summary>
public sealed class BattleProcessTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own room server, already running
    /// before the first Start.
    /// </summary>
    private readonly BattleProcesses _battle = new();

    private const string Victory = "Battle player: the battle is over: victory", Defeat = "Battle player: the battle is over: defeat";

    [Fact]
    public void A_duel_is_won_by_sinking_the_other_fleet_each_side_sees_its_result_and_a_dead_server_leaves_each_its_popup()
    {
        BattleProcesses.Game hunter = _battle.Start("Nelson", LevelScenes.PortRoland, 2, "sub,hunt");
        BattleProcesses.Game prey = _battle.Start("Drake", LevelScenes.PortRoland, 2, "ship,hold");
        // The limit is in real seconds. At the default pace of 8 it allows up to about 1200
        // seconds of battle.
        Assert.True(_battle.Wait(() => hunter.Has(Victory) && prey.Has(Defeat), 150), "the duel did not end:\n" + _battle.AllLogs);

        // Count counts matching lines, so both logs must report exactly two sinkings, one for each
        // vessel the prey had.
        Assert.Equal(2, hunter.Count("Kill feed: Nelson sank Drake's vessel (KI_Torpedo)"));
        Assert.Equal(2, prey.Count("Kill feed: Nelson sank Drake's vessel (KI_Torpedo)"));
        Assert.True(hunter.Has("Multiplayer: result mpVictoryByEnemyFleetSunkCP") && hunter.Has("Level completed"), _battle.AllLogs);
        Assert.True(prey.Has("Multiplayer: result mpDefeatByFleetSunkCP") && prey.Has("Level failed"), _battle.AllLogs);
        Assert.True(prey.Has("Multiplayer: both vessels lost; the player watches the others"), _battle.AllLogs);
        Assert.NotEqual(hunter.Team, prey.Team);

        // The server is killed only after the results are checked, as both games must still be
        // connected up to then. Each must then quit by itself with exit code 0.
        _battle.KillServer();
        foreach (BattleProcesses.Game g in new[] { hunter, prey })
        {
            Assert.True(g.Process.WaitForExit(60_000), $"{g.Nick} did not quit after the connection went:\n" + _battle.AllLogs);
            Assert.Equal(0, g.Process.ExitCode);
            Assert.True(g.Has("the connection to the battle was lost") && g.Has("Battle player: the connection is lost; it quits"), _battle.AllLogs);
        }
    }

    [Fact]
    public void Two_against_two_is_won_at_the_oil_well_while_the_host_leaves_and_a_new_host_goes_on()
    {
        // One plan holds orders for both teams, because a player's team is known only once its
        // spawn slot is given.
        const string plan = "ship,blue:well,red:hold";
        BattleProcesses.Game host = _battle.Start("Nelson", LevelScenes.FishingVillage, 4, plan + ",leave@40");
        // ToArray runs the starts here, in order, each waiting for its player to be in the room.
        BattleProcesses.Game[] guests = new[] { "Hood", "Drake", "Teach" }.Select(n => _battle.Start(n, LevelScenes.FishingVillage, 4, plan)).ToArray();
        BattleProcesses.Game[] all = [host, .. guests];
        // Only the guests are waited for, since the host leaves before the result.
        Assert.True(_battle.Wait(() => guests.All(g => g.Has(Victory) || g.Has(Defeat)), 200), "the battle did not end:\n" + _battle.AllLogs);

        // The wait must come first: ExitCode throws while the process is still running.
        Assert.True(host.Process.WaitForExit(30_000) && host.Process.ExitCode == 0 && host.Has("Battle player: leaves the battle"), _battle.AllLogs);
        Assert.Equal(2, all.Count(g => g.Team == "Blue"));
        Assert.Equal(2, all.Count(g => g.Team == "Red"));
        foreach (BattleProcesses.Game g in guests)
        {
            bool blue = g.Team == "Blue";
            Assert.True(g.Has(blue ? Victory : Defeat), $"{g.Nick} of {g.Team}:\n" + _battle.AllLogs);
            Assert.True(g.Has(blue ? "Multiplayer: result mpOilWellControlVictoryCP" : "Multiplayer: result mpOilWellControlDefeatCP"), _battle.AllLogs);
            Assert.True(g.Has(blue ? "Level completed" : "Level failed"), _battle.AllLogs);
            // The departure reads differently by side: the one guest on the host's team must log
            // the allied wording, the two others the enemy one.
            string fled = (g.Team == host.Team ? GamePlayManager.AlliedFledPrefix : GamePlayManager.EnemyFledPrefix) + "Nelson" + GamePlayManager.FledSuffix;
            Assert.True(g.Has(fled), $"{g.Nick} of {g.Team}, the host {host.Team}:\n" + _battle.AllLogs);
            Assert.True(g.Has("vessel(s) of Nelson, who left, sunk"), _battle.AllLogs);
            // The host's departure came before the result, which the new host declared.
            Assert.True(g.IndexOf(fled) < g.IndexOf("Multiplayer: result "), _battle.AllLogs);
        }
        Assert.Single(guests, g => g.Has("Multiplayer: this player now hosts the battle"));
    }

    [LongBattleFact]
    public void Three_against_three_with_hunters_a_held_well_and_a_guest_who_leaves()
    {
        const string plan = "ship,blue:well,red:hunt";
        string[] names = ["Nelson", "Hood", "Drake", "Teach", "Rodney", "Kidd"];
        // Index 3 is tested first, so Teach sails a ship and leaves although 3 is odd. The even
        // indexes sail ships, and 1 and 5 submarines: plan[5..] cuts "ship," and leaves
        // "sub,blue:well,red:hunt".
        BattleProcesses.Game[] all = names.Select((n, i) => _battle.Start(n, LevelScenes.BaseCharlie, 6, i == 3 ? plan + ",leave@120" : i % 2 == 0 ? plan : "sub," + plan[5..], pace: 2)).ToArray();
        BattleProcesses.Game leaver = all[3];
        BattleProcesses.Game[] stayers = all.Where(g => g != leaver).ToArray();
        Assert.True(_battle.Wait(() => stayers.All(g => g.Has(Victory) || g.Has(Defeat)), 900), "the battle did not end:\n" + _battle.AllLogs);
        Assert.Equal(3, all.Count(g => g.Team == "Blue"));
        // Either team may win here. The first stayer with a victory names the winners, and the
        // others must agree with it.
        string? winners = stayers.FirstOrDefault(g => g.Has(Victory))?.Team;
        Assert.NotNull(winners);
        foreach (BattleProcesses.Game g in stayers)
        {
            Assert.True(g.Has(g.Team == winners ? Victory : Defeat), _battle.AllLogs);
            // Only the ending is matched, so the allied and the enemy wording both pass.
            Assert.True(g.Has(GamePlayManager.FledSuffix), _battle.AllLogs);
        }
        Assert.True(leaver.Process.WaitForExit(30_000) && leaver.Has("Battle player: leaves the battle"), _battle.AllLogs);
    }

    /// <summary>
    /// xUnit calls this after each test, passed or failed, so no game or server process is left
    /// running.
    /// </summary>
    public void Dispose() => _battle.Dispose();
}
