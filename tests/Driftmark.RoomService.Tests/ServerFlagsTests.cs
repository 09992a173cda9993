/*
 * Starts the real server program with flags it must refuse and reads what it prints back. An
 * unknown flag makes it list the flags it knows, and each of those is then looked up in the
 * README.
 */
using System.Text.RegularExpressions;

namespace Driftmark.RoomService.Tests;

/// <summary>The server program's flags as it prints them, against the README's table of them.</summary>
public sealed partial class ServerFlagsTests
{
    [GeneratedRegex("--[a-z][a-z-]+")]
    private static partial Regex Flag();

    [Fact]
    public void Every_flag_the_server_knows_is_in_the_readme_and_a_value_out_of_range_is_refused()
    {
        using ServerProcess usage = ServerProcess.Start("--no-such-flag", expectReady: false);
        Assert.Equal(2, usage.ExitCode);
        string[] flags = Flag().Matches(usage.Output).Select(m => m.Value).Where(f => f != "--no-such-flag").Distinct().ToArray();
        // Assert.All passes on an empty array, so one known flag must be found first.
        Assert.Contains("--max-connections-per-address", flags);
        string readme = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "README.md"));
        // A space or backtick must follow the name, so `--port 7000` documents --port but
        // `--port-x` would not.
        Assert.All(flags, f => Assert.Matches("`" + f + "[ `]", readme));

        using ServerProcess bad = ServerProcess.Start("--max-objects-per-room 300", expectReady: false);
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("--max-objects-per-room does not take \"300\"", bad.Output);
    }
}
