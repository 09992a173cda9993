namespace Driftmark.Platform;

/// <summary>The analytics service: custom events with a name and optional string parameters.</summary>
public interface IAnalytics
{
    void CustomEvent(string name, IReadOnlyDictionary<string, string>? parameters);
}
