using System.Text;

namespace Catbox.Host;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Message)
{
    public override string ToString() => $"[{Level}] {Message}";
}

/// <summary>
/// The host's log: three levels, to the console and a log file, safe from any thread.
/// Messages pass through verbatim. The last lines are kept in memory so tests and the
/// automation API can read what the game said.
/// </summary>
public sealed class Log : IDisposable
{
    const int CaptureLimit = 20_000;
    readonly object gate = new();
    readonly Queue<LogLine> captured = new();
    readonly TimeProvider timestamps;
    TextWriter? file;

    public Log(TimeProvider? timestamps = null) => this.timestamps = timestamps ?? TimeProvider.System;

    /// <summary>Echo lines to standard error (the game's own output stays on standard output).</summary>
    public bool EchoToConsole { get; set; }

    /// <summary>Smallest level echoed to the console; the file and the capture take every line.</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public string? FilePath { get; private set; }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);
    public void Error(string message, Exception exception) => Write(LogLevel.Error, message + Environment.NewLine + exception);

    public void Write(LogLevel level, string message)
    {
        var line = new LogLine(level, message);
        lock (gate)
        {
            captured.Enqueue(line);
            if (captured.Count > CaptureLimit) captured.Dequeue();
            if (file is not null)
            {
                try
                {
                    file.Write(timestamps.GetLocalNow().ToString("yyyy-MM-dd HH:mm:ss.fff"));
                    file.Write(level switch { LogLevel.Info => " I ", LogLevel.Warning => " W ", _ => " E " });
                    file.WriteLine(message);
                    file.Flush();
                }
                catch (IOException)
                {
                    // A full disk must not take the game down; the console and the capture still have the line.
                }
            }
            if (EchoToConsole && level >= ConsoleLevel)
                Console.Error.WriteLine(line.ToString());
        }
    }

    /// <summary>Appends every later line to a file (created with its folder if needed).</summary>
    public void AttachFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        lock (gate)
        {
            file?.Dispose();
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false));
            FilePath = path;
        }
    }

    /// <summary>A copy of the captured lines, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get { lock (gate) return captured.ToArray(); }
    }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        lock (gate)
        {
            foreach (var l in captured)
                if ((level is null || l.Level == level) && l.Message.Contains(fragment, StringComparison.Ordinal))
                    return true;
        }
        return false;
    }

    public int Count(LogLevel level)
    {
        int n = 0;
        lock (gate)
            foreach (var l in captured)
                if (l.Level == level) n++;
        return n;
    }

    public void ClearCapture()
    {
        lock (gate) captured.Clear();
    }

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}
