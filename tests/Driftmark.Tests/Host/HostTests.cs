using Driftmark.Engine.Rendering;

namespace Driftmark.Tests.Host;

// The display variables are the process's own.
[Collection(RuntimeTests.Name)]
public class HostTests
{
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

    [Fact]
    public void No_display_gives_a_clear_reason_not_an_exception()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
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
