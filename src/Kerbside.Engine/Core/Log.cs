namespace Kerbside.Engine.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public interface ILogSink
{
    void Write(LogLevel level, string line);
}

/// <summary>The engine's log: plain lines without prefixes, plus warnings and errors.</summary>
public static class Log
{
    private static readonly List<ILogSink> SinkList = new();

    static Log() => RunStatics.Register(() => SinkList.Clear());

    public static void AddSink(ILogSink sink) => SinkList.Add(sink);

    public static void RemoveSink(ILogSink sink) => SinkList.Remove(sink);

    public static void Line(string line) => Write(LogLevel.Info, line);

    public static void Warning(string line) => Write(LogLevel.Warning, line);

    public static void Error(string line) => Write(LogLevel.Error, line);

    public static void Write(LogLevel level, string line)
    {
        for (var i = 0; i < SinkList.Count; i++)
        {
            SinkList[i].Write(level, line);
        }
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string line)
    {
        switch (level)
        {
            case LogLevel.Info:
                Console.Out.WriteLine(line);
                break;
            case LogLevel.Warning:
                Console.Error.WriteLine("warning: " + line);
                break;
            default:
                Console.Error.WriteLine("error: " + line);
                break;
        }
    }
}

public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;

    public FileLogSink(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        writer = new StreamWriter(full, append: false) { AutoFlush = true };
    }

    public void Write(LogLevel level, string line)
    {
        writer.WriteLine(level switch
        {
            LogLevel.Info => line,
            LogLevel.Warning => "warning: " + line,
            _ => "error: " + line,
        });
    }

    public void Dispose() => writer.Dispose();
}

/// <summary>Keeps every line in memory, for tests and for script expectations.</summary>
public sealed class LogCapture : ILogSink
{
    private readonly List<(LogLevel Level, string Line)> lines = new();

    public IReadOnlyList<(LogLevel Level, string Line)> Entries => lines;

    public int Count => lines.Count;

    public IEnumerable<string> Lines => lines.Select(l => l.Line);

    public void Write(LogLevel level, string line) => lines.Add((level, line));

    /// <summary>True when a line from index <paramref name="from"/> on contains the text.</summary>
    public bool Contains(string text, int from = 0)
    {
        for (var i = Math.Max(0, from); i < lines.Count; i++)
        {
            if (lines[i].Line.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    public int CountOf(string text) => lines.Count(l => l.Line.Contains(text, StringComparison.Ordinal));

    public void Clear() => lines.Clear();
}
