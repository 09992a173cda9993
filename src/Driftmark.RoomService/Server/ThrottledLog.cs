namespace Driftmark.RoomService.Server;

/// <summary>A log that writes at most so many lines a second and says how many it left out.</summary>
public sealed class ThrottledLog(Action<string>? sink, int linesPerSecond, Func<double> clock)
{
    private double _windowStart = double.NegativeInfinity;
    private int _inWindow;
    private long _suppressed;

    public void Write(string line)
    {
        if (sink is null) return;
        double now = clock();
        if (now - _windowStart >= 1)
        {
            _windowStart = now;
            _inWindow = 0;
        }
        if (_inWindow >= linesPerSecond)
        {
            _suppressed++;
            return;
        }
        _inWindow++;
        if (_suppressed > 0)
        {
            sink($"({_suppressed} log lines left out)");
            _suppressed = 0;
        }
        sink(line);
    }
}
