using System.Collections;
using System.Globalization;
using System.Text.Json;
using Driftmark.Engine;
using Driftmark.Platform;

namespace Driftmark.Game.Services;

/// <summary>
/// Where the help flags come from. The environment variable DRIFTMARK_CONFIG_HOST overrides the host (tests and CI
/// point it at this machine); the address is always https.
/// </summary>
public static class ConfigFetchSettings
{
    static ConfigFetchSettings() => EngineResets.Register(_ => Reset());

    public const string DefaultHost = "config.quillbrookgames.com";
    public const string Path = "/usermanagement/quillbrook/tarnquay/helpflags";

    public static string host = HostFromEnvironment();

    /// <summary>Longest wait for the server's answer.</summary>
    public static float timeoutSeconds = 10f;

    public static Uri? Address =>
        Uri.TryCreate("https://" + host + Path, UriKind.Absolute, out Uri? u) && u.Host.Length > 0 ? u : null;

    public static void Reset()
    {
        host = HostFromEnvironment();
        timeoutSeconds = 10f;
    }

    private static string HostFromEnvironment()
    {
        string? h = System.Environment.GetEnvironmentVariable("DRIFTMARK_CONFIG_HOST");
        return string.IsNullOrWhiteSpace(h) ? DefaultHost : h.Trim();
    }
}

/// <summary>
/// The battle screen's configuration fetch: a staged task that downloads the help-flags document and writes what it
/// reads to the debug log. Nothing in the game starts it; the battle screen carries it for when something does.
/// </summary>
public static class GameConfigFetch
{
    // Options are fixed at their first use and hold nothing of a fetch, so one set serves the whole run.
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    /// <summary>The fetch as a staged task, run once per frame by its caller until it ends; it never throws.</summary>
    public static IEnumerator GetGameConfig()
    {
        var sample = new ConfigTestRecord("QuillBROOK", "Games", 74);
        Log.Info(sample.firstText ?? "");
        string sampleJson = JsonSerializer.Serialize(sample, Json);
        _ = Parse(sampleJson);
        Log.Info(sampleJson);

        Uri? address = ConfigFetchSettings.Address;
        if (address == null)
        {
            Log.Error($"Game config: '{ConfigFetchSettings.host}' is not a host name; nothing fetched");
            yield break;
        }
        Task<WebTextResponse> request;
        try
        {
            request = PlatformServices.Web.GetTextAsync(address, TimeSpan.FromSeconds(ConfigFetchSettings.timeoutSeconds));
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Game config request");
            yield break;
        }
        while (!request.IsCompleted) yield return null;

        if (!request.IsCompletedSuccessfully)
        {
            Log.Error("Game config: the request failed: " + (request.Exception?.GetBaseException().Message ?? "cancelled"));
            yield break;
        }
        WebTextResponse response = request.Result;
        if (!response.Succeeded)
        {
            Log.Error($"Game config: no document from {address} ({response.Error})");
            yield break;
        }
        Log.Info(response.Body);
        ConfigTestRecord? record = Parse(response.Body);
        if (record == null)
        {
            Log.Error("Game config: the document is not a help-flags record");
            yield break;
        }
        Log.Info(record.firstText ?? "");
        Log.Info(record.secondText ?? "");
        Log.Info(record.numberValue.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The record from the document. Valid JSON is read as it stands, so a value with an apostrophe survives; only
    /// a document that is not JSON is tried again with its single quotes taken as double ones.
    /// </summary>
    public static ConfigTestRecord? Parse(string text)
    {
        if (TryParse(text, out ConfigTestRecord? record)) return record;
        return TryParse(text.Replace('\'', '"'), out record) ? record : null;
    }

    private static bool TryParse(string text, out ConfigTestRecord? record)
    {
        record = null;
        try
        {
            record = JsonSerializer.Deserialize<ConfigTestRecord>(text, Json);
            return record != null;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or ArgumentException)
        {
            return false;
        }
    }
}
