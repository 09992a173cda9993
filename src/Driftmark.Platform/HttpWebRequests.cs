/*
 * Fetches a URL's text with a GET and turns the outcome into a WebTextResponse, where status 0
 * marks a timeout or a caught request error.
 */
namespace Driftmark.Platform;

/// <summary>The desktop's web requests through one shared HTTP client; an https address is never followed down to http.</summary>
public sealed class HttpWebRequests : IWebRequests
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 3 })
    {
        // The client's own 100-second default would cut off longer waits, so only each call's
        // token sets the limit.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public async Task<WebTextResponse> GetTextAsync(Uri url, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using HttpResponseMessage r = await Client.GetAsync(url, HttpCompletionOption.ResponseContentRead, cts.Token).ConfigureAwait(false);
            string body = await r.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            // An error status keeps its body: a 404 gives false, 404, the body and "HTTP 404 Not
            // Found".
            return new WebTextResponse(r.IsSuccessStatusCode, (int)r.StatusCode, body, r.IsSuccessStatusCode ? "" : $"HTTP {(int)r.StatusCode} {r.ReasonPhrase}");
        }
        catch (OperationCanceledException)
        {
            return new WebTextResponse(false, 0, "", $"no answer within {timeout.TotalSeconds:0.#} s");
        }
        catch (Exception ex) when (ex is HttpRequestException or InvalidOperationException or IOException)
        {
            // InvalidOperationException covers a relative url, which the client rejects before
            // sending.
            return new WebTextResponse(false, 0, "", ex.Message);
        }
    }
}
