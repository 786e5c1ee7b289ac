namespace Engine;

public enum LogLevel { Log, Warning, Error, Exception }

public readonly record struct LogEntry(LogLevel Level, string Text);

/// <summary>The runtime's log: levels, an on/off switch, a bounded history and a listener event.</summary>
public sealed class Log
{
    private readonly LogEntry[] _ring;
    private int _start, _count;

    public Log(int capacity = 1000) => _ring = new LogEntry[capacity];

    /// <summary>When false, messages are dropped (exceptions are still counted).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Echo every message to standard error (the app turns this on).</summary>
    public bool Echo { get; set; }

    public int ExceptionCount { get; private set; }

    /// <summary>Raised for every message that is kept.</summary>
    public event Action<LogLevel, string>? Logged;

    public void Info(string text) => Write(LogLevel.Log, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Records an exception caught by the runtime, with where it happened.</summary>
    public void Exception(Exception ex, string where)
    {
        ExceptionCount++;
        Write(LogLevel.Exception, $"{ex.GetType().Name}: {ex.Message} (in {where})\n{ex.StackTrace}");
    }

    public void Write(LogLevel level, string text)
    {
        if (!Enabled) return;
        var entry = new LogEntry(level, text);
        if (_count < _ring.Length) _ring[(_start + _count++) % _ring.Length] = entry;
        else { _ring[_start] = entry; _start = (_start + 1) % _ring.Length; }
        if (Echo) Console.Error.WriteLine($"[{level}] {text}");
        var handlers = Logged;
        if (handlers == null) return;
        try { handlers(level, text); }
        catch (System.Exception ex) { Console.Error.WriteLine($"log listener failed: {ex.Message}"); }
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            var list = new List<LogEntry>(_count);
            for (int i = 0; i < _count; i++) list.Add(_ring[(_start + i) % _ring.Length]);
            return list;
        }
    }

    public bool Contains(string fragment)
    {
        for (int i = 0; i < _count; i++)
            if (_ring[(_start + i) % _ring.Length].Text.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Clear() { _start = 0; _count = 0; }
}
