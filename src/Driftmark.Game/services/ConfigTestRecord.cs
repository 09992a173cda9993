namespace Driftmark.Game.Services;

/// <summary>The help-flags document of the configuration server; its JSON keys are the field names.</summary>
public sealed class ConfigTestRecord
{
    public string? firstText;
    public string? secondText;
    public int numberValue;

    public ConfigTestRecord() { }

    public ConfigTestRecord(string? firstText, string? secondText, int numberValue)
    {
        this.firstText = firstText;
        this.secondText = secondText;
        this.numberValue = numberValue;
    }
}
