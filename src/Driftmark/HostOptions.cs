/*
 * Turns the game's argument array into one object of settings that outside code can only read.
 * Parse walks the array once, and its local Value function takes an option's argument and moves
 * the walk past it. Options with a syntax of their own go to the TryParse helpers of the battle
 * and level classes, while plain ones are checked in place. Rules that span several options are
 * checked after the walk, so the order of options on the command line does not matter to them. The
 * first problem found ends parsing with null and a one-line error, and the partly filled object is
 * dropped.
 */
namespace Driftmark;

/// <summary>The command line of the game.</summary>
internal sealed class HostOptions
{
    public bool Headless { get; private set; }
    public string? Scene { get; private set; }
    /// <summary>
    /// Null unless --frames was given; a value that is set is at least 1, because Parse refuses
    /// zero and negative numbers.
    /// </summary>
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public string? DataDir { get; private set; }
    public bool SkipSplash { get; private set; }

    /// <summary>The developer switch: the menu's campaign record panel (F12).</summary>
    public bool Developer { get; private set; }
    public Driftmark.Game.State.GameLevelData? Level { get; private set; }

    /// <summary>A battle area to open without a room, and the spawn set to show in it.</summary>
    public string? Area { get; private set; }
    /// <summary>
    /// Set together with Area; it stays 0 when --area is absent, so test Area for null before
    /// reading it.
    /// </summary>
    public int AreaSpawnSet { get; private set; }
    public bool Help { get; private set; }

    /// <summary>The vessel class the vessel model scene shows first.</summary>
    public string? Vessel { get; private set; }

    /// <summary>Story levels are played by the tutorial player (its hold point, or empty for none); null for a person.</summary>
    public string? TutorialPlayer { get; private set; }

    /// <summary>An online battle to reach at once: its area, the room's size and the nick name.</summary>
    public string? Battle { get; private set; }
    /// <summary>
    /// Stays 0 without --battle. BattleNick can be null even when Battle is set, since the battle
    /// parser's nick is nullable.
    /// </summary>
    public int BattleSize { get; private set; }
    public string? BattleNick { get; private set; }

    /// <summary>The battle is played by the battle player, on this plan; null for a person.</summary>
    public string? BattlePlayer { get; private set; }

    /// <summary>Where the battle player saves its pictures of the battle's screens; null for none.</summary>
    public string? BattleShots { get; private set; }

    /// <summary>Where the battle player writes where every networked vessel is; null for nowhere.</summary>
    public string? BattleRecord { get; private set; }

    /// <summary>How many times as fast as real time a headless run goes (a test's battle of scripted players).</summary>
    public double Pace { get; private set; } = 1.0;

    /// <summary>
    /// Written by hand apart from the switch in Parse, so an option added, renamed or given another
    /// syntax there has to be changed here too.
    /// </summary>
    public const string Usage =
        "Usage: Driftmark [--headless] [--scene NAME] [--level ISLAND:TYPE:VARIANT] [--area AREA[:N]] [--frames N] [--screenshot FILE]\n" +
        "                 [--data-dir DIR] [--skip-splash] [--vessel CLASS] [--tutorial-player [LEVEL:STEP[:ACTIONS]]] [--developer]\n" +
        "                 [--battle AREA:N[:NICK]] [--battle-player PLAN] [--battle-shots DIR] [--battle-record FILE] [--pace X]\n" +
        "  --headless         run without a window\n" +
        "  --scene NAME       start at the named scene instead of the first one\n" +
        "  --level I:TYPE:V   play a mission at once, e.g. 1:ConquerStrategicLocation:1 (written into the save)\n" +
        "  --area AREA[:N]    look at a battle area without a room, with vessels on its N-player spawn set, e.g. MP_1_PortRoland:8\n" +
        "  --frames N         quit after N frames\n" +
        "  --screenshot FILE  save the last frame as a PNG (with a window)\n" +
        "  --data-dir DIR     keep saves, preferences and logs in DIR\n" +
        "  --skip-splash      end the splash at once instead of after its animation\n" +
        "  --vessel CLASS     the class the vessel model scene shows first (e.g. KiloClass)\n" +
        "  --tutorial-player  story levels answer themselves (a developer's aid: the mouse and keys are the player's);\n" +
        "                     with LEVEL:STEP[:ACTIONS] it stops there, e.g. 3:12 for level 3's depth-charge drop\n" +
        "  --battle AREA:N[:NICK]  join (or create) an online room of N for a battle area and play it, e.g. MP_1_PortRoland:2:Nelson\n" +
        "  --battle-player PLAN    the battle plays itself by a plan (a developer's aid), e.g. sub,blue:well,red:hunt,leave@60\n" +
        "  --battle-shots DIR      the battle player saves pictures of the battle's screens in DIR (with a window)\n" +
        "  --battle-record FILE    the battle player writes where every vessel of the battle is, ten times a second\n" +
        "  --pace X           a headless run goes X times as fast as real time (0: as fast as it can)\n" +
        "  --developer        the developer switch: F12 on the menu opens the campaign record panel";

