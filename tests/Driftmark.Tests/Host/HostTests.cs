/*
 * Checks how HostOptions.Parse reads the command line, and what WindowBackend answers when no
 * display is set. Parse either returns options with an empty error, or returns null with an error
 * naming the flag at fault; the theories cover both outcomes for the general, tutorial and battle
 * flags. No game is started here. The display test changes environment variables of the whole
 * process, and xUnit does not run tests of one collection in parallel, so the class shares a
 * collection with other runtime tests.
 */
using Driftmark.Engine.Rendering;

namespace Driftmark.Tests.Host;

// The display variables are the process's own.
[Collection(RuntimeTests.Name)]
public class HostTests
{
    /// <summary>
    /// A null in a row means that the flag was not given: the option stays null and takes no
    /// default value.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--frames", "5" }, true, 5, null, null)]
    [InlineData(new[] { "--scene", "Demo", "--screenshot", "a.png", "--data-dir", "/tmp/x" }, false, null, "Demo", "a.png")]
    [InlineData(new[] { "--skip-splash", "--headless" }, true, null, null, null)]
    public void Flags_parse(string[] args, bool headless, int? frames, string? scene, string? shot)
    {
        var o = HostOptions.Parse(args, out string error);
        Assert.NotNull(o);
        Assert.Equal("", error);
        Assert.Equal(headless, o!.Headless);
        Assert.Equal(frames, o.Frames);
        Assert.Equal(scene, o.Scene);
        Assert.Equal(shot, o.Screenshot);
    }

    /// <summary>
    /// Zero frames is refused just like a missing or unreadable count. In the last row "--headless"
    /// is not swallowed as the folder name, so a forgotten value is reported against the flag that
    /// lacks it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "--frames")]
    [InlineData(new[] { "--frames", "0" }, "--frames")]
    [InlineData(new[] { "--frames", "x" }, "--frames")]
    [InlineData(new[] { "--scene" }, "--scene")]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    [InlineData(new[] { "--data-dir", "--headless" }, "--data-dir")]
    public void Bad_flags_are_refused_with_a_reason(string[] args, string mentioned)
    {
        Assert.Null(HostOptions.Parse(args, out string error));
        Assert.Contains(mentioned, error);
    }

    /// <summary>
    /// The option has three states: null without the flag, empty when the flag stands alone, and
    /// the hold's text when one follows. The last row shows that flags after the hold are still
    /// read.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--tutorial-player" }, "")]
    [InlineData(new[] { "--tutorial-player", "3:12" }, "3:12")]
    [InlineData(new[] { "--tutorial-player", "8:2:2", "--frames", "10" }, "8:2:2")]
    public void The_tutorial_player_takes_an_optional_hold(string[] args, string hold)
    {
        var o = HostOptions.Parse(args, out string error);
        Assert.NotNull(o);
        Assert.Equal("", error);
        Assert.Equal(hold, o!.TutorialPlayer);
        Assert.Null(HostOptions.Parse(Array.Empty<string>(), out _)!.TutorialPlayer);
    }

    /// <summary>
    /// A readable hold has two or three numbers parted by colons, such as 3:12 or 8:2:2. The rows
    /// break that with one part, four parts, a letter, a negative number, and a first number that
    /// is too low or too high.
    /// </summary>
    [Theory]
    [InlineData("3")]
    [InlineData("17:1")]
    [InlineData("0:1")]
    [InlineData("3:x")]
    [InlineData("3:-1")]
    [InlineData("3:1:2:4")]
    public void A_tutorial_player_hold_it_cannot_read_is_refused(string hold)
    {
        Assert.Null(HostOptions.Parse(new[] { "--tutorial-player", hold }, out string error));
        Assert.Contains("--tutorial-player", error);
    }

    /// <summary>
    /// The area may be given by scene name or by number, and the number is not the one in the name:
    /// 2 gives MP_3_BaseCharlie. A third part is the nickname. Pace is 1 when left out, and 0
    /// becomes infinity, meaning no limit.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--battle", "MP_1_PortRoland:2" }, "MP_1_PortRoland", 2, null, null, 1.0)]
    [InlineData(new[] { "--battle", "2:8:Nelson", "--battle-player", "sub,blue:well,red:hunt,leave@60", "--headless", "--pace", "8" }, "MP_3_BaseCharlie", 8, "Nelson", "sub,blue:well,red:hunt,leave@60", 8.0)]
    [InlineData(new[] { "--battle", "MP_2_FishingVillage:4", "--battle-player", "ship", "--pace", "0" }, "MP_2_FishingVillage", 4, null, "ship", double.PositiveInfinity)]
    public void A_battle_is_reached_by_area_and_room_size_and_may_play_itself(string[] args, string area, int size, string? nick, string? plan, double pace)
    {
        var o = HostOptions.Parse(args, out string error);
        Assert.NotNull(o);
        Assert.Equal("", error);
        Assert.Equal((area, size, nick, plan, pace), (o!.Battle, o.BattleSize, o.BattleNick, o.BattlePlayer, o.Pace));
    }

    /// <summary>
    /// Besides bad values, the rows cover an empty nickname after a trailing colon, a battle player
    /// without a battle, and a battle combined with an area. The last two are reported against
    /// --battle.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--battle", "MP_1_PortRoland" }, "--battle")]
    [InlineData(new[] { "--battle", "MP_1_PortRoland:3" }, "--battle")]
    [InlineData(new[] { "--battle", "1_RunwaySingle:2" }, "--battle")]
    [InlineData(new[] { "--battle", "7:2" }, "--battle")]
    [InlineData(new[] { "--battle", "MP_1_PortRoland:2:" }, "--battle")]
    [InlineData(new[] { "--battle-player", "ship" }, "--battle")]
    [InlineData(new[] { "--battle", "MP_1_PortRoland:2", "--battle-player", "ship,fly" }, "--battle-player")]
    [InlineData(new[] { "--battle", "MP_1_PortRoland:2", "--battle-player", "green:well" }, "--battle-player")]
    [InlineData(new[] { "--battle", "MP_1_PortRoland:2", "--battle-player", "leave@-1" }, "--battle-player")]
    [InlineData(new[] { "--battle", "MP_1_PortRoland:2", "--area", "MP_1_PortRoland" }, "--battle")]
    [InlineData(new[] { "--pace", "-1" }, "--pace")]
    [InlineData(new[] { "--pace", "fast" }, "--pace")]
    public void A_battle_it_cannot_read_is_refused_with_a_reason(string[] args, string mentioned)
    {
        Assert.Null(HostOptions.Parse(args, out string error));
        Assert.Contains(mentioned, error);
    }

    [Fact]
    public void No_display_gives_a_clear_reason_not_an_exception()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            // Null removes a variable. Both have to go, since a window could be opened through
            // either X11 or Wayland.
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Assert.Null(WindowBackend.TryOpen(320, 200, "t", out string why));
            Assert.Contains("display", why);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }
}
