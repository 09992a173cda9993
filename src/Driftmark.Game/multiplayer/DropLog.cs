using Driftmark.Engine;

namespace Driftmark.Game.Multiplayer;

/// <summary>
/// Log lines about what other players sent and the game dropped: at most one a second, with a count of the ones
/// held back, so a misbehaving peer cannot flood the log.
/// </summary>
internal sealed class DropLog(string what)
{
    private double _nextLine;
    private int _heldBack;

    /// <summary>Every drop so far, written or held back.</summary>
    public int Dropped { get; private set; }

    public void Write(string line)
    {
        Dropped++;
        double now = Time.RealtimeSinceStartup;
        if (now < _nextLine)
        {
            _heldBack++;
            return;
        }
        _nextLine = now + 1.0;
        string more = _heldBack > 0 ? $" ({_heldBack} more dropped since the last line)" : "";
        _heldBack = 0;
        Log.Warning($"{what}: {line}{more}");
    }
}
