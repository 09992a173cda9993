namespace Driftmark.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The debug log: every line goes to the console and to a file in the app data folder.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static string? _filePath;
    private static readonly Queue<string> Recent = new();
    private const int RecentCapacity = 2000;

    /// <summary>Raised for every line written, on the thread that wrote it.</summary>
    public static event Action<LogLevel, string>? LineWritten;

    /// <summary>Writes lines to the console as well; the host turns it on, tests leave it off.</summary>
    public static bool ToConsole { get; set; }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception caught at a platform edge, with what was being done.</summary>
    public static void Exception(Exception ex, string context) =>
        Write(LogLevel.Error, $"{context}: {ex.GetType().Name}: {ex.Message}");

    /// <summary>The most recent lines, oldest first.</summary>
    public static IReadOnlyList<string> RecentLines
    {
        get { lock (Gate) return Recent.ToArray(); }
    }

    public static bool Contains(string fragment)
    {
        lock (Gate) return Recent.Any(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    public static void ClearRecent()
    {
        lock (Gate) Recent.Clear();
    }

    public static void Write(LogLevel level, string message)
    {
        string line = level switch
        {
            LogLevel.Warning => "[warn] " + message,
            LogLevel.Error => "[error] " + message,
            _ => message,
        };
        lock (Gate)
        {
            Recent.Enqueue(line);
            while (Recent.Count > RecentCapacity) Recent.Dequeue();
            try
            {
                EnsureFile();
                _file?.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {line}");
                _file?.Flush();
            }
            catch (IOException)
            {
                _file = null; // a full disk must not take the game down; the console still has it
            }
            catch (UnauthorizedAccessException)
            {
                _file = null;
            }
            if (ToConsole) Console.Error.WriteLine(line);
        }
        LineWritten?.Invoke(level, line);
    }

    private static void EnsureFile()
    {
        string path = Path.Combine(AppPaths.DataDir, "debug.log");
        if (_file != null && _filePath == path) return;
        _file?.Dispose();
        Directory.CreateDirectory(AppPaths.DataDir);
        _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
        _filePath = path;
    }

    /// <summary>Closes the file so the next line reopens it (after the data folder changes).</summary>
    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            _filePath = null;
        }
    }
}
