using System.Globalization;

namespace Catbox.Host.Storage;

/// <summary>
/// One running copy per data folder: an exclusive OS lock on catbox.lock in the folder, held while
/// the game runs. The OS drops the lock when the process ends in any way, so a crash never blocks
/// the next start. Two copies on one folder would each write their own counts back whole and lose
/// gold or hand out hearts.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "catbox.lock";

    readonly FileStream stream;

    DataFolderLock(FileStream stream, string path)
    {
        this.stream = stream;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>What trying to take the lock gave.</summary>
    public enum Outcome { Taken, HeldByAnother, Unavailable }

    /// <summary>
    /// Takes the lock on <paramref name="folder"/>. <see cref="Outcome.HeldByAnother"/>: another copy runs there.
    /// <see cref="Outcome.Unavailable"/>: the lock file cannot be made (a read-only folder); <paramref name="problem"/> says why.
    /// </summary>
    public static Outcome TryAcquire(string folder, out DataFolderLock? taken, out string? problem)
    {
        taken = null;
        problem = null;
        string path = Path.Combine(Path.GetFullPath(folder), FileName);
        var options = new FileStreamOptions
        {
            Mode = FileMode.OpenOrCreate,
            Access = FileAccess.ReadWrite,
            // FileShare.None is an exclusive advisory lock (flock) on Unix and a sharing lock on Windows.
            Share = FileShare.None,
            // Unbuffered: on a full disk the note below fails at once instead of again when the lock is let go.
            BufferSize = 0,
        };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = DataFolder.PrivateFile;
        try
        {
            var stream = new FileStream(path, options);
            try
            {
                stream.SetLength(0);
                var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
                stream.Write(pid);
                stream.Flush();
            }
            catch (IOException)
            {
                // The process id is only a note for people; the lock is what counts.
            }
            taken = new DataFolderLock(stream, path);
            return Outcome.Taken;
        }
        catch (IOException e) when (File.Exists(path) && IsSharingViolation(e))
        {
            problem = e.Message;
            return Outcome.HeldByAnother;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return Outcome.Unavailable;
        }
    }

    // EWOULDBLOCK from flock surfaces as an IOException with the sharing-violation HResult (0x80070020) on every platform.
    static bool IsSharingViolation(IOException e) => (e.HResult & 0xFFFF) == 32 || e.HResult == 11;

    public void Dispose()
    {
        try { stream.Dispose(); }
        catch (IOException) { }
    }
}
