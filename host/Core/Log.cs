using System.Text;
using Catbox.Host.Storage;

namespace Catbox.Host.Core;

/// <summary>
/// The host's log: three levels, to the console and a log file, safe from any thread.
/// Messages pass through verbatim, except that the user's home folder is written as "~" (a log
/// gets pasted into bug reports). The last lines are kept in memory so tests and the automation
/// API can read what the game said. The file rotates: at <see cref="RotateBytes"/> it becomes
/// NAME.1 (NAME.1 becomes NAME.2, and so on up to <see cref="KeptFiles"/> files in all).
/// </summary>
public sealed class Log : IDisposable
{
    const int CaptureLimit = 20_000;
    readonly object gate = new();
    readonly LogCapture captured = new(CaptureLimit);
    readonly TimeProvider timestamps;
    readonly string? home;
    StreamWriter? file;
    bool fileFailed;

    public Log(TimeProvider? timestamps = null, string? home = null)
    {
        this.timestamps = timestamps ?? TimeProvider.System;
        home ??= Environment.GetEnvironmentVariable("HOME");
        // "/" as home would turn every path into "~..."; such a home hides nothing.
        this.home = home is { Length: > 1 } ? home.TrimEnd('/') : null;
    }

    /// <summary>Size at which the log file is rotated.</summary>
    public long RotateBytes { get; init; } = 1024 * 1024;

    /// <summary>Log files kept: the live one and the rotated ones.</summary>
    public int KeptFiles { get; init; } = 3;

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
        if (home is not null && message.Contains(home, StringComparison.Ordinal)) message = HidePaths(message);
        var line = new LogLine(level, message);
        lock (gate)
        {
            captured.Add(line);
            if (file is not null)
            {
                try
                {
                    // Another process may append too (a second copy saying it leaves): write after whatever is there.
                    file.BaseStream.Seek(0, SeekOrigin.End);
                    file.Write(timestamps.GetLocalNow().ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture));
                    file.Write(level switch { LogLevel.Info => " I ", LogLevel.Warning => " W ", _ => " E " });
                    file.WriteLine(message);
                    file.Flush();
                    fileFailed = false;
                    if (file.BaseStream.Length >= RotateBytes) Rotate();
                }
                catch (IOException e)
                {
                    // A full disk must not take the game down; the console and the capture still have the line.
                    if (!fileFailed && EchoToConsole) Console.Error.WriteLine($"[Warning] Cannot write the log file ({e.Message}); lines go on in memory.");
                    fileFailed = true;
                    DropBuffered(reopen: true);
                }
            }
            if (EchoToConsole && level >= ConsoleLevel)
                Console.Error.WriteLine(line.ToString());
        }
    }

    /// <summary>The user's home folder written as "~", so the log holds no absolute home path.</summary>
    string HidePaths(string message)
    {
        var sb = new StringBuilder(message.Length);
        int i = 0;
        while (i < message.Length)
        {
            int at = message.IndexOf(home!, i, StringComparison.Ordinal);
            if (at < 0) { sb.Append(message, i, message.Length - i); break; }
            int end = at + home!.Length;
            // Only a whole folder name: /home/ann must not touch /home/anna.
            bool whole = end == message.Length || message[end] is '/' or '\\' or '\'' or '"' or ' ' or ')' or ',' or ':' or ';';
            sb.Append(message, i, at - i).Append(whole ? "~" : home);
            i = end;
        }
        return sb.ToString();
    }

    /// <summary>
    /// Appends every later line to a file (created private to the user, with its folder if needed).
    /// False, with the reason, when the file cannot be opened: the log then lives in memory and on the console.
    /// </summary>
    public bool AttachFile(string path, out string? problem)
    {
        problem = null;
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full)!;
            DataFolder.CreatePrivate(folder);
            lock (gate)
            {
                CloseFile();
                file = OpenFile(full);
                FilePath = full;
                if (file.BaseStream.Length >= RotateBytes) Rotate();
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>Appends every later line to a file; throws when it cannot be opened.</summary>
    public void AttachFile(string path)
    {
        if (!AttachFile(path, out var problem)) throw new IOException($"Cannot open the log file {path}: {problem}");
    }

    static StreamWriter OpenFile(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return new StreamWriter(new FileStream(path, options), new UTF8Encoding(false));
    }

    /// <summary>NAME.(n-1) → NAME.n down to NAME → NAME.1, then a fresh NAME. Called under the gate.</summary>
    void Rotate()
    {
        if (file is null || FilePath is null) return;
        CloseFile();
        try
        {
            string Name(int n) => n == 0 ? FilePath : FilePath + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            File.Delete(Name(KeptFiles - 1));
            for (int n = KeptFiles - 2; n >= 0; n--)
                if (File.Exists(Name(n))) File.Move(Name(n), Name(n + 1));
            file = OpenFile(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep writing to whatever file is there rather than lose the log.
            try { file = OpenFile(FilePath); } catch (Exception again) when (again is IOException or UnauthorizedAccessException) { file = null; }
            if (EchoToConsole) Console.Error.WriteLine($"[Warning] Cannot rotate the log file ({e.Message}).");
        }
    }

    /// <summary>Closes the file; a flush that fails (a full disk) loses the unwritten tail, never the game.</summary>
    void CloseFile()
    {
        if (file is null) return;
        try { file.Dispose(); }
        catch (IOException) { DropBuffered(reopen: false); }
        file = null;
    }

    void DropBuffered(bool reopen)
    {
        if (file is null) return;
        // The writer keeps what it could not write and retries at every flush, so drop it with its stream.
        try { file.BaseStream.Dispose(); } catch (IOException) { }
        var path = FilePath;
        file = null;
        if (path is null || !reopen) return;
        try { file = OpenFile(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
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
            for (int i = 0; i < captured.Count; i++)
            {
                var l = captured[i];
                if ((level is null || l.Level == level) && l.Message.Contains(fragment, StringComparison.Ordinal))
                    return true;
            }
        }
        return false;
    }

    public int Count(LogLevel level)
    {
        int n = 0;
        lock (gate)
            for (int i = 0; i < captured.Count; i++)
                if (captured[i].Level == level) n++;
        return n;
    }

    public void ClearCapture()
    {
        lock (gate) captured.Clear();
    }

    public void Dispose()
    {
        lock (gate) CloseFile();
    }
}
