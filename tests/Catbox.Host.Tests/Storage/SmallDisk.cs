using System.Diagnostics;

namespace Catbox.Host.Tests.Storage;

/// <summary>
/// A small tmpfs mounted on a fresh folder, to fill up or turn read-only under a running store.
/// Mounting needs root (or CAP_SYS_ADMIN); where that is missing the tests that need it are skipped
/// with the reason, never passed.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    /// <summary>Null when a tmpfs can be mounted here; otherwise why not.</summary>
    public static readonly string? Unavailable = Probe();

    string? filler;

    public SmallDisk(int kilobytes = 512)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "catbox-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        var error = Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0700", "tmpfs", Path);
        if (error is not null) throw new InvalidOperationException("mount failed: " + error);
    }

    public string Path { get; }

    public string this[string name] => System.IO.Path.Combine(Path, name);

    /// <summary>Writes a filler file until the disk refuses another byte.</summary>
    public void Fill()
    {
        filler = this["filler-" + Guid.NewGuid().ToString("N")];
        using var stream = new FileStream(filler, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.WriteThrough);
        var block = new byte[4096];
        try
        {
            while (true) stream.Write(block);
        }
        catch (IOException)
        {
        }
        // Single bytes fill the last partial page.
        try { while (true) stream.Write(block, 0, 1); } catch (IOException) { }
    }

    /// <summary>Removes the filler: the disk has room again.</summary>
    public void Free()
    {
        if (filler is not null) File.Delete(filler);
        filler = null;
    }

    public void MakeReadOnly()
    {
        var error = Run("mount", "-o", "remount,ro", Path);
        if (error is not null) throw new InvalidOperationException("remount failed: " + error);
    }

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Run("umount", "-l", Path);
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "a small tmpfs needs Linux";
        var dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "catbox-disk-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var error = Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", dir);
            if (error is not null) return "cannot mount a tmpfs here (needs root or CAP_SYS_ADMIN): " + error;
            Run("umount", dir);
            return null;
        }
        finally
        {
            try { Directory.Delete(dir); } catch (IOException) { }
        }
    }

    /// <summary>Null on success, else what the command said.</summary>
    static string? Run(string file, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? null : $"exit {p.ExitCode}: {err.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return e.Message;
        }
    }
}

/// <summary>A fact that needs <see cref="SmallDisk"/>; skipped, with the reason, where a tmpfs cannot be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.Unavailable is { } why) Skip = why;
    }
}

/// <summary>A theory that needs <see cref="SmallDisk"/>; skipped, with the reason, where a tmpfs cannot be mounted.</summary>
public sealed class SmallDiskTheoryAttribute : TheoryAttribute
{
    public SmallDiskTheoryAttribute()
    {
        if (SmallDisk.Unavailable is { } why) Skip = why;
    }
}
