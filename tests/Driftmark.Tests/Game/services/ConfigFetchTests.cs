/*
 * Drives the GameConfigFetch coroutine against a FakeWeb whose answer each test releases by hand,
 * and checks its parser directly. Run starts the task, which sends its request before the first
 * frame and then polls; completing _web.Next and running a few frames lets it finish. The outcome
 * is visible only in the log.
 */
using Driftmark.Engine;
using Driftmark.Game.Services;
using Driftmark.Platform;

namespace Driftmark.Tests.Game.Services;

public class ConfigFetchTests : ServicesTest
{
    private readonly FakeWeb _web = new();

    /// <summary>
    /// The fake has to be in place before Run, because the request goes out as soon as the task
    /// starts.
    /// </summary>
    public ConfigFetchTests() => PlatformServices.Web = _web;

    private Coroutine Run() => Runtime.StartTask(GameConfigFetch.GetGameConfig());

    /// <summary>
    /// The first text holds an apostrophe inside valid JSON; swapping quotes there without a check
    /// would cut the string short.
    /// </summary>
    [Theory]
    [InlineData("{\"firstText\":\"Captain's log\",\"secondText\":\"Games\",\"numberValue\":12}", "Captain's log", 12)]
    [InlineData("{'firstText':'Help','secondText':'Flags','numberValue':3}", "Help", 3)] // the server's single-quoted form
    public void The_document_is_read_as_JSON_and_only_a_single_quoted_one_has_its_quotes_swapped(string body, string first, int number)
    {
        ConfigTestRecord? r = GameConfigFetch.Parse(body);
        Assert.Equal((first, number), (r!.firstText, r.numberValue));
    }

    [Fact]
    public void The_fetch_asks_the_https_address_on_the_configured_host_and_logs_what_it_reads()
    {
        ConfigFetchSettings.host = "127.0.0.1";
        Coroutine task = Run();
        // Single also proves that exactly one request was made.
        Assert.Equal("https://127.0.0.1/usermanagement/quillbrook/tarnquay/helpflags", _web.Asked.Single().AbsoluteUri);
        Assert.True(Log.Contains("{\"firstText\":\"QuillBROOK\",\"secondText\":\"Games\",\"numberValue\":74}"));
        Frames(3);
        Assert.False(task.IsFinished); // it waits for the answer a frame at a time

        _web.Next.SetResult(new WebTextResponse(true, 200, "{\"firstText\":\"It's on\",\"secondText\":\"b\",\"numberValue\":5}", ""));
        Frames(2);
        Assert.True(task.IsFinished);
        Assert.True(Log.Contains("It's on"));
        Assert.Contains("5", Log.RecentLines[^1]);
    }

    /// <summary>
    /// The text plays two parts: the error message when the request fails, and the body when it
    /// succeeds but holds no record.
    /// </summary>
    [Theory]
    [InlineData(false, "no answer within 10 s")]
    [InlineData(true, "<html>not found</html>")]
    public void A_failed_request_or_a_document_that_is_no_record_ends_the_task_with_a_log_line(bool succeeded, string text)
    {
        Coroutine task = Run();
        _web.Next.SetResult(new WebTextResponse(succeeded, succeeded ? 200 : 0, succeeded ? text : "", succeeded ? "" : text));
        Frames(2);
        Assert.True(task.IsFinished);
        Assert.True(Log.Contains(succeeded ? "the document is not a help-flags record" : text));
    }

    [Fact]
    public void Nothing_starts_the_fetch_and_tests_never_ask_a_host_outside_this_machine()
    {
        // Written with System in front because this namespace has a sibling named Environment that
        // would be found first.
        Assert.Equal("127.0.0.1", System.Environment.GetEnvironmentVariable("DRIFTMARK_CONFIG_HOST"));
        Assert.Equal("127.0.0.1", ConfigFetchSettings.host);
        PluginManager pm = StartServices();
        Frames(10);
        Assert.Empty(_web.Asked);
        Assert.Same(pm, PluginManager.manager);
    }
}
