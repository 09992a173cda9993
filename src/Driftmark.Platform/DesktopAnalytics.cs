using System.Text.Json;

namespace Driftmark.Platform;

/// <summary>The desktop's analytics: each event is a line of "analytics.log" in the data folder, its parameters as JSON.</summary>
public sealed class DesktopAnalytics : IAnalytics
{
    public void CustomEvent(string name, IReadOnlyDictionary<string, string>? parameters)
    {
        string line = parameters is { Count: > 0 } ? $"{name} {JsonSerializer.Serialize(parameters)}" : name;
        DesktopFiles.AppendLine("analytics.log", line);
    }
}
