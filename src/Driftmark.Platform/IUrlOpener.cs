namespace Driftmark.Platform;

/// <summary>Opens a web address in the system's browser.</summary>
public interface IUrlOpener
{
    /// <summary>False (after logging why) when the address is refused or no opener could be started.</summary>
    bool Open(string url);
}
