using Driftmark.Engine;

namespace Driftmark.Platform;

/// <summary>
/// The headless runs' URL opener: an address the desktop would open is logged and kept in <see cref="Opened"/>
/// instead, and no browser starts. An address the desktop would refuse is refused the same way.
/// </summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = new();

    /// <summary>The addresses that would have opened, in order.</summary>
    public IReadOnlyList<string> Opened
    {
        get { lock (_opened) return _opened.ToArray(); }
    }

    public bool Open(string url)
    {
        if (!SystemUrlOpener.IsOpenable(url, out Uri? uri))
        {
            Log.Warning($"Refused to open '{url}': only http and https addresses are opened");
            return false;
        }
        lock (_opened) _opened.Add(uri!.AbsoluteUri);
        Log.Info($"Not opening {uri.AbsoluteUri}: a headless run starts no browser");
        return true;
    }
}