    /// <summary>Parses the arguments; null with an error message when they are not understood.</summary>
    public static HostOptions? Parse(string[] args, out string error)
    {
        var o = new HostOptions();
        // Some helpers below take error as their own out argument and overwrite it, so a caller
        // should judge failure by the null result, not by the text.
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Returns the argument that belongs to the current option, or null when there is none;
            // each case decides whether null is an error.
            string? Value()
            {
                // Raising the captured i makes the loop skip the value taken. A following "--"
                // word is left alone: in "--tutorial-player --headless" the first gets null and
                // the second is still read as an option. A single dash does count as a value, so
                // "--frames -5" reaches the number check and is refused there.
                if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--skip-splash": o.SkipSplash = true; break;
                case "--developer": o.Developer = true; break;
                // Only sets the flag and parsing goes on, so a bad argument after it still makes
                // the result null.
                case "--help" or "-h": o.Help = true; break;
                case "--scene":
                    o.Scene = Value();
                    if (string.IsNullOrWhiteSpace(o.Scene)) { error = "--scene needs a scene name"; return null; }
                    break;
                case "--frames":
                    string? f = Value();
                    // A missing value arrives as null, which TryParse refuses, so absent,
                    // non-numeric and non-positive input share one message.
                    if (!int.TryParse(f, out int n) || n <= 0) { error = "--frames needs a positive whole number"; return null; }
                    o.Frames = n;
                    break;
                case "--screenshot":
                    o.Screenshot = Value();
                    if (string.IsNullOrWhiteSpace(o.Screenshot)) { error = "--screenshot needs a file name"; return null; }
                    break;
                case "--level":
                    // A missing value is passed on as empty text, which leaves both the verdict
                    // and the wording of the error to the helper.
                    if (!Driftmark.Game.Battle.LevelLaunch.TryParse(Value() ?? "", out var level, out error)) return null;
                    o.Level = level;
                    break;
                case "--area":
                    if (!Driftmark.Game.Battle.LevelLaunch.TryParseArea(Value() ?? "", out string area, out int set, out error)) return null;
                    o.Area = area;
                    o.AreaSpawnSet = set;
                    break;
                case "--data-dir":
                    o.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(o.DataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--tutorial-player":
                    string hold = Value() ?? "";
                    // The parsed parts are discarded: this call only checks the text, so that a
                    // mistake is reported at startup. The raw text is kept, and empty text stays
                    // distinct from null, which means a person plays.
                    if (!Driftmark.Game.Battle.TutorialPlayer.TryParseHold(hold, out _, out _, out _, out error)) return null;
                    o.TutorialPlayer = hold;
                    break;
                case "--battle":
                    if (!Driftmark.Game.Multiplayer.BattleLaunch.TryParse(Value() ?? "", out string battleArea, out int size, out string? nick, out error)) return null;
                    o.Battle = battleArea;
                    o.BattleSize = size;
                    o.BattleNick = nick;
                    break;
                case "--battle-player":
                    string plan = Value() ?? "";
                    // Checked here and kept as text, like the tutorial player's hold point.
                    if (!Driftmark.Game.Battle.BattlePlan.TryParse(plan, out _, out error)) return null;
                    o.BattlePlayer = plan;
                    break;
                case "--battle-shots":
                    o.BattleShots = Value();
                    if (string.IsNullOrWhiteSpace(o.BattleShots)) { error = "--battle-shots needs a folder"; return null; }
                    break;
                case "--battle-record":
                    o.BattleRecord = Value();
                    if (string.IsNullOrWhiteSpace(o.BattleRecord)) { error = "--battle-record needs a file name"; return null; }
                    break;
                case "--pace":
                    // The invariant culture makes "0.5" mean one half whatever the system's
                    // decimal separator is. Writing !(pace >= 0) instead of pace < 0 also refuses
                    // NaN, for which every such comparison is false.
                    if (!double.TryParse(Value(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double pace) ||
                        !(pace >= 0) || double.IsInfinity(pace))
                    {
                        error = "--pace needs a number of times real time, 0 or more";
                        return null;
                    }
                    // Zero stands for no limit and is stored as infinity: "--pace 0" gives
                    // PositiveInfinity and "--pace 4" gives 4. Readers of Pace therefore never see
                    // 0, but must cope with infinity.
                    o.Pace = pace == 0 ? double.PositiveInfinity : pace;
                    break;
                case "--vessel":
                    o.Vessel = Value();
                    if (string.IsNullOrWhiteSpace(o.Vessel)) { error = "--vessel needs a vessel class name"; return null; }
                    break;
                // Names match exactly, case included. A stray value also ends up here, such as "x"
                // in "--headless x", because that option takes none.
                default:
                    error = $"unknown argument '{a}'";
                    return null;
            }
        }
        // Counts the distinct options given that pick a first scene: --level with --area makes 2
        // and is refused, while --scene given twice counts once and the later name wins. None at
        // all is allowed.
        if ((o.Level != null ? 1 : 0) + (o.Scene != null ? 1 : 0) + (o.Area != null ? 1 : 0) + (o.Battle != null ? 1 : 0) > 1)
        {
            error = "--level, --scene, --area and --battle each choose the first scene; give one";
            return null;
        }
        // Checked after the loop so that --battle-player may come before --battle.
        if (o.BattlePlayer != null && o.Battle == null)
        {
            error = "--battle-player plays a battle reached with --battle";
            return null;
        }
        return o;
    }
}
