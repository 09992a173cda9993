namespace Driftmark.Platform;

/// <summary>How one GET ended: the status and body, or why there was none.</summary>
public sealed record WebTextResponse(bool Succeeded, int StatusCode, string Body, string Error);

/// <summary>Fetches text documents over the web in the background.</summary>
public interface IWebRequests
{
    /// <summary>A GET without extra headers or body; the task never faults, failures come back as a response.</summary>
    Task<WebTextResponse> GetTextAsync(Uri url, TimeSpan timeout);
}
