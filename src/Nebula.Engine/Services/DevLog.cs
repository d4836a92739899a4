/*
 * Turns messages into time-stamped lines for memory, the console and an open log file. Info,
 * Warning, Error and ErrorOnce all end in Write, which stores and prints under _gate and raises
 * Written after releasing it. The same lock covers opening and closing the file and the queries on
 * recent lines, so calls from several threads take turns.
 */
namespace Nebula.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(DateTime Utc, LogLevel Level, string Category, string Message);

/// <summary>
/// The developer log: structured lines to the console and, when a file is set, to a log file.
/// Keeps the most recent lines in memory so tests can ask what was written.
/// </summary>
public sealed class DevLog
{
    private readonly object _gate = new();
    private readonly List<LogLine> _recent = new();
    /// <summary>
    /// Keys last as long as the log itself; ClearRecent does not reset them.
    /// </summary>
    private readonly HashSet<string> _onceKeys = new();
    private StreamWriter? _file;
    private readonly Func<DateTime> _now;

#pragma warning disable RS0030 // log lines carry the real time even when a test pins the game clock
    public DevLog(Func<DateTime>? now = null) => _now = now ?? (() => DateTime.UtcNow);
#pragma warning restore RS0030

    public bool WriteToConsole { get; set; } = true;
    public int MaxRecent { get; set; } = 5000;
    public LogLevel MinConsoleLevel { get; set; } = LogLevel.Info;

    public event Action<LogLine>? Written;

    public void OpenFile(string path)
    {
        lock (_gate)
        {
            // An earlier file is closed first, so one at most is open. Append mode keeps its old
            // lines, and AutoFlush leaves none waiting in the writer's buffer.
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public void CloseFile()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    public void Info(string message, string category = "game") => Write(LogLevel.Info, category, message);
    public void Warning(string message, string category = "game") => Write(LogLevel.Warning, category, message);
    public void Error(string message, string category = "game") => Write(LogLevel.Error, category, message);

    /// <summary>Writes an error only the first time its key is seen (missing resources and the like).</summary>
    public void ErrorOnce(string key, string message, string category = "engine")
    {
        lock (_gate)
        {
            // Add returns false for a known key, so of two threads bringing the same key only one
            // goes on to write.
            if (!_onceKeys.Add(key)) return;
        }
        Write(LogLevel.Error, category, message);
    }

    public void Write(LogLevel level, string category, string message)
    {
        var line = new LogLine(_now(), level, category, message);
        lock (_gate)
        {
            _recent.Add(line);
            if (_recent.Count > MaxRecent) _recent.RemoveRange(0, _recent.Count - MaxRecent);
            var text = $"{line.Utc:yyyy-MM-ddTHH:mm:ss.fffZ} {Tag(level)} [{category}] {message}";
            // The level filter applies to the console only; memory and the file receive lines of
            // lower levels too.
            if (WriteToConsole && level >= MinConsoleLevel)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(text); else Console.WriteLine(text);
            }
            _file?.WriteLine(text);
        }
        // Raised outside the lock, so a slow handler does not hold up other writers.
        Written?.Invoke(line);
    }

    public IReadOnlyList<LogLine> Recent
    {
        get { lock (_gate) return _recent.ToArray(); }
    }

    public bool Contains(string fragment)
    {
        // Case-sensitive, and limited to the message text of lines not yet trimmed or cleared.
        lock (_gate) return _recent.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));
    }

    public void ClearRecent()
    {
        lock (_gate) _recent.Clear();
    }

    private static string Tag(LogLevel l) => l switch { LogLevel.Warning => "WARN", LogLevel.Error => "ERROR", _ => "INFO" };
}
