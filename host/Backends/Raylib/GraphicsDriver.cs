using System.Runtime.InteropServices;

namespace Catbox.Host.Backends.Raylib;

/// <summary>
/// Loads the system's Mesa GL driver on another thread while the window is still being prepared.
/// Opening the first window loads that driver (and the LLVM library it links), about 13 ms on the
/// machine the start-up was measured on, all of it on the window's thread; loaded ahead, the window's
/// own load finds it in memory. Mesa's drivers are one library under many names, so any name of it
/// does. Where the system has no such file, or its GL is not Mesa's, nothing happens: the reference
/// taken here is given back once the window is open, so a driver the window did not use is unloaded.
/// </summary>
internal static class GraphicsDriver
{
    /// <summary>Where Mesa keeps its drivers: LIBGL_DRIVERS_PATH first, then the usual folders.</summary>
    static readonly string[] Folders =
        ["/usr/lib/x86_64-linux-gnu/dri", "/usr/lib/aarch64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri"];

    const string DriverFile = "swrast_dri.so";

    static readonly Lock Gate = new();
    static Task<IntPtr>? loading;

    /// <summary>Starts loading the driver on a pool thread (once; only on Linux).</summary>
    public static void LoadAhead(Func<string, string?>? env = null)
    {
        if (!OperatingSystem.IsLinux()) return;
        env ??= Environment.GetEnvironmentVariable;
        string? file = Find(env("LIBGL_DRIVERS_PATH"), File.Exists);
        if (file is null) return;
        lock (Gate) loading ??= Task.Run(() => NativeLibrary.TryLoad(file, out var handle) ? handle : IntPtr.Zero);
    }

    /// <summary>The driver file to load: the first folder holding it, the environment's folders first; null when none does.</summary>
    public static string? Find(string? driversPath, Func<string, bool> exists)
    {
        var folders = (driversPath ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Concat(Folders);
        foreach (var folder in folders)
        {
            string file = Path.Combine(folder, DriverFile);
            if (exists(file)) return file;
        }
        return null;
    }

    /// <summary>Gives back the reference taken ahead (after the window opened; waits for a load still going).</summary>
    public static void Release()
    {
        Task<IntPtr>? load;
        lock (Gate) (load, loading) = (loading, null);
        if (load is null) return;
        if (load.GetAwaiter().GetResult() is var handle && handle != IntPtr.Zero) NativeLibrary.Free(handle);
    }
}
