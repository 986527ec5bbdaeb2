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
    private static readonly HashSet<ILogSink> Failed = new(ReferenceEqualityComparer.Instance);
    private static bool reporting;

    static Log() => RunStatics.Register(() =>
    {
        SinkList.Clear();
        Failed.Clear();
    });

    public static void AddSink(ILogSink sink) => SinkList.Add(sink);

    public static void RemoveSink(ILogSink sink) => SinkList.Remove(sink);

    public static void Line(string line) => Write(LogLevel.Info, line);

    public static void Warning(string line) => Write(LogLevel.Warning, line);

    public static void Error(string line) => Write(LogLevel.Error, line);

    /// <summary>
    /// Hands the line to every sink. A sink that fails (a full disk, a closed pipe) loses the
    /// line; the others hear once that it failed. Logging never throws: a log that cannot be
    /// written must not end the game.
    /// </summary>
    public static void Write(LogLevel level, string line)
    {
        for (var i = 0; i < SinkList.Count; i++)
        {
            var sink = SinkList[i];
            try
            {
                sink.Write(level, line);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                ReportFailure(sink, e);
            }
        }
    }

    private static void ReportFailure(ILogSink sink, Exception e)
    {
        if (reporting || !Failed.Add(sink))
        {
            return;
        }
        reporting = true;
        try
        {
            var notice = $"log: {Describe(sink)} cannot be written ({e.Message}); its lines are dropped";
            foreach (var other in SinkList.ToArray())
            {
                if (!ReferenceEquals(other, sink) && !Failed.Contains(other))
                {
                    try
                    {
                        other.Write(LogLevel.Error, notice);
                    }
                    catch (Exception again) when (again is not OutOfMemoryException)
                    {
                        Failed.Add(other);
                    }
                }
            }
        }
        finally
        {
            reporting = false;
        }
    }

    private static string Describe(ILogSink sink) => sink switch
    {
        FileLogSink f => "the log file " + f.Path,
        ConsoleLogSink => "the console",
        _ => sink.GetType().Name,
    };
}

/// <summary>
/// Plain lines to standard output, warnings and errors to standard error. When one of the two
/// cannot be written its lines are dropped, and the other stream says so once.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter? output;
    private readonly TextWriter? errors;
    private bool outputFailed;
    private bool errorsFailed;

    public ConsoleLogSink()
    {
    }

    /// <summary>A sink on the given writers instead of the process's console (tests).</summary>
    public ConsoleLogSink(TextWriter output, TextWriter errors)
    {
        this.output = output;
        this.errors = errors;
    }

    private TextWriter Out => output ?? Console.Out;

    private TextWriter Err => errors ?? Console.Error;

    public void Write(LogLevel level, string line)
    {
        switch (level)
        {
            case LogLevel.Info:
                Put(Out, Err, line, ref outputFailed, "standard output");
                break;
            case LogLevel.Warning:
                Put(Err, Out, "warning: " + line, ref errorsFailed, "standard error");
                break;
            default:
                Put(Err, Out, "error: " + line, ref errorsFailed, "standard error");
                break;
        }
    }

    private static void Put(TextWriter to, TextWriter other, string line, ref bool failed, string name)
    {
        try
        {
            to.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            if (failed)
            {
                return;
            }
            failed = true;
            try
            {
                other.WriteLine($"error: log: {name} cannot be written ({e.Message}); its lines are dropped");
            }
            catch (Exception again) when (again is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                // Neither stream can be written: there is nobody left to tell.
            }
        }
    }
}

/// <summary>Every line into one file, flushed at once. A write that fails throws to <see cref="Log"/>, which drops the line.</summary>
internal sealed class FileLogSink : ILogSink, IDisposable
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
        Path = full;
        writer = new StreamWriter(full, append: false) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(LogLevel level, string line)
    {
        writer.WriteLine(level switch
        {
            LogLevel.Info => line,
            LogLevel.Warning => "warning: " + line,
            _ => "error: " + line,
        });
    }

    public void Dispose()
    {
        try
        {
            writer.Dispose();
        }
        catch (IOException)
        {
            // What could not be written was already reported when it was logged.
        }
    }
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
