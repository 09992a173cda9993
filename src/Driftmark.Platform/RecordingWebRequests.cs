using Driftmark.Engine;

namespace Driftmark.Platform;

/// <summary>
/// The headless runs' web requests: each address asked for is logged and kept in <see cref="Requested"/>, and every
/// request ends at once as a failure, so nothing goes off the machine.
/// </summary>
public sealed class RecordingWebRequests : IWebRequests
{
    public const string NotSent = "not sent: a headless run reaches no web server";

    private readonly List<Uri> _requested = new();

    /// <summary>The addresses asked for, in order.</summary>
    public IReadOnlyList<Uri> Requested
    {
        get { lock (_requested) return _requested.ToArray(); }
    }

    public Task<WebTextResponse> GetTextAsync(Uri url, TimeSpan timeout)
    {
        lock (_requested) _requested.Add(url);
        Log.Info($"Not fetching {url}: a headless run reaches no web server");
        return Task.FromResult(new WebTextResponse(false, 0, "", NotSent));
    }
}
