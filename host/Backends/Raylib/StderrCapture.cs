using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Catbox.Host.Backends.Raylib;

/// <summary>
/// Catches what native libraries write straight to the process's standard error (file
/// descriptor 2) while an action runs, into an in-memory file: the sound libraries print dozens
/// of lines when there is no sound card, which the game says in one line instead. Linux only;
/// elsewhere, or when the descriptors cannot be switched, the action just runs. Anything else
/// written meanwhile (another thread's output) comes back with the rest for the caller to pass on.
/// </summary>
internal static partial class StderrCapture
{
    const int StandardError = 2;

    [LibraryImport("libc", EntryPoint = "dup")] private static partial int Dup(int fd);
    [LibraryImport("libc", EntryPoint = "dup2")] private static partial int Dup2(int fd, int target);
    [LibraryImport("libc", EntryPoint = "close")] private static partial int Close(int fd);
    [LibraryImport("libc", EntryPoint = "memfd_create", StringMarshalling = StringMarshalling.Utf8)] private static partial int MemfdCreate(string name, uint flags);

    /// <summary>Runs <paramref name="action"/> and returns the lines written to standard error meanwhile (empty where nothing can be caught).</summary>
    public static IReadOnlyList<string> Run(Action action)
    {
        int sink = -1, saved = -1;
        try
        {
            if (OperatingSystem.IsLinux())
            {
                sink = MemfdCreate("catbox-stderr", 0);
                saved = sink >= 0 ? Dup(StandardError) : -1;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            sink = saved = -1;
        }
        if (saved < 0 || Dup2(sink, StandardError) < 0)
        {
            if (saved >= 0) Close(saved);
            if (sink >= 0) Close(sink);
            action();
            return [];
        }
        try { action(); }
        finally
        {
            Dup2(saved, StandardError);
            Close(saved);
        }
        using var stream = new FileStream(new SafeFileHandle(sink, ownsHandle: true), FileAccess.Read);
        stream.Seek(0, SeekOrigin.Begin);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var lines = new List<string>();
        while (reader.ReadLine() is { } line) lines.Add(line);
        return lines;
    }
}
